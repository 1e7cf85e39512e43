namespace Infrastructure.Signals;

/// <summary>The player car reached a finish trigger, or passed the last checkpoint of the last lap of a race.</summary>
public sealed class FinishTriggerSignal;
