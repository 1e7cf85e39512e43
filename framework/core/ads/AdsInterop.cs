/*
 * Holds the ad settings in one State object that the members reach through S. The first access
 * sets it up with every format supported and no minimum, and takes over a stored selection if
 * there is one. A later InitAndGetAd call puts other limits in place and, when formats are already
 * enabled, sends the selection through the enabledAds setter, which masks, saves and announces it.
 * The mute and fullscreen flags are announced too, but not saved.
 */
using Engine;

namespace Kavra.ADS.Core;

/// <summary>
/// The ad state shared by the framework, the ads layer and audio: supported and enabled formats (kept in the
/// key-value store under "typesadsavailable"), whether a fullscreen ad is on screen, ad sound muting and the
/// children-audience flag. Main thread only.
/// </summary>
public static class AdsInterop
{
    public const string EnabledAdsKey = "typesadsavailable";

    private sealed class State
    {
        public bool initialised;
        public AdTypeFlags enabledAdsFlags;
        public bool muteSoundsField;
        public bool fullscreenAdVisibleField;
        public bool children_audience;
        public AdTypeFlags minimumAds;
        public AdTypeFlags supportedAds;
        public SafeEvent<Action<AdTypeFlags>>? onEnabledAdsChanged;
        public SafeEvent<Action<bool>>? onMuteSoundsChanged;
        public SafeEvent<Action<bool>>? onFullscreenAdVisibilityChanged;
    }

    private static State S
    {
        get
        {
            var s = RuntimeLocal<State>.Value;
            if (!s.initialised)
            {
                // Set before the call, so that reading S during initialisation returns this state
                // and does not start it again.
                s.initialised = true;
                InitAndGetAd(s, AdTypeFlags.Everything, AdTypeFlags.None);
            }
            return s;
        }
    }

    public static event Action<AdTypeFlags> OnEnabledAdsChanged
    {
        add => S.onEnabledAdsChanged += value;
        remove => S.onEnabledAdsChanged -= value;
    }

    public static event Action<bool> OnMuteSoundsChanged
    {
        add => S.onMuteSoundsChanged += value;
        remove => S.onMuteSoundsChanged -= value;
    }

    public static event Action<bool> OnFullscreenAdVisibilityChanged
    {
        add => S.onFullscreenAdVisibilityChanged += value;
        remove => S.onFullscreenAdVisibilityChanged -= value;
    }

    /// <summary>
    /// Changing a limit does not recompute enabledAds; the setter applies the new limits at its
    /// next assignment.
    /// </summary>
    public static AdTypeFlags minimumAds { get => S.minimumAds; set => S.minimumAds = value; }
    public static AdTypeFlags supportedAds { get => S.supportedAds; set => S.supportedAds = value; }

    public static AdTypeFlags enabledAds
    {
        get => S.enabledAdsFlags;
        set
        {
            var s = S;
            // The minimum is added first and the supported mask comes last, so an unsupported
            // format stays off even when the minimum names it. With minimum 1 and supported 5,
            // assigning 6 gives (6 | 1) & 5 = 5.
            value = (value | s.minimumAds) & s.supportedAds;
            if (value == s.enabledAdsFlags) return;
            // A selection equal to the minimum is stored as 0, which InitAndGetAd reads as "use
            // the minimum", whatever the minimum is by then.
            KeyValueStore.SetInt(EnabledAdsKey, value == s.minimumAds ? 0 : (int)value);
            NextFrameCall.SavePrefs();
            s.enabledAdsFlags = value;
            if (s.onEnabledAdsChanged) s.onEnabledAdsChanged!.Invoke(value);
        }
    }

    /// <summary>Every assignment raises <see cref="OnFullscreenAdVisibilityChanged"/>, also when the value is unchanged.</summary>
    public static bool isFullscreenAdVisible
    {
        get => S.fullscreenAdVisibleField;
        set
        {
            var s = S;
            s.fullscreenAdVisibleField = value;
            if (s.onFullscreenAdVisibilityChanged) s.onFullscreenAdVisibilityChanged!.Invoke(value);
        }
    }

    public static bool muteSounds
    {
        get => S.muteSoundsField;
        set
        {
            var s = S;
            // Only a real change is announced, unlike isFullscreenAdVisible.
            if (s.muteSoundsField == value) return;
            s.muteSoundsField = value;
            if (s.onMuteSoundsChanged) s.onMuteSoundsChanged!.Invoke(value);
        }
    }

    public static bool isChildrenAudience { get => S.children_audience; set => S.children_audience = value; }

    public static bool AllowAdditionalAd
    {
        get
        {
            // True when something beyond the bare minimum is enabled, and only in the editor or on
            // a mobile platform.
            var s = S;
            return s.enabledAdsFlags != AdTypeFlags.None && s.enabledAdsFlags != s.minimumAds && (Application.isEditor || Application.isMobilePlatform);
        }
    }

    public static AdTypeFlags InitAndGetAd(AdTypeFlags supported, AdTypeFlags minimum) => InitAndGetAd(S, supported, minimum);

    private static AdTypeFlags InitAndGetAd(State s, AdTypeFlags supported, AdTypeFlags minimum)
    {
        s.supportedAds = supported;
        s.minimumAds = minimum;
        // Without a stored value, the current selection is kept, or everything supported is taken
        // when nothing is enabled yet.
        var candidate = s.enabledAdsFlags != AdTypeFlags.None ? s.enabledAdsFlags : supported;
        if (EngineRuntime.Current is not null && KeyValueStore.HasKey(EnabledAdsKey))
        {
            int stored = KeyValueStore.GetInt(EnabledAdsKey, 1);
            // A stored selection is restored as it was (within what is supported), not widened to every format.
            candidate = stored > 0 ? (AdTypeFlags)stored & supported : minimum;
        }
        // An existing selection changes through the property, so it is saved and listeners hear of
        // it. From None, the field is set directly below, with no save and no event.
        if (s.enabledAdsFlags != AdTypeFlags.None)
        {
            enabledAds = candidate;
            return candidate;
        }
        s.enabledAdsFlags = (candidate | minimum) & supported;
        return s.enabledAdsFlags;
    }
}
