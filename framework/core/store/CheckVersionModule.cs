namespace Kavra;

/// <summary>The update check: this game never has an update waiting.</summary>
public static class CheckVersionModule
{
#pragma warning disable CS0067 // kept for callers that listen; nothing has a version to report
    public static event Action<string>? OnVersionChecked;
#pragma warning restore CS0067

    public static bool IsAvailableUpdateApp() => false;
}
