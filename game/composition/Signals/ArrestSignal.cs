namespace Infrastructure.Signals;

/// <summary>The police arrest countdown around the player ran out.</summary>
public sealed class ArrestSignal;
