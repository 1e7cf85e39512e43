using Engine;
using Engine.UI;
using Kavra;
using Kavra.SceneManagement;

namespace RateMePlugin;

/// <summary>The dialog's close button: tells the module, or, when no module listens, goes to the first scene.</summary>
public class CloseButton : Component, IPointerClickHandler
{
    public delegate void Callback();

    private sealed class Listeners { public Callback? onClose; }

    public static event Callback OnClose
    {
        add => RuntimeLocal<Listeners>.Value.onClose += value;
        remove => RuntimeLocal<Listeners>.Value.onClose -= value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (RuntimeLocal<Listeners>.Value.onClose is { } handlers)
        {
            handlers();
            return;
        }
        SceneLoaderBase.SwitchToScene(SceneLoaderBase.first_scene, -1f);
    }
}
