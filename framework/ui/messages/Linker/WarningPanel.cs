namespace Kavra.Linker;

/// <summary>The concrete message box that the "WarningPanel" template carries.</summary>
public class WarningPanel : Kavra.WarningPanel { }
