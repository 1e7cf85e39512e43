/*
 * Runs two small screen components in a hosted scene and checks what the player would see of them.
 * The label test shoots a ball through a trigger box and times the fade from the event chosen by
 * the theory row. The button test reads the process-wide frame cap before and after clicks, so it
 * wraps the fixture in a CapRestorer that puts the old cap back. In both, the scene callback
 * assigns the captured locals, which are usable only once the scene has started.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Tarvo;

namespace Content.Tests.Player;

/// <summary>The two small screen helpers: a label that fades away after a trigger, and the frame-rate cap button.</summary>
public sealed class ScreenHelperTests
{
    [Theory]
    [InlineData(DisappearingText.DisappearAction.OnEnter)]
    [InlineData(DisappearingText.DisappearAction.OnExit)]
    public void A_disappearing_label_fades_over_its_time_after_its_trigger_and_goes(DisappearingText.DisappearAction action)
    {
        DisappearingText sign = null!;
        Rigidbody ball = null!;
        using var t = HostFixture.InScene(_ =>
        {
            var canvas = UiPieces.Canvas();
            var go = new GameObject("Sign");
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // The box reaches from Z -1 to 1 and the ball's radius is 0.3, so they touch while the
            // ball's centre is between -1.3 and 1.3. From -4 at 8 m/s it enters after about 0.34 s
            // and leaves after about 0.66 s.
            box.size = new Vector3(2, 2, 2);
            sign = go.AddComponent<DisappearingText>();
            sign.Action = action;
            sign.DisappearTime = 1f;
            sign.Text = UiPieces.Rect(canvas.transform, "Label", 0, 0, 200, 40).gameObject.AddComponent<TextLabel>();
            var b = new GameObject("Ball");
            b.AddComponent<SphereCollider>().radius = 0.3f;
            ball = b.AddComponent<Rigidbody>();
            // Without gravity the ball keeps a straight line through the box instead of dropping
            // beneath it.
            ball.useGravity = false;
            b.transform.position = new Vector3(0, 0, -4);
        });
        var label = sign.Text!;
        // Through the trigger and out: the label fades from the event it waits for.
        ball.velocity = new Vector3(0, 0, 8);
        bool entered = t.Host.RunUntil(() => sign.IsFading, TimeSpan.FromSeconds(2));
        Assert.True(entered);
        float began = Time.time;
        // Tells the two events apart by place: a fade begun on entry finds the ball short of 1.3,
        // one begun on exit finds it at or past that point.
        Assert.Equal(action == DisappearingText.DisappearAction.OnEnter, ball.position.Z < 1.3f);
        t.Host.RunFor(TimeSpan.FromSeconds(0.5));
        // Half of the 1 s fade has passed, so the alpha should be near 0.5; the margin absorbs
        // frame steps.
        Assert.InRange(label.color.a, 0.35f, 0.65f);
        // The component turns false when it is destroyed, so this waits for the sign to go, not
        // merely for the label to become transparent.
        Assert.True(t.Host.RunUntil(() => !sign, TimeSpan.FromSeconds(1)));
        Assert.InRange(Time.time - began, 0.95f, 1.1f);
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, 30)]
    [InlineData(PlatformProfile.Desktop, 60)]
    public void The_frame_rate_button_starts_at_the_platforms_cap_and_each_click_toggles_30_and_60(PlatformProfile profile, int start)
    {
        TargetFrameSwitch button = null!;
        // The cap is the process's own: leave it as the other tests expect it.
        using var restore = new CapRestorer();
        // Declared after the restorer, the fixture is disposed first, as using locals are released
        // in reverse order; the cap is put back last.
        using var t = new HostFixture(profile: profile).Scene("Test", _ =>
        {
            var canvas = UiPieces.Canvas();
            var rt = UiPieces.Rect(canvas.transform, "FrameRate", 100, 100, 200, 60);
            rt.gameObject.AddComponent<Image>();
            button = rt.gameObject.AddComponent<TargetFrameSwitch>();
            button.CurrentFpsText = UiPieces.Rect(rt, "Label", 0, 0, 200, 60).gameObject.AddComponent<TextLabel>();
        }).Start("Test");
        t.Host.RunFrames(2);
        Assert.Equal(start, Application.targetFrameRate);
        Assert.Equal($"Max FPS: {start}", button.CurrentFpsText!.text);
        int other = start == 60 ? 30 : 60;
        // Calls the handler directly, while the second click goes through the host's pointer, so
        // the button must also be reachable on the screen. Two toggles lead back to the starting
        // cap.
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(other, Application.targetFrameRate);
        Assert.Equal($"Max FPS: {other}", button.CurrentFpsText.text);
        t.Host.ClickOn(button);
        Assert.Equal(start, Application.targetFrameRate);
    }

    private sealed class CapRestorer : IDisposable
    {
        /// <summary>
        /// Read when the object is constructed, so it must be created before the fixture starts a
        /// platform profile that sets its own cap.
        /// </summary>
        private readonly int cap = Application.targetFrameRate;
        public void Dispose() => Application.targetFrameRate = cap;
    }
}
