/*
 * Exercises the Animator on a panel with a CanvasGroup and the controller made by ShowHide, once
 * on unscaled time and once in its default update mode. Both tests build the panel in a scene
 * callback and keep it in captured locals, which can be used only after the host has started the
 * scene. Time then advances through RunFrames, so frame count times frame length decides how far a
 * clip has played when state, alpha and scale are read.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class AnimatorTests
{
    [Fact]
    public void Triggers_play_show_and_hide_clips_by_scale_and_alpha_in_unscaled_time()
    {
        using var t = new HostFixture();
        Animator? a = null; CanvasGroup? g = null;
        t.Scene("s", _ =>
        {
            var go = new GameObject("Panel", typeof(RectTransform));
            g = go.AddComponent<CanvasGroup>();
            a = go.AddComponent<Animator>();
            a.updateMode = AnimatorUpdateMode.UnscaledTime;
            a.runtimeAnimatorController = AnimatorController.ShowHide(0.5f);
        });
        t.Host.Start("s");
        // A zero time scale stops scaled time, so the clips below can advance only because the
        // update mode is unscaled.
        Time.timeScale = 0;
        Assert.Equal(0.5f, a!.GetClipLength("Show"));
        a.SetTrigger("Show");
        t.Host.RunFrames(3, 0.25); // 0.5 s after the trigger was taken
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Show"), $"state '{a.GetCurrentAnimatorStateInfo(0).name}' {a.isActiveAndEnabled} {a.IsTriggerSet("Show")}");
        Assert.Equal(1f, g!.alpha, 3);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.False(a.IsTriggerSet("Show"));
        a.SetTrigger("Hide");
        t.Host.RunFrames(2, 0.125);
        Assert.Equal(0.5f, g.alpha, 2); // the trigger is taken in the first frame, which also advances the clip
        // Four more frames bring the Hide clip to 0.75 s against its length of 0.5 s, so the end
        // pose must hold past the end: alpha 0, scale 0.8 and a normalized time of at least 1.
        t.Host.RunFrames(4, 0.125);
        Assert.Equal(0f, g.alpha, 3);
        Assert.Equal(new Vector3(0.8f), a.transform.localScale);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1);
    }

    [Fact]
    public void Normal_mode_stops_with_time_scale_and_parameters_keep_their_values()
    {
        using var t = new HostFixture();
        Animator? a = null; CanvasGroup? g = null;
        t.Scene("s", _ =>
        {
            var go = new GameObject("Panel", typeof(RectTransform));
            g = go.AddComponent<CanvasGroup>();
            a = go.AddComponent<Animator>();
            var c = AnimatorController.ShowHide(1f);
            // This transition waits on a bool instead of a trigger, so it fires whenever Hide is
            // the current state while Visible is true.
            c.AddTransition(new AnimatorTransition { from = "Hide", to = "Show", boolParameter = "Visible", boolValue = true });
            a.runtimeAnimatorController = c;
        });
        t.Host.Start("s");
        a!.SetBool("Visible", true);
        a.SetFloat("Speed", 2.5f);
        a.Play("Hide");
        Time.timeScale = 0;
        t.Host.RunFrames(4, 0.25);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Show")); // the bool moved it from Hide to Show
        // Transitions are still evaluated at zero time scale, but the Show clip gains no time and
        // stays at its start, where alpha is 0.
        Assert.Equal(0f, g!.alpha, 3);
        Assert.True(a.GetBool("Visible"));
        // A parameter set by name must also be readable through the hash of that name.
        Assert.Equal(2.5f, a.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(0f, a.GetClipLength("Missing"));
        Assert.Contains(t.Host.Log, e => e.Message.Contains("no clip 'Missing'"));
    }
}
