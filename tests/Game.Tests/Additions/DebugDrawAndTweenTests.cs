/*
 * Checks the debug shapes, tween helpers and unique identifiers against a real headless host. Host
 * starts an empty scene with debug lines switched on; Draw then adds to DebugLines.Current, which
 * Lines copies for inspection. The host has to be started first in each test, because drawing,
 * tweens and game objects are used within it. Tween tests move time on with RunFrames, and Dispose
 * clears the temporary folder that holds the hosts' data.
 */
using Additions;
using Additions.Extensions;
using Engine;
using Engine.Hosting;
using Engine.Tweens;
using Game.Scripts.Additions;

namespace Game.Tests.Additions;

public sealed class DebugDrawAndTweenTests : IDisposable
{
    private readonly TempFolder temp = new("debug-draw");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each call takes a new data folder under temp, so hosts do not share saved data. The caller
    /// owns the host and disposes of it.
    /// </summary>
    private HeadlessHost Host()
    {
        var h = new HeadlessHost(new HostOptions { DataDir = temp[Guid.NewGuid().ToString("N")], ShowDebugLines = true });
        h.Scenes.Register("S", _ => { });
        h.Start("S");
        return h;
    }

    /// <summary>
    /// Current is null-forgiven, so a host must be running. ToList takes a snapshot that later
    /// drawing does not change.
    /// </summary>
    private static List<DebugLine> Lines() => DebugLines.Current!.Lines.ToList();

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void A_circle_is_thirty_segments_round_its_centre_in_the_horizontal_plane()
    {
        using var h = Host();
        Draw.Circle(Vector3.Zero, 1, Color.yellow, 0);
        var lines = Lines();
        Assert.Equal(30, lines.Count);
        Near(new Vector3(1, 0, 0), lines[0].start);
        // Thirty segments share 360 degrees, so the first ends at 12 degrees. The last must end
        // where the first began, which closes the circle.
        Near(new Vector3(MathF.Cos(12 * Mathf.Deg2Rad), 0, MathF.Sin(12 * Mathf.Deg2Rad)), lines[0].end);
        Near(new Vector3(1, 0, 0), lines[^1].end);
        Assert.All(lines, l => Assert.Equal(0f, l.start.Y));
    }

    /// <summary>
    /// The last three numbers are the expected cast line relative to the centre. Direction (3, 0,
    /// 0) is normalised and scaled by the distance of 2, giving (2, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 2f)]      // no direction: the box's own forward
    [InlineData(3f, 0f, 0f, 2f, 0f, 0f)]      // a direction is followed whatever its length
    [InlineData(0f, -1f, 0f, 0f, -2f, 0f)]
    public void A_box_has_its_twelve_edges_and_a_cast_line_along_its_direction(float dx, float dy, float dz, float ex, float ey, float ez)
    {
        using var h = Host();
        var centre = new Vector3(5, 1, 0);
        // The size is given as half extents: (1, 0.5, 2) puts corners at plus and minus those
        // values, so the box measures 2 by 1 by 4.
        Draw.Box(centre, new Vector3(1, 0.5f, 2), Quaternion.Identity, new Vector3(dx, dy, dz), 2f, Color.cyan, 0);
        var lines = Lines();
        // Twelve edges come first and the cast line last, an order the index checks below rely on.
        Assert.Equal(13, lines.Count);
        Near(centre + new Vector3(-1, -0.5f, -2), lines[0].start);
        Near(centre + new Vector3(1, -0.5f, -2), lines[0].end);
        Assert.Equal(centre, lines[^1].start);
        Near(centre + new Vector3(ex, ey, ez), lines[^1].end);
        // The twelve edges run along the box's axes, four along each.
        var axes = lines.Take(12).Select(l => Vector3.Normalize(Vector3.Abs(l.end - l.start))).ToList();
        Assert.Equal(4, axes.Count(a => a.X > 0.99f));
        Assert.Equal(4, axes.Count(a => a.Y > 0.99f));
        Assert.Equal(4, axes.Count(a => a.Z > 0.99f));
    }

    [Fact]
    public void Guarded_kills_act_once_and_ignore_missing_tweens()
    {
        using var h = Host();
        var box = new GameObject("box").transform;
        int kills = 0, completes = 0;
        var tw = box.TweenMove(new Vector3(10, 0, 0), 1f).OnKill(() => kills++).OnComplete(() => completes++);
        // The first kill runs OnKill without completing. The second finds the tween already dead,
        // so even with complete set it must call neither callback again.
        tw.KillIfValid();
        tw.KillIfValid(complete: true);
        Assert.Equal((1, 0), (kills, completes));
        ((Tween?)null).KillIfValid();
        ((Tween?)null).CompleteIfValid();

        var moving = box.TweenMove(new Vector3(10, 0, 0), 1f);
        // Killing with complete moves the box to its end value at once, with no frame run in
        // between.
        moving.KillIfValid(complete: true);
        Assert.Equal(new Vector3(10, 0, 0), box.position);
        var other = box.TweenMove(Vector3.Zero, 1f);
        other.CompleteIfValid();
        other.CompleteIfValid();
        Assert.Equal(Vector3.Zero, box.position);
    }

    [Fact]
    public void A_half_turn_pair_turns_a_full_circle_unless_the_first_is_stopped()
    {
        using var h = Host();
        var wheel = new GameObject("wheel").transform;
        var first = wheel.RotateAround(1f);
        // Thirty frames finish the first half turn and 31 more finish the second. The handle
        // returned is the first half's tween, which is why it is inactive by the end.
        h.RunFrames(30);
        Assert.True(Mathf.Angle(wheel.localRotation, Mathf.Euler(0, 0, -180)) < 1f);
        h.RunFrames(31);
        Assert.True(Mathf.Angle(wheel.localRotation, Quaternion.Identity) < 1f);
        Assert.False(first.isActive);

        var stopped = new GameObject("stopped").transform;
        var t = stopped.RotateAround(1f);
        h.RunFrames(15);
        // Stopped midway through the first half, the pair must not go on to its second half; 60
        // more frames would be enough for that to show.
        t.KillIfValid();
        var at = stopped.localRotation;
        h.RunFrames(60);
        Assert.Equal(at, stopped.localRotation);
    }

    [Fact]
    public void Unique_identifiers_are_fresh_guids_and_convert_to_their_text()
    {
        using var h = Host();
        var u = new GameObject("spawn").AddComponent<UniqueID>();
        string a = u.GenerateUniqueID(), b = u.GenerateUniqueID();
        Assert.NotEqual(a, b);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", b);
        Assert.Equal(b, u.ID);
        // The assignment uses the type's implicit conversion to string, which must give the latest
        // identifier. Converting a null reference throws instead of giving null text.
        string text = u;
        Assert.Equal(b, text);
        Assert.Equal(b, u.ToString());
        UniqueID? missing = null;
        Assert.Throws<ArgumentNullException>(() => { string _ = missing!; });
    }
}
