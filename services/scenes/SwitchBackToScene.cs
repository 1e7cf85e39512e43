using Engine;

namespace Kavra.SceneManagement;

/// <summary>
/// Goes to a scene on the back key (Escape) while enabled: to <see cref="sceneName"/> when set, else to
/// <see cref="target_scene"/>. The key listener ignores keys while a scene change runs.
/// </summary>
public sealed class SwitchBackToScene : Component
{
    public string sceneName = "";
    public Scenes target_scene;

    protected override void OnEnable() => KeyListener.AddKey(KeyCode.Escape, ProcessKey);

    protected override void OnDisable() => KeyListener.OnKeyPressed -= ProcessKey;

    public void ProcessKey(KeyCode key)
    {
        if (key == KeyCode.Escape) Action();
    }

    public void Action()
    {
        if (string.IsNullOrEmpty(sceneName)) SceneLoader.SwitchToScene(target_scene, -1f);
        else SceneLoaderBase.SwitchToScene(sceneName, -1f);
    }
}
