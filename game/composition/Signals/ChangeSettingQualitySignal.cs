namespace Infrastructure.Signals;

/// <summary>The player changed the graphics quality.</summary>
public sealed class ChangeSettingQualitySignal;
