/*
 * Puts an empty scene between the old scene and the target while the screen is dark. SceneFaded
 * notes the old scene's name and starts EmptySceneTask, which unloads that scene and then asks the
 * offers; LoadAction loads the target and calls Complete once it is active and
 * allow_done_transition is set. Unloading reports progress from 0 to 0.5, loading from 0.6 to 1.
 */
using Engine;
using Engine.Scenes;

namespace Kavra.SceneManagement;

/// <summary>A change that first replaces the current scene by an empty one named "None", then asks the offers and loads.</summary>
public class TransitionViaEmpty : TransitionHandler
{
    protected string current_scene = "";
    protected AsyncOperation? operation;

    public TransitionViaEmpty(string scene, FadeType fade_type) : base(scene, -1f, fade_type) { }

    protected override void PrepareTransition()
    {
        Channel.Log("Prepare transition via empty");
        FadeToDark(SceneFaded);
    }

    private void SceneFaded()
    {
        ScreenObscured();
        if (visible_loading_ui) ServiceFade.ShowLoadingUI();
        SceneLoaderBase.ChangeLoadProgress(0.01f);
        current_scene = SceneLoaderBase.GetCurrentSceneName();
        StartTask(EmptySceneTask());
    }

    private IEnumerator EmptySceneTask()
    {
        Channel.Log("Load empty scene");
        // Created before the unload, so that a scene stays loaded when the old one goes.
        if (!SceneManager.GetSceneByName(SceneLoaderBase.none_scene).IsValid())
            SceneManager.CreateScene(SceneLoaderBase.none_scene);
        var unload = SceneManager.UnloadSceneAsync(current_scene);
        while (unload is not null && !unload.isDone)
        {
            SceneLoaderBase.ChangeLoadProgress(unload.progress * 0.5f);
            yield return null;
        }
        // Clears the dark screen for the ads; LoadAction starts by setting the alpha back to 1.
        if (CheckAllOffers(current_scene) == OfferReply.ShowWithAds) ServiceFade.SetAlpha(0f);
    }

    protected override IEnumerator LoadAction()
    {
        ServiceFade.SetAlpha(1f);
        double start = Time.unscaledTimeAsDouble;
        if (handle_loadables) yield return RunLoadables();
        operation = LoadTargetWithFallback();
        if (operation is null) yield break;
        yield return WaitAnimationTime(start);
        while (!operation.isDone)
        {
            // Reaches the cap at a raw progress of 0.8; 0.4 is shown as 0.8.
            SceneLoaderBase.ChangeLoadProgress(MathF.Min(operation.progress * 0.5f + 0.6f, 1f));
            yield return null;
        }
        SceneLoaderBase.ChangeLoadProgress(1f);
        while (!allow_done_transition || !SceneLoaderBase.IsSceneActive(target_scene)) yield return null;
        Complete();
    }

    public override TransitionHandler AllowSceneActivation(bool allow)
    {
        if (operation is not null) operation.allowSceneActivation = allow;
        return base.AllowSceneActivation(allow);
    }
}
