/*
 * Changes scenes in two stages: PrepareTransition fades to dark with ChangeScene as its callback,
 * which reports the screen obscured and then asks the offers about the scene being left.
 * LoadAction loads the target, reports progress, and calls Complete once the target is active and
 * allow_done_transition is set. AllowSceneActivation shares the operation field with LoadAction,
 * so activation can be held back during a load.
 */
using Engine;
using Engine.Scenes;

namespace Kavra.SceneManagement;

/// <summary>The normal scene change: dark, offers, loading UI, loadables, load with progress, fade back.</summary>
public class TransitionHandlerMain : TransitionHandler
{
    protected AsyncOperation? operation;

    public TransitionHandlerMain(string scene, float duration, FadeType fade_type) : base(scene, duration, fade_type) { }

    protected override void PrepareTransition()
    {
        Channel.Log("Prepare default transition " + fade_type);
        FadeToDark(ChangeScene);
    }

    private void ChangeScene()
    {
        ScreenObscured();
        CheckAllOffers(SceneLoaderBase.GetCurrentSceneName());
    }

    protected override IEnumerator LoadAction()
    {
        if (visible_loading_ui) ServiceFade.ShowLoadingUI();
        SceneLoaderBase.ChangeLoadProgress(0.01f);
        double start = Time.unscaledTimeAsDouble;
        if (handle_loadables) yield return RunLoadables();
        operation = LoadTargetWithFallback();
        if (operation is null) yield break;
        yield return WaitAnimationTime(start);
        while (!operation.isDone)
        {
            // The lead of 0.05 is capped at 1: a progress of 0.5 is shown as 0.55, and 0.97 as 1.
            SceneLoaderBase.ChangeLoadProgress(MathF.Min(operation.progress + 0.05f, 1f));
            yield return null;
        }
        SceneLoaderBase.ChangeLoadProgress(1f);
        while (!allow_done_transition || !string.Equals(SceneManager.GetActiveScene().name, target_scene, StringComparison.OrdinalIgnoreCase))
            yield return null;
        Complete();
    }

    public override TransitionHandler AllowSceneActivation(bool allow)
    {
        if (operation is not null) operation.allowSceneActivation = allow;
        return base.AllowSceneActivation(allow);
    }
}
