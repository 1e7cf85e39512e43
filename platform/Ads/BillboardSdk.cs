using Engine;

namespace Platform.Ads;

/// <summary>
/// Stands in for the in-game billboard advertising SDK: started, its placements (<see cref="BillboardPlacement"/>)
/// show a test picture on their surfaces; stopped, they go blank. It serves no real ads, so it reports no
/// impression and no revenue of its own: <see cref="OnImpression"/> carries only what a real network delivered.
/// Per run; main thread only.
/// </summary>
public static class BillboardSdk
{
    /// <summary>One billboard impression as a network reports it.</summary>
    public sealed record Impression(string PlacementId, string Currency, double NetRevenue);

    private sealed class State
    {
        public bool running;
        public bool? consent;
        public bool consentGiven;
        public Camera? camera;
        public Action<Impression>? onImpression;
        public readonly List<string> journal = new();
    }

    private static State S => PerRun<State>.Value;

    public static bool IsRunning => S.running;
    /// <summary>The consent passed, or null when none was given.</summary>
    public static bool? Consent => S.consentGiven ? S.consent : null;
    public static Camera? camera { get => S.camera; set => S.camera = value; }
    public static IReadOnlyList<string> Journal => S.journal;

    public static event Action<Impression> OnImpression
    {
        add => S.onImpression += value;
        remove => S.onImpression -= value;
    }

    /// <summary>How many handlers listen to impressions now.</summary>
    public static int ImpressionListeners => S.onImpression?.GetInvocationList().Length ?? 0;

    public static void SetConsent(bool consent)
    {
        S.consent = consent;
        S.consentGiven = true;
        S.journal.Add("Consent " + (consent ? "given" : "refused"));
    }

    public static void Start()
    {
        StandIn.Announce("Billboard ads SDK", "placements show a test picture; no impression or revenue is reported");
        if (S.running) return;
        S.running = true;
        S.journal.Add("Started");
        foreach (var p in EngineObject.FindObjectsOfType<BillboardPlacement>()) p.Refresh();
    }

    public static void Stop()
    {
        if (!S.running) return;
        S.running = false;
        S.journal.Add("Stopped");
        foreach (var p in EngineObject.FindObjectsOfType<BillboardPlacement>()) p.Refresh();
    }
}
