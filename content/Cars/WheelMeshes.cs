using Engine;

namespace Content.Cars;

/// <summary>Tyre and rim meshes, revolved about the X axis (the axle). The rim's face looks towards +X.</summary>
public static class WheelMeshes
{
    public const int Segments = 32;

    /// <summary>A tyre with rounded shoulders; symmetric, so one mesh serves both sides.</summary>
    public static MeshData Tyre(float radius, float width, float rimRadius)
    {
        float h = width * 0.5f;
        var profile = new List<Vector2>
        {
            new(-h * 0.92f, rimRadius * 0.98f),
            new(-h, rimRadius * 1.06f),
            new(-h, radius * 0.82f),
            new(-h * 0.93f, radius * 0.94f),
            new(-h * 0.72f, radius * 0.995f),
            new(-h * 0.3f, radius),
            new(h * 0.3f, radius),
            new(h * 0.72f, radius * 0.995f),
            new(h * 0.93f, radius * 0.94f),
            new(h, radius * 0.82f),
            new(h, rimRadius * 1.06f),
            new(h * 0.92f, rimRadius * 0.98f),
        };
        var m = new MeshData(1);
        m.AddRevolved(0, profile, Segments);
        return m;
    }

    /// <summary>
    /// A rim: barrel, a dished face with <paramref name="spokes"/> spokes (dark openings between them; 0 makes a
    /// plain hubcap) and a hub. Slot 0 is the metal, slot 1 the dark openings.
    /// </summary>
    public static MeshData Rim(float rimRadius, float width, int spokes)
    {
        float h = width * 0.5f;
        // (x, r) from the barrel's inner edge over the lip and across the face to the hub centre.
        var profile = new List<Vector2>
        {
            new(-h * 0.7f, rimRadius * 0.97f),
            new(h * 0.55f, rimRadius * 0.97f),
            new(h * 0.72f, rimRadius * 1.02f),
            new(h * 0.62f, rimRadius * 0.9f),
            new(h * 0.45f, rimRadius * 0.78f),
            new(h * 0.42f, rimRadius * 0.6f),
            new(h * 0.42f, rimRadius * 0.42f),
            new(h * 0.48f, rimRadius * 0.26f),
            new(h * 0.6f, rimRadius * 0.16f),
            new(h * 0.64f, rimRadius * 0.06f),
            new(h * 0.65f, 0.001f),
        };
        var m = new MeshData(2);
        int cols = Segments * 2 + 1;
        m.AddGrid(profile.Count, cols, (i, j) =>
        {
            float a = j / (float)(cols - 1) * MathF.PI * 2f;
            var p = profile[i];
            return new Vector3(p.X, MathF.Cos(a) * p.Y, MathF.Sin(a) * p.Y);
        }, (i, j) =>
        {
            if (spokes <= 0 || i < 4 || i > 6) return 0;
            float a = (j + 0.5f) / (cols - 1) * MathF.PI * 2f;
            return MathF.Cos(a * spokes) < -0.2f ? 1 : 0;
        }, p => new Vector3(0, p.Y, p.Z));
        return m;
    }
}
