using Engine;
using Game.Environment.Boosters;

namespace Game.Down;

/// <summary>
/// One segment of a tunnel's shaft. When the player car falls out of its bottom it reports itself completed and
/// brings its pick-ups back, ready for its next pass lower down.
/// </summary>
public class Hole : Component
{
    public TriggerEndHandler? triggerEnd;
    public List<Boosters> boosters = new();

    public event Action<Hole>? OnHoleCompleted;

    /// <summary>Fills the end trigger and the pick-ups from the hole's children.</summary>
    public void Collect()
    {
        triggerEnd = GetComponentInChildren<TriggerEndHandler>(true);
        boosters = GetComponentsInChildren<Boosters>(true).ToList();
    }

    protected override void OnEnable()
    {
        if (triggerEnd is not null && triggerEnd) triggerEnd.OnPlayerExit += PlayerExit;
    }

    protected override void OnDisable()
    {
        if (triggerEnd is not null && triggerEnd) triggerEnd.OnPlayerExit -= PlayerExit;
    }

    public void PlayerExit()
    {
        OnHoleCompleted?.Invoke(this);
        foreach (var booster in boosters)
            if (booster is not null && booster) booster.EnableBooster();
    }
}
