using Engine;
using Game.Race;

namespace Game.SkillTest;

/// <summary>One course of the skill-test scene; its object stays inactive until the course is chosen.</summary>
public class SkillTestLevel : Component, ILevelComponent
{
    public int index;

    public int GetIndex() => index;
}
