using Engine;
using Engine.Scenes;
using Kavra;
using Kavra.SceneManagement;
using RateMePlugin;

namespace Content.RateMe;

/// <summary>
/// In the dialog's own scene, opened without an offer waiting on it (from the command line), a closed dialog goes
/// on to the first scene, so the player is not left on an empty screen. When an offer waits, its completion has
/// already started the scene change by the next frame and this does nothing.
/// </summary>
public sealed class RateMeSceneExit : Component
{
    protected override void OnEnable() => RateMeModule.OnCloseDialogue += Closed;
    protected override void OnDisable() => RateMeModule.OnCloseDialogue -= Closed;

    private void Closed(bool positive) => NextFrameCall.Add(() =>
    {
        if (SceneLoaderBase.IsLoadingLevel() || SceneManager.GetActiveScene().name != nameof(Kavra.Scenes.RateMe)) return;
        SceneLoaderBase.SwitchToScene(SceneLoaderBase.first_scene, -1f);
    });
}
