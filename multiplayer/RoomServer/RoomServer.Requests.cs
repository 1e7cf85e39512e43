/*
 * Decodes one request from a peer, checks that the peer may make it, changes the server's state
 * and tells the players concerned. Handle picks the case by the leading type byte and hands the
 * longer requests the reader by reference, so decoding carries on where it stopped. Decoding ends
 * before any state changes, so a WireFormatException leaves rooms and peers as they were. Replies
 * are built in the one shared writer w, so each message must be sent before the next is begun.
 */
using Engine.Net;

namespace Tarvo;

public sealed partial class RoomServer
{
    /// <summary>
    /// Runs after OnReceived has charged the peer's allowance and checked the size. A
    /// WireFormatException thrown here is caught there and becomes a dropped message, so cases
    /// throw for bad data and call Drop for a well-formed request that is not allowed.
    /// </summary>
    private void Handle(ServerPeer p, byte[] data, NetChannel channel)
    {
        var r = new WireReader(data);
        byte type = r.Byte();
        switch (type)
        {
            case RoomMessage.Hello:
            {
                string nick = NetText.Clean(r.String(RoomLimits.NickNameChars * 4), RoomLimits.NickNameChars);
                r.End();
                // The stored name is a cleaned one, so cleaned forms are compared; a Hello that
                // changes nothing is not broadcast.
                if (nick == p.NickName) return;
                p.NickName = nick;
                // The sender is among room.Players and so learns the cleaned form of its name.
                // Outside a room nobody is told; Enter passes the name on later.
                if (p.Room is { } room) SendAll(room.Players, w.Clear().Byte(RoomMessage.NickNameChanged).Int(p.Actor).String(nick));
                return;
            }
            case RoomMessage.JoinLobby:
                r.End();
                p.InLobby = true;
                Send(p, w.Clear().Byte(RoomMessage.JoinedLobby));
                SendRoomList(p);
                return;
            case RoomMessage.LeaveLobby:
                r.End();
                if (!p.InLobby) return;
                p.InLobby = false;
                Send(p, w.Clear().Byte(RoomMessage.LeftLobby));
                return;
            case RoomMessage.CreateRoom:
                CreateRoom(p, ref r);
                return;
            case RoomMessage.JoinRoom:
            {
                string name = r.String(RoomLimits.RoomNameChars * 4);
                r.End();
                JoinRoom(p, name);
                return;
            }
            case RoomMessage.LeaveRoom:
                r.End();
                // LeaveRoom would return silently here; this check gets the request counted as
                // dropped.
                if (p.Room is null) { Drop(p, "a request to leave a room while in none"); return; }
                LeaveRoom(p, notify: true);
                return;
            case RoomMessage.SetRoomProperties:
            {
                var table = r.Table(RoomLimits.RoomProperties, RoomLimits.KeyChars, RoomLimits.TextChars * 4);
                r.End();
                if (p.Room is not { } room) { Drop(p, "room properties while in no room"); return; }
                var changed = ApplyRoomProperties(room, p, table, creating: false);
                if (changed.Count == 0) return;
                SendAll(room.Players, w.Clear().Byte(RoomMessage.RoomPropertiesChanged).Table(changed));
                // A lobby entry carries only properties named in LobbyKeys, so other changes need
                // no new entry. Removed keys are in changed too, with null.
                if (changed.Keys.Any(room.LobbyKeys.Contains)) RoomListChanged(room, removed: false);
                return;
            }
            case RoomMessage.SetPlayerProperties:
            {
                var table = r.Table(RoomLimits.PlayerProperties, RoomLimits.KeyChars, RoomLimits.TextChars * 4);
                r.End();
                var changed = ApplyPlayerProperties(p, table);
                if (changed.Count == 0) return;
                w.Clear().Byte(RoomMessage.PlayerPropertiesChanged).Int(p.Actor).Table(changed);
                // Properties may be set before joining: they stay on the peer, which alone gets
                // the answer, and Enter shows them to the room later.
                if (p.Room is { } room) SendAll(room.Players, w); else Send(p, w);
                return;
            }
            case RoomMessage.Instantiate:
                Instantiate(p, ref r);
                return;
            case RoomMessage.Destroy:
            {
                int view = r.Int();
                r.End();
                if (OwnedObject(p, view, "a removal") is not { } room) return;
                room.Objects.Remove(view);
                SendAll(room.Others(p), w.Clear().Byte(RoomMessage.Destroyed).Int(view));
                return;
            }
            case RoomMessage.Rpc:
                RelayCall(p, ref r);
                return;
            case RoomMessage.Stream:
            {
                int view = r.Int();
                double sentAt = r.Double();
                byte[] payload = r.Bytes(RoomLimits.StreamBytes);
                r.End();
                if (OwnedObject(p, view, "a view stream") is not { } room) return;
                // The payload is relayed uninterpreted and the stored record keeps its first
                // position. Losing one update is acceptable because the next replaces it, hence
                // the unreliable channel.
                SendAll(room.Others(p), w.Clear().Byte(RoomMessage.StreamRelay).Int(view).Int(p.Actor).Double(sentAt).Bytes(payload),
                    NetChannel.UnreliableSequenced);
                return;
            }
            default:
                throw new WireFormatException($"{type} is no request");
        }
    }

    /// <summary>
    /// The room of <paramref name="p"/> when it holds object <paramref name="view"/> and <paramref name="p"/> owns
    /// it; otherwise the message is dropped with a log line and the result is null.
    /// </summary>
    private ServerRoom? OwnedObject(ServerPeer p, int view, string what)
    {
        if (p.Room is not { } room) { Drop(p, $"{what} for object {view} while in no room"); return null; }
        if (!room.Objects.TryGetValue(view, out var obj)) { Drop(p, $"{what} for object {view}, which room \"{room.Name}\" does not hold"); return null; }
        if (obj.Owner != p.Actor) { Drop(p, $"{what} for object {view} of player {obj.Owner}: only its owner may send it"); return null; }
        return room;
    }

    /// <summary>
    /// Reads the whole call and writes it anew for the other players. Both targets lead to the same
    /// relay: the byte is checked but not passed on, and the caller is not sent its own call.
    /// </summary>
    private void RelayCall(ServerPeer p, ref WireReader r)
    {
        int view = r.Int();
        byte target = r.Byte();
        if (target is not (RoomMessage.TargetAll or RoomMessage.TargetOthers)) throw new WireFormatException($"{target} is no call target");
        string method = r.String(RoomLimits.MethodChars);
        // Only ASCII letters, digits and underscores pass: "Take_Hit2" does, "Take Hit" and an
        // empty name do not. The name goes into the relay and the log line as it stands.
        if (method.Length == 0 || !method.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new WireFormatException("a call names no method");
        int n = r.Byte();
        if (n > RoomLimits.RpcArguments) throw new WireFormatException($"a call of {n} arguments is over the cap of {RoomLimits.RpcArguments}");
        var args = new object?[n];
        for (int i = 0; i < n; i++)
        {
            args[i] = r.Value(RoomLimits.RpcTextChars * 4);
            if (args[i] is string s) args[i] = NetText.Clean(s, RoomLimits.RpcTextChars, escapeMarkup: false);
        }
        r.End();
        if (OwnedObject(p, view, $"a call \"{method}\"") is not { } room) return;
        w.Clear().Byte(RoomMessage.RpcRelay).Int(view).Int(p.Actor).String(method).Byte((byte)n);
        foreach (var a in args) w.Value(a);
        SendAll(room.Others(p), w);
    }

    private void Instantiate(ServerPeer p, ref WireReader r)
    {
        int view = r.Int();
        string template = r.String(RoomLimits.TemplateChars);
        var position = r.Vector3();
        var rotation = r.Quaternion();
        r.End();
        // A template that cleaning would alter is rejected, not corrected, since the altered text
        // would be a different name.
        if (template.Length == 0 || NetText.Clean(template, RoomLimits.TemplateChars, escapeMarkup: true) != template)
            throw new WireFormatException("an object names no usable template");
        if (p.Room is not { } room) { Drop(p, $"object {view} while in no room"); return; }
        // Clients number their own objects, and a block per player keeps those numbers from
        // colliding. If ViewBlock were 1000, player 3 could use 3001 to 3999: 3000 fails the
        // remainder test and 4000 divides to 4.
        if (view / RoomLimits.ViewBlock != p.Actor || view % RoomLimits.ViewBlock == 0 || view < 0)
        {
            Drop(p, $"object {view}: player {p.Actor} may number its objects {p.Actor * RoomLimits.ViewBlock + 1} to {p.Actor * RoomLimits.ViewBlock + RoomLimits.ViewBlock - 1}");
            return;
        }
        if (room.Objects.ContainsKey(view)) { Drop(p, $"object {view}, which exists already"); return; }
        if (room.Objects.Values.Count(o => o.Owner == p.Actor) >= RoomLimits.ObjectsPerPlayer) { Drop(p, $"object {view}: a player may hold {RoomLimits.ObjectsPerPlayer}"); return; }
        float length = rotation.Length();
        // Normalizing a zero quaternion would give NaN. A length that is tiny, infinite or NaN
        // (which fails the comparison) yields the identity; (0, 0, 0, 2) has length 2 and becomes
        // (0, 0, 0, 1).
        rotation = length > 1e-4f && float.IsFinite(length) ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var record = new NetworkObjectRecord(view, p.Actor, template, position, rotation);
        // Kept so that Enter can send the object to players who join later.
        room.Objects[view] = record;
        SendAll(room.Others(p), WriteObject(record));
    }

    /// <summary>
    /// Returns the shared writer, not a copy, so the result must be sent before anything else is
    /// written.
    /// </summary>
    private WireWriter WriteObject(NetworkObjectRecord o)
        => w.Clear().Byte(RoomMessage.Instantiated).Int(o.View).Int(o.Owner).String(o.Template).Vector3(o.Position).Quaternion(o.Rotation);

    /// <summary>
    /// Null passes through unchanged, because the property methods take it as a removal.
    /// </summary>
    private static object? CleanValue(object? v) => v is string s ? NetText.Clean(s, RoomLimits.TextChars) : v;

    /// <summary>
    /// Unlike Drop, this also answers the client, even when the log line is held back. It
    /// overwrites w, so no caller may have a message half built there.
    /// </summary>
    private void Refuse(ServerPeer p, string what, string why)
    {
        MessagesDropped++;
        if (p.ShouldReport(Time, out int silent))
            Log.Warning($"Refused {what} from {p}: {why}" + (silent > 0 ? $" ({silent} more dropped without a line since the last)" : ""));
        Send(p, w.Clear().Byte(RoomMessage.Refused).String(what).String(why));
    }

    /// <summary>
    /// Merges the table key by key: a refused key is skipped while the rest still apply. The result
    /// holds only real differences, with null for a removed key, and is what the caller broadcasts.
    /// </summary>
    private PropertyTable ApplyRoomProperties(ServerRoom room, ServerPeer p, PropertyTable table, bool creating)
    {
        var changed = new PropertyTable();
        foreach (var (key, raw) in table)
        {
            var value = CleanValue(raw);
            if (key == SceneNameKey)
            {
                if (!creating && room.MasterActor != p.Actor)
                {
                    Refuse(p, $"the change of \"{SceneNameKey}\" in room \"{room.Name}\"", "only the room's master client may change the scene");
                    continue;
                }
                // Null is no string, so it is refused here too: a scene name can be replaced but
                // not removed.
                if (value is not string scene || !Options.Scenes.Contains(scene))
                {
                    Refuse(p, $"the change of \"{SceneNameKey}\" in room \"{room.Name}\"", $"\"{value ?? "nothing"}\" is none of the room scenes");
                    continue;
                }
            }
            room.Properties.TryGetValue(key, out var old);
            if (value is null)
            {
                // Removing a key the room lacks is no change and is not reported.
                if (room.Properties.Remove(key)) changed[key] = null;
                continue;
            }
            // Null is never stored, so a null old value means a new key. Only new keys meet the
            // cap; a full room can still replace values.
            if (old is null && room.Properties.Count >= RoomLimits.RoomProperties)
            {
                Refuse(p, $"room property \"{key}\"", $"a room holds at most {RoomLimits.RoomProperties} properties");
                continue;
            }
            // Equals compares the boxed values, not their references, so setting 5 over 5 sends
            // nothing.
            if (Equals(old, value)) continue;
            room.Properties[key] = value;
            changed[key] = value;
        }
        return changed;
    }

    /// <summary>
    /// Follows the same merge rules as ApplyRoomProperties, without the scene rule. The table
    /// belongs to the peer, so it survives a change of room.
    /// </summary>
    private PropertyTable ApplyPlayerProperties(ServerPeer p, PropertyTable table)
    {
        var changed = new PropertyTable();
        foreach (var (key, raw) in table)
        {
            var value = CleanValue(raw);
            p.Properties.TryGetValue(key, out var old);
            if (value is null)
            {
                if (p.Properties.Remove(key)) changed[key] = null;
                continue;
            }
            if (old is null && p.Properties.Count >= RoomLimits.PlayerProperties)
            {
                Refuse(p, $"player property \"{key}\"", $"a player holds at most {RoomLimits.PlayerProperties} properties");
                continue;
            }
            if (Equals(old, value)) continue;
            p.Properties[key] = value;
            changed[key] = value;
        }
        return changed;
    }
}
