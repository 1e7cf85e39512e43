using Content.Cars;
using Engine.Hosting;
using Kavra.Utility;

namespace Content;

/// <summary>Installs what the game ships with into a host: scenes in build order, templates, resources and start-up code.</summary>
public static class GameContent
{
    public static void Install(EngineHost host)
    {
        host.MakeCurrent();
        host.Resources.ShippedCopies = ShippedResources.Read;
        Vehicles.VehicleContent.Register(host);
        SceneList.Register(host);
        Framework.FrameworkContent.Register(host);
        Localization.LocalizationContent.Register(host);
        Composition.CompositionContent.Register(host);
        // "--log-channels all" on the command line: every log channel on from the start, as the developer toggle does.
        if (string.Equals(host.Options.GetFlag("log-channels"), "all", StringComparison.OrdinalIgnoreCase))
            KavraDebugExtensions.SetAllChannelsAtStart(true);
        CarModels.Register(host);
        Damage.DamageContent.Register(host);
        Kit.PropSounds.Register(host);
        Levels.LevelContent.Register(host);
        Enemies.EnemyContent.Register(host);
        Traffic.TrafficCars.Register(host);
        Scenes.Traffic.EndlessRoad.Register(host);
        Audio.GameSounds.Register(host);
        RateMe.RateMeContent.Register(host);
        Menus.MenuContent.Register(host);
        Ads.AdsContent.Register(host);
        MultiplayerContent.Register(host);
    }
}
