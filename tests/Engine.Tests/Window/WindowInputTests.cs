/*
 * Opens a real window through WindowHost, has xdotool send keys and mouse events to it, and checks
 * what the game's Input reports. A Recorder component in the test scene notes what it sees in each
 * Update, and Until steps the host until the awaited note appears or the frames run out. The
 * window has to be open and focused before keys are sent, and the pointer in place before the
 * button goes down.
 */
using Engine.Hosting;

namespace Engine.Tests.Window;

/// <summary>Real X events (sent with xdotool) reaching the game's input through the window host.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    private readonly TempFolder temp = new("window");
    private string dir => temp.Path;

    public void Dispose() => temp.Dispose();


    private sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();
        public Vector3 Mouse;
        public string Typed = "";
        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.A)) Seen.Add("A down");
            if (Input.GetKeyUp(KeyCode.A)) Seen.Add("A up");
            if (Input.GetKeyDown(KeyCode.LeftArrow)) Seen.Add("Left down");
            // The position is taken in the frame of the press, so later pointer motion cannot
            // change what is compared.
            if (Input.GetMouseButtonDown(0)) { Seen.Add("Mouse0 down"); Mouse = Input.mousePosition; }
            if (Input.GetMouseButtonUp(0)) Seen.Add("Mouse0 up");
            Typed += Input.inputString;
        }
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. After
    /// maxFrames steps it returns the condition's last state instead of throwing.
    /// </summary>
    private static bool Until(WindowHost host, Func<bool> done, int maxFrames = 120)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.Step();
        return done();
    }

    [SkippableFact]
    public void Keys_text_and_the_mouse_reach_the_game_with_the_origin_at_the_bottom_left()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        Skip.If(!XDoTool.Present, "needs xdotool to send X events");
        Recorder rec = null!;
        // The random part of the title lets xdotool's search by name pick out this window among
        // others on the display.
        using var host = new WindowHost(new HostOptions { DataDir = dir, ResourcesDir = Path.Combine(dir, "res") }) { Title = "input-test-" + Guid.NewGuid().ToString("N")[..8] };
        host.Scenes.Register("Test", _ => rec = new GameObject("Recorder").AddComponent<Recorder>());
        Assert.True(host.Open(out var error), error);
        host.Start("Test");
        host.RunFrames(3);

        XDoTool.Run("search", "--sync", "--name", host.Title!, "windowfocus", "--sync", "%1");
        XDoTool.Run("key", "--clearmodifiers", "a", "Left");
        Assert.True(Until(host, () => rec.Seen.Contains("A up") && rec.Seen.Contains("Left down")), string.Join(", ", rec.Seen));
        Assert.Contains("a", rec.Typed);

        XDoTool.Run("search", "--name", host.Title!, "mousemove", "--window", "%1", "200", "100");
        host.RunFrames(2);
        XDoTool.Run("mousedown", "1");
        Assert.True(Until(host, () => rec.Seen.Contains("Mouse0 down")), string.Join(", ", rec.Seen));
        XDoTool.Run("mouseup", "1");
        Assert.True(Until(host, () => rec.Seen.Contains("Mouse0 up")));
        // 100 px below the top of a 720 px window is 620 px above its bottom.
        Assert.Equal(200f, rec.Mouse.X, 1f);
        Assert.Equal(Screen.height - 100f, rec.Mouse.Y, 1f);
    }
}
