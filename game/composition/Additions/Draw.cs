using Engine;

namespace Additions;

/// <summary>Debug drawing of lines, horizontal circles and oriented boxes, shown while debug lines are on.</summary>
public static class Draw
{
    public const int CircleSegments = 30;

    public static void Line(Vector3 start, Vector3 end, Color color, float time) => Debug.DrawLine(start, end, color, time);

    /// <summary>A circle of <paramref name="radius"/> in the horizontal plane through <paramref name="center"/>, in 30 segments starting at +X.</summary>
    public static void Circle(Vector3 center, float radius, Color color, float time)
    {
        var last = center + new Vector3(radius, 0, 0);
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = (float)i / CircleSegments * MathF.Tau;
            var p = center + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            Debug.DrawLine(last, p, color, time);
            last = p;
        }
    }

    /// <summary>
    /// The twelve edges of the box of <paramref name="halfExtents"/> at <paramref name="center"/> turned by
    /// <paramref name="orientation"/>, and a line of <paramref name="distance"/> from the centre along
    /// <paramref name="direction"/> (the box's forward axis when the direction is zero), as a box cast would sweep.
    /// </summary>
    public static void Box(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float distance, Color color, float time)
    {
        Vector3 C(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * halfExtents.X, y * halfExtents.Y, z * halfExtents.Z), orientation);
        var c0 = C(-1, -1, -1); var c1 = C(1, -1, -1); var c2 = C(1, -1, 1); var c3 = C(-1, -1, 1);
        var c4 = C(-1, 1, -1); var c5 = C(1, 1, -1); var c6 = C(1, 1, 1); var c7 = C(-1, 1, 1);
        Debug.DrawLine(c0, c1, color, time); Debug.DrawLine(c1, c2, color, time); Debug.DrawLine(c2, c3, color, time); Debug.DrawLine(c3, c0, color, time);
        Debug.DrawLine(c4, c5, color, time); Debug.DrawLine(c5, c6, color, time); Debug.DrawLine(c6, c7, color, time); Debug.DrawLine(c7, c4, color, time);
        Debug.DrawLine(c0, c4, color, time); Debug.DrawLine(c1, c5, color, time); Debug.DrawLine(c2, c6, color, time); Debug.DrawLine(c3, c7, color, time);
        var along = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.Transform(Vector3.UnitZ, orientation);
        Debug.DrawLine(center, center + along * distance, color, time);
    }
}
