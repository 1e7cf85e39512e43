using Kavra.Utility;

namespace Kavra.SceneManagement;

public static class SceneOfferExtension
{
    /// <summary>
    /// Called by an offer when it has finished. While a change runs the running handler takes it; otherwise the player
    /// continues to the scene that the redirect put aside, or to the first scene when nothing was put aside.
    /// </summary>
    public static void CompleteOffer(this ISceneOffer offer)
    {
        if (SceneLoaderBase.GetTransitionHandler() is { } handler)
        {
            handler.CompleteOffer(offer);
            return;
        }
        var suspended = SceneLoaderBase.GetSuspendedSceneName();
        KavraDebug.SceneLoader.Log("Complete Offer and continue load: " + suspended);
        if (string.IsNullOrEmpty(suspended) || suspended == SceneLoaderBase.none_scene)
        {
            KavraDebug.SceneLoader.Warning("No scene was put aside for the finished offer; going to the first scene " + SceneLoaderBase.first_scene + ".");
            suspended = SceneLoaderBase.first_scene;
        }
        SceneLoaderBase.SwitchToScene(suspended, -1f);
    }
}
