using Engine;
using Kavra.Utility;

namespace Kavra.SceneManagement;

/// <summary>
/// An offer with a scene of its own: asked while a change goes to one of its scenes, it redirects the change there;
/// its completion continues to the requested target. After a completion it rests <see cref="Interval"/> seconds of
/// scaled game time.
/// </summary>
public abstract class SceneOfferBase : ISceneOffer
{
    public const float default_interval = 65f;

    protected float last_show_time = float.MinValue;
    protected bool allowOnSameScene;

    public abstract int priority { get; }
    public abstract bool type { get; }
    public abstract string? OfferScene();
    public abstract ISet<string>? ScenesList();

    IEnumerable<string>? ISceneOffer.ScenesList() => ScenesList();

    protected string target_scene => SceneLoaderBase.GetTargetSceneName();

    public virtual bool IsValid() => true;

    public virtual bool IsEmpty()
    {
        var list = ScenesList();
        if (IsInvalidScenesList(list)) return true;
        return IsInvalidOfferScene(OfferScene());
    }

    public virtual bool CanBeShown(string current_scene)
        => Application.internetReachability != NetworkReachability.NotReachable && (ScenesList()?.Contains(current_scene) ?? false);

    public virtual bool CanBeShown(string current_scene, string? target_scene = null) => CanBeShown(current_scene);

    public virtual float Interval(string current_scene) => default_interval;

    public bool IsDelayShowPassed(string current_scene) => Time.time > last_show_time + Interval(current_scene);

    public bool IsInvalidOfferScene(string? scene_name)
    {
        if (string.IsNullOrEmpty(scene_name) || scene_name == SceneLoaderBase.none_scene) return true;
        return !SceneLoaderBase.IsSceneInBuild(scene_name);
    }

    public static bool IsInvalidScenesList(ISet<string>? set) => set is null || set.Count == 0;

    public virtual OfferReply TryShow(string current_scene, string target_scene)
    {
        var own = OfferScene();
        if (target_scene == own)
        {
            KavraDebug.SceneLoader.Error("You can't call transition to " + own + "! You must configure offer handler in CustomSettings scripts.");
            return OfferReply.Skipped;
        }
        if (current_scene == own || (!allowOnSameScene && current_scene == target_scene)) return OfferReply.Skipped;
        if (!IsDelayShowPassed(current_scene)) return OfferReply.Skipped;
        var reply = OnShow(current_scene);
        if (reply == OfferReply.Skipped) return OfferReply.Skipped;
        SceneLoaderBase.SetTargetScene(own!);
        return reply;
    }

    /// <summary>Opens the offer's UI; the base redirects without ads.</summary>
    public virtual OfferReply OnShow(string current_scene) => OfferReply.ShownNoAds;

    /// <summary>The offer has finished: it rests for its interval and the player continues.</summary>
    public virtual void OnComplete()
    {
        last_show_time = Time.time;
        this.CompleteOffer();
        OnClose();
    }

    public virtual OfferReply OnClose() => OfferReply.Skipped;
}
