/*
 * Plays dialogs as a user would: keys and clicks go into a running host, and the tests read back
 * visibility, scale, pause state and quit requests. Scene supplies the host and a canvas, and
 * Dialog puts a template instance on that canvas; a step then lets it settle in its closed state.
 * A dialog's isVisible changes as soon as it is toggled, while its panel grows or shrinks over
 * several frames and is switched off only at the end, so the two are checked separately.
 */
using Content.Framework;
using Engine;
using Engine.UI;
using Kavra;

namespace Framework.Tests.Ui;

public class DialogTests
{
    /// <summary>
    /// The caller takes ownership of the host and has to dispose it, which the tests do with a
    /// using declaration on the returned value.
    /// </summary>
    private static (HostFixture h, Canvas canvas) Scene()
    {
        var h = HostFixture.FrameworkInMainMenu();
        var canvas = new UiBuilder().Screen("Dialogs");
        return (h, canvas);
    }

    private static T Dialog<T>(Canvas canvas, string path = DialoguePanelTemplate.DialoguePath) where T : Component
        => EngineObject.Instantiate(Resources.Load<GameObject>(path)!, canvas.transform, false).GetComponent<T>()!;

    [Fact]
    public void A_dialog_opens_in_real_time_ignores_blocker_taps_while_it_grows_and_closes_on_one_after()
    {
        var (h, canvas) = Scene();
        using var _ = h;
        var d = Dialog<DialoguePanel>(canvas);
        h.Step();
        Assert.False(d.pannel!.gameObject.activeSelf); // every dialog starts closed
        var seen = new List<bool>();
        d.OnVisibleChanged += seen.Add;

        Time.timeScale = 0f; // dialogs animate while the game is paused
        d.TogglePannel();
        Assert.True(d.isVisible && d.blocker!.activeSelf);
        // Six frames stop the growth about halfway. The twelve after the ignored tap complete it,
        // and from then on a tap on the blocker counts.
        h.Frames(6);
        Assert.InRange(d.pannel.localScale.X, 0.3f, 0.7f);
        h.Click(10, 10); // on the blocker, while it grows
        Assert.True(d.isVisible);
        h.Frames(12);
        Assert.Equal(1f, d.pannel.localScale.X, 4);
        h.Click(10, 10);
        Assert.False(d.isVisible);
        h.Frames(15);
        Assert.False(d.pannel.gameObject.activeSelf);
        // Exactly one opening and one closing are reported, so the ignored tap raised no event.
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Toggling_twice_quickly_reverses_from_the_current_scale()
    {
        var (h, canvas) = Scene();
        using var _ = h;
        var d = Dialog<DialoguePanel>(canvas);
        h.Step();
        d.TogglePannel();
        h.Frames(6);
        float reached = d.pannel!.localScale.X;
        d.TogglePannel();
        h.Step();
        // One frame after the second toggle the scale is already below the value reached. Had
        // closing begun from full size, it would have jumped above it.
        Assert.True(d.pannel.localScale.X < reached);
        h.Frames(15);
        Assert.False(d.isVisible);
        Assert.False(d.pannel.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linked_dialog_opened_above_another_closes_it_or_hides_it_until_it_is_gone(bool closeOnOverlap)
    {
        var (h, canvas) = Scene();
        using var _ = h;
        var lower = Dialog<DialoguePanel>(canvas);
        var upper = Dialog<DialoguePanel>(canvas);
        // Both dialogs carry the flag, so that opening the upper one affects the lower.
        foreach (var d in new[] { lower, upper }) d.contains_external_links = true;
        lower.disable_on_overlap_view = closeOnOverlap;
        h.Step();
        lower.ShowPannel(true, false);
        upper.ShowPannel(true, false);
        h.Frames(20);
        Assert.False(lower.pannel!.gameObject.activeSelf);
        // The lower panel is off in both cases, and isVisible tells them apart: false when it was
        // closed for good, true when it is only hidden beneath the other.
        Assert.Equal(!closeOnOverlap, lower.isVisible);

        upper.ShowPannel(false, false);
        h.Step();
        // A merely hidden dialog returns within one frame of the upper one closing; a closed one
        // stays off.
        Assert.Equal(!closeOnOverlap, lower.pannel.gameObject.activeSelf);
    }

    [Fact]
    public void The_pause_dialog_follows_escape_and_a_tap_beside_it_and_keeps_the_screen_awake()
    {
        var (h, canvas) = Scene();
        using var _ = h;
        // A known starting value, so the check after resuming shows that the earlier setting is
        // restored.
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        var pause = Dialog<PausePanel>(canvas, DialoguePanelTemplate.PausePath);
        h.Step();
        h.Tap(KeyCode.Escape);
        Assert.True(PauseManager.IsPaused());
        Assert.True(pause.isVisible);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        h.Tap(KeyCode.Escape);
        Assert.False(PauseManager.IsPaused());
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);

        h.Tap(KeyCode.Escape);
        // Lets the dialog finish growing, because a tap beside it is ignored until then.
        h.RunFor(0.5);
        h.Click(10, 10);
        Assert.False(PauseManager.IsPaused());

        // Resume is a button of the dialog; a dialog switched off while paused resumes the game.
        PauseManager.SetPause(true);
        h.RunFor(0.5);
        // Single makes the test fail if the dialog ever holds more or fewer buttons than one.
        h.ClickOn(pause.pannel!.GetComponentsInChildren<Button>().Single());
        Assert.False(PauseManager.IsPaused());
        PauseManager.SetPause(true);
        pause.gameObject.SetActive(false);
        Assert.False(PauseManager.IsPaused());
    }

    [Fact]
    public void Escape_in_the_main_menu_asks_to_quit_and_toggles_the_question()
    {
        // This host has the game's text table, so the question differs from the built-in one
        // expected in the next test.
        using var h = HostFixture.WithContent();
        h.InMainMenu();
        h.Frames(5);
        h.Tap(KeyCode.Escape);
        var box = WarningPanel.Current!;
        Assert.NotNull(box);
        Assert.Equal("Do you really want to quit the game?", box.warning_text!.text);
        Assert.Equal("Quit", box.accept_button!.GetComponentInChildren<TextLabel>()!.text);
        h.Tap(KeyCode.Escape);
        Assert.True(box.disposed);
        // A box is marked disposed at once but needs time to close. The wait lets it finish before
        // Escape is pressed again, which then has to make a new box.
        h.RunFor(0.6);
        h.Tap(KeyCode.Escape);
        var again = WarningPanel.Current!;
        Assert.NotSame(box, again);
        h.ClickOn(again.cancel_button!);
        Assert.True(again.disposed);
        Assert.False(h.Host.Runtime.QuitRequested);

        h.RunFor(0.6);
        h.Tap(KeyCode.Escape);
        h.ClickOn(WarningPanel.Current!.accept_button!);
        Assert.True(h.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_quit_question_falls_back_to_its_built_in_text_without_a_table()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var quit = EngineObject.Instantiate(Resources.Load<GameObject>(FrameworkContent.QuitMenuPath)!).GetComponent<QuitMenu>()!;
        quit.ShowQuitDialogue();
        Assert.Equal("Do you want to quit ?", quit.panel!.warning_text!.text);
        // A tap beside the box dismisses it, just as cancelling does.
        h.Click(10, 10);
        Assert.True(quit.panel.disposed);
    }
}
