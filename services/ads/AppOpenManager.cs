/*
 * Runs a load-and-show cycle for the app-open ad. Start registers with AdsManager, OnInitialized
 * takes the manager from the report, hooks its app-open events and requests the first ad, and
 * Closed requests the next one. The handlers and the state they share are static, kept in one
 * State per runtime, so ShowAdd needs no component instance.
 */
using Engine;
using Kavra;
using Platform.Ads;

/// <summary>
/// Keeps one app-open ad loaded once the mediation has started (the game never shows it by itself;
/// <see cref="ShowAdd"/> is the entry). Lives across scenes.
/// </summary>
public class AppOpenManager : Component
{
    public float loadingTime = 5f;

    private sealed class State
    {
        public Action? onAppOpenComplete;
        public MediationManager? manager;
        public bool isLoaded;
    }

    private static State S => RuntimeLocal<State>.Value;

    public static Action? OnAppOpenComplete { get => S.onAppOpenComplete; set => S.onAppOpenComplete = value; }
    private static MediationManager? manager { get => S.manager; set => S.manager = value; }
    private static bool isLoaded { get => S.isLoaded; set => S.isLoaded = value; }

    public static bool IsLoaded => isLoaded;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => AdsManager.onMedrixManagerInitialized += OnInitialized;

    protected override void OnDestroy()
    {
        AdsManager.onMedrixManagerInitialized -= OnInitialized;
        if (manager is null) return;
        manager.OnAppOpenLoaded -= Loaded;
        manager.OnAppOpenFailedToLoad -= FailedToLoad;
        manager.OnAppOpenShown -= Shown;
        manager.OnAppOpenFailedToShow -= FailedToShow;
        manager.OnAppOpenClosed -= Closed;
    }

    private void OnInitialized(MediationConfiguration configuration)
    {
        // Leaves when the report carries no manager or the one already hooked; hooking the same
        // manager again would run each handler twice per event.
        if (configuration.Manager is not { } m || ReferenceEquals(m, manager)) return;
        manager = m;
        m.OnAppOpenLoaded += Loaded;
        m.OnAppOpenFailedToLoad += FailedToLoad;
        m.OnAppOpenShown += Shown;
        m.OnAppOpenFailedToShow += FailedToShow;
        m.OnAppOpenClosed += Closed;
        m.Load(MediationAdType.AppOpen);
    }

    /// <summary>
    /// The callback joins those already waiting instead of replacing them; Closed runs the whole
    /// list.
    /// </summary>
    public static void ShowAdd(Action onComplete)
    {
        manager?.ShowAd(MediationAdType.AppOpen);
        OnAppOpenComplete += onComplete;
    }

    /// <summary>
    /// Empties the callback list, so a callback left from before this load does not run when the
    /// newly loaded ad closes.
    /// </summary>
    private static void Loaded()
    {
        isLoaded = true;
        OnAppOpenComplete = null;
        Debug.Log("AppOpen ad loaded");
    }

    private static void FailedToLoad(string error) => Debug.Log("AppOpen failed to load an ad with error: " + error);

    private static void Shown() => Debug.Log("AppOpen ad full screen content opened");

    private static void FailedToShow(string error) => Debug.LogError("AppOpen ad failed to open full screen content: " + error);

    private static void Closed()
    {
        isLoaded = false;
        manager?.Load(MediationAdType.AppOpen);
        OnAppOpenComplete?.Invoke();
        Debug.Log("AppOpen ad full screen content closed");
    }
}
