using Engine.Hosting;
using Kavra.ADS.Core;

namespace Kavra.ADS;

/// <summary>
/// The game's banner rules: none in the main menu and the rate-me scene, at the top centre in the scenes whose HUD
/// leaves the top free, at the bottom centre elsewhere.
/// </summary>
public class SmallBannerLifecycle : SmallBannerAdLifecycle
{
    private readonly HashSet<string> not_allowed_scenes = new(StringComparer.Ordinal)
    {
        nameof(Scenes.MainMenu), nameof(Scenes.RateMeScene),
    };

    private readonly Dictionary<string, BannerPosition> position_override_scenes = new(StringComparer.Ordinal)
    {
        [nameof(Scenes.WAR)] = BannerPosition.TopCenter,
        [nameof(Scenes.SkillTest)] = BannerPosition.TopCenter,
        [nameof(Scenes.WipeOut)] = BannerPosition.TopCenter,
        [nameof(Scenes.PRO)] = BannerPosition.TopCenter,
        [nameof(Scenes.Plane)] = BannerPosition.TopCenter,
    };

    public override bool IsVisibleOnScene(string scene) => !not_allowed_scenes.Contains(scene) && base.IsVisibleOnScene(scene);

    public override BannerPosition GetPositionOnScene(string scene)
        => position_override_scenes.TryGetValue(scene, out var p) ? p : base.GetPositionOnScene(scene);

    [StartupHook(StartupStage.AfterFirstScene)]
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(SmallBannerLifecycle));
        _ = new SmallBannerLifecycle();
    }
}
