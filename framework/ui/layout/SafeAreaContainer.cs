using Engine;

namespace Kavra;

/// <summary>
/// Fits its rectangle into the screen's safe area (the part free of notches and rounded corners) by its anchors,
/// and follows the safe area when it changes; either axis can be left to the whole screen.
/// </summary>
[DisallowMultipleComponent]
public class SafeAreaContainer : Component
{
    public bool ignoreX;
    public bool ignoreY;
    private RectTransform? container;
    private Rect lastSafeArea;

    protected override void Awake()
    {
        container = transform as RectTransform;
        if (container is null)
        {
            Debug.LogError($"SafeAreaContainer on '{gameObject.name}': the safe area cannot be applied, because the object has no rectangle transform.");
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (container is null) return;
        var area = Screen.safeArea;
        if (area == lastSafeArea) return;
        lastSafeArea = area;
        Refresh(container, ignoreX, ignoreY);
    }

    /// <summary>
    /// Sets <paramref name="rect"/>'s anchors to the safe area (or the whole screen along an ignored axis). While the
    /// screen reports no size the call is queued for the next frame, which reads the safe area anew.
    /// </summary>
    public static void Refresh(RectTransform rect, bool IgnoreX, bool IgnoreY)
    {
        float w = Screen.width, h = Screen.height;
        if (w < 1f || h < 1f)
        {
            NextFrameCall.Add(() =>
            {
                if (rect) Refresh(rect, IgnoreX, IgnoreY);
            });
            return;
        }
        var r = Screen.safeArea;
        float x0 = IgnoreX ? 0f : r.x, ww = IgnoreX ? w : r.width;
        float y0 = IgnoreY ? 0f : r.y, hh = IgnoreY ? h : r.height;
        rect.anchorMin = new Vector2(x0 / w, y0 / h);
        rect.anchorMax = new Vector2((x0 + ww) / w, (y0 + hh) / h);
    }

    /// <summary>The screen's safe area in pixels.</summary>
    public static Rect SafeArea => Screen.safeArea;

    public static Vector3 MinSafeAreaWorld => ToWorld(SafeArea.min);
    public static Vector3 MaxSafeAreaWorld => ToWorld(SafeArea.max);
    public static Vector3 CenterSafeAreaWorld => ToWorld(SafeArea.center);
    public static float left => MinSafeAreaWorld.X;
    public static float bottom => MinSafeAreaWorld.Y;
    public static float right => MaxSafeAreaWorld.X;
    public static float top => MaxSafeAreaWorld.Y;

    private static Vector3 ToWorld(Vector2 screen)
        => (GetScreen.FindCamera() ?? throw new InvalidOperationException("The scene has no camera to measure the safe area with."))
            .ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
}
