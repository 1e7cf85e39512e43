/*
 * Uses the offer checks as a hook for setting the screen's sleep timeout and never redirects a
 * change: TryShow returns Skipped on every path. IsEmpty and IsValid are not pure queries, since
 * both can set the timeout as well.
 */
using Engine;

namespace Kavra.SceneManagement;

/// <summary>Keeps the screen awake in the listed scenes (sleep timeout never) and lets it sleep after 60 s elsewhere.</summary>
public abstract class SleeplessSceneBaseOffer : ISceneOffer
{
    public const int SleepTimeoutSeconds = 60;

    public virtual bool IsEmpty()
    {
        // An override returning true keeps the screen awake everywhere; reporting empty then means
        // the scene list is not consulted here.
        if (IsNeverSleepScreen())
        {
            SetNeverSleep(true);
            return true;
        }
        var list = ScenesList();
        return list is null || list.Count == 0;
    }

    public virtual bool IsValid()
    {
        var list = ScenesList();
        if (list is { Count: > 0 }) return true;
        // With no scenes listed, the 60 s timeout is restored.
        SetNeverSleep(false);
        return false;
    }

    public virtual int priority => 80;

    public virtual OfferReply TryShow(string current_scene, string target_scene)
    {
        // When the scene stays the same, the current timeout is left alone.
        if (current_scene != target_scene) SetNeverSleep(IsNotSleep(target_scene));
        return OfferReply.Skipped;
    }

    public virtual bool CanBeShown(string current_scene, string? target_scene = null) => false;

    IEnumerable<string>? ISceneOffer.ScenesList() => ScenesList();

    public virtual string? OfferScene() => null;

    public virtual bool type => false;

    public virtual bool IsNeverSleepScreen() => false;

    public virtual bool IsNotSleep(string target_scene) => ScenesList()?.Contains(target_scene) ?? false;

    public abstract ISet<string>? ScenesList();

    public static void SetNeverSleep(bool neverSleep) => Screen.sleepTimeout = neverSleep ? SleepTimeout.NeverSleep : SleepTimeoutSeconds;

    public static void SetSleepTimeout(bool neverSleep) => SetNeverSleep(neverSleep);
}
