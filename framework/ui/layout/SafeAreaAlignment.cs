using Engine;

namespace Kavra;

/// <summary>
/// Pins its object to an edge or the centre of the screen's safe area (the part free of notches and rounded
/// corners), or of the whole camera view, once: when created with <see cref="awakeApply"/>, otherwise when it starts.
/// </summary>
[DisallowMultipleComponent]
public class SafeAreaAlignment : Component
{
    public enum vAlignment { none = 0, top = 1, center = 2, bottom = 3 }

    public enum hAlignment { none = 0, left = 1, center = 2, right = 3 }

    public bool awakeApply = true;
    public bool relativeSafeArea = true;
    public vAlignment vAlign;
    public hAlignment hAlign;
    public float xOffset;
    public float yOffset;

    protected override void Awake()
    {
        if (awakeApply) SetAlignment();
    }

    protected override void Start()
    {
        if (!awakeApply) SetAlignment();
    }

    public void SetAlignment()
    {
        if (GetScreen.FindCamera() is not { } camera) return;
        transform.position = CalculatePosition(transform.position, camera, hAlign, vAlign, xOffset, yOffset, relativeSafeArea);
    }

    public static Vector3 CalculatePosition(Vector3 current, Camera camera, hAlignment horizontal, vAlignment vertical, float xOffset, float yOffset, bool relativeSafeArea)
    {
        Vector3 min, max, centre;
        if (relativeSafeArea)
        {
            var area = Screen.safeArea;
            min = camera.ScreenToWorldPoint(new Vector3(area.xMin, area.yMin, 0f));
            max = camera.ScreenToWorldPoint(new Vector3(area.xMax, area.yMax, 0f));
            centre = camera.ScreenToWorldPoint(new Vector3(area.center.X, area.center.Y, 0f));
        }
        else
        {
            min = GetScreen.MinWorld(camera);
            max = GetScreen.MaxWorld(camera);
            centre = camera.transform.position;
        }
        float x = horizontal switch
        {
            hAlignment.left => min.X + xOffset,
            hAlignment.center => centre.X + xOffset,
            hAlignment.right => max.X + xOffset,
            _ => current.X,
        };
        float y = vertical switch
        {
            vAlignment.top => max.Y + yOffset,
            vAlignment.center => centre.Y + yOffset,
            vAlignment.bottom => min.Y + yOffset,
            _ => current.Y,
        };
        return new Vector3(x, y, current.Z);
    }

    /// <summary>The offsets of <paramref name="position"/> from the camera view's edges (the safe area is not used).</summary>
    public static Vector2 CalculateOffsetForPosition(Vector3 position, Camera camera, hAlignment horizontal, vAlignment vertical)
        => Alignment.CalculateOffsetForPosition(position, camera, (Alignment.hAlignment)(int)horizontal, (Alignment.vAlignment)(int)vertical);
}
