using System.Globalization;
using Engine;
using Kavra;

namespace Scripts.Game.Analytics;

/// <summary>
/// Reports the playing time through the analytics hub every 30 s of real time ("InGameTime_30", "_60", …). Only
/// one lives per run: it keeps itself across scenes and a later one removes itself.
/// </summary>
public class InGameTimeAnalyticsSender : Component
{
    public const float SendDelay = 30f;
    private float _inGameTime;

    private sealed class State { public InGameTimeAnalyticsSender? instance; }

    public static InGameTimeAnalyticsSender? Instance
    {
        get => RuntimeLocal<State>.Value.instance is { } i && i ? i : null;
        set => RuntimeLocal<State>.Value.instance = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (Instance == this) StartCoroutine(Count());
    }

    private IEnumerator Count()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(SendDelay);
            SendTimeAnalytics();
        }
    }

    public void SendTimeAnalytics()
    {
        _inGameTime += SendDelay;
        AnalyticsManager.Log(AnalyticsEvents.Custom, "InGameTime_" + _inGameTime.ToString(CultureInfo.InvariantCulture));
    }
}
