using Engine;
using Game.Race;

namespace Game.PRO;

/// <summary>One level of the PRO scene: its index; the object's own position and rotation are the car's start.</summary>
public class ProLevel : Component, ILevelComponent
{
    public int index;

    public int GetIndex() => index;
}
