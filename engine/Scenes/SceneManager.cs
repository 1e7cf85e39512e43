namespace Engine.Scenes;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>Loads, unloads and creates scenes. A load happens at the end of the frame that asked for it.</summary>
public static class SceneManager
{
    private static EngineRuntime R => EngineRuntime.Require();

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => R.SceneLoadedHandlers += value;
        remove => R.SceneLoadedHandlers -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => R.SceneUnloadedHandlers += value;
        remove => R.SceneUnloadedHandlers -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => R.ActiveSceneChangedHandlers += value;
        remove => R.ActiveSceneChangedHandlers -= value;
    }

    public static int sceneCount => R.LoadedScenes.Count;
    public static int sceneCountInBuildSettings => R.SceneRegistry.Count;
    public static Scene GetActiveScene() => R.ActiveScene ?? Scene.Invalid;
    public static Scene GetSceneAt(int index) => R.LoadedScenes[index];
    public static Scene GetSceneByName(string name) => R.LoadedScenes.FirstOrDefault(s => s.name == name) ?? Scene.Invalid;
    public static Scene GetSceneByBuildIndex(int index) => R.LoadedScenes.FirstOrDefault(s => s.buildIndex == index) ?? Scene.Invalid;
    public static string GetSceneNameByBuildIndex(int index) => index >= 0 && index < R.SceneRegistry.Count ? R.SceneRegistry.NameAt(index) : "";
    public static int GetBuildIndexByName(string name) => R.SceneRegistry.IndexOf(name);

    public static bool SetActiveScene(Scene scene) => R.SetActiveScene(scene);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.RequestLoad(name, mode, async: false);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.RequestLoad(GetSceneNameByBuildIndex(buildIndex), mode, async: false, buildIndex);

    /// <summary>Starts loading; null (with an error logged) when the scene is not in the build list.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.RequestLoad(name, mode, async: true);
    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => R.RequestLoad(GetSceneNameByBuildIndex(buildIndex), mode, async: true, buildIndex);

    public static AsyncOperation? UnloadSceneAsync(Scene scene) => R.RequestUnload(scene);
    public static AsyncOperation? UnloadSceneAsync(string name) => R.RequestUnload(GetSceneByName(name));

    /// <summary>Makes an empty scene at run time (added beside the loaded ones, not made active).</summary>
    public static Scene CreateScene(string name) => R.CreateEmptyScene(name);

    /// <summary>Moves a root object into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene) => R.MoveRootToScene(go, scene);
}
