/*
 * Covers the life of message boxes and timed notices: showing, filling, closing and the fallback
 * without templates. WarningPanel.Show returns a box and makes it Current, chained calls fill it,
 * and a button, a background tap, HideMessage or the static Hide closes it. Closing has two
 * stages: disposed is set first and the object is destroyed later, so the tests look at disposed
 * right after a click and at the object itself after more frames. ServiceMessage shows one notice
 * at a time with a duration.
 */
using Engine;
using Engine.UI;
using Kavra;

namespace Framework.Tests.Ui;

public class MessageBoxTests
{
    [Fact]
    public void A_second_box_leaves_the_first_open_and_hide_closes_only_the_current_one()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var first = WarningPanel.Show("first", false, true);
        var second = WarningPanel.Show("second", false, true);
        Assert.NotSame(first, second);
        Assert.Same(second, WarningPanel.Current);
        Assert.False(first.gameObject.activeSelf); // covered by the later ordered view
        // Unlike Show, this call answers with the box that is already current instead of stacking
        // a third.
        Assert.Same(second, WarningPanel.ShowWarningTryLater(false, true));

        WarningPanel.Hide();
        Assert.False(WarningPanel.IsShown);
        h.RunFor(0.6);
        // An engine object converts to false once it is destroyed, so this checks more than
        // disposed does.
        Assert.False(second);
        // The first box is the top of the ordered views again, shown and current again.
        Assert.True(first && first.gameObject.activeSelf);
        Assert.Same(first, WarningPanel.Current);
    }

    [Fact]
    public void Builder_calls_show_only_what_they_fill_and_buttons_close_the_box()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        bool accepted = false, cancelled = false;
        // Nullable, so that a toggle never reported stays distinct from one reported as false.
        bool? toggled = null;
        var box = WarningPanel.Show(false, true)
            .SetTitle("Title")
            .SetToggle("Wi-Fi only", v => toggled = v, true)
            .OnAccept(() => accepted = true, true)
            .OnCancel(() => cancelled = true, true);
        Assert.True(box.tigle_text!.gameObject.activeSelf);
        // Message, picture and progress were not filled by a call, so their objects must stay off.
        Assert.False(box.warning_text!.gameObject.activeSelf);
        Assert.False(box.image!.gameObject.activeSelf);
        Assert.False(box.process_indicator!.gameObject.activeSelf);
        Assert.Null(toggled); // the starting state is not reported
        Assert.True(box.TryGetToggleValue(out var on) && on);
        h.Step();

        h.ClickOn(box.toggle!);
        // The toggle started as true, so one click reports false.
        Assert.False(toggled);
        h.ClickOn(box.accept_button!);
        Assert.True(accepted);
        Assert.False(cancelled);
        Assert.True(box.disposed);
        h.RunFor(0.6);
        Assert.False(box);
    }

    /// <summary>
    /// The second value is the frame on which disposed is first seen, or null for never. For 0.09
    /// s, five frames leave about 0.007, the sixth takes the countdown below 0 and the seventh
    /// closes the box. The value -10 means no timed hide at all, while -5 counts as a delay that is
    /// already over.
    /// </summary>
    public static TheoryData<float, int?> CloseDelays => new()
    {
        { 0f, 2 },      // the frame after the countdown has run below 0
        { -5f, 1 },     // already run out: the next frame
        { 0.09f, 7 },   // 0.09 s at 1/60 s a frame, then one more frame
        { -10f, null }, // never
    };

    [Theory]
    [MemberData(nameof(CloseDelays))]
    public void A_timed_hide_closes_the_box_one_frame_after_the_delay_has_run_out(float delay, int? closedOnFrame)
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var box = WarningPanel.Show("wait", true, false).HideMessage(delay);
        int? frame = null;
        // The search ends at the first closed frame or after 30 frames, so null means the box was
        // still open half a second later.
        for (int i = 1; i <= 30 && frame is null; i++)
        {
            h.Step();
            if (box.disposed) frame = i;
        }
        Assert.Equal(closedOnFrame, frame);
    }

    [Fact]
    public void Please_wait_spins_and_closes_on_a_tap_beside_it_and_progress_stops_the_spinner()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var box = WarningPanel.ShowPleaseWait(true, false);
        Assert.Equal("Please wait", box.warning_text!.text);
        Assert.True(box.endless_process_enabled);
        Assert.NotNull(box.process_indicator!.GetComponent<EndlessRotation>());
        h.Frames(30);
        float fill = box.process_indicator.fillAmount;
        Assert.InRange(fill, 0.3f, 0.7f); // 0.5 s into the 2 s triangle wave
        box.SetProgress(0.25f);
        Assert.False(box.endless_process_enabled);
        h.Frames(10);
        // An exact match ten frames later shows that the spinner no longer writes to the fill.
        Assert.Equal(0.25f, box.process_indicator.fillAmount);
        h.Click(20, 20); // the background, beside the box
        Assert.True(box.disposed);
    }

    [Fact]
    public void The_no_connection_picture_acts_as_the_accept_button_which_has_no_listener_of_its_own()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var box = WarningPanel.ShowNoConnection(true, true);
        Assert.Equal(WarningPanel.NoInternetSprite, box.image!.sprite!.name);
        int accepted = 0;
        box.accept_button!.onClick.AddListener(() => accepted++);
        h.Frames(30);
        Assert.True(box.image.color.a < 1f); // blinking
        // The click lands on the picture but reaches the listener on the accept button. Nothing on
        // that path closes the box, so it stays open.
        h.ClickOn(box.image);
        Assert.Equal(1, accepted);
        Assert.False(box.disposed);
    }

    [Fact]
    public void Without_templates_a_placeholder_stands_in_and_only_its_background_callbacks_and_hide_work()
    {
        using var h = HostFixture.Framework(withFade: false).WithStandardScenes().Start("MainMenu");
        // A missing prefab still gives a box object, so the chained calls need no null check, and
        // a null accept action is tolerated as well.
        var box = WarningPanel.Show("nothing to see", false, true).SetTitle("t").OnAccept(null, true);
        Assert.True(box.is_empty_template);
        Assert.True(h.Logged("Kavra.WarningPanel: Prefab not found to path WarningPanel"));
        Assert.False(box.TryGetToggleValue(out _));
        int taps = 0;
        box.OnFadeClick(() => taps++, false);
        box.click_on_fade!.Invoke();
        Assert.Equal(1, taps);
        box.HideMessage();
        h.Step();
        // The placeholder is gone one frame after HideMessage, without the closing time that a
        // real box takes.
        Assert.False(box);

        var notice = ServiceMessage.Show("nothing", 1f);
        Assert.True(notice.is_empty_template);
        // A placeholder notice does not count as shown, although Show returned an object.
        Assert.False(ServiceMessage.IsShown);
    }

    [Fact]
    public void A_notice_shown_for_0_seconds_stays_and_a_new_duration_cancels_the_pending_hide()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        ServiceMessage.Show("first", 0.5f);
        // The hide planned by the first notice would fall due within the second that follows. The
        // new call cancels it, and a duration of 0 plans none of its own.
        ServiceMessage.Show("stays", 0f);
        h.RunFor(1);
        Assert.True(ServiceMessage.IsShown);
        Assert.Equal("stays", ServiceMessage.Current!.message!.text);
        ServiceMessage.Show("again", 1f).SetPosition(TextAnchor.UpperCenter);
        // UpperCenter is the middle of the top edge, hence an anchor of 0.5 and 1.
        Assert.Equal(new Vector2(0.5f, 1f), ((RectTransform)ServiceMessage.Current.transform).anchorMin);
        h.RunFor(1.1);
        Assert.False(ServiceMessage.IsShown);
    }
}
