/*
 * Drives a scene switch through the host and draws the UI over a plain sky colour in a hidden
 * window, then measures how much of each screenshot is sky, dark or bright. Four captures cover
 * the state before, the fade, the loading screen and the return. The host advances the switch,
 * while Capture only draws the current state, so frames stepped between captures decide which
 * phase is seen. A loadable of 90 frames keeps the loading phase open long enough to capture. The
 * window must be open before the first capture and is closed even when a check fails.
 */
using Engine;
using Engine.UI;
using Kavra;
using Kavra.SceneManagement;
using Raylib_cs;

namespace Framework.Tests.Scenes;

/// <summary>
/// Draws a scene switch in a real (hidden) Raylib window: the screen fades to dark, shows the loading UI and fades
/// back. The scene itself is a plain sky colour; screenshots are checked pixel by pixel. Needs a display.
/// </summary>
public class FadeWindowTests
{
    /// <summary>
    /// The channels add up to 470, above the 400 that counts as bright, so plain sky pixels are
    /// counted as both sky and bright.
    /// </summary>
    private static readonly Raylib_cs.Color Sky = new(90, 160, 220, 255);

    /// <summary>
    /// Shares of the sampled pixels, from 0 to 1. They can overlap and need not add up to 1.
    /// </summary>
    private sealed record Shot(double SkyShare, double DarkShare, double BrightShare);

    [SkippableFact]
    public unsafe void A_scene_switch_fades_to_dark_shows_the_loading_ui_and_fades_back()
    {
        // The probe, not only the variables: a window opened where no display answers crashes the process.
        Skip.IfNot(Engine.Hosting.DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        using var h = HostFixture.Framework().WithStandardScenes("Level");
        // Matches the window size below, so that the UI is laid out for the area that is captured.
        h.Host.Runtime.Screen.width = 1280;
        h.Host.Runtime.Screen.height = 720;
        var loadable = new LoadableObject.LoadableEnumerator(Wait(90), "held");
        h.Start("MainMenu");
        h.Step();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "fade window test");
        try
        {
            var shotsDir = Environment.GetEnvironmentVariable("FADE_SHOTS") ?? Path.Combine(h.DataDir, "shots");
            Directory.CreateDirectory(shotsDir);
            Shot Capture(string name)
            {
                Raylib_cs.Image image = default;
                // Two frames are drawn and the second one is kept.
                for (int frame = 0; frame < 2; frame++)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Sky);
                    var ui = UiSystem.Current!;
                    ui.Present(Engine.PresentPass.World);
                    ui.Present(Engine.PresentPass.Overlay);
                    // Raylib queues draw calls in a batch. Flushing it here puts the UI into the
                    // frame buffer before the screen is read, and the read comes before EndDrawing
                    // swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    if (frame == 1) image = Raylib.LoadImageFromScreen();
                    Raylib.EndDrawing();
                }
                Raylib.ExportImage(image, Path.Combine(shotsDir, name + ".png"));
                var colors = Raylib.LoadImageColors(image);
                int n = image.Width * image.Height, sampled = 0, sky = 0, dark = 0, bright = 0;
                // Every eleventh pixel is enough: 921,600 pixels give 83,782 samples. As 1280 is
                // not a multiple of 11, the sampled columns shift from row to row instead of
                // forming fixed stripes.
                for (int i = 0; i < n; i += 11)
                {
                    var c = colors[i];
                    sampled++;
                    if (Math.Abs(c.R - Sky.R) + Math.Abs(c.G - Sky.G) + Math.Abs(c.B - Sky.B) < 24) sky++;
                    if (c.R + c.G + c.B < 40) dark++;
                    if (c.R + c.G + c.B > 400) bright++;
                }
                // The colours and the image live in native memory that the garbage collector does
                // not free.
                Raylib.UnloadImageColors(colors);
                Raylib.UnloadImage(image);
                return new Shot((double)sky / sampled, (double)dark / sampled, (double)bright / sampled);
            }

            var before = Capture("1-before");
            Assert.True(before.SkyShare > 0.95, $"before: {before}");

            // Registered before the switch, so that this change picks it up and waits for it.
            loadable.LoadForNextScene();
            SceneLoaderBase.SwitchToScene("Level", 0.5f);
            // At 60 frames a second, 16 frames are about 0.27 s, part of the way through the 0.5
            // passed to the switch. The sky is already tinted out of its tolerance, but less than
            // half of the picture is dark.
            h.Frames(16);
            var fading = Capture("2-fading");
            Assert.True(fading.SkyShare < 0.05 && fading.DarkShare < 0.5, $"fading: {fading}");

            // Full darkness alone is not enough, as the loading UI is a separate child of the fade
            // object that has to be active as well.
            Assert.True(h.RunUntil(() => ServiceFade.CurrentAlpha >= 1f && ServiceFade.Existing!.transform.GetChild(1).gameObject.activeSelf, 120));
            h.Frames(10);
            var loading = Capture("3-loading");
            Assert.True(loading.DarkShare > 0.8, $"loading: {loading}");
            // The loading UI covers little of the screen, so about 84 bright samples are enough to
            // show that it was drawn.
            Assert.True(loading.BrightShare > 0.001, $"loading UI not drawn: {loading}");

            Assert.True(h.RunUntil(() => !ServiceFade.IsOverlayActive, 600));
            Assert.Equal("Level", h.ActiveScene);
            var after = Capture("4-after");
            Assert.True(after.SkyShare > 0.95, $"after: {after}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static IEnumerator Wait(int frames)
    {
        // Each null yields one frame, so the loadable ends after the given number of frames.
        for (int i = 0; i < frames; i++) yield return null;
    }
}
