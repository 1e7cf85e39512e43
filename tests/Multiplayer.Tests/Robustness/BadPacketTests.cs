/*
 * Sends a server hostile or broken traffic through raw peers and checks the log, the peer count
 * and the room afterwards. One test repeats each packet of BadMessages and expects a few log lines
 * and a peer that stays; another floods the server and expects that peer alone to go. The last
 * works from the client's side: values that are not finite must be stopped before they are sent.
 */
using Engine;
using Engine.Net;
using Tarvo;
using static Multiplayer.Tests.RoomRig;

namespace Multiplayer.Tests.Robustness;

/// <summary>Malformed, oversized, non-finite and flooding traffic: dropped and logged sparingly, the server unharmed.</summary>
public sealed class BadPacketTests
{
    private static int LinesAbout(RoomRig rig, string part) => rig.ServerLog.Lines.Count(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// Each entry pairs a label, used in the failure message, with a whole packet. In "cut short"
    /// the text announces 40 bytes and none follow; in "bad UTF-8" 0xC3 opens a two-byte character
    /// that 0x28 cannot complete; in "too many properties" the count alone is 200.
    /// </summary>
    public static TheoryData<string, byte[]> BadMessages() => new()
    {
        { "no header", [0x00, 1, 2, 3] },
        { "unknown request", Msg(w => w.Byte(200)) },
        { "cut short", Msg(w => w.Byte(RoomMessage.Hello).Short(40)) },
        { "trailing bytes", Msg(w => w.Byte(RoomMessage.JoinLobby).Int(7)) },
        { "bad UTF-8", Msg(w => w.Byte(RoomMessage.Hello).Short(2).Byte(0xC3).Byte(0x28)) },
        { "oversized", Msg(w => w.Byte(RoomMessage.Hello).String(new string('a', 4500))) },
        { "NaN property", Msg(w => w.Byte(RoomMessage.SetPlayerProperties).Table(new PropertyTable { ["SpawnPos"] = new Vector3(float.NaN, 0, 0) })) },
        { "infinite property", Msg(w => w.Byte(RoomMessage.SetPlayerProperties).Table(new PropertyTable { ["Speed"] = float.PositiveInfinity })) },
        { "unknown value type", Msg(w => w.Byte(RoomMessage.SetPlayerProperties).Byte(1).String("k").Byte(99)) },
        { "too many properties", Msg(w => w.Byte(RoomMessage.SetPlayerProperties).Byte(200)) },
        { "NaN stream time", Msg(w => w.Byte(RoomMessage.Stream).Int(1001).Double(double.NaN).Short(0)) },
        { "bad call target", Msg(w => w.Byte(RoomMessage.Rpc).Int(1001).Byte(9).String("SetGear").Byte(0)) },
        { "method no name", Msg(w => w.Byte(RoomMessage.Rpc).Int(1001).Byte(0).String("Set Gear();").Byte(0)) },
    };

    /// <summary>
    /// Puts the header byte in front, because the packets go out through SendRaw as they are.
    /// Without it every case would only repeat "no header".
    /// </summary>
    private static byte[] Msg(Action<WireWriter> write)
    {
        var w = new WireWriter();
        write(w);
        var framed = new byte[w.Length + 1];
        framed[0] = 0x47; // the game-message header
        w.Span.CopyTo(framed.AsSpan(1));
        return framed;
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_bad_message_is_dropped_with_one_log_line_a_second_and_the_peer_stays(string what, byte[] packet)
    {
        using var rig = new RoomRig();
        var peer = rig.AddRawPeer();
        Assert.True(rig.RunUntil(() => peer.IsConnected && rig.Server.PeerCount == 1));
        peer.Hello("Mallory");
        rig.Step(5);
        // Of these 20 copies the first gets a log line and the other 19 are only counted.
        for (int i = 0; i < 20; i++) peer.SendRaw(packet, NetChannel.ReliableOrdered);
        rig.Step(10);
        Assert.Equal(1, LinesAbout(rig, "Dropped"));
        // Lets the second pass in which further drops are silent, so the next bad packet is logged
        // again and its line reports the 19.
        rig.Step(60);
        peer.SendRaw(packet, NetChannel.ReliableOrdered);
        rig.Step(5);
        Assert.Equal(2, LinesAbout(rig, "Dropped"));
        Assert.Equal(1, LinesAbout(rig, "(19 more dropped without a line since the last)"));
        Assert.True(rig.Server.PeerCount == 1, $"{what}: the peer was disconnected");
        Assert.DoesNotContain(rig.ServerLog.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flooding_peer_is_disconnected_and_the_room_goes_on()
    {
        using var rig = new RoomRig();
        var (a, _) = rig.AddClient("Alice");
        rig.ToLobby(a);
        rig.CreateRoom(a, "Room 1");
        var peer = rig.AddRawPeer();
        Assert.True(rig.RunUntil(() => peer.IsConnected));
        // All 1000 requests are queued before the rig steps again, so they reach the server as a
        // burst.
        for (int i = 0; i < 1000; i++) peer.Hello("Mallory" + i);
        Assert.True(rig.RunUntil(() => peer.State == NetClientState.Disconnected, 60), "the flooding peer stayed");
        Assert.Equal(1, LinesAbout(rig, ": flooding"));
        // The one peer left is Alice.
        Assert.Equal(1, rig.Server.PeerCount);
        Assert.True(On(a, () => QuenbyNetwork.InRoom));
    }

    [Fact]
    public void Non_finite_values_are_refused_before_they_leave_the_client()
    {
        using var rig = new RoomRig();
        var (a, _) = rig.AddClient("Alice");
        rig.ToLobby(a);
        rig.CreateRoom(a, "Room 1");
        On(a, () =>
        {
            // A refused value shows in the result: false from SetCustomProperties, null from
            // Instantiate.
            Assert.False(QuenbyNetwork.LocalPlayer!.SetCustomProperties("SpawnPos", new Vector3(float.NaN, 0, 0)));
            Assert.False(QuenbyNetwork.CurrentRoom!.SetCustomProperties("Speed", double.PositiveInfinity));
            Assert.Null(QuenbyNetwork.Instantiate(Car, new Vector3(0, float.NaN, 0), Quaternion.Identity));
        });
        // Three refused attempts make three errors. && binds tighter than ||, so IsError is
        // repeated for each of the two wordings.
        Assert.Equal(3, a.Log.Count(l => l.IsError && l.Message.Contains("not finite") || l.IsError && l.Message.Contains("cannot be sent")));
        rig.Step(10);
        // No drop on the server means that the values never reached it.
        Assert.DoesNotContain(rig.ServerLog.Lines, l => l.Contains("Dropped", StringComparison.Ordinal));
    }
}
