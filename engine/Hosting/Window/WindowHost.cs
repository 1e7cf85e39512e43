using System.Diagnostics;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs the game in a Raylib window (1280×720 by default, resizable, 60 frames a second at most) with its own
/// clock. Each frame polls the window's input into the runtime, follows resizes and focus, runs the frame and draws
/// it with <see cref="RaylibPresenter"/>. The window opens only where a display answers (<see cref="DisplayProbe"/>):
/// Raylib would otherwise crash the process.
/// </summary>
public sealed class WindowHost : EngineHost
{
    private readonly Stopwatch clock = new();
    private readonly RaylibInput input = new();
    private RaylibPresenter? presenter;
    private double lastFrameAt;
    private bool open;
    private bool focused = true;
    private bool closeRequested;
    private int fpsCap;
    private bool drewThisFrame;

    private readonly HeapSettle settle = new();

    public WindowHost(HostOptions? options = null) : base(options ?? new HostOptions())
    {
        Runtime.SceneLoadedHandlers += (_, _) => settle.SceneLoaded();
    }

    /// <summary>Times the host gave memory back after a scene load (see <see cref="HeapSettle"/>), and how long the last took.</summary>
    public int HeapSettles => settle.Count;
    public double LastHeapSettleMilliseconds => settle.LastMilliseconds;

    public override bool HasDevices => true;

    public override Audio.IAudioBackend? OpenAudioDevice(out string why) => RaylibAudioBackend.TryCreate(out why);

    /// <summary>Opens the window hidden (it still renders; screenshots work). Set before <see cref="Open"/>.</summary>
    public bool Hidden { get; set; }

    /// <summary>Draws as fast as it can (no frame cap, no vertical sync): for benchmarks. Set before <see cref="Open"/>.</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// Seconds every frame advances the game's clocks by, whatever time really passed (0, the default: the time that
    /// passed). A recording or a test that compares pictures sets it, so that what a frame shows does not depend on
    /// how busy the machine is.
    /// </summary>
    public double FrameTime { get; set; }

    /// <summary>Title bar text; default: the product name.</summary>
    public string? Title { get; set; }

    public bool IsOpen => open;

    /// <summary>True once the user closed the window or the game asked to quit.</summary>
    public bool ShouldClose => closeRequested || Runtime.QuitRequested;

    /// <summary>The presenter of the open window (null before <see cref="Open"/>).</summary>
    public RaylibPresenter? Presenter => presenter;

    public int FramesRun { get; private set; }

    /// <summary>
    /// Opens the window. False, with the reason in one line, when no display answers or Raylib could not create
    /// the window; nothing of Raylib has been touched in the first case.
    /// </summary>
    /// <summary>Windows opened in this process so far: a GPU resource made for one window is no good in the next.</summary>
    internal static int Windows { get; private set; }

    public bool Open(out string error)
    {
        if (open) { error = ""; return true; }
        if (!DisplayProbe.IsAvailable(out error)) return false;
        DriverSettings.Apply();
        var flags = ConfigFlags.ResizableWindow | (Uncapped ? 0 : ConfigFlags.VSyncHint);
        if (Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(Options.ScreenWidth, 64), Math.Max(Options.ScreenHeight, 64), Title ?? Options.ProductName);
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be created (no usable OpenGL 3.3 driver?)";
            return false;
        }
        // Raylib adds configuration flags to those of earlier windows of the process instead of replacing them:
        // a window opened after a hidden one would open hidden too.
        if (!Hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game
        SetFps(Application.targetFrameRate);
        open = true;
        Windows++;
        MakeCurrent();
        Runtime.Screen.width = windowWidth = Raylib.GetScreenWidth();
        Runtime.Screen.height = windowHeight = Raylib.GetScreenHeight();
        presenter = new RaylibPresenter(Runtime);
        RaylibDevices.Attach(Runtime.Input);
        clock.Start();
        lastFrameAt = clock.Elapsed.TotalSeconds;
        return true;
    }

    private void SetFps(int target)
    {
        fpsCap = target;
        Raylib.SetTargetFPS(Uncapped ? 0 : target is > 0 and <= 1000 ? target : 60);
    }

    /// <summary>One frame: input, resize and focus, the engine frame, drawing. False when the window should close.</summary>
    public bool Step()
    {
        if (!open) throw new InvalidOperationException("Open the window first.");
        if (!IsStarted) throw new InvalidOperationException("Start the host in a scene first.");
        MakeCurrent();
        if (Raylib.WindowShouldClose()) closeRequested = true;
        if (ShouldClose) return false;

        double now = clock.Elapsed.TotalSeconds;
        double dt = FrameTime > 0 ? FrameTime : FramesRun == 0 ? 1.0 / 60.0 : Math.Max(now - lastFrameAt, 1e-6);
        lastFrameAt = now;

        if (Application.targetFrameRate != fpsCap) SetFps(Application.targetFrameRate);
        FollowSize();
        bool nowFocused = Raylib.IsWindowFocused() || Hidden;
        if (nowFocused != focused)
        {
            focused = nowFocused;
            if (!focused) input.ReleaseAll(Runtime.Input);
            SetFocus(focused);
        }
        input.Poll(Runtime.Input, Runtime.Screen.height);
        RaylibDevices.Poll(Runtime.Input);

        drewThisFrame = false;
        try
        {
            Runtime.Frame(dt, dt, DrawFrame);
        }
        finally
        {
            // Input is polled inside EndDrawing: a frame that failed before drawing must still end one.
            if (!drewThisFrame) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
            FramesRun++;
        }
        settle.AfterFrame();
        return !ShouldClose;
    }

    private int windowWidth, windowHeight;

    /// <summary>The user's resize wins; otherwise a size the game set (Screen.SetResolution) is applied to the window.</summary>
    private void FollowSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var screen = Runtime.Screen;
        if (Raylib.IsWindowResized() || w != windowWidth || h != windowHeight)
        {
            windowWidth = w; windowHeight = h;
            screen.width = Math.Max(1, w);
            screen.height = Math.Max(1, h);
        }
        else if (screen.width != w || screen.height != h)
        {
            screen.width = Math.Clamp(screen.width, 64, 16384);
            screen.height = Math.Clamp(screen.height, 64, 16384);
            Raylib.SetWindowSize(screen.width, screen.height);
            windowWidth = screen.width; windowHeight = screen.height;
        }
    }

    private void DrawFrame()
    {
        drewThisFrame = true;
        presenter!.Draw();
    }

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> (0: no limit) ran.</summary>
    public int Run(int maxFrames = 0)
    {
        int ran = 0;
        while ((maxFrames <= 0 || ran < maxFrames) && Step()) ran++;
        return ran;
    }

    /// <summary>Runs <paramref name="frames"/> frames (fewer when the window closes).</summary>
    public int RunFrames(int frames) => frames <= 0 ? 0 : Run(frames);

    /// <summary>Saves the next drawn frame as a PNG; <see cref="RaylibPresenter.LastScreenshot"/> tells whether it was written.</summary>
    public void RequestScreenshot(string path)
    {
        if (presenter is null) throw new InvalidOperationException("Open the window first.");
        presenter.RequestScreenshot(path);
    }

    /// <summary>Hands the link to the desktop's opener, as one argument (no shell sees it); false when no opener started.</summary>
    protected internal override bool OpenUrl(Uri uri)
    {
        try
        {
            var psi = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
                ? new ProcessStartInfo("xdg-open") { UseShellExecute = false }
                : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            if (!psi.UseShellExecute) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var started = Process.Start(psi);
            return started is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning($"Could not open {uri}: {ex.Message}");
            return false;
        }
    }

    protected override void OnDisposed()
    {
        if (!open) return;
        open = false;
        presenter?.Dispose();
        presenter = null;
        UiRenderer.Release();
        Raylib.CloseWindow();
    }
}
