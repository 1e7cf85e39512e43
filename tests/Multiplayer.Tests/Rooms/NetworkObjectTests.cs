/*
 * Follows a networked car through its life: made by one player, copied to the others, driven by
 * calls and a stream, and finally removed. The tests read a copy through CopyOn with the view
 * number that the devices share, and TestCarSync records what arrives there. Because nothing moves
 * between hosts until the rig steps, an assertion made before a step shows a purely local effect,
 * and one made after it shows what the network delivered.
 */
using Engine;
using Engine.Hosting;
using Engine.Net;
using Tarvo;
using static Multiplayer.Tests.RoomRig;

namespace Multiplayer.Tests.Rooms;

/// <summary>Network objects: copies on every device, the owner's calls and stream reaching them, late joiners, removal.</summary>
public sealed class NetworkObjectTests
{
    /// <summary>
    /// Null covers both a number the host does not know and an entry whose object has been
    /// destroyed, since an engine object converts to false once it is gone. Waits for a copy to
    /// appear or vanish can therefore use the same test.
    /// </summary>
    private static TestCarSync? CopyOn(HeadlessHost host, int view)
        => On(host, () => QuenbyNetwork.Client.Objects.TryGetValue(view, out var o) && o ? o.GetComponent<TestCarSync>() : null);

    [Fact]
    public void The_owners_object_calls_and_stream_reach_every_copy_under_loss()
    {
        // Loses 5% of messages and delays the others unevenly; the fixed seed makes the same
        // messages go missing on each run.
        using var rig = new RoomRig(conditions: new LinkConditions { Loss = 0.05, Delay = 0.03, Jitter = 0.02 }, seed: 11);
        var (a, _) = rig.AddClient("Alice");
        var (b, _) = rig.AddClient("Bob");
        rig.ToLobby(a);
        rig.ToLobby(b);
        rig.CreateRoom(a, "Room 1");
        rig.Join(b, "Room 1");

        var mine = On(a, () => QuenbyNetwork.Instantiate(Car, new Vector3(1, 2, 3), Quaternion.Identity))!;
        var own = mine.GetComponent<NetworkObject>()!;
        Assert.True(own.IsMine);
        // Each player numbers objects within a block of its own, so two owners cannot pick the
        // same number. The first object gets the block's start plus 1.
        Assert.Equal(own.OwnerActorNr * RoomLimits.ViewBlock + 1, own.ViewId);
        string gear = $"gear 3 from {own.OwnerActorNr}";
        Assert.True(rig.RunUntil(() => CopyOn(b, own.ViewId) is not null), "B got no copy");
        var copy = CopyOn(b, own.ViewId)!;
        Assert.False(copy.IsMine);
        Assert.Equal("Alice", copy.NetworkObject!.Owner!.NickName);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);

        var sync = mine.GetComponent<TestCarSync>()!;
        On(a, () =>
        {
            own.Rpc("SetGear", RpcTarget.All, (byte)3);
            own.Rpc("SetLight", RpcTarget.Others, 2, true);
            own.Rpc("SetLight", RpcTarget.Others, 7, true);   // no such light: dropped by the copy
            own.Rpc("Explode", RpcTarget.Others);             // not callable
        });
        // No frame has been stepped yet, so the call to All ran on the owner at once, while those
        // to Others did not run here.
        Assert.Equal([gear], sync.Calls);
        Assert.True(rig.RunUntil(() => copy.Calls.Count >= 2), "the calls did not arrive");
        // Half a second more, so that an unwanted third call would have time to show up before the
        // exact list is compared.
        rig.Step(30);
        Assert.Equal([gear, "light TurnLeft True"], copy.Calls);

        // The owner moves for 3 s; the copy follows its stream (20 messages a second), sent on the server's clock.
        copy.Streams = 0;
        // 180 frames are 3 s, or about 60 messages at 20 a second. The range checked below allows
        // for losses and for a message already on its way at the start.
        for (int i = 0; i < 180; i++)
        {
            sync.Pose = new Vector3(i * 0.1f, 0, 0);
            sync.Counter = i;
            rig.Step();
        }
        // The last value written is 179; a copy at 170 is 9 frames, or 0.15 s, behind.
        Assert.InRange(copy.Counter, 170, 179);
        // Pose and counter are written together, so they must match on the copy whichever message
        // came last: counter 175 goes with X 17.5.
        Assert.Equal(copy.Counter * 0.1f, copy.Pose.X, 3);
        Assert.InRange(copy.Streams, 45, 61);
        Assert.InRange(rig.Server.Time - copy.LastSentTime, 0.0, 0.2);

        // A player who joins later gets the object that is out already.
        var (c, _) = rig.AddClient("Cleo");
        rig.ToLobby(c);
        rig.Join(c, "Room 1");
        // Checked without another wait: by the time the newcomer counts as in the room, the
        // existing object must be there.
        Assert.NotNull(CopyOn(c, own.ViewId));

        // When the owner leaves, its object goes on every device and B becomes master.
        On(a, () => QuenbyNetwork.LeaveRoom());
        Assert.True(rig.RunUntil(() => CopyOn(b, own.ViewId) is null && CopyOn(c, own.ViewId) is null), "the copies stayed");
        // Waited for separately, because the owner clears its object on its own device and not
        // through the copies.
        Assert.True(rig.RunUntil(() => !mine), "the owner's own object stayed after leaving the room");
        Assert.True(On(b, () => QuenbyNetwork.IsMasterClient));
    }

    [Fact]
    public void An_object_removed_by_its_owner_goes_everywhere_and_a_copy_cannot_remove_or_call()
    {
        using var rig = new RoomRig();
        var (a, _) = rig.AddClient("Alice");
        var (b, _) = rig.AddClient("Bob");
        rig.ToLobby(a);
        rig.ToLobby(b);
        rig.CreateRoom(a, "Room 1");
        rig.Join(b, "Room 1");
        var mine = On(a, () => QuenbyNetwork.Instantiate(Car, Vector3.Zero, Quaternion.Identity))!;
        // Kept as a plain number because it is still needed after the object itself is destroyed.
        int view = mine.GetComponent<NetworkObject>()!.ViewId;
        Assert.True(rig.RunUntil(() => CopyOn(b, view) is not null));
        var copy = CopyOn(b, view)!;

        On(b, () =>
        {
            // Sent to All, which on an owner would also run locally, so an empty call list on B
            // shows that the call was stopped there too.
            copy.NetworkObject!.Rpc("SetGear", RpcTarget.All, (byte)1);
            QuenbyNetwork.Destroy(copy.gameObject);
        });
        rig.Step(10);
        Assert.Empty(copy.Calls);
        Assert.True(copy, "a copy removed itself");
        // The message is in B's own log: the game client turns the attempt down itself.
        Assert.Contains(b.Log, l => l.IsError && l.Message.Contains("Only the owner of network object"));

        On(a, () => QuenbyNetwork.Destroy(mine));
        Assert.True(rig.RunUntil(() => CopyOn(b, view) is null), "the copy stayed after its owner removed the object");
    }
}
