using Engine;

namespace Game.Down;

/// <summary>A pick-up marker of a hole; showing it again has nothing to do.</summary>
public class Booster : Component
{
    public void Show() { }
}
