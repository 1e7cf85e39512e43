using Engine;
using Game.Race;

namespace Game.SkillTest;

/// <summary>One obstacle course of the WipeOut scene; its object stays inactive until the course is chosen.</summary>
public class WipeOutLevel : Component, ILevelComponent
{
    public int index;

    public int GetIndex() => index;
}
