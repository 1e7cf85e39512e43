/*
 * Turns scene rules, forced overrides and fades into calls on the banner view. RestoreImpression
 * is the central step: it asks IsVisible and GetPosition for the active scene, then hides the
 * banner or places and shows it. Showing goes through OrderedViewsManager, and OnVisibilityChanged
 * then switches the view through AdsManager. While the screen is dark, overrides are only
 * recorded; OnScreenBecameFullyVisible applies them.
 */
using Engine;
using Engine.Scenes;
using Kavra.Utility;

namespace Kavra.ADS.Core;

/// <summary>
/// Decides whether the small banner is on screen and where: per-scene rules (the virtual operations), overrides
/// that last until the next fade begins, hiding while a scene change darkens the screen, and yielding to every
/// other framework view through the ordered-views stack, in which the banner has the lowest order. Two
/// lifecycles are equal when they are of one type, so the fade service holds at most one of each. Main thread only.
/// </summary>
public class BaseBannerLifecycle : IFadeCallbackReceiver, IOrderedView
{
    private static KavraDebug Channel => KavraDebug.ADS;

    /// <summary>0 no override, 1 forced visible, 2 forced hidden.</summary>
    protected byte visibleByAPI;
    protected BannerPosition positionByAPI = BannerPosition.Undefined;
    /// <summary>
    /// What was last asked of the view through the ordered-views path; AdsManager.GetBannerVisible
    /// returns it.
    /// </summary>
    protected bool visibleNow;
    /// <summary>
    /// Whether the rules or an override want the banner. It can be true while visibleNow is false,
    /// for example when a view of higher order covers the banner.
    /// </summary>
    protected bool shouldVisible;
    protected bool screenIsFaded;

    public BaseBannerLifecycle(BaseBannerLifecycle? predecessor)
    {
        if (predecessor is not null)
        {
            // The predecessor leaves before this one registers, because one of the same type is
            // equal to it and would count as the same receiver.
            ServiceFade.RemoveReceiver(predecessor);
            OrderedViewsManager.RemoveView(predecessor);
            visibleNow = predecessor.visibleNow;
            shouldVisible = predecessor.shouldVisible;
            visibleByAPI = predecessor.visibleByAPI;
            positionByAPI = predecessor.positionByAPI;
            // Must come before ShowInternal: IsAllowedToShow refuses a lifecycle that is not the
            // installed one.
            AdsManager.bannerLifecycle = this;
            if (shouldVisible) ShowInternal();
        }
        ServiceFade.AddReceiver(this);
    }

    public override bool Equals(object? obj) => obj is not null && obj.GetType() == GetType();
    /// <summary>
    /// Built from the type, as Equals is, so equal lifecycles have equal hash codes.
    /// </summary>
    public override int GetHashCode() => GetType().GetHashCode();

    public virtual bool IsVisibleOnScene(string scene) => true;
    public virtual int GetVisibleOrder() => int.MinValue;
    public virtual BannerPosition GetPositionOnScene(string scene) => BannerPosition.BottomCenter;
    /// <summary>Where the banner stays while the screen is dark; <see cref="BannerPosition.Undefined"/> hides it.</summary>
    public virtual BannerPosition GetPositionOnScreenFade() => BannerPosition.Undefined;
    public virtual void OnPositionChanged(BannerPosition position) { }

    // ---- overrides until the next fade ----

    public void Show()
    {
        // Recorded even while the screen is dark. The start of the fade has already cleared the
        // old override, so this one lasts into the next scene and is applied when the screen is
        // visible again.
        visibleByAPI = 1;
        Channel.Log("Force show banner until end of scene");
        if (!screenIsFaded) ShowInternal();
    }

    public void Hide()
    {
        visibleByAPI = 2;
        Channel.Log("Force hide banner until end of scene");
        if (!screenIsFaded) HideInternal();
    }

    /// <summary>
    /// Forces <paramref name="position"/> until the next fade. <see cref="BannerPosition.Undefined"/> is no position:
    /// it clears the forced one and puts the banner back where the scene wants it.
    /// </summary>
    public void SetPositionInternal(BannerPosition position)
    {
        positionByAPI = position;
        if (position == BannerPosition.Undefined)
        {
            Channel.Log("Banner position override cleared");
            // The override was just set to Undefined, so GetPosition falls through to the scene's
            // own position.
            if (!screenIsFaded) SetPositionNative(GetPosition(SceneManager.GetActiveScene().name));
            return;
        }
        Channel.Log("Force change banner position to " + position + " until end of scene");
        if (!screenIsFaded) SetPositionNative(position);
    }

    public void RefreshForCurrentScene()
    {
        visibleByAPI = 0;
        positionByAPI = BannerPosition.Undefined;
        RestoreImpression();
    }

    public void RestoreImpression()
    {
        if (screenIsFaded) return;
        var name = SceneManager.GetActiveScene().name;
        if (!IsVisible(name))
        {
            HideInternal();
            return;
        }
        var p = GetPosition(name);
        Channel.Log("Banner can be visible with position " + p);
        // Placed before it is shown, so the banner does not appear at its old position first.
        SetPositionNative(p);
        ShowInternal();
    }

    // ---- queries ----

    public bool IsVisible(string scene)
    {
        // Value 1 wins even on the zero scene, 2 fails both tests, and 0 leaves the choice to the
        // scene, with the zero scene excluded.
        if (visibleByAPI == 1 || (visibleByAPI == 0 && scene != SceneManagement.SceneLoaderBase.zero_scene && IsVisibleOnScene(scene))) return true;
        Channel.Log(visibleByAPI != 0
            ? "Banner not visible: lifecycle is overridden until end of scene."
            : "Banner not visible: Scene " + scene + " in lifecycle black list");
        return false;
    }

    public bool IsVisible() => visibleNow;

    public BannerPosition GetPosition(string? scene)
    {
        if (positionByAPI != BannerPosition.Undefined) return positionByAPI;
        return !string.IsNullOrEmpty(scene) ? GetPositionOnScene(scene) : AdsManager.GetAdPos();
    }

    public void SetPositionNative(BannerPosition position)
    {
        AdsManager.SetBannerPositionNative(position);
        // An override that throws is logged here, so RestoreImpression still goes on to show the
        // banner.
        try { OnPositionChanged(position); }
        catch (Exception e) { Channel.Exception("On position changed", e); }
    }

    public void ShowInternal()
    {
        // Set before the view is added, since OnVisibilityChanged ignores calls while it is false.
        shouldVisible = true;
        if (IsAllowedToShow()) OrderedViewsManager.AddView(this, GetVisibleOrder());
    }

    public void HideInternal()
    {
        // Both flags fall first: OnVisibilityChanged then ignores a call made during the removal,
        // and listeners of the hidden event already read the banner as not visible.
        visibleNow = false;
        shouldVisible = false;
        OrderedViewsManager.RemoveView(this);
        AdsManager.SetBannerActiveInternal(false);
    }

    public virtual void OnVisibilityChanged(bool visible)
    {
        if (!shouldVisible || visible == visibleNow) return;
        // Returns with visibleNow unchanged, so a later call with the same value still counts as a
        // change.
        if (!AdsManager.BannerViewExists)
        {
            Channel.Warning("Banner requested to show, but Medrix Ad view not created yet.");
            return;
        }
        visibleNow = visible;
        Channel.Log(visible ? "Banner request to show Medrix View" : "Banner not visible: found view with higher order");
        AdsManager.SetBannerActiveInternal(visible);
    }

    public bool IsAllowedToShow()
    {
        // Tested before the bannerLifecycle getter is used, because that getter creates a default
        // lifecycle when there is none.
        if (!AdsManager.HasLifecycle)
        {
            Channel.Warning("Banner not visible: Banner Lifecycle not found");
            return false;
        }
        if (!ReferenceEquals(AdsManager.bannerLifecycle, this)) return false;
        if (!Application.isEditor && !Application.isMobilePlatform)
        {
            Channel.Log("Banner not visible: current runtime platform not supported!");
            return false;
        }
        if (!AdsManager.BannerViewExists)
        {
            Channel.Log("Banner not visible: Medrix Ad view not created yet.");
            return false;
        }
        if ((AdsInterop.enabledAds & AdTypeFlags.Small) == 0)
        {
            Channel.Log("Banner not visible: Medrix manager is disabled!");
            return false;
        }
        return true;
    }

    // ---- fades ----

    public virtual void OnScreenBeganToGetDark()
    {
        visibleByAPI = 0;
        screenIsFaded = true;
        positionByAPI = BannerPosition.Undefined;
        var p = GetPositionOnScreenFade();
        if (p == BannerPosition.Undefined)
        {
            Channel.Log("Banner Hidden on screen began to get dark");
            HideInternal();
            return;
        }
        // Drives the view directly, without the ordered views, and leaves visibleNow and
        // shouldVisible as they are.
        if (IsAllowedToShow())
        {
            AdsManager.SetBannerPositionNative(p);
            AdsManager.SetBannerActiveInternal(true);
        }
    }

    public virtual void OnScreenBecameFullyVisible()
    {
        // Cleared first; with the flag still set, RestoreImpression would return at once.
        screenIsFaded = false;
        RestoreImpression();
    }
}
