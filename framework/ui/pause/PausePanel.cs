using Engine;
using Kavra.ADS.Core;

namespace Kavra;

/// <summary>
/// A dialog that is open exactly while the game is paused. While it is enabled, Escape toggles the pause (with
/// <see cref="show_on_esc"/>), a tap beside it resumes, and disabling it while paused resumes the game. The screen
/// does not sleep while it is open. With <see cref="ignore_application_pause"/> off, the application going to the
/// background pauses the game through it.
/// </summary>
public class PausePanel : DialoguePanel
{
    private const int SleepTimeoutNotRead = -10;

    public bool show_on_esc = true;
    public bool ignore_application_pause = true;
    private int sleepTimeout = SleepTimeoutNotRead;

    protected override void OnEnable()
    {
        base.OnEnable();
        OnPauseChanged(PauseManager.IsPaused());
        PauseManager.OnPause += OnPauseChanged;
        if (show_on_esc) KeyListener.AddKey(KeyCode.Escape, OnKey);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PauseManager.OnPause -= OnPauseChanged;
        if (PauseManager.IsPaused()) PauseManager.SetPause(false);
        if (show_on_esc) KeyListener.OnKeyPressed -= OnKey;
    }

    private void OnPauseChanged(bool pause)
    {
        if (!AdsInterop.isFullscreenAdVisible) ShowPannel(pause, true);
    }

    private void OnKey(KeyCode key)
    {
        if (key == KeyCode.Escape) PauseManager.TogglePause();
    }

    protected override void OnBlockerClick() => PauseManager.SetPause(false);

    public override void ShowPannel(bool param, bool use_tween)
    {
        base.ShowPannel(param, use_tween);
        if (sleepTimeout == SleepTimeoutNotRead) sleepTimeout = Screen.sleepTimeout;
        if (sleepTimeout != SleepTimeout.NeverSleep) Screen.sleepTimeout = param ? SleepTimeout.NeverSleep : sleepTimeout;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !ignore_application_pause) PauseManager.SetPause(true);
    }

    /// <summary>For interface bindings: whether the application going to the background is ignored.</summary>
    public void IgnoreApplicationPause(bool param) => ignore_application_pause = param;
}
