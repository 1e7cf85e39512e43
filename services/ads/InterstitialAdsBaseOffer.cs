using Kavra.SceneManagement;

namespace Kavra.ADS.Core;

/// <summary>
/// The between-scene interstitial: the offer of the lowest priority, which shows an interstitial when one is ready
/// while the scene change has darkened the screen; the change then waits for the ad to end.
/// </summary>
public abstract class InterstitialAdsBaseOffer : ISceneOffer
{
    public bool IsEmpty() => false;
    public bool IsValid() => true;
    public virtual int priority => -300;
    public virtual bool type => true;
    public string? OfferScene() => null;

    /// <summary>Scenes after which no interstitial shows.</summary>
    public abstract ISet<string>? ScenesList();

    IEnumerable<string>? ISceneOffer.ScenesList() => ScenesList();

    public virtual bool CanBeShown(string current_scene, string? target_scene = null) => CanBeShown(current_scene);

    public virtual bool CanBeShown(string current_scene)
    {
        if (current_scene == SceneLoaderBase.zero_scene) return false;
        if (ScenesList() is { } list && list.Contains(current_scene)) return false;
        return AdsManager.IsAdReady(AdKind.Interstitial);
    }

    public virtual OfferReply TryShow(string current_scene, string target_scene)
    {
        if (!AdsManager.ShowInternal(AdKind.Interstitial, AdsManager.current)) return OfferReply.Skipped;
        OnShow(current_scene);
        return OfferReply.ShowWithAds;
    }

    public virtual void OnShow(string current_scene) { }
}
