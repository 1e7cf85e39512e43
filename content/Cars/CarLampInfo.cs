using Engine;

namespace Content.Cars;

/// <summary>
/// A lamp: a breakable lens (glass slot 0 shows <see cref="OffMaterial"/>) that lights up by swapping in
/// <see cref="OnMaterial"/>; <see cref="Light"/>, when set, is an inactive light source to show while lit.
/// </summary>
[Serializable]
public sealed class CarLampInfo
{
    public Transform? Transform;
    public CarLampGroup Group;
    public Material? OffMaterial;
    public Material? OnMaterial;
    public Light? Light;
}
