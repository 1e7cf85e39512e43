namespace Kavra.SceneManagement;

/// <summary>The game's screen-sleep rule: the screen may sleep after 60 s in "MainMenu" and never sleeps in any other scene.</summary>
[InitializeSceneOffer]
public sealed class SleeplessSceneOffer : SleeplessSceneBaseOffer
{
    public readonly HashSet<string> slepless_scenes = new() { nameof(Scenes.MainMenu) };

    public override ISet<string>? ScenesList() => slepless_scenes;

    public override bool IsNotSleep(string target_scene) => !base.IsNotSleep(target_scene);
}
