using Engine;
using Engine.UI;

namespace Platform.Ads;

/// <summary>
/// Draws the stand-in mediation's test ads over everything (its own overlay canvas, above the framework's): the
/// banner strip, and fullscreen interstitial, rewarded and app-open panels, each labelled "TEST AD", with a close
/// button, and for a rewarded ad a countdown in real time. Lives on a persistent object created when there is
/// first something to draw. Main thread only.
/// </summary>
public sealed class TestAdScreen : Component
{
    public const string ObjectName = "TestAds";
    public const int SortingOrder = 32767;
    public const string Label = "TEST AD";
    private static readonly Color Panel = new(0.07f, 0.09f, 0.13f, 0.97f);
    private static readonly Color Strip = new(0.10f, 0.30f, 0.55f, 1f);
    private static readonly Color Accent = new(1f, 0.80f, 0.20f, 1f);

    private RectTransform? root;
    private GameObject? banner;
    private GameObject? fullscreen;
    private TextLabel? countdown;
    private double rewardAt;
    private Action? onRewarded;
    private Action? onClosed;

    private sealed class State { public TestAdScreen? screen; }

    /// <summary>The screen of this run if something was drawn, else null.</summary>
    public static TestAdScreen? Existing => PerRun<State>.Value.screen is { } s && s ? s : null;

    /// <summary>The screen of this run, created on first use (when there is something to draw).</summary>
    public static TestAdScreen Get()
    {
        var s = PerRun<State>.Value;
        if (s.screen is not null && s.screen) return s.screen;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        s.screen = go.AddComponent<TestAdScreen>();
        return s.screen;
    }

    /// <summary>Whether a fullscreen test ad is on screen.</summary>
    public bool FullscreenVisible => fullscreen is not null && fullscreen;
    /// <summary>Whether the banner strip is on screen.</summary>
    public bool BannerVisible => banner is not null && banner && banner.activeSelf;
    /// <summary>The fullscreen panel's close button while one is shown.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Runs <paramref name="action"/> at the start of the next frame, as a network's answer would come.</summary>
    public static void Later(Action action) => EngineRuntime.Require().Post(() =>
    {
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    });

    protected override void Update()
    {
        if (onRewarded is not null && countdown is not null)
        {
            double left = rewardAt - Time.unscaledTimeAsDouble;
            if (left > 0)
            {
                countdown.text = $"Reward in {Math.Ceiling(left):0} s";
                return;
            }
            countdown.text = "Reward earned";
            var paid = onRewarded;
            onRewarded = null;
            paid();
        }
    }

    private RectTransform Root()
    {
        if (root is not null && root) return root;
        var go = new GameObject("TestAdCanvas", typeof(RectTransform));
        go.transform.SetParent(transform, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        go.AddComponent<GraphicRaycaster>();
        root = (RectTransform)go.transform;
        return root;
    }

    private static void EnsureEventSystem()
    {
        if (EventSystem.current is not null) return;
        var go = new GameObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>().forceModuleActive = true;
        if (EventSystem.current is null) EventSystem.current = es;
    }

    /// <summary>
    /// Shows a fullscreen test ad. With <paramref name="rewardSeconds"/> &gt; 0 and <paramref name="rewarded"/> it
    /// counts down in real time and then calls <paramref name="rewarded"/>; the close button ends it at any time
    /// with <paramref name="closed"/>.
    /// </summary>
    internal void ShowFullscreen(string kind, float rewardSeconds, Action? rewarded, Action closed)
    {
        HideFullscreen();
        EnsureEventSystem();
        fullscreen = Rect("Fullscreen", Root(), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fullscreen.AddComponent<Image>().color = Panel;
        var ft = (RectTransform)fullscreen.transform;
        Text(ft, Label, new Vector2(0.1f, 0.55f), new Vector2(0.9f, 0.8f), 72, Accent);
        Text(ft, kind + " · a test ad of the game's stand-in network", new Vector2(0.1f, 0.42f), new Vector2(0.9f, 0.52f), 28, Color.white);
        countdown = null;
        onRewarded = null;
        if (rewarded is not null)
        {
            countdown = Text(ft, "", new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.4f), 32, Accent);
            rewardAt = Time.unscaledTimeAsDouble + rewardSeconds;
            onRewarded = rewarded;
            countdown.text = rewardSeconds > 0 ? $"Reward in {Math.Ceiling(rewardSeconds):0} s" : "Reward earned";
        }
        var close = Rect("Close", ft, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-110f, -50f), new Vector2(180f, 64f));
        var img = close.AddComponent<Image>();
        img.color = new Color(0.85f, 0.87f, 0.9f, 1f);
        CloseButton = close.AddComponent<Button>();
        CloseButton.targetGraphic = img;
        Text((RectTransform)close.transform, "Close  X", Vector2.Zero, Vector2.One, 28, new Color(0.1f, 0.1f, 0.1f, 1f));
        onClosed = closed;
        CloseButton.onClick.AddListener(() =>
        {
            var end = onClosed;
            HideFullscreen();
            end?.Invoke();
        });
    }

    private void HideFullscreen()
    {
        if (fullscreen is not null && fullscreen) Destroy(fullscreen);
        fullscreen = null;
        CloseButton = null;
        countdown = null;
        onRewarded = null;
        onClosed = null;
    }

    /// <summary>The banner strip's size in screen pixels: the standard banner's 320 × 50 scaled to the screen.</summary>
    private static Vector2 BannerSize()
    {
        float h = MathF.Round(Math.Max(50, Screen.height) * 0.09f);
        return new Vector2(MathF.Min(Screen.width, MathF.Round(h * 6.4f)), h);
    }

    /// <summary>Anchor of a position (0 top centre … 8 middle right) on the screen, y up.</summary>
    private static Vector2 Anchor(int position) => position switch
    {
        0 => new(0.5f, 1f), 1 => new(0f, 1f), 2 => new(1f, 1f),
        3 => new(0.5f, 0f), 4 => new(0f, 0f), 5 => new(1f, 0f),
        6 => new(0.5f, 0.5f), 7 => new(0f, 0.5f), 8 => new(1f, 0.5f),
        _ => new(0.5f, 0f),
    };

    internal Rect BannerRect(int position)
    {
        if (!BannerVisible) return default;
        var size = BannerSize();
        var a = Anchor(position);
        float x = (Screen.width - size.X) * a.X;
        float yUp = (Screen.height - size.Y) * a.Y;
        return new Rect(x, Screen.height - yUp - size.Y, size.X, size.Y);
    }

    internal void ShowBanner(int position)
    {
        if (banner is null || !banner)
        {
            banner = Rect("Banner", Root(), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // The strip takes no taps: the stand-in has no advertiser page to open, and the game's controls stay usable.
            var strip = banner.AddComponent<Image>();
            strip.color = Strip;
            strip.raycastTarget = false;
            var bt = (RectTransform)banner.transform;
            Text(bt, Label, new Vector2(0.02f, 0f), new Vector2(0.3f, 1f), 26, Accent);
            Text(bt, "stand-in banner", new Vector2(0.3f, 0f), new Vector2(0.98f, 1f), 22, Color.white);
        }
        var rt = (RectTransform)banner.transform;
        var a = Anchor(position);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.pivot = a;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = BannerSize();
        banner.SetActive(true);
    }

    internal void HideBanner()
    {
        if (banner is not null && banner) banner.SetActive(false);
    }

    private static GameObject Rect(string name, RectTransform parent, Vector2 min, Vector2 max, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return go;
    }

    private static TextLabel Text(RectTransform parent, string text, Vector2 min, Vector2 max, int size, Color color)
    {
        var go = Rect("Text", parent, min, max, Vector2.Zero, Vector2.Zero);
        var t = go.AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = size;
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }
}
