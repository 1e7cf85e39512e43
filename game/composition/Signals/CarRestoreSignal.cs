namespace Infrastructure.Signals;

/// <summary>The player's car was restored and the run goes on.</summary>
public sealed class CarRestoreSignal;
