/*
 * Runs the test track in a window and checks by screenshot that the instrument cluster, the towed
 * trailer and the leaning bike are really drawn. Each test opens the track, drives with key
 * presses through RunFor, then hands Shoot a pair of actions that hide and show its subject. Shoot
 * compares the picture with and without the subject, and the test requires the differing pixels to
 * reach a share of the whole. State that depends on held keys has to be read before they are
 * released.
 */
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Vehicles;

/// <summary>The test track in a real window: the driver's-seat cluster, a car towing the trailer, the bike in a turn.</summary>
public sealed class VehicleWindowTests
{
    private static void RunFor(WindowHost host, float seconds)
    {
        // Waits on game time, not on a number of frames, since a step's length is up to the host.
        // The cap of 20,000 steps ends the loop even if the clock stands still.
        float until = Time.time + seconds;
        for (int i = 0; i < 20000 && Time.time < until; i++) host.Step();
    }

    /// <summary>Takes a picture with and one without <paramref name="subject"/>'s drawing; returns the first and how many pixels it covers.</summary>
    private static (Color32[] picture, int covered, int size) Shoot(TrackWindow track, string name, Action hide, Action show)
    {
        string with = Path.Combine(track.Dir, name + ".png"), without = Path.Combine(track.Dir, name + "-without.png");
        // A request is filled by the step after it, so the subject must be hidden between the two
        // steps. The name becomes the file name, so each call in one folder needs its own.
        track.Host.RequestScreenshot(with);
        track.Host.Step();
        hide();
        track.Host.RequestScreenshot(without);
        track.Host.Step();
        // Puts the subject back before any assertion can throw.
        show();
        var a = Pictures.Load(with, out int w, out int h);
        Assert.False(Pictures.IsBlank(a, out var why), $"{name}: blank picture ({why})");
        return (a, Pictures.Differing(a, Pictures.Load(without, out _, out _)), w * h);
    }

    private static void Toggle(IEnumerable<Renderer> renderers, bool on)
    {
        // Switches off drawing only: the objects stay active, so their physics and the coupling
        // carry on while hidden.
        foreach (var r in renderers) r.enabled = on;
    }

    [SkippableFact]
    public void The_drivers_seat_shows_the_cars_instrument_cluster_over_the_dashboard()
    {
        using var track = Pictures.OpenTrack("cockpit-test", hud: true);
        var host = track.Host;
        host.Run(2);
        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<CarController>()!;
        var rig = PlayerController.Instance!;
        rig.CameraController!.SetNextCamera("FirstPerson");
        // Gets the car moving, so the speed compared below is not just a resting zero.
        host.Press(KeyCode.W);
        RunFor(host, 2.5f);
        host.Release(KeyCode.W);
        var cockpit = rig.GetComponentInChildren<CockpitView>(true)!;
        Assert.True(cockpit.ClusterShown);
        var cluster = cockpit.Cluster!;
        var canvas = cluster.GetComponent<Engine.UI.Canvas>()!;
        // Disabling the canvas hides the whole cluster while its object, and the text read below,
        // stay.
        var (_, covered, size) = Shoot(track, "cockpit", () => canvas.enabled = false, () => canvas.enabled = true);
        // The cluster is a good part of the lower screen, as a driver sees it.
        Assert.True(covered > size / 25, $"the cluster covers {covered} of {size} pixels");
        // Both bounds matter: in a picture of 900,000 pixels the cluster must change more than
        // 36,000 and fewer than 300,000, so neither a sliver nor a view filled by it passes.
        Assert.True(covered < size / 3, $"the cluster covers {covered} of {size} pixels");
        // The text must parse as a whole number; the tolerance of 1 allows for rounding.
        Assert.InRange(MathF.Abs(int.Parse(cluster.CurrentSpeedText!.text) - car.SpeedInHour), 0f, 1f);
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }

    [SkippableFact]
    public void A_car_towing_the_trailer_shows_both_in_the_chase_view()
    {
        using var track = Pictures.OpenTrack("trailer-test");
        var host = track.Host;
        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<CarController>()!;
        var trailer = EngineObject.FindObjectOfType<TrailerController>()!;
        var head = trailer.TrailerConnectorPosition!.position;
        // The hitch's offset along the car's own length, negative behind its origin. With -2 the
        // car goes to head.Z + 2.4, which puts the hitch 0.4 m ahead of the trailer's head.
        float hitch = car.transform.InverseTransformPoint(car.TrailerConnectorPosition!.position).Z;
        car.RB.position = new Vector3(head.X, 0.2f, head.Z + 0.4f - hitch);
        car.RB.rotation = Quaternion.Identity;
        RunFor(host, 1f);
        host.Press(KeyCode.J);
        // The key has to be down during a step to be seen; that one step is enough to couple.
        host.Step();
        host.Release(KeyCode.J);
        Assert.Same(trailer, car.ConnectedTrailer);
        // Gives the coupling time to draw together before the car pulls away.
        RunFor(host, 2f);
        host.Press(KeyCode.W);
        RunFor(host, 3f);
        host.Press(KeyCode.D);
        RunFor(host, 1.2f);
        host.Release(KeyCode.D);
        host.Release(KeyCode.W);
        Assert.Same(trailer, car.ConnectedTrailer);
        var renderers = trailer.GetComponentsInChildren<MeshRenderer>();
        var (_, covered, size) = Shoot(track, "towing", () => Toggle(renderers, false), () => Toggle(renderers, true));
        Assert.True(covered > size / 150, $"the trailer covers {covered} of {size} pixels");
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }

    [SkippableFact]
    public void The_bike_leans_into_a_left_turn_in_the_chase_view()
    {
        using var track = Pictures.OpenTrack("bike-test");
        var host = track.Host;
        var bike = EngineObject.FindObjectOfType<BikeController>()!;
        // The player gets on the bike: the rig binds it and the camera follows it.
        bike.EnterInCar();
        Assert.Same(bike, PlayerController.Instance!.Vehicle);
        Assert.True(PlayerController.Instance.CanExitFromCar);
        host.Press(KeyCode.W);
        RunFor(host, 3.5f);
        host.Press(KeyCode.A);
        RunFor(host, 1.2f);
        // Read before Shoot, which steps the game twice more; A and W stay down until both
        // pictures are taken, so they show the bike still turning.
        float lean = Mathf.SignedAngle(Vector3.UnitY, bike.transform.up, bike.transform.forward);
        var renderers = bike.GetComponentsInChildren<MeshRenderer>();
        var (_, covered, size) = Shoot(track, "bike-turn", () => Toggle(renderers, false), () => Toggle(renderers, true));
        host.Release(KeyCode.A);
        host.Release(KeyCode.W);
        Assert.True(lean > 12f, $"lean {lean:0.0} degrees in the turn");
        Assert.True(covered > size / 200, $"the bike covers {covered} of {size} pixels");
        Assert.False(bike.InCrash);
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }
}
