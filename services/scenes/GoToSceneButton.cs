using Engine;
using Engine.UI;

namespace Kavra.SceneManagement;

/// <summary>
/// Switches to a scene when tapped: to <see cref="safeTarget"/> when it is set, else to <see cref="target"/>.
/// It goes to the framework loader directly (no reward paid, no progress saved on the way); a tap while a change
/// runs is refused by the loader.
/// </summary>
public sealed class GoToSceneButton : Component, IPointerClickHandler
{
    public string safeTarget = "";
    /// <summary>Clears the analytics game mode before switching, once the analytics hub is part of the game.</summary>
    public bool resetGameMode;
    public Scenes target;

    public void OnPointerClick(PointerEventData eventData) => Click(eventData);

    public void Click(PointerEventData? eventData = null)
    {
        var name = !string.IsNullOrEmpty(safeTarget) ? safeTarget : target.ToString();
        SceneLoaderBase.SwitchToScene(name, -1f);
    }
}
