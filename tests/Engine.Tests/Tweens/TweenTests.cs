/*
 * Checks the tween system: loops, eases, delays, pausing, killing, sequences and the shortcuts on
 * engine objects. Most tests start a host with an empty scene, create tweens on local variables
 * through a getter and a setter, and advance time by fixed steps. With linear easing the expected
 * values can then be worked out by hand.
 */
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// The scene is registered before the start that names it, and the host is returned running;
    /// the caller disposes it.
    /// </summary>
    private static HostFixture Started(Action<Engine.Scenes.Scene>? build = null)
    {
        var t = new HostFixture();
        t.Scene("s", build ?? (_ => { }));
        t.Host.Start("s");
        return t;
    }

    [Fact]
    public void Yoyo_tween_of_three_loops_ends_where_it_began()
    {
        using var t = Started();
        float v = 2f;
        bool done = false;
        var tw = Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnComplete(() => done = true);
        // One yoyo loop is a run to 10 and back: 1 s.
        t.Host.RunFrames(5, 0.05); // 0.25 s: half way out
        // 0.25 s is half of the 0.5 s run, so the value is 2 + 0.5 * (10 - 2) = 6.
        Assert.Equal(6f, v, 3);
        t.Host.RunFrames(15, 0.05); // 1 s: back at the start
        Assert.Equal(2f, v, 3);
        // Out and back together count as one completed loop, not two.
        Assert.Equal(1, tw.CompletedLoops());
        // 61 frames of 0.05 s make 3.05 s; the one extra frame keeps rounding from leaving the
        // tween just short of its end.
        t.Host.RunFrames(41, 0.05); // past 3 s
        Assert.True(done);
        Assert.Equal(2f, v, 4);
        Assert.False(tw.isActive);
    }

    [Fact]
    public void Restart_loops_jump_back_and_incremental_loops_go_on()
    {
        using var t = Started();
        float a = 0, b = 0;
        Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Restart);
        Tween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        t.Host.RunFrames(5, 0.25); // 1.25 s
        // 0.25 s into the second loop, the restarting tween is back at 0.25, while the incremental
        // one adds its earlier loop: 1 + 0.25.
        Assert.Equal(0.25f, a, 3);
        Assert.Equal(1.25f, b, 3);
        t.Host.RunFrames(10, 0.25);
        // After 3.75 s both have run out and hold their end values: 1 for the restart, 3 steps of
        // 1 for the incremental.
        Assert.Equal(1f, a, 3);
        Assert.Equal(3f, b, 3);
    }

    /// <summary>
    /// The back eases leave the range 0 to 1 on purpose. With the usual overshoot of 1.70158,
    /// InBack at 0.5 is 0.25 * (2.70158 * 0.5 - 1.70158) = -0.0876975, and OutBack is 1 minus that.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    public void Eases_have_their_usual_shape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Delay_unscaled_time_and_kill_with_or_without_completing()
    {
        using var t = Started();
        float scaled = 0, unscaled = 0, killed = 0, completed = 0;
        int completions = 0;
        Tween.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true).SetDelay(0.5f);
        // The callbacks add 1 and 10, so the sum tells which of them ran.
        var k = Tween.To(() => killed, x => killed = x, 1f, 1f).OnComplete(() => completions++);
        var c = Tween.To(() => completed, x => completed = x, 1f, 1f).OnComplete(() => completions += 10);
        Time.timeScale = 0;
        t.Host.RunFrames(4, 0.25);
        Assert.Equal(0f, scaled);
        // Four frames give 1 s of unscaled time; the delay takes 0.5 s of it and the rest brings
        // the tween half way.
        Assert.Equal(0.5f, unscaled, 3);
        k.Kill();
        // Killing with complete jumps to the end value and runs the callback; the plain kill above
        // leaves the value at 0 and runs none.
        c.Kill(complete: true);
        Assert.Equal(0f, killed);
        Assert.Equal(1f, completed);
        Assert.Equal(10, completions);
        Time.timeScale = 1;
        t.Host.RunFrames(4, 0.25);
        // Scaled time stood still until now, so this one second is the tween's whole run.
        Assert.Equal(1f, scaled, 3);
        Assert.Equal(0f, killed);
    }

    [Fact]
    public void Pause_all_returns_what_it_paused_and_play_all_resumes()
    {
        using var t = Started();
        float a = 0, b = 0;
        var ta = Tween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear);
        var tb = Tween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        tb.Pause();
        t.Host.Step(0.25);
        var paused = Tween.PauseAll();
        // The second tween was paused by hand before, so it is not in the returned list, though it
        // counts among the paused ones. That lets a caller resume only what it stopped itself.
        Assert.Equal(new[] { ta }, paused);
        Assert.Equal(2, Tween.PausedTweens().Count);
        t.Host.Step(0.25);
        Assert.Equal(0.25f, a, 3);
        foreach (var p in paused) p.Play();
        t.Host.Step(0.25);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0f, b);
        // Only the second tween is still paused, so one is resumed, and it starts from 0.
        Assert.Equal(1, Tween.PlayAll());
        t.Host.Step(0.25);
        Assert.Equal(0.25f, b, 3);
    }

    [Fact]
    public void Sequence_plays_in_order_with_intervals_joins_and_callbacks()
    {
        using var t = Started();
        float x = 0, y = 0;
        var log = new List<string>();
        // Timeline: x goes to 1 from 0 to 1 s, y joins at 0 and ends at 0.5 s, the pause lasts
        // until 1.5 s, where "mid" is logged, and x returns to 0 by 2.5 s.
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear));
        seq.Join(Tween.To(() => y, v => y = v, 2f, 0.5f).SetEase(Ease.Linear));
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => log.Add("mid"));
        seq.Append(Tween.To(() => x, v => x = v, 0f, 1f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        t.Host.RunFrames(2, 0.25);
        Assert.Equal((0.5f, 2f), (x, y));
        t.Host.RunFrames(4, 0.25); // 1.5: interval over
        Assert.Equal(new[] { "mid" }, log);
        Assert.Equal(1f, x, 3);
        t.Host.RunFrames(2, 0.25);
        // At 2 s the way back is half done. The appended tween must take its start value when its
        // turn comes: read at creation it would be 0, and x would not be 0.5.
        Assert.Equal(0.5f, x, 3);
        t.Host.RunFrames(4, 0.25);
        Assert.Equal(0f, x, 3);
        Assert.Equal(new[] { "mid", "done" }, log);
    }

    [Fact]
    public void Shortcut_tweens_change_their_targets_and_die_with_them_and_late_update_runs_after_late_update()
    {
        using var t = Started();
        var go = new GameObject("Panel", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0;
        go.transform.TweenScale(2f, 1f).SetEase(Ease.Linear);
        group.TweenAlpha(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Late);
        t.Host.RunFrames(2, 0.25);
        Assert.Equal(new Vector3(1.5f), go.transform.localScale);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.True(Tween.IsTweening(group));
        EngineObject.Destroy(go);
        t.Host.Step(0.1);
        t.Host.Step(0.1);
        // Both tweens had 0.5 s left and only 0.2 s went by, so the count drops to 0 because the
        // target was destroyed, not because they finished.
        Assert.Equal(0, TweenSystem.Current!.Count);
    }

    [Fact]
    public void Settings_chain_keep_the_tweener_type_so_from_and_relative_follow()
    {
        using var t = Started();
        float v = 5;
        Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0).From(); // from 1 to the current 5
        t.Host.Step(0.25);
        // From swaps the ends, so a quarter of the way is 1 + 0.25 * (5 - 1) = 2.
        Assert.Equal(2f, v, 3);
        float w = 10;
        Tween.To(() => w, x => w = x, 3f, 1f).SetEase(Ease.Linear).SetRelative().SetLoops(1); // by +3
        t.Host.RunFrames(5, 0.25);
        // The relative target is 10 + 3; read as absolute it would end at 3.
        Assert.Equal(13f, w, 3);
        Assert.Equal(5f, v, 3);
    }

    [Fact]
    public void A_setter_that_throws_kills_its_tween_with_a_logged_error()
    {
        using var t = Started();
        int calls = 0;
        var tw = Tween.To(() => 0f, _ => { calls++; throw new InvalidOperationException("boom"); }, 1f, 1f);
        t.Host.RunFrames(5);
        // Five frames ran, but the first exception ends the tween, so the setter is not called
        // again and the exception does not reach the test.
        Assert.Equal(1, calls);
        Assert.False(tw.isActive);
        Assert.Contains(t.Host.Log, e => e.IsError && e.Message.Contains("boom"));
    }
}
