using Engine;

namespace Content.Cars;

/// <summary>A breakable pane: its object, the material slot that shows the glass, and how loudly it shatters (0 … 3).</summary>
[Serializable]
public sealed class CarGlassInfo
{
    public Transform? Transform;
    public int MaterialIndex;
    public int ShardsStrength = 2;
}
