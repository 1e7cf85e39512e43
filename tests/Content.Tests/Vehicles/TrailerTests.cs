using Content.Vehicles;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Vehicles;

/// <summary>The test track's trailer, coupled and towed by the player's car through the real frame loop.</summary>
public sealed class TrailerTests
{
    private static TrailerController Trailer() => EngineObject.FindObjectOfType<TrailerController>()!;

    /// <summary>Puts the player's car facing north with its hitch <paramref name="gap"/> metres ahead of the trailer's head, and lets both settle.</summary>
    private static void ParkInFront(PlayerFixture t, TrailerController trailer, float gap)
    {
        var car = t.Car;
        var head = trailer.TrailerConnectorPosition!.position;
        float hitch = car.transform.InverseTransformPoint(car.TrailerConnectorPosition!.position).Z;
        car.RB.position = new Vector3(head.X, 0.2f, head.Z + gap - hitch);
        car.RB.rotation = Quaternion.Identity;
        car.RB.velocity = Vector3.Zero;
        car.RB.angularVelocity = Vector3.Zero;
        t.Run(1.5f);
    }

    private static float ConnectorGap(CarController car, TrailerController trailer)
        => Vector3.Distance(car.TrailerConnectorPosition!.position, trailer.TrailerConnectorPosition!.position);

    /// <summary>Every trailer wheel holds (nearly) its whole brake: the wheels apply a request gradually, at 2 a second.</summary>
    private static void FullyBraked(TrailerController trailer)
        => Assert.All(trailer.Wheels, w => Assert.InRange(w.WheelCollider.brakeTorque, w.MaxBrakeTorque * 0.97f, w.MaxBrakeTorque * 1.0001f));

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void The_player_couples_the_parked_trailer_with_the_key_tows_it_100_m_and_lets_it_go_again()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var car = t.Car;
        var trailer = Trailer();
        int events = 0;
        car.OnConnectTrailer += () => events++;

        // Parked: leg down and every wheel braked to its most.
        t.Run(2f);
        FullyBraked(trailer);

        ParkInFront(t, trailer, 0.6f);
        Assert.True(car.CanConnectTrailer);
        Assert.Same(trailer, car.NearestTrailer);
        float gap = ConnectorGap(car, trailer);

        t.Host.Tap(KeyCode.J);
        Assert.Equal(1, events);
        Assert.Same(trailer, car.ConnectedTrailer);
        Assert.Same(car, trailer.ConnectedToCar);
        // The joint starts as long as the connectors are apart (the key's frames have pulled it in a little).
        Assert.InRange(trailer.ConfigurableJoint!.linearLimit.limit, gap * 0.8f, gap + 0.01f);
        var parked = trailer.transform.position;
        float pulled = t.Host.PhysicsUntil(() => !trailer.AfterJointCreate, 5f);
        Assert.InRange(pulled, 0.1f, 5f);
        Assert.True(ConnectorGap(car, trailer) < 0.1f, $"connectors {ConnectorGap(car, trailer):0.000} m apart");
        t.Run(1f);
        Assert.True(Vector3.Distance(trailer.SupportTargetPos, TrailerTemplate.LegUp) < 1e-4f);
        Assert.True(Vector3.Distance(trailer.TrailerSupportObject!.transform.localPosition, TrailerTemplate.LegUp) < 1e-3f, "the leg did not rise");

        // Tow north for 100 m.
        var start = trailer.transform.position;
        t.Host.Press(KeyCode.W);
        float worst = 0f;
        for (float s = 0; s < 40f && Vector3.Distance(start, trailer.transform.position) < 100f; s += 0.02f)
        {
            t.Host.Step(0.02);
            Assert.True(Finite(trailer.RB.position) && Finite(trailer.RB.velocity) && Finite(car.RB.position), $"not a number after {s:0.00} s");
            worst = MathF.Max(worst, ConnectorGap(car, trailer));
        }
        t.Host.Release(KeyCode.W);
        Assert.True(Vector3.Distance(start, trailer.transform.position) >= 100f, $"towed only {Vector3.Distance(start, trailer.transform.position):0.0} m");
        Assert.True(worst < 0.15f, $"the connectors came {worst:0.00} m apart");
        Assert.Same(trailer, car.ConnectedTrailer);
        Assert.True(Vector3.Dot(trailer.transform.up, Vector3.UnitY) > 0.95f, "the trailer tipped over");

        // Braking with the car: the trailer's wheels ask for the car's brake share.
        t.Host.Press(KeyCode.S);
        t.Run(0.3f);
        Assert.True(car.CurrentBrake > 0.5f);
        Assert.All(trailer.Wheels, w => Assert.True(w.WheelCollider.brakeTorque > 0f));
        t.Host.PhysicsUntil(() => car.CurrentSpeed < 0.3f, 10f);
        t.Host.Release(KeyCode.S);

        t.Host.Tap(KeyCode.J);
        Assert.Equal(2, events);
        Assert.Null(car.ConnectedTrailer);
        Assert.Null(trailer.ConnectedToCar);
        t.Run(2f);
        Assert.True(trailer.ConfigurableJoint is null || !trailer.ConfigurableJoint);
        FullyBraked(trailer);
        Assert.True(Vector3.Distance(trailer.SupportTargetPos, TrailerTemplate.LegDown) < 1e-4f);
        // Released, the trailer stays in reach until the car drives off.
        Assert.True(car.CanConnectTrailer);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
        Assert.True(Vector3.Distance(parked, start) < 1.5f, "the trailer was dragged before it was coupled");
    }

    [Fact]
    public void Nothing_in_reach_and_a_connector_without_a_trailer_couple_nothing_and_raise_no_event()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var car = t.Car;
        int events = 0;
        car.OnConnectTrailer += () => events++;
        t.Input.ConnectTrailer();
        Assert.Equal(0, events);

        // A coupling trigger on a plain body: in reach, but there is no trailer to couple.
        var post = new GameObject("Post");
        post.AddComponent<Rigidbody>().isKinematic = true;
        var trigger = new GameObject("ConnectorTrigger") { layer = GameLayers.TrailerConnector };
        trigger.transform.SetParent(post.transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 3, 4);
        post.transform.position = car.TrailerConnectorPosition!.position;
        t.Run(0.3f);
        Assert.True(car.CanConnectTrailer);
        Assert.Null(car.NearestTrailer);
        t.Input.ConnectTrailer();
        Assert.Equal(0, events);
        Assert.Null(car.ConnectedTrailer);

        // Leaving the trigger puts the car out of reach again.
        EngineObject.Destroy(post);
        post.transform.position += new Vector3(0, 50, 0);
        t.Run(0.3f);
        Assert.False(car.CanConnectTrailer);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_broken_coupling_releases_the_trailer_through_the_car_on_the_next_step()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var car = t.Car;
        var trailer = Trailer();
        ParkInFront(t, trailer, 0.3f);
        int events = 0;
        car.OnConnectTrailer += () => events++;
        car.TryConnectDisconnectTrailer();
        t.Host.PhysicsUntil(() => !trailer.AfterJointCreate, 5f);
        Assert.Equal(1, events);

        // A crash-sized pull: the joint gives way and the car lets the trailer go by itself.
        trailer.ConfigurableJoint!.breakForce = 1f;
        t.Host.Press(KeyCode.W);
        t.Host.PhysicsUntil(() => car.ConnectedTrailer is null, 2f);
        t.Host.Release(KeyCode.W);
        Assert.Null(car.ConnectedTrailer);
        Assert.Null(trailer.ConnectedToCar);
        Assert.Equal(2, events);
        t.Run(2f);
        FullyBraked(trailer);
    }
}
