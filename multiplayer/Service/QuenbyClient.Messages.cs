/*
 * Turns the server's messages into this client's state and into callbacks. OnReceived passes the
 * bytes to Handle, which switches on the first byte, reads the fields, calls End, and only then
 * changes state and raises the callback, so a message that fails to parse leaves the state as it
 * was. Joining spans several messages: RoomState makes the room and sets joining, player and
 * object reports then fill it, and JoinedRoom makes the waiting objects and raises OnJoinedRoom.
 * Remote calls and streams go on to ReceiveRpc and ReceiveStream, which take over the reader by
 * ref.
 */
using Engine;
using Engine.Net;

namespace Tarvo;

public sealed partial class QuenbyClient
{
    /// <summary>
    /// Starts at negative infinity so that the first drop is logged however early it comes.
    /// </summary>
    private double lastDropReportAt = double.NegativeInfinity;

    /// <summary>Logs a dropped report at most once a second, so a broken or hostile peer cannot flood the log.</summary>
    private void ReportDrop(string what)
    {
        double now = Time.realtimeSinceStartupAsDouble;
        // The second is shared by all kinds of drop, and those inside it are not counted: after a
        // warning at 10.0, a drop at 10.4 is lost and one at 11.0 is logged.
        if (now - lastDropReportAt < 1.0) return;
        lastDropReportAt = now;
        Debug.LogWarning($"Network: dropped {what}");
    }

    /// <summary>
    /// Only WireFormatException is caught here; another exception thrown while handling goes on to
    /// the caller.
    /// </summary>
    private void OnReceived(byte[] data, NetChannel channel)
    {
        try { Handle(data); }
        catch (WireFormatException ex) { ReportDrop($"a malformed message from the server ({ex.Message})"); }
    }

    private PropertyTable ReadTable(ref WireReader r) => r.Table(byte.MaxValue, RoomLimits.KeyChars * 4, RoomLimits.TextChars * 4);

    private void Handle(byte[] data)
    {
        var r = new WireReader(data);
        byte type = r.Byte();
        switch (type)
        {
            case RoomMessage.Welcome:
            {
                int actor = r.Int();
                // The text is not used, but it must be read for the reader to reach the end of the
                // message.
                r.String(RoomLimits.KeyChars);
                r.End();
                ready = true;
                LocalPlayer = new NetPlayer(this, actor, nickName, isLocal: true);
                if (nickName.Length > 0) Send(w.Clear().Byte(RoomMessage.Hello).String(nickName));
                Raise<IConnectionCallbacks>(c => c.OnConnectedToMaster());
                return;
            }
            case RoomMessage.JoinedLobby:
                r.End();
                InLobby = true;
                Raise<ILobbyCallbacks>(c => c.OnJoinedLobby());
                return;
            case RoomMessage.LeftLobby:
                r.End();
                InLobby = false;
                Raise<ILobbyCallbacks>(c => c.OnLeftLobby());
                return;
            case RoomMessage.RoomList:
            {
                int n = r.Byte();
                var list = new List<RoomInfo>(n);
                for (int i = 0; i < n; i++)
                {
                    string name = r.String(RoomLimits.RoomNameChars * 4);
                    int count = r.Byte(), max = r.Byte();
                    bool open = r.Bool();
                    var props = ReadTable(ref r);
                    bool removed = r.Bool();
                    list.Add(new RoomInfo(name, count, max, open, props, removed));
                }
                r.End();
                // A list that arrives after the lobby was left is read but not passed on.
                if (InLobby) Raise<ILobbyCallbacks>(c => c.OnRoomListUpdate(list));
                return;
            }
            case RoomMessage.CreatedRoom:
                r.End();
                Raise<IMatchmakingCallbacks>(c => c.OnCreatedRoom());
                return;
            case RoomMessage.CreateRoomFailed:
            case RoomMessage.JoinRoomFailed:
            {
                short code = r.Short();
                string message = r.String(256);
                r.End();
                Debug.Log($"Network: {(type == RoomMessage.CreateRoomFailed ? "creating" : "joining")} a room failed: {message}");
                if (type == RoomMessage.CreateRoomFailed) Raise<IMatchmakingCallbacks>(c => c.OnCreateRoomFailed(code, message));
                else Raise<IMatchmakingCallbacks>(c => c.OnJoinRoomFailed(code, message));
                return;
            }
            case RoomMessage.RoomState:
            {
                string name = r.String(RoomLimits.RoomNameChars * 4);
                int max = r.Byte();
                bool visible = r.Bool(), open = r.Bool();
                var props = ReadTable(ref r);
                int master = r.Int();
                r.End();
                ClearRoom();
                // Entering a room ends the lobby without raising OnLeftLobby here; listeners learn
                // of it from the room callbacks.
                InLobby = false;
                CurrentRoom = new NetRoom(this, name, max, visible, open) { MasterClientId = master };
                foreach (var (k, v) in props) CurrentRoom.CustomProperties[k] = v;
                // Until JoinedRoom, object reports wait in pendingObjects and players come and go
                // without callbacks; property and master changes still raise theirs.
                joining = true;
                return;
            }
            case RoomMessage.JoinedRoom:
                r.End();
                if (CurrentRoom is null || !joining) { ReportDrop("a joined-room report outside a join"); return; }
                joining = false;
                // Copies are made before OnJoinedRoom is raised, so its listeners find them
                // already there. The loop runs over a snapshot, so a change to the list while
                // objects are being made cannot break it.
                foreach (var o in pendingObjects.ToArray()) MakeCopy(o);
                pendingObjects.Clear();
                Raise<IMatchmakingCallbacks>(c => c.OnJoinedRoom());
                return;
            case RoomMessage.LeftRoom:
                r.End();
                if (CurrentRoom is null) return;
                ClearRoom();
                Raise<IMatchmakingCallbacks>(c => c.OnLeftRoom());
                return;
            case RoomMessage.PlayerEntered:
            {
                int actor = r.Int();
                string nick = r.String(RoomLimits.NickNameChars * 4);
                var props = ReadTable(ref r);
                r.End();
                if (CurrentRoom is not { } room) return;
                // The local player keeps the NetPlayer made at Welcome, so references to it stay
                // good; for another number a new object replaces any earlier entry.
                var player = actor == LocalActor ? LocalPlayer! : new NetPlayer(this, actor, nick, isLocal: false);
                player.NickName = nick;
                // The report replaces the properties as a whole, so the old ones go first; a key
                // missing from it would otherwise linger.
                player.CustomProperties.Clear();
                foreach (var (k, v) in props) player.CustomProperties[k] = v;
                room.players[actor] = player;
                if (!joining && actor != LocalActor) Raise<IInRoomCallbacks>(c => c.OnPlayerEnteredRoom(player));
                return;
            }
            case RoomMessage.PlayerLeft:
            {
                int actor = r.Int();
                r.End();
                if (CurrentRoom is not { } room || !room.players.Remove(actor, out var gone)) return;
                if (!joining) Raise<IInRoomCallbacks>(c => c.OnPlayerLeftRoom(gone));
                return;
            }
            case RoomMessage.RoomPropertiesChanged:
            {
                var changed = ReadTable(ref r);
                r.End();
                if (CurrentRoom is not { } room) return;
                // A null value means the key was cleared: { a: 1, b: null } sets a and removes b.
                // Listeners get the table with its nulls, so they can see what went.
                foreach (var (k, v) in changed)
                    if (v is null) room.CustomProperties.Remove(k); else room.CustomProperties[k] = v;
                Raise<IInRoomCallbacks>(c => c.OnRoomPropertiesUpdate(changed));
                return;
            }
            case RoomMessage.PlayerPropertiesChanged:
            {
                int actor = r.Int();
                var changed = ReadTable(ref r);
                r.End();
                if (PlayerOf(actor) is not { } player) return;
                foreach (var (k, v) in changed)
                    if (v is null) player.CustomProperties.Remove(k); else player.CustomProperties[k] = v;
                Raise<IInRoomCallbacks>(c => c.OnPlayerPropertiesUpdate(player, changed));
                return;
            }
            case RoomMessage.NickNameChanged:
            {
                int actor = r.Int();
                string nick = r.String(RoomLimits.NickNameChars * 4);
                r.End();
                if (PlayerOf(actor) is { } player) player.NickName = nick;
                return;
            }
            case RoomMessage.MasterChanged:
            {
                int actor = r.Int();
                r.End();
                if (CurrentRoom is not { } room) return;
                // The number is kept even when that player is not in the room's list; the callback
                // needs the player, so then it is not raised.
                room.MasterClientId = actor;
                if (room.GetPlayer(actor) is { } master) Raise<IInRoomCallbacks>(c => c.OnMasterClientSwitched(master));
                return;
            }
            case RoomMessage.Refused:
            {
                string what = r.String(256), why = r.String(256);
                r.End();
                Debug.LogWarning($"Network: the server refused {what}: {why}");
                Raise<IInRoomCallbacks>(c => c.OnRequestRefused(what, why));
                return;
            }
            case RoomMessage.Instantiated:
            {
                // Arguments are evaluated from left to right, so the reads follow the message:
                // number, owner, template, position, rotation.
                var o = new NetworkObjectRecord(r.Int(), r.Int(), r.String(RoomLimits.TemplateChars), r.Vector3(), r.Quaternion());
                r.End();
                if (CurrentRoom is null) return;
                if (joining) pendingObjects.Add(o); else MakeCopy(o);
                return;
            }
            case RoomMessage.Destroyed:
            {
                int view = r.Int();
                r.End();
                // The entry goes first, so ObjectDestroyed finds nothing when the object is torn
                // down and sends no Destroy back to the server.
                if (objects.Remove(view, out var obj) && obj) EngineObject.Destroy(obj.gameObject);
                // An object removed while this client is still joining must leave the queue too,
                // or JoinedRoom would make it.
                pendingObjects.RemoveAll(p => p.View == view);
                return;
            }
            case RoomMessage.RpcRelay:
                ReceiveRpc(ref r);
                return;
            case RoomMessage.StreamRelay:
                ReceiveStream(ref r);
                return;
            default:
                throw new WireFormatException($"{type} is no report");
        }
    }
}
