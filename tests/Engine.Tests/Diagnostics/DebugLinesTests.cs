/*
 * Checks how long debug lines and gizmo lines are kept, using a headless host whose one object
 * draws both. In a frame, Drawer adds one red line without a duration from Update and a green wire
 * cube from OnDrawGizmos, which makes 12 lines, one per edge. The tests step the host and then
 * read DebugLines.Current.
 */
using Engine.Hosting;

namespace Engine.Tests.Diagnostics;

public sealed class DebugLinesTests : IDisposable
{
    private readonly TempFolder temp = new("debug-lines");

    public void Dispose() => temp.Dispose();

    private sealed class Drawer : Component
    {
        protected internal override void Update() => Debug.DrawLine(Vector3.Zero, Vector3.UnitY, Color.red);
        protected internal override void OnDrawGizmos()
        {
            Gizmos.color = Color.green;
            Gizmos.matrix = Matrix4x4.CreateTranslation(0, 0, 5);
            Gizmos.DrawWireCube(Vector3.Zero, Vector3.One);
        }
    }

    private HeadlessHost Host(bool show)
    {
        // A new Guid names the data folder, so hosts do not share one, and temp removes them
        // together.
        var h = new HeadlessHost(new HostOptions { DataDir = temp[Guid.NewGuid().ToString("N")], ShowDebugLines = show });
        h.Scenes.Register("S", _ => new GameObject("drawer").AddComponent<Drawer>());
        h.Start("S");
        return h;
    }

    [Fact]
    public void Lines_live_for_their_time_and_gizmos_for_their_frame_while_lines_are_shown()
    {
        using var h = Host(show: true);
        var lines = DebugLines.Current!;
        h.Step();
        Assert.Single(lines.Lines);                         // this frame's line from Update
        Assert.Equal(12, lines.GizmoLines.Count);
        Assert.All(lines.GizmoLines, l => Assert.Equal(Color.green, l.color));
        // The cube has side 1 and the matrix moves it 5 along Z, so its corners lie at 4.5 and
        // 5.5.
        Assert.All(lines.GizmoLines, l => Assert.InRange(l.start.Z, 4.5f, 5.5f));

        Debug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.blue, 1f);
        // The blue line asks for 1 s: it must outlast 30 frames and be gone after 61.
        h.RunFrames(30);
        Assert.Contains(lines.Lines, l => l.color == Color.blue);
        Assert.Single(lines.Lines, l => l.color == Color.red);   // each frame's own only
        h.RunFrames(31);
        Assert.DoesNotContain(lines.Lines, l => l.color == Color.blue);
    }

    [Fact]
    public void With_lines_hidden_nothing_is_kept_until_they_are_switched_on()
    {
        using var h = Host(show: false);
        h.RunFrames(3);
        Assert.Empty(DebugLines.Current!.All);
        Debug.showLines = true;
        h.Step();
        Assert.Equal(13, DebugLines.Current!.All.Count());
        // A line with a NaN end is dropped, so the total stays at 1 + 12 = 13.
        Debug.DrawLine(Vector3.Zero, new Vector3(float.NaN, 0, 0), Color.white);
        Assert.Equal(13, DebugLines.Current!.All.Count());
    }
}
