/*
 * Provides the value types for 2D rectangles, 3D boxes and rays. Each stores a minimal set of
 * fields and works out corners, centres and sizes on every read, so there is no cached state to
 * refresh after a change. Rect keeps a corner and a size, Bounds a centre and half sizes, and Ray
 * an origin and a direction that is normalized on assignment. They are mutable structs, so a
 * change made to a copy does not reach the source.
 */
namespace Engine;

/// <summary>An axis-aligned rectangle (x, y is the minimum corner).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }
    /// <summary>
    /// Setting the position moves the rectangle and keeps its size.
    /// </summary>
    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    /// <summary>
    /// Width and height may be negative, so the edges are sorted on read: x = 10 with width = -4
    /// gives xMin 6 and xMax 10.
    /// </summary>
    public readonly float xMin => MathF.Min(x, x + width);
    public readonly float yMin => MathF.Min(y, y + height);
    public readonly float xMax => MathF.Max(x, x + width);
    public readonly float yMax => MathF.Max(y, y + height);
    public readonly Vector2 min => new(xMin, yMin);
    public readonly Vector2 max => new(xMax, yMax);
    /// <summary>
    /// Minimum edges are inside and maximum edges outside, so a point on the border of two
    /// adjoining rectangles belongs to one of them, and a rectangle of zero width or height
    /// contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;
    /// <summary>
    /// Strict comparisons mean rectangles that only share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})";
}

/// <summary>An axis-aligned box in 3D.</summary>
public struct Bounds
{
    public Vector3 center;
    /// <summary>
    /// Half the size on each axis, measured from the centre.
    /// </summary>
    public Vector3 extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;
    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }
    /// <summary>
    /// Both corners are computed from the current box before SetMinMax overwrites it. A default
    /// Bounds is a point at the origin, so growing one always keeps the origin inside; start from a
    /// real point instead.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    /// <summary>
    /// The amount is added to the full size, half on each side: Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);
    /// <summary>
    /// Faces count as inside, unlike the maximum edges of Rect; Intersects likewise accepts boxes
    /// that just touch.
    /// </summary>
    public readonly bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    public readonly bool Intersects(Bounds b) => min.X <= b.max.X && max.X >= b.min.X && min.Y <= b.max.Y && max.Y >= b.min.Y && min.Z <= b.max.Z && max.Z >= b.min.Z;
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);
    /// <summary>
    /// Zero for a point inside, because ClosestPoint then returns the point itself.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => (ClosestPoint(p) - p).LengthSquared();
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A half-line from <see cref="origin"/> along the unit <see cref="direction"/>.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 dir;
    /// <summary>
    /// A direction too short to normalize becomes zero, and GetPoint then returns the origin for
    /// any finite distance.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = Mathf.Normalized(direction); }
    public Vector3 direction { readonly get => dir; set => dir = Mathf.Normalized(value); }
    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;
}
