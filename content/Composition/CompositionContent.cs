using Engine;
using Engine.DI;
using Engine.Hosting;
using Kavra;
using Kavra.SceneManagement;

namespace Content.Composition;

/// <summary>
/// What the game's composition needs from content: the application context's template, the game's own
/// between-scene offers, and the start-up step that brings the application context up in "InitScene".
/// </summary>
public static class CompositionContent
{
    public static void Register(EngineHost host)
    {
        host.MakeCurrent();
        host.Resources.RegisterTemplate(ProjectContext.ResourcePath, ProjectContextTemplate.Build);
        SceneLoaderBase.AddOfferAssembly(typeof(SleeplessSceneOffer).Assembly);
        host.AddStartupHook(StartupStage.AfterFirstScene, "Content.Composition.BringUpApplicationContext", BringUpApplicationContext);
    }

    /// <summary>
    /// In "InitScene" the application context (and with it the boot chain of the game state machine) comes up on
    /// the frame after the framework has asked for its first scene at the end of the first frame, so the boot chain
    /// joins that change instead of asking for the same scene a second time. Other start scenes (showcases,
    /// galleries) bring it up only when one of their objects asks for it.
    /// </summary>
    private static void BringUpApplicationContext()
    {
        if (SceneLoaderBase.GetCurrentSceneName() != SceneLoaderBase.zero_scene) return;
        CoroutineHandler.Start(BringUpAfterFirstFrame());
    }

    private static IEnumerator BringUpAfterFirstFrame()
    {
        yield return new WaitForEndOfFrame();
        yield return null;
        ProjectContext.EnsureIsInitialized();
    }
}
