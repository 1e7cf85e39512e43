using Kavra.ADS.Core;
using Game.Scripts.RateMe;

namespace Kavra.SceneManagement;

/// <summary>The game's interstitial between scenes: never after the rate-me scene, nor when the rate-me panel opens on arrival in the menu.</summary>
[InitializeSceneOffer]
public class InterstitialAdsOffer : InterstitialAdsBaseOffer
{
    private readonly HashSet<string> not_allowed_interstitial = new(StringComparer.Ordinal) { nameof(Scenes.RateMeScene) };

    public override ISet<string>? ScenesList() => not_allowed_interstitial;

    public override bool CanBeShown(string current_scene) => !RateMeLoader.CheckIsRateMeNext() && base.CanBeShown(current_scene);

    public override void OnShow(string current_scene) { }
}
