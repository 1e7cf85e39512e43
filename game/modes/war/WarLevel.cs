using Engine;
using Game.Race;

namespace Game.War;

/// <summary>One arena layout of the WAR scene with its enemy cars; its object stays inactive until it is chosen.</summary>
public class WarLevel : Component, ILevelComponent
{
    public int index;

    public int GetIndex() => index;
}
