using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Raylib_cs;
using Tarvo;

namespace Content.Tests;

/// <summary>Helpers of the window tests: a track in a hidden window, and screenshots decoded on the CPU.</summary>
internal static class Pictures
{
    /// <summary>RGBA pixels of a PNG, rows from the top (Raylib's image loader needs no window).</summary>
    public static unsafe Color32[] Load(string path, out int w, out int h)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            w = image.Width; h = image.Height;
            return new ReadOnlySpan<Color32>(image.Data, w * h).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>How many pixels of two same-sized pictures differ clearly.</summary>
    public static int Differing(Color32[] a, Color32[] b, int threshold = 60)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) + Math.Abs(a[i].g - b[i].g) + Math.Abs(a[i].b - b[i].b) > threshold) n++;
        return n;
    }

    /// <summary>
    /// True when a picture shows almost nothing: few distinct colours, or one colour over most of it (a black frame,
    /// or the clear colour alone).
    /// </summary>
    public static bool IsBlank(Color32[] px, out string why)
    {
        var counts = new Dictionary<int, int>();
        foreach (var p in px)
        {
            int key = (p.r << 16) | (p.g << 8) | p.b;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        float top = counts.Values.Max() / (float)px.Length;
        why = $"{counts.Count} colours, the commonest on {top:P0} of the picture";
        return counts.Count < 40 || top > 0.8f;
    }

    /// <summary>Pixels of the asphalt's grey: neutral, neither dark nor bright.</summary>
    public static int RoadPixels(Color32[] px) => px.Count(p => Math.Abs(p.r - p.g) < 14 && Math.Abs(p.g - p.b) < 16 && p.r is > 35 and < 150);

    /// <summary>The test track in a hidden window, started, in a fresh data folder deleted with it.</summary>
    /// <param name="hud">Keep the driving HUD over the picture; without it the world alone is seen.</param>
    public static TrackWindow OpenTrack(string title, bool hud = false)
    {
        var window = OpenScene(PrototypeScene.Name, title);
        try
        {
            if (!hud)
            {
                // The HUD comes with the player rig on the first frame.
                window.Host.Run(1);
                foreach (var canvas in EngineObject.FindObjectsOfType<Game.Ui.HideUi>(true)) canvas.gameObject.SetActive(false);
            }
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Steps the window until <paramref name="scene"/> is the active scene with its player, no scene change is under
    /// way and no fade lies over the picture, then <paramref name="more"/> frames; fails after 20 s of game time.
    /// </summary>
    public static void Settle(WindowHost host, string scene, int more = 10)
    {
        float until = Time.time + 20f;
        static bool Ready(string scene) => SceneManager.GetActiveScene().name == scene && !Kavra.SceneManagement.SceneLoaderBase.IsLoadingLevel()
            && GameController.Instance?.Player1?.IsInitialized == true
            && !EngineObject.FindObjectsOfType<Kavra.ServiceFade>().Any(f => f.isActiveAndEnabled);
        while (!Ready(scene))
        {
            Assert.True(Time.time < until, $"{scene} did not settle in the window");
            host.Step();
        }
        host.Run(more);
    }

    /// <summary>The game in a hidden window, started in <paramref name="scene"/>, in a fresh data folder deleted with it; skipped without a display.</summary>
    public static TrackWindow OpenScene(string scene, string title)
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        var folder = new TempFolder("window");
        // Every frame is 1/30 s of game time (a phone's frame rate) however long it took to draw: what a picture shows
        // is the same on a busy machine as on an idle one. With no frame cap a second of game time takes only as long
        // as drawing its 30 frames.
        var host = new WindowHost(new HostOptions { DataDir = folder.Path, Flags = { "ads=nofill" } })
        {
            Hidden = true, Title = title, FrameTime = 1.0 / 30.0, Uncapped = true,
        };
        // A start that fails closes its window: Raylib has one window a process, which the next test opens.
        try
        {
            GameContent.Install(host);
            Assert.True(host.Open(out var error), error);
            host.Start(scene);
            return new TrackWindow(host, folder);
        }
        catch
        {
            host.Dispose();
            folder.Dispose();
            throw;
        }
    }
}

/// <summary>A window host and its data folder, both gone when disposed.</summary>
public sealed class TrackWindow(WindowHost host, TempFolder folder) : IDisposable
{
    public WindowHost Host => host;
    public string Dir => folder.Path;

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }
}
