using Engine;

namespace Kavra;

/// <summary>
/// Pins its object to an edge or the centre of the camera's view, or to a point relative to the centre, once: when
/// it is created with <see cref="awakeApply"/>, otherwise when it starts.
/// </summary>
[DisallowMultipleComponent]
public class Alignment : Component
{
    public enum vAlignment { none = 0, top = 1, center = 2, bottom = 3, centerRelative = 4 }

    public enum hAlignment { none = 0, left = 1, center = 2, right = 3, centerRelative = 4 }

    public bool awakeApply = true;
    /// <summary>Both axes relative to the centre: the offsets are fractions of the half view.</summary>
    public bool relative;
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
        var h = relative ? hAlignment.centerRelative : hAlign;
        var v = relative ? vAlignment.centerRelative : vAlign;
        if (GetScreen.FindCamera() is not { } camera) return;
        transform.position = CalculatePosition(transform.position, camera, h, v, xOffset, yOffset);
    }

    /// <summary>
    /// Stores the offsets of the current position for the current alignments and switches both alignments to
    /// relative; the stored offsets reproduce the position only when the alignments were relative already.
    /// </summary>
    public void GetRelativePosition()
    {
        if (GetScreen.FindCamera() is not { } camera) return;
        var o = CalculateOffsetForPosition(transform.position, camera, hAlign, vAlign);
        xOffset = o.X;
        yOffset = o.Y;
        hAlign = hAlignment.centerRelative;
        vAlign = vAlignment.centerRelative;
    }

    public static Vector3 CalculatePosition(Vector3 current, Camera camera, hAlignment horizontal, vAlignment vertical, float xOffset, float yOffset)
    {
        var p = camera.transform.position;
        var min = GetScreen.MinWorld(camera);
        var max = GetScreen.MaxWorld(camera);
        float x = horizontal switch
        {
            hAlignment.left => min.X + xOffset,
            hAlignment.center => p.X + xOffset,
            hAlignment.right => max.X + xOffset,
            hAlignment.centerRelative => p.X + MathF.Abs(max.X - p.X) * xOffset,
            _ => current.X,
        };
        float y = vertical switch
        {
            vAlignment.top => max.Y + yOffset,
            vAlignment.center => p.Y + yOffset,
            vAlignment.bottom => min.Y + yOffset,
            vAlignment.centerRelative => p.Y + MathF.Abs(max.Y - p.Y) * yOffset,
            _ => current.Y,
        };
        return new Vector3(x, y, current.Z);
    }

    /// <summary>The offsets that <see cref="CalculatePosition"/> turns into <paramref name="position"/>.</summary>
    public static Vector2 CalculateOffsetForPosition(Vector3 position, Camera camera, hAlignment horizontal, vAlignment vertical)
    {
        var p = camera.transform.position;
        var min = GetScreen.MinWorld(camera);
        var max = GetScreen.MaxWorld(camera);
        float x = horizontal switch
        {
            hAlignment.left => position.X - min.X,
            hAlignment.center => position.X - p.X,
            hAlignment.right => position.X - max.X,
            hAlignment.centerRelative => Relative(position.X - p.X, max.X - p.X),
            _ => 0f,
        };
        float y = vertical switch
        {
            vAlignment.top => position.Y - max.Y,
            vAlignment.center => position.Y - p.Y,
            vAlignment.bottom => position.Y - min.Y,
            vAlignment.centerRelative => Relative(position.Y - p.Y, max.Y - p.Y),
            _ => 0f,
        };
        return new Vector2(x, y);
    }

    private static float Relative(float offset, float half) => MathF.Abs(half) > 0f ? offset / MathF.Abs(half) : 0f;
}
