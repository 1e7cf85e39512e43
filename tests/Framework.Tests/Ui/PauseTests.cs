/*
 * Checks what PauseManager stops and what it lets run: game time, sound, scaled waits and tweens
 * stand still, while real-time waits and notices go on. A pause by hand also locks out the pause
 * events of the application until it is lifted. The tests set the pause directly, advance the
 * clock with RunFor or Frames, and play the application's own events through Host.SetPaused.
 */
using Engine;
using Engine.Audio;
using Engine.Tweens;
using Kavra;
using Kavra.ADS.Core;

namespace Framework.Tests.Ui;

public class PauseTests
{
    [Fact]
    public void A_pause_stops_time_and_sound_while_a_timed_notice_still_closes_in_real_time()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        // An unusual scale to start from, so that the last checks can tell a resume to 1 from a
        // return to the former value.
        Time.timeScale = 0.5f;
        PauseManager.SetPause(true);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(PauseManager.IsPaused());

        ServiceMessage.Show("Saved", 2f);
        Assert.True(ServiceMessage.IsShown);
        // With the time scale at 0 only real time can close the notice. The two runs bracket its 2
        // seconds: still shown at 1.9, gone by 2.1.
        h.RunFor(1.9);
        Assert.True(ServiceMessage.IsShown);
        h.RunFor(0.2);
        Assert.False(ServiceMessage.IsShown);

        PauseManager.SetPause(false);
        Assert.Equal(1f, Time.timeScale); // not the 0.5 it was before the pause
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void A_pause_by_hand_is_raised_once_and_locks_out_the_application_pause_until_the_resume()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        KavraDebug.SceneLoader.SetEnabled(true);
        var heard = new List<bool>();
        // The list's own Add is the handler, so the list holds the raised values in order.
        PauseManager.OnPause += heard.Add;

        PauseManager.SetPause(true);
        // Asking for the state already held raises no event and writes no second lock line; the
        // same goes for the repeated resume further down.
        PauseManager.SetPause(true);
        Assert.Equal([true], heard);
        Assert.Equal(1, h.Count("App pause locked"));

        // Going to the background and back changes nothing while paused by hand.
        int before = h.Host.Log.Count;
        h.Host.SetPaused(true);
        h.Host.SetPaused(false);
        Assert.True(PauseManager.IsPaused());
        // Compares the whole log size, so the ignored events may not write any line at all.
        Assert.Equal(before, h.Host.Log.Count);

        PauseManager.SetPause(false);
        Assert.Equal([true, false], heard);
        Assert.Equal(1, h.Count("App pause unlocked"));
        PauseManager.SetPause(false);
        Assert.Equal(1, h.Count("App pause unlocked"));

        // Now the application's events pause and resume, except while a fullscreen ad is on screen.
        h.Host.SetPaused(true);
        Assert.True(PauseManager.IsPaused());
        Assert.True(h.Logged("App pause changed to True by Motorum event"));
        h.Host.SetPaused(false);
        Assert.False(PauseManager.IsPaused());
        AdsInterop.isFullscreenAdVisible = true;
        h.Host.SetPaused(true);
        Assert.False(PauseManager.IsPaused());
        AdsInterop.isFullscreenAdVisible = false;
    }

    [Fact]
    public void Scaled_waits_stop_during_a_pause_real_ones_go_on_and_a_scale_set_meanwhile_falls_back_to_0()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        bool scaled = false, real = false;
        DelayedCallHandler.DelayedCallScaled(() => scaled = true, 0.5f);
        DelayedCallHandler.DelayedCall(() => real = true, 0.5f);
        // Lasts 10 seconds, far longer than the test runs, so isPlaying can only turn false
        // through the pause and not because the tween has ended.
        var tween = Tween.To(() => 0f, _ => { }, 1f, 10f);
        PauseManager.SetPause(true);
        Assert.False(tween.isPlaying);

        h.RunFor(1);
        Assert.True(real);
        Assert.False(scaled);

        // Code that sets a scale during the pause is undone at the next physics step.
        Time.timeScale = 1f;
        // A few frames leave room for a physics step, where the scale is put back to 0.
        h.Frames(3);
        Assert.Equal(0f, Time.timeScale);

        PauseManager.SetPause(false);
        Assert.True(tween.isPlaying);
        // Longer than the full 0.5 seconds of the scaled wait, so it must end here however little
        // of it had passed before.
        h.RunFor(0.6);
        Assert.True(scaled);
    }

    [Fact]
    public void Tweens_paused_before_the_pause_stay_paused_after_the_resume()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var playing = Tween.To(() => 0f, _ => { }, 1f, 10f);
        // Paused by its owner before the general pause. The resume may restart only the tweens
        // which that pause stopped, so this one has to stay still.
        var held = Tween.To(() => 0f, _ => { }, 1f, 10f).Pause();
        PauseManager.SetPause(true);
        PauseManager.SetPause(false);
        Assert.True(playing.isPlaying);
        Assert.False(held.isPlaying);
    }
}
