using Engine;
using Engine.UI;

namespace Game.MainMenu;

/// <summary>A preset paint: a button whose image shows its colour.</summary>
public class CarColorButton : Component
{
    public Image? image;
    public Button? button;

    public Button? Button => button;

    public Color32 GetColor() => CarColorPainting.ToColor32(image?.color ?? Color.white);
}
