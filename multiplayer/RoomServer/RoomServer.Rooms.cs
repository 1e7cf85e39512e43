/*
 * Creates, joins and leaves rooms and keeps the lobby's list current. CreateRoom and JoinRoom
 * answer with a failure code or end in Enter, which LeaveRoom undoes, closing a room once it is
 * empty. A peer's Room and that room's Players must change together, since the request handlers
 * rely on both. RoomListChanged pushes a single entry to peers in the lobby, while SendRoomList
 * gives one peer the whole list.
 */
using Engine.Net;

namespace Tarvo;

public sealed partial class RoomServer
{
    private void CreateRoom(ServerPeer p, ref WireReader r)
    {
        string name = NetText.Clean(r.String(RoomLimits.RoomNameChars * 4), RoomLimits.RoomNameChars);
        int max = r.Byte();
        bool visible = r.Bool(), open = r.Bool();
        var props = r.Table(RoomLimits.RoomProperties, RoomLimits.KeyChars, RoomLimits.TextChars * 4);
        int keyCount = r.Byte();
        if (keyCount > RoomLimits.LobbyKeys) throw new WireFormatException($"{keyCount} lobby keys are over the cap of {RoomLimits.LobbyKeys}");
        var keys = new string[keyCount];
        for (int i = 0; i < keyCount; i++) keys[i] = r.String(RoomLimits.KeyChars);
        r.End();

        string? failure = null;
        short code = 0;
        // The first failing test decides the code. An empty name shares the RoomNotFound code, so
        // only the text tells it apart.
        if (p.Room is not null) (code, failure) = (RoomMessage.AlreadyInRoom, "You are in a room already");
        else if (rooms.Count >= Options.MaxRooms) (code, failure) = (RoomMessage.TooManyRooms, $"The server holds its most rooms ({Options.MaxRooms})");
        else if (name.Length == 0) (code, failure) = (RoomMessage.RoomNotFound, "A room needs a name");
        else if (rooms.ContainsKey(name)) (code, failure) = (RoomMessage.RoomExists, $"A room named \"{name}\" exists already");
        if (failure is not null)
        {
            Send(p, w.Clear().Byte(RoomMessage.CreateRoomFailed).Short(code).String(failure));
            return;
        }

        // Zero asks for the default size; anything above MaxPlayersInRoom is lowered to it, not
        // refused.
        var room = new ServerRoom(name, max == 0 ? RoomLimits.DefaultMaxPlayers : Math.Min(max, RoomLimits.MaxPlayersInRoom), visible, open)
        {
            MasterActor = p.Actor,
        };
        foreach (var k in keys) room.LobbyKeys.Add(k);
        // Runs before the room is listed or entered, so RoomState already carries these properties
        // and the returned changes are not needed. A refused property is reported to the creator,
        // but the room is still created.
        ApplyRoomProperties(room, p, props, creating: true);
        rooms[name] = room;
        Log.Info($"{p} created room \"{name}\"");
        Send(p, w.Clear().Byte(RoomMessage.CreatedRoom));
        Enter(p, room);
    }

    private void JoinRoom(ServerPeer p, string name)
    {
        string? failure = null;
        short code = 0;
        rooms.TryGetValue(name, out var room);
        // Tested first, so asking to join the room one is already in fails as well.
        if (p.Room is not null) (code, failure) = (RoomMessage.AlreadyInRoom, "You are in a room already");
        else if (room is null) (code, failure) = (RoomMessage.RoomNotFound, $"There is no room named \"{NetText.Clean(name, RoomLimits.RoomNameChars)}\"");
        else if (!room.Open) (code, failure) = (RoomMessage.RoomClosed, $"Room \"{name}\" is closed");
        else if (room.Players.Count >= room.MaxPlayers) (code, failure) = (RoomMessage.RoomFull, $"Room \"{name}\" is full");
        // A missing room has already set failure; the null test lets the compiler treat room as
        // non-null below.
        if (failure is not null || room is null)
        {
            Send(p, w.Clear().Byte(RoomMessage.JoinRoomFailed).Short(code).String(failure ?? ""));
            return;
        }
        Enter(p, room);
    }

    /// <summary>Puts the player in the room: the room, its players and its objects, then "joined", to the player; "entered" to the others.</summary>
    private void Enter(ServerPeer p, ServerRoom room)
    {
        p.InLobby = false;
        p.Room = room;
        // Added before the loop below, so the newcomer also receives its own entry. Players go out
        // before objects, so an object's owner is known when it arrives.
        room.Players.Add(p);
        Send(p, w.Clear().Byte(RoomMessage.RoomState).String(room.Name).Byte((byte)room.MaxPlayers).Bool(room.Visible).Bool(room.Open)
            .Table(room.Properties).Int(room.MasterActor));
        foreach (var other in room.Players) Send(p, WritePlayer(other));
        foreach (var o in room.Objects.Values) Send(p, WriteObject(o));
        Send(p, w.Clear().Byte(RoomMessage.JoinedRoom));
        SendAll(room.Others(p), WritePlayer(p));
        RoomListChanged(room, removed: false);
    }

    private WireWriter WritePlayer(ServerPeer p)
        => w.Clear().Byte(RoomMessage.PlayerEntered).Int(p.Actor).String(p.NickName).Table(p.Properties);

    /// <summary>
    /// Also called when a peer disconnects or is kicked, with notify false because its connection
    /// is gone or about to close. Does nothing for a peer in no room.
    /// </summary>
    private void LeaveRoom(ServerPeer p, bool notify)
    {
        if (p.Room is not { } room) return;
        room.Players.Remove(p);
        p.Room = null;
        // ToArray takes a copy first, because removing from Objects while enumerating it would
        // throw.
        foreach (var view in room.Objects.Values.Where(o => o.Owner == p.Actor).Select(o => o.View).ToArray())
        {
            room.Objects.Remove(view);
            SendAll(room.Players, w.Clear().Byte(RoomMessage.Destroyed).Int(view));
        }
        SendAll(room.Players, w.Clear().Byte(RoomMessage.PlayerLeft).Int(p.Actor));
        if (room.Players.Count == 0)
        {
            rooms.Remove(room.Name);
            Log.Info($"Room \"{room.Name}\" closed: its last player left");
            RoomListChanged(room, removed: true);
        }
        else
        {
            if (room.MasterActor == p.Actor)
            {
                // Players are in order of joining, so the longest present takes over: if 3 leaves
                // a room of 3, 5 and 8, player 5 becomes master.
                room.MasterActor = room.Players[0].Actor;
                SendAll(room.Players, w.Clear().Byte(RoomMessage.MasterChanged).Int(room.MasterActor));
            }
            RoomListChanged(room, removed: false);
        }
        if (notify) Send(p, w.Clear().Byte(RoomMessage.LeftRoom));
    }

    /// <summary>
    /// Appends to w without clearing it; the caller must have written the message type and entry
    /// count.
    /// </summary>
    private void WriteRoomEntry(ServerRoom room, bool removed)
        => w.String(room.Name).Byte((byte)room.Players.Count).Byte((byte)room.MaxPlayers).Bool(room.Open).Table(room.LobbyProperties()).Bool(removed);

    private void RoomListChanged(ServerRoom room, bool removed)
    {
        if (!room.Visible) return;
        w.Clear().Byte(RoomMessage.RoomList).Byte(1);
        WriteRoomEntry(room, removed);
        SendAll(peers.Values.Where(p => p.InLobby), w);
    }

    private void SendRoomList(ServerPeer p)
    {
        var visible = rooms.Values.Where(r => r.Visible).ToList();
        // The i == 0 test sends one empty page when no room is visible, so the client still gets a
        // list. With pages of 20, 45 rooms go out as 20, 20 and 5.
        for (int i = 0; i < visible.Count || i == 0; i += RoomLimits.RoomsPerListMessage)
        {
            var page = visible.Skip(i).Take(RoomLimits.RoomsPerListMessage).ToList();
            w.Clear().Byte(RoomMessage.RoomList).Byte((byte)page.Count);
            foreach (var room in page) WriteRoomEntry(room, removed: false);
            Send(p, w);
        }
    }
}
