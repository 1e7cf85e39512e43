/*
 * Extension methods that write a request field by field and send it from a bare NetClient, so the
 * caller chooses each value and no game code checks it first. All of them go through Send.
 */
using Engine.Net;
using Tarvo;

namespace Multiplayer.Tests;

/// <summary>Writes room-protocol requests by hand, for peers that do not play by the rules.</summary>
public static class RawPeer
{
    public static bool Send(this NetClient peer, Action<WireWriter> write, NetChannel channel = NetChannel.ReliableOrdered)
    {
        var w = new WireWriter();
        write(w);
        return peer.Send(w.Span, channel);
    }

    public static void Hello(this NetClient peer, string nick) => peer.Send(w => w.Byte(RoomMessage.Hello).String(nick));
    public static void JoinRoom(this NetClient peer, string room) => peer.Send(w => w.Byte(RoomMessage.JoinRoom).String(room));

    /// <summary>
    /// The argument count travels as one byte, so a call can carry at most 255 arguments.
    /// </summary>
    public static void Rpc(this NetClient peer, int view, string method, params object?[] args) => peer.Send(w =>
    {
        w.Byte(RoomMessage.Rpc).Int(view).Byte(RoomMessage.TargetOthers).String(method).Byte((byte)args.Length);
        foreach (var a in args) w.Value(a);
    });

    /// <summary>
    /// The values are written to a writer of their own first, because Bytes takes the finished
    /// payload as one block.
    /// </summary>
    public static void Stream(this NetClient peer, int view, double sentAt, params object?[] values)
    {
        var payload = new WireWriter();
        foreach (var v in values) payload.Value(v);
        peer.Send(w => w.Byte(RoomMessage.Stream).Int(view).Double(sentAt).Bytes(payload.Span), NetChannel.UnreliableSequenced);
    }
}
