using Kavra;
using Kavra.SceneManagement;

namespace RateMePlugin;

/// <summary>
/// The game's rate-me offer. Its scene list is empty, so the scene loader never registers it and the module's dialog
/// does not come up in the game (the game asks with its own panel in the main menu). With scenes in the list it would
/// accept on its first and third asks of a run.
/// </summary>
[InitializeSceneOffer]
public class RateMeOffer : RataMeBaseOffer
{
    public int rate_us_counter;
    public readonly HashSet<string> rate_me_after_end = new();

    public override ISet<string>? ScenesList() => rate_me_after_end;

    public override string? OfferScene() => nameof(Scenes.RateMe);

    public override bool CanBeShown(string current_scene)
    {
        if (SceneLoaderBase.GetCurrentSceneName() == SceneLoaderBase.GetTargetSceneName() || !base.CanBeShown(current_scene)) return false;
        int old = rate_us_counter++;
        return old is 0 or 2;
    }

    public override void OnComplete() => base.OnComplete();
}
