/*
 * Checks the testers' overlay by running frames of a chosen length, clicking at computed screen
 * points and reading back the text drawn in the last frame. The first test switches the overlay on
 * through the developer menu; the others add it straight to the ServiceContainer with Overlay. The
 * overlay draws its controls itself, so clicks are aimed with its rectangles instead of button
 * objects. A frame has to run after a change before Drawn can show it.
 */
using Engine;
using Engine.UI;
using Kavra;
using Kavra.Audio;
using Kavra.Utility;
using static Framework.Tests.DevMenu.DevMenuSteps;

namespace Framework.Tests.DevMenu;

/// <summary>The testers' overlay: frames per second, the time-scale slider and the error log.</summary>
public class TestHelperTests
{
    /// <summary>
    /// Skips the gate and the menu; the component lands on the ServiceContainer, the same object
    /// that holds it when the menu switches it on.
    /// </summary>
    private static HiddenInformation.TestHelper Overlay() => ServiceContainer.AddComponent<HiddenInformation.TestHelper>();

    /// <summary>The words the overlay drew this frame, in drawing order, one space between them (rich-text tags are gone).</summary>
    private static string Drawn() => string.Join(" ", GuiSystem.Current!.DrawList.Commands.Where(c => c.kind == UiDrawKind.Text).Select(c => c.text ?? ""));

    [Fact]
    public void Switched_on_in_the_menu_it_stays_across_scenes_shows_the_frames_per_second_and_its_slider_at_0_5_halves_time()
    {
        using var h = InTheGame();
        OpenMenu(h);
        h.ClickOn(ToggleLabelled("Test Helper"));
        var overlay = HiddenInformation.TestHelper.Instance;
        Assert.NotNull(overlay);
        h.ClickOn(ButtonLabelled("Close"));
        Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu", 30));
        // Runs for more than a second of frames, so that a count of frames per second is ready in
        // the new scene.
        h.RunFor(1.2);
        Assert.Same(overlay, HiddenInformation.TestHelper.Instance);
        Assert.Same(ServiceContainer.gameObject, overlay!.gameObject);
        Assert.Equal(60, overlay.LastFps);
        Assert.EndsWith(" FPS: 60", overlay.InfoText);
        Assert.StartsWith("Scene: <b>MainMenu</b> : ", overlay.InfoText);
        Assert.StartsWith("Hide", Drawn());

        var slider = overlay.SliderRect;
        float thumb = GUI.skin.horizontalSliderThumb.fixedWidth;
        // The thumb's centre can only travel the track's width less one thumb, starting half a
        // thumb in. 1.5 / 6 is a quarter of that travel, the point where the slider gives 0.5.
        h.Click(slider.x + thumb / 2 + (slider.width - thumb) * (1.5f / 6f), slider.center.Y);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.All(AudioControllerBase.GetGroups(), g => Assert.True(g.HandleTimeScale));
        h.Step();
        Assert.Contains("Scale x0.5", Drawn());

        // Closed, the button shows the last count instead of "Hide".
        h.Click(overlay.ButtonRect.center.X, overlay.ButtonRect.center.Y);
        h.Step();
        Assert.False(overlay.IsOpen);
        Assert.StartsWith(overlay.LastFps.ToString(), Drawn());
    }

    /// <summary>
    /// One row for each look of the text: plain at 60, orange at 30, red at 10.
    /// </summary>
    [Theory]
    [InlineData(60, " FPS: 60")]
    [InlineData(30, "<color=orange> FPS: 30</color>")]
    [InlineData(10, "<color=red> FPS: 10</color>")]
    public void The_count_is_orange_from_15_to_49_and_red_below(int fps, string ending)
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var overlay = Overlay();
        // Makes two simulated seconds at any rate: for 30 that is 60 frames of 1/30 s.
        h.Frames(fps * 2, 1.0 / fps);
        Assert.Equal(fps, overlay.LastFps);
        Assert.EndsWith(ending, overlay.InfoText);
    }

    [Fact]
    public void Errors_but_not_warnings_fill_a_log_that_opens_over_the_scene_and_copies_to_the_clipboard()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var overlay = Overlay();
        h.Step();
        Debug.LogWarning("only a warning");
        Assert.Equal(0, overlay.ErrorsCount);
        Assert.DoesNotContain("ERRORS", Drawn());
        // The exception is really thrown and caught, because one that was only created would carry
        // no stack trace for the log to show.
        try { Deep(10); }
        catch (InvalidOperationException e) { Debug.LogException(e); }
        Assert.Equal(1, overlay.ErrorsCount);
        var lines = overlay.ErrorsLog.Split('\n');
        Assert.Equal("-- InvalidOperationException: ten frames down", lines[0]);
        Assert.All(lines[1..4], l => Assert.StartsWith(" > ", l));
        Assert.Equal(["", ""], lines[4..]);
        h.Step();
        Assert.Contains("ERRORS: 1", Drawn());

        // Kept as the base for the later clicks: the error button lies 3 below this one and the
        // copy button 3 below that, each of the same height. Being twice as wide, the error button
        // has its centre at x + width.
        var errors = overlay.ButtonRect;
        var events = UiBuilder.EnsureEventSystem();
        h.Step();
        h.Click(errors.x + errors.width, errors.yMax + 3 + errors.height / 2); // "ERRORS: 1", twice the button's width
        Assert.False(events.enabled); // taps no longer reach the scene while the log is open
        h.Step();
        Assert.Contains("ten frames down", Drawn());
        h.Click(100, 100); // the log's own button closes it
        Assert.True(events.enabled);
        h.Click(errors.x + errors.width, errors.yMax + 3 + errors.height + 3 + errors.height / 2); // "Click to copy"
        Assert.Equal(overlay.ErrorsLog, GUIUtility.systemCopyBuffer);
    }

    /// <summary>
    /// Calls itself down to 0 and throws there, which gives a stack trace longer than the part the
    /// log keeps.
    /// </summary>
    private static void Deep(int n)
    {
        if (n == 0) throw new InvalidOperationException("ten frames down");
        Deep(n - 1);
    }
}
