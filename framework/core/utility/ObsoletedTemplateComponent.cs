using Engine;
using Kavra.SceneManagement;

namespace Kavra.Utility;

/// <summary>Marks an object as obsolete: when it starts it reports itself with <see cref="comment"/> and switches its object off.</summary>
public class ObsoletedTemplateComponent : Component
{
    public string comment = "";

    protected override void Start()
    {
        Debug.LogError("Game object " + gameObject.name + " on scene " + SceneLoaderBase.GetCurrentSceneName() + " are obsoleted: " + comment);
        gameObject.SetActive(false);
    }
}
