/*
 * Builds the ads page of the developer menu and keeps its labels in step with ad events.
 * RegisterWithMenu hands four static methods to the menu; OnCreateMenu makes a page, which lays
 * out its rows, saves and zeroes the interstitial interval and subscribes to the manager. Each ad
 * kind has an AdFormat whose methods turn events into text. OnClosedMenu ends the page: it
 * restores the interval and runs the undo actions collected by On, so opening and closing must
 * come in pairs.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kavra.ADS.Core;
using Kavra.Utility;
using Platform.Ads;

namespace Kavra.ADS;

/// <summary>
/// The developer menu's ads tools: a "Debug Ads" toggle, an ads line in the build information and the "Ads
/// Manager" page (show an interstitial or a rewarded ad, switch and move the banner, the state of each kind, how
/// the test ads answer, and the interstitial interval). While the page is open the interval between
/// interstitials is 0; closing it gives the interval back (0 for good when "No inter delay" is on) and lets the
/// banner follow the scene's rules again a second later. The page works with the manager the ads manager made;
/// before that it says so and offers only what needs no manager.
/// </summary>
public class HiddenMenuAdsExtension : CanvasConstructor
{
    public const float RowHeight = 75f, LineHeight = 32f;

    private sealed class State { public HiddenMenuAdsExtension? instance; }

    /// <summary>The page while the menu is open, else null.</summary>
    public static HiddenMenuAdsExtension? instance
    {
        get => RuntimeLocal<State>.Value.instance;
        private set => RuntimeLocal<State>.Value.instance = value;
    }

    public RectTransform contentRect;
    public MediationManager? adManager;
    public Toggle? bannerDownToggle;
    /// <summary>
    /// Indexed by the number of the AdKind, so Interstitial, Rewarded and Banner must have values
    /// from 0 to 2. CreateFormatScope fills the slots.
    /// </summary>
    public readonly AdFormat?[] adFormats = new AdFormat?[3];
    /// <summary>
    /// The interval found when the page opened, kept so that OnClosedInstance can put it back.
    /// </summary>
    public int interstiitalInterval;
    public TextLabel? fillLabel;
    /// <summary>
    /// One undo action for each subscription made through On, run and cleared when the page closes.
    /// </summary>
    private readonly List<Action> unsubscribe = new();

    private HiddenMenuAdsExtension(RectTransform content) : base("ads", content)
    {
        contentRect = content;
    }

    [StartupHook(StartupStage.BeforeFirstScene)]
    internal static void RegisterWithMenu()
    {
        HiddenMenuExtensions.Register((Action<RectTransform>)AddDebugModeToggle);
        HiddenMenuExtensions.Register((Action<StringBuilder>)AddAdsInfo);
        HiddenMenuExtensions.Register((Func<RectTransform, float, float>)OnCreateMenu);
        HiddenMenuExtensions.Register((Action)OnClosedMenu);
    }

    [HiddenMenuExtension(HiddenMenuExtension.Utility)]
    public static void AddDebugModeToggle(RectTransform row)
        => AddToggle(row, "Debug Ads", MediationSettings.debugMode, (_, on) =>
        {
            // Switches the channel at once and also stores the setting, which
            // AdsManager.AwakeManager reads to set the channel at start-up.
            KavraDebug.ADS.SetEnabled(on);
            MediationSettings.debugMode = on;
        });

    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, priority = 100)]
    public static void AddAdsInfo(StringBuilder info)
        => info.Append("Medrix: <b>").Append(MediationSettings.Version)
            .Append("</b>|Audience:<b>").Append(MediationSettings.taggedAudience)
            .Append("</b>|Inter delay:<b>").Append(MediationSettings.interstitialInterval)
            .Append("</b>|Banner refresh:<b>").Append(MediationSettings.bannerRefreshInterval)
            .Append("</b>|Consent:<b>").Append(MediationSettings.userConsent)
            .Append("</b>\n");

    [HiddenMenuExtension(HiddenMenuExtension.GUIBlock, priority = -100)]
    public static float OnCreateMenu(RectTransform content, float height)
    {
        var page = new HiddenMenuAdsExtension(content);
        instance = page;
        return page.OnCreateMenuInstance(content, height);
    }

    [HiddenMenuExtension(HiddenMenuExtension.OnClosed)]
    public static void OnClosedMenu()
    {
        // With no open page there is nothing to restore. The instance is cleared after closing, so
        // a second call does not restore the interval or run the undo actions again.
        if (instance is not { } page) return;
        page.OnClosedInstance();
        instance = null;
    }

    /// <summary>
    /// Lays the rows out from top to bottom, with h as the running offset: each row is placed at h,
    /// then h grows by its height. The returned value is where the next menu block starts. Starting
    /// from 0 with a manager, it ends at 650: 32 for the heading, 117 each for interstitial and
    /// rewarded, 192 for the banner, 75 for the tools, 75 for the fill row and 42 for the label.
    /// Without a manager the extra line makes it 682.
    /// </summary>
    public float OnCreateMenuInstance(RectTransform content, float h)
    {
        // Read once per page: a manager created while the page is open gets no subscriptions here,
        // though the buttons that read AdsManager.current on each click do reach it.
        adManager = AdsManager.current;
        contentRect = content;
        if (content.parent is RectTransform parent)
        {
            parent.anchorMin = new Vector2(parent.anchorMin.X, 0.17f);
            // Position codes above 2 are the bottom ones, 0 to 2 the top ones.
            RefreshParentViewForBannerPosition((int)AdsManager.GetAdPos() > 2);
        }
        AddText("- - - ADS - - -", content, LineHeight, h).color = Color.white;
        h += LineHeight;
        if (adManager is null)
        {
            AddText("Ads Manager not created", content, LineHeight, h).color = Color.white;
            h += LineHeight;
        }
        h = CreateFormatScope(AdKind.Interstitial, content, h);
        h = CreateFormatScope(AdKind.Rewarded, content, h);
        h = CreateFormatScope(AdKind.Banner, content, h);

        var tools = AddHorizontal(content, RowHeight, h);
        for (int i = 0; i < MediationSettings.PresetManagerIds.Length; i++)
            AddButton(tools, "Open Debugger " + i, () => AdsManager.current?.TryOpenDebugger());
        AddButton(tools, "ValidateAd", MediationSettings.ValidateIntegration);
        h += RowHeight;

        var fill = AddHorizontal(content, RowHeight, h);
        // Each pass has its own mode variable, so each button keeps the mode it was made for.
        foreach (var mode in Enum.GetValues<TestAdFill>())
            AddButton(fill, mode.ToString(), () => SetFill(mode));
        AddToggle(fill, "No inter delay", interstiitalIntervalKeptAtZero, (_, on) => interstiitalIntervalKeptAtZero = on);
        h += RowHeight;
        fillLabel = AddText("Test ads answer: " + MediationSettings.Fill, content, LineHeight, h);
        fillLabel.color = Color.white;
        h += LineHeight + 10;

        // Saved before it is zeroed; in the other order closing would restore 0. After a page
        // closed with "No inter delay" on, the value saved here is already 0, so it stays 0 even
        // if this page leaves the toggle off.
        interstiitalInterval = MediationSettings.interstitialInterval;
        MediationSettings.interstitialInterval = 0;
        // Comes after the three CreateFormatScope calls, because Subscribe takes the three
        // adFormats entries as present.
        if (adManager is not null) Subscribe(adManager);
        // Anchors (0, 1) and (1, 1) with no size delta stretch the base rectangle across its
        // parent's width along the top edge.
        baseTran.anchorMin = new Vector2(0, 1);
        baseTran.anchorMax = new Vector2(1, 1);
        baseTran.pivot = new Vector2(0.5f, 1f);
        baseTran.sizeDelta = new Vector2(0, 0);
        return h;
    }

    /// <summary>Keeps the interstitial interval at 0 after the page closes (so interstitials can be tried between scenes).</summary>
    public bool interstiitalIntervalKeptAtZero { get; set; }

    public void SetFill(TestAdFill mode)
    {
        // The mode is set before the loads, so that the new requests are made under it. Without a
        // manager only the setting and the label change.
        MediationSettings.Fill = mode;
        if (fillLabel is not null) fillLabel.text = "Test ads answer: " + mode;
        AdsManager.current?.Load(MediationAdType.Interstitial);
        AdsManager.current?.Load(MediationAdType.Rewarded);
    }

    /// <summary>
    /// Adds the rows of one kind and returns the offset below them. A fullscreen kind takes 75 + 32
    /// + 10 = 117; the banner has a second button row and takes 192.
    /// </summary>
    private float CreateFormatScope(AdKind kind, RectTransform content, float h)
    {
        var row = AddHorizontal(content, RowHeight, h);
        switch (kind)
        {
            case AdKind.Banner: AddToggle(row, "Banner", AdsManager.GetBannerVisible(), (_, on) => OnBannerToggle(on)); break;
            case AdKind.Rewarded: AddButton(row, "Rewarded", ShowRewarded); break;
            default: AddButton(row, "Interstitial", ShowInterstitial); break;
        }
        var format = new AdFormat(kind);
        adFormats[(int)kind] = format;
        format.adReadyInfo = AddText(row, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, LineHeight));
        format.adReadyInfo.color = Color.white;
        format.adStatus = AddText(row, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, LineHeight));
        format.adStatus.color = Color.white;
        h += RowHeight;
        if (kind == AdKind.Banner)
        {
            var pos = AddHorizontal(content, RowHeight, h);
            // The toggle is on for codes 3 and up, the same split as the "above 2" test used
            // elsewhere on the page.
            bannerDownToggle = AddToggle(pos, "Ad Bot|Top", (int)AdsManager.GetAdPos() >= 3, (_, on) => OnBannerDown(on));
            AddButton(pos, "Ad Left", () => MoveBanner(BannerPosition.BottomLeft, BannerPosition.TopLeft));
            AddButton(pos, "Ad Center", () => MoveBanner(BannerPosition.BottomCenter, BannerPosition.TopCenter));
            AddButton(pos, "Ad Right", () => MoveBanner(BannerPosition.BottomRight, BannerPosition.TopRight));
            h += RowHeight;
        }
        var field = AddInputField(AddHorizontal(content, LineHeight, h));
        field.GetComponent<Image>()!.color = new Color(0.745f, 0.784f, 0.784f, 1f);
        format.lastAdNetwork = field;
        h += LineHeight + 10;
        // An ad loaded before the page opened raised its event unheard, so readiness is asked once
        // here; later changes come through the subscriptions.
        if (AdsManager.IsAdReady(kind)) format.OnLoaded();
        format.UpdateLastNetwork(AdsManager.GetInfoLastActiveAd(kind));
        return h;
    }

    /// <summary>
    /// Shown, closed and completed come from AdsManager's events; loads and failures come from the
    /// manager itself. The undo actions hold this same manager, so they unsubscribe from the object
    /// that was subscribed to.
    /// </summary>
    private void Subscribe(MediationManager m)
    {
        var banner = adFormats[(int)AdKind.Banner]!;
        var inter = adFormats[(int)AdKind.Interstitial]!;
        var rewarded = adFormats[(int)AdKind.Rewarded]!;
        On(() => AdsManager.OnBannerShown += banner.OnShown, () => AdsManager.OnBannerShown -= banner.OnShown);
        On(() => AdsManager.OnBannerHidden += banner.OnClosed, () => AdsManager.OnBannerHidden -= banner.OnClosed);
        // Asked for with the size code AdsManager used when it created its own banner view.
        var view = m.GetBannerView(AdsManager.bannerSize);
        // Kept in variables because the undo action must remove the very same delegate; a lambda
        // written again would be a different one and would stay subscribed.
        Action<BannerView> loaded = _ => banner.OnLoaded();
        Action<BannerView, string> failed = (_, e) => banner.OnLoadFailed(e);
        Action<BannerView, MediationImpression> shown = (_, i) => banner.OnShown(i);
        On(() => view.OnLoaded += loaded, () => view.OnLoaded -= loaded);
        On(() => view.OnFailed += failed, () => view.OnFailed -= failed);
        On(() => view.OnImpression += shown, () => view.OnImpression -= shown);

        On(() => AdsManager.OnInterstitialShown += inter.OnShown, () => AdsManager.OnInterstitialShown -= inter.OnShown);
        On(() => m.OnInterstitialFailedToShow += inter.OnShowFailed, () => m.OnInterstitialFailedToShow -= inter.OnShowFailed);
        On(() => m.OnInterstitialLoaded += inter.OnLoaded, () => m.OnInterstitialLoaded -= inter.OnLoaded);
        On(() => m.OnInterstitialFailedToLoad += inter.OnLoadFailed, () => m.OnInterstitialFailedToLoad -= inter.OnLoadFailed);
        On(() => AdsManager.OnInterstitialClosed += inter.OnClosed, () => AdsManager.OnInterstitialClosed -= inter.OnClosed);

        On(() => AdsManager.OnRewardedShown += rewarded.OnShown, () => AdsManager.OnRewardedShown -= rewarded.OnShown);
        On(() => m.OnRewardedFailedToShow += rewarded.OnShowFailed, () => m.OnRewardedFailedToShow -= rewarded.OnShowFailed);
        On(() => m.OnRewardedLoaded += rewarded.OnLoaded, () => m.OnRewardedLoaded -= rewarded.OnLoaded);
        On(() => m.OnRewardedFailedToLoad += rewarded.OnLoadFailed, () => m.OnRewardedFailedToLoad -= rewarded.OnLoadFailed);
        On(() => AdsManager.OnRewardedComplete += rewarded.OnCompleted, () => AdsManager.OnRewardedComplete -= rewarded.OnCompleted);
        On(() => AdsManager.OnRewardedClosed += rewarded.OnClosed, () => AdsManager.OnRewardedClosed -= rewarded.OnClosed);
    }

    /// <summary>
    /// Pairs a subscription with its removal, so a new listener added through here is released on
    /// closing without a change to OnClosedInstance.
    /// </summary>
    private void On(Action subscribe, Action undo)
    {
        subscribe();
        unsubscribe.Add(undo);
    }

    public void ShowInterstitial()
    {
        baseObject.SetActive(false);
        // Declared before it is assigned so that the lambda can refer to itself and unsubscribe.
        Action? back = null;
        back = () =>
        {
            AdsManager.OnInterstitialClosed -= back;
            // The menu may have been closed during the ad and its object destroyed, so the object
            // is tested before it is switched on.
            if (baseObject) baseObject.SetActive(true);
            adFormats[(int)AdKind.Interstitial]?.UpdateLastNetwork(AdsManager.GetInfoLastActiveAd(AdKind.Interstitial));
        };
        // Subscribed before the show call, so a close raised during that call is not missed.
        AdsManager.OnInterstitialClosed += back;
        AdsManager.ShowInterstitial();
    }

    /// <summary>Hides the page for the ad; it comes back when the ad closes.</summary>
    public void ShowRewarded()
    {
        baseObject.SetActive(false);
        Action? back = null;
        // Waits for the close, not for the completion, because a rewarded ad can also close
        // without a reward.
        back = () =>
        {
            AdsManager.OnRewardedClosed -= back;
            if (baseObject) baseObject.SetActive(true);
            adFormats[(int)AdKind.Rewarded]?.UpdateLastNetwork(AdsManager.GetInfoLastActiveAd(AdKind.Rewarded));
        };
        AdsManager.OnRewardedClosed += back;
        AdsManager.ShowRewardedVideoAd();
    }

    private static void OnBannerToggle(bool on)
    {
        // Nothing is forced when the banner is already in the wanted state, so no override is set
        // in that case.
        if (on == AdsManager.GetBannerVisible()) return;
        if (on) AdsManager.ShowSmallBanner();
        else AdsManager.HideSmallBanner();
    }

    private void OnBannerDown(bool down)
    {
        int p = (int)AdsManager.GetAdPos();
        // Returns when the banner is already on the wanted side. Otherwise the code moves by 3 to
        // the other side: 1 becomes 4, and 4 becomes 1.
        if ((p > 2) == down) return;
        AdsManager.SetBannerPosition((BannerPosition)(p < 3 ? p + 3 : p - 3));
        RefreshParentViewForBannerPosition(down);
    }

    /// <summary>
    /// The side comes from the Bot|Top toggle: bottom when it is on, top when it is off or not yet
    /// made.
    /// </summary>
    private void MoveBanner(BannerPosition bottom, BannerPosition top)
        => AdsManager.SetBannerPosition(bannerDownToggle is { isOn: true } ? bottom : top);

    /// <summary>Frames the menu away from the banner: between 0.17 and 1 of the screen height with the banner at the bottom, else 0 to 0.83.</summary>
    public void RefreshParentViewForBannerPosition(bool bottom)
    {
        if (contentRect.parent is not RectTransform parent) return;
        parent.anchorMin = new Vector2(parent.anchorMin.X, bottom ? 0.17f : 0f);
        parent.anchorMax = new Vector2(parent.anchorMax.X, bottom ? 1f : 0.83f);
    }

    public void OnClosedInstance()
    {
        // With 30 saved at opening, closing sets 30 again, or 0 when the toggle is on.
        MediationSettings.interstitialInterval = interstiitalIntervalKeptAtZero ? 0 : interstiitalInterval;
        foreach (var undo in unsubscribe) undo();
        unsubscribe.Clear();
        AdsManager.ResetLastInterstitialTime();
        // Clears the show, hide and position overrides made with the page's buttons. The target is
        // a static method, so the delayed call does not depend on this page still existing.
        DelayedCallHandler.DelayedCallScaled(AdsManager.RefreshSmallBannerForCurrentScene, 1f, true);
    }

    /// <summary>One row of the page: what happened to the last ad of a kind.</summary>
    public sealed class AdFormat(AdKind type)
    {
        public readonly AdKind type = type;
        /// <summary>
        /// Set by OnCompleted, cleared by OnShown and read by OnClosed to tell a rewarded ad that
        /// paid out from one that did not.
        /// </summary>
        public bool completeCalled;
        public TextLabel? adStatus;
        public InputField? lastAdNetwork;
        public TextLabel? adReadyInfo;

        public string Status => adStatus?.text ?? "";
        public string ReadyInfo => adReadyInfo?.text ?? "";
        public string LastNetwork => lastAdNetwork?.text ?? "";

        /// <summary>
        /// For the Rewarded kind, network "N" gives "Last Rewarded: N", and null or empty gives
        /// "Last Rewarded information not found".
        /// </summary>
        public void UpdateLastNetwork(string network)
        {
            if (lastAdNetwork is not null)
                lastAdNetwork.text = "Last " + type + (string.IsNullOrEmpty(network) ? " information not found" : ": " + network);
        }

        public void OnLoaded() => Set(ref adReadyInfo, "Ready");
        public void OnLoadFailed(string error) => Set(ref adReadyInfo, "Failed: " + error);

        public void OnShown()
        {
            // Cleared at each show, so the completion of an earlier ad is not credited to this
            // one.
            completeCalled = false;
            Set(ref adStatus, "Visible");
        }

        /// <summary>
        /// Used for the banner, whose impression names its source. Network "N" with creative "7" is
        /// written as "N(7)", and without a creative as "N".
        /// </summary>
        public void OnShown(MediationImpression impression)
        {
            OnShown();
            UpdateLastNetwork(impression.Network + (string.IsNullOrEmpty(impression.CreativeId) ? "" : "(" + impression.CreativeId + ")"));
        }

        public void OnShowFailed(string error) => Set(ref adStatus, "Show failed: " + error);
        public void OnClick() => Set(ref adStatus, "Clicked");

        public void OnCompleted()
        {
            completeCalled = true;
            Set(ref adStatus, "Completed");
        }

        /// <summary>
        /// Relies on the completion arriving before the close: shown, completed, closed gives
        /// "Reward received"; shown, closed gives "Reward failed". The other kinds have no reward
        /// and read "Completed".
        /// </summary>
        public void OnClosed()
            => Set(ref adStatus, type != AdKind.Rewarded ? "Completed" : completeCalled ? "Reward received" : "Reward failed");

        private static void Set(ref TextLabel? label, string text)
        {
            // Skips a label that was not made yet, and by the engine's own truth test one that was
            // already destroyed, so a late event does no harm to the page.
            if (label is not null && label) label.text = text;
        }
    }
}
