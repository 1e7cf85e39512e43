using Engine;

namespace Game.Props;

/// <summary>The pick-ups of the levels; <c>BoosterSignal</c> carries the one that was picked up.</summary>
public abstract class Boosters : Component;
