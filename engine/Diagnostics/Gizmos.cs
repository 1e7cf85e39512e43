namespace Engine;

/// <summary>
/// Lines a component draws in its <c>OnDrawGizmos</c> (shown while debug lines are on), in world space after
/// <see cref="matrix"/>. Colour and matrix are reset before each component.
/// </summary>
public static class Gizmos
{
    [ThreadStatic] private static Color? colour;
    [ThreadStatic] private static Matrix4x4? transform;

    public static Color color { get => colour ?? Color.white; set => colour = value; }
    public static Matrix4x4 matrix { get => transform ?? Matrix4x4.Identity; set => transform = value; }

    internal static void Reset() { colour = null; transform = null; }

    private static Vector3 P(Vector3 v) => transform is { } m ? Vector3.Transform(v, m) : v;

    public static void DrawLine(Vector3 from, Vector3 to) => DebugLines.Current?.AddGizmo(P(from), P(to), color);

    public static void DrawRay(Vector3 from, Vector3 direction) => DrawLine(from, from + direction);

    /// <summary>The twelve edges of a box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public static void DrawWireCube(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        ReadOnlySpan<(int, int)> edges = [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];
        foreach (var (a, b) in edges) DrawLine(c[a], c[b]);
    }

    /// <summary>Three circles of <paramref name="radius"/> around <paramref name="center"/>, one in each axis plane.</summary>
    public static void DrawWireSphere(Vector3 center, float radius)
    {
        const int segments = 24;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 prev = default;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments, x = MathF.Cos(a) * radius, y = MathF.Sin(a) * radius;
                var p = center + axis switch { 0 => new Vector3(0, x, y), 1 => new Vector3(x, 0, y), _ => new Vector3(x, y, 0) };
                if (i > 0) DrawLine(prev, p);
                prev = p;
            }
        }
    }
}
