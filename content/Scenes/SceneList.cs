/*
 * Fills the host's scene registry with name and builder pairs. Each builder is passed as a method
 * reference, so this code builds no scene itself; it only ties a name to the method that can.
 */
using Engine.Hosting;

namespace Content;

/// <summary>The game's scenes in build order; index 0 is the scene the game starts in.</summary>
public static class SceneList
{
    /// <summary>
    /// The order of the calls is the build order, so a line inserted between two others shifts the
    /// index of every scene after it. Add new scenes at the end unless indexes may change.
    /// </summary>
    public static void Register(EngineHost host)
    {
        // This name is spelled out here rather than taken from a constant, so code that refers to
        // the scene by name must match the text exactly.
        host.Scenes.Register("InitScene", InitScene.Build);
        host.Scenes.Register("EngineShowcase", EngineShowcase.Build);
        host.Scenes.Register("UiShowcase", UiShowcase.Build);
        host.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        host.Scenes.Register("PhysicsShowcase", PhysicsShowcase.Build);
        host.Scenes.Register(PrototypeScene.Name, PrototypeScene.Build);
        host.Scenes.Register(CarGallery.SceneName, CarGallery.Build);
        // The Scenes prefix resolves to the namespace Content.Scenes, because this class sits in
        // Content.
        host.Scenes.Register(Scenes.SkillTest.SkillTestScene.Name, Scenes.SkillTest.SkillTestScene.Build);
        host.Scenes.Register(Scenes.DriftTracks.DriftTracksScene.Name, Scenes.DriftTracks.DriftTracksScene.Build);
        host.Scenes.Register(Scenes.CityRace.CityRaceScene.Name, Scenes.CityRace.CityRaceScene.Build);
        host.Scenes.Register(Scenes.PRO.ProScene.Name, Scenes.PRO.ProScene.Build);
        host.Scenes.Register(Scenes.War.WarScene.Name, Scenes.War.WarScene.Build);
        host.Scenes.Register(Scenes.WipeOut.WipeOutScene.Name, Scenes.WipeOut.WipeOutScene.Build);
        host.Scenes.Register(Scenes.Down.DownScene.Name, Scenes.Down.DownScene.Build);
        host.Scenes.Register(Scenes.Plane.PlaneScene.Name, Scenes.Plane.PlaneScene.Build);
        host.Scenes.Register(Scenes.Traffic.TrafficFuelScene.Name, Scenes.Traffic.TrafficFuelScene.Build);
        host.Scenes.Register(Scenes.Traffic.TrafficTimeScene.Name, Scenes.Traffic.TrafficTimeScene.Build);
        host.Scenes.Register(RateMeScenes.DialogScene, RateMeScenes.BuildDialogScene);
        host.Scenes.Register(RateMeScenes.PanelScene, RateMeScenes.BuildPanelScene);
    }
}
