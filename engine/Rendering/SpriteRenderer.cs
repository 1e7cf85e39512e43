using Engine.UI;

namespace Engine;

/// <summary>
/// Draws a sprite as a flat quad in the object's XY plane (facing its -Z, seen from a camera looking along +Z),
/// tinted by <see cref="color"/>, unlit. Its size is the sprite's (pixels ÷ pixels per unit) unless
/// <see cref="size"/> is set; the sprite's pivot sits at the object's position.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? sizeValue;

    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Lower orders draw first among sprites.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The quad's size in local units; by default the sprite's own.</summary>
    public Vector2 size
    {
        get => sizeValue ?? (sprite is { } s ? s.rect.size / s.pixelsPerUnit : Vector2.Zero);
        set => sizeValue = value;
    }

    /// <summary>The quad's corners in local space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] LocalCorners()
    {
        var sz = size;
        // The pivot as a fraction of the sprite's rectangle (its centre without a sprite).
        var pivot = sprite is { } s && s.rect.width > 0 && s.rect.height > 0 ? new Vector2(s.pivot.X / s.rect.width, s.pivot.Y / s.rect.height) : new Vector2(0.5f);
        float x0 = -pivot.X * sz.X, y0 = -pivot.Y * sz.Y, x1 = x0 + sz.X, y1 = y0 + sz.Y;
        return [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)];
    }

    /// <summary>The quad's corners in world space, in the order of <see cref="LocalCorners"/>.</summary>
    public Vector3[] WorldCorners()
    {
        var c = LocalCorners();
        for (int i = 0; i < c.Length; i++) c[i] = transform.TransformPoint(c[i]);
        return c;
    }

    public override Bounds bounds
    {
        get
        {
            var c = WorldCorners();
            var b = new Bounds(c[0], Vector3.Zero);
            for (int i = 1; i < c.Length; i++) b.Encapsulate(c[i]);
            return b;
        }
    }
}
