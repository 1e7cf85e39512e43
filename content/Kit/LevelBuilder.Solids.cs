using Engine;
using Tarvo;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// A box of <paramref name="size"/> around <paramref name="center"/>, turned <paramref name="yaw"/> degrees:
    /// drawn in <paramref name="surface"/> and, when <paramref name="solid"/>, a box collider on
    /// <paramref name="layer"/> (obstacles by default; give a ground kind for boxes to drive on). Returns the
    /// collider's object, or null for a box that is only drawn. A box lifted off the ground (its foot more than
    /// <see cref="UndersideAbove"/> above the ground plane: a ceiling, a lintel, a shelf, a lamp) is drawn with its
    /// underside; one standing on or in the ground is not, as nothing sees it.
    /// </summary>
    public GameObject? Box(string? name, Vector3 center, Vector3 size, Surface surface, float yaw = 0, bool solid = true, int layer = ObstacleLayer, GroundType? kind = null)
        => Box(name, center, size, Material(surface), SurfaceLook.Of(surface).Tile, yaw, solid, layer, kind);

    /// <summary>How high above the ground plane (y = 0) a box's foot must be for its underside to be drawn.</summary>
    public const float UndersideAbove = 0.05f;

    /// <summary>A box drawn in any material (its texture, if any, repeats every <paramref name="tile"/> metres).</summary>
    public GameObject? Box(string? name, Vector3 center, Vector3 size, Material material, Vector2 tile, float yaw = 0, bool solid = true, int layer = ObstacleLayer, GroundType? kind = null)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), "A box's sides must be positive.");
        var rot = Mathf.Euler(0, yaw, 0);
        Geometry(material).Box(center, size, rot, tile, bottom: center.Y - size.Y * 0.5f > UndersideAbove);
        return solid ? SolidBox(name, center, size, rot, layer, kind) : null;
    }

    /// <summary>
    /// A wall standing on the line from <paramref name="from"/> to <paramref name="to"/> (their height is its
    /// foot), <paramref name="height"/> tall and <paramref name="thickness"/> thick, on the obstacle layer.
    /// </summary>
    public GameObject Wall(string? name, Vector3 from, Vector3 to, float height = 3f, float thickness = 0.6f, Surface surface = Surface.Concrete)
    {
        var d = to - from;
        float length = new Vector2(d.X, d.Z).Length();
        if (!(length > 0.01f)) throw new ArgumentException("A wall needs two ends apart.", nameof(to));
        var centre = (from + to) / 2 + new Vector3(0, height / 2, 0);
        // Walls along an axis stay unturned boxes: a turned one carries rounding into every contact with it.
        if (MathF.Abs(d.X) < 1e-4f) return Box(name, centre, new Vector3(thickness, height, length), surface)!;
        if (MathF.Abs(d.Z) < 1e-4f) return Box(name, centre, new Vector3(length, height, thickness), surface)!;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        return Box(name, centre, new Vector3(thickness, height, length), surface, yaw)!;
    }

    /// <summary>
    /// A kerb from <paramref name="from"/> to <paramref name="to"/> (their height is the road's): a low strip with
    /// sloped edges, painted in red and white blocks, that the wheels run over as asphalt.
    /// </summary>
    public GameObject Kerb(string? name, Vector3 from, Vector3 to, float width = 0.6f, float height = 0.15f)
    {
        var d = to - from;
        float length = new Vector2(d.X, d.Z).Length();
        if (!(length > 0.01f)) throw new ArgumentException("A kerb needs two ends apart.", nameof(to));
        var along = new Vector3(d.X, 0, d.Z) / length;
        KerbStrip([from, to], width, height);
        var centre = (from + to) / 2 + new Vector3(0, height / 2, 0);
        if (MathF.Abs(d.Z) < 1e-4f) return SolidBox(name, centre, new Vector3(length, height, width), Quaternion.Identity, GroundLayer, GroundType.Asphalt);
        float yaw = MathF.Atan2(along.X, along.Z) * Mathf.Rad2Deg;
        return SolidBox(name, centre, new Vector3(width, height, length), MathF.Abs(d.X) < 1e-4f ? Quaternion.Identity : Mathf.Euler(0, yaw, 0), GroundLayer, GroundType.Asphalt);
    }

    /// <summary>The drawn kerb profile along a path (ends included): flanks sloping up to a flat top.</summary>
    private void KerbStrip(IReadOnlyList<Vector3> path, float width, float height)
    {
        var g = Geometry(Surface.Kerb);
        var tile = SurfaceLook.Of(Surface.Kerb).Tile;
        float slope = MathF.Min(width * 0.25f, 0.1f);
        // Profile across the kerb, left to right: offset from the path and height.
        (float x, float y, float v)[] profile = [(-width / 2, 0, 0), (-width / 2 + slope, height, 0.2f), (width / 2 - slope, height, 0.8f), (width / 2, 0, 1)];
        float run = 0;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i]; var b = path[i + 1];
            var side0 = Side(path, i); var side1 = Side(path, i + 1);
            float len = Vector3.Distance(a, b);
            float u0 = run / tile.X, u1 = (run + len) / tile.X;
            for (int k = 0; k + 1 < profile.Length; k++)
            {
                var (x0, y0, v0) = profile[k]; var (x1, y1, v1) = profile[k + 1];
                // Left to right across, start to end along: (along) × (across-up) faces up and out.
                var p00 = a + side0 * x0 + Vector3.UnitY * y0; var p01 = a + side0 * x1 + Vector3.UnitY * y1;
                var p10 = b + side1 * x0 + Vector3.UnitY * y0; var p11 = b + side1 * x1 + Vector3.UnitY * y1;
                g.Quad(p00, p10, p11, p01, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
            }
            run += len;
        }
    }

    /// <summary>The horizontal unit vector to the right of a path at one of its points (averaged at bends).</summary>
    internal static Vector3 Side(IReadOnlyList<Vector3> path, int i)
    {
        var prev = path[Math.Max(0, i - 1)]; var next = path[Math.Min(path.Count - 1, i + 1)];
        var d = next - prev;
        var flat = Mathf.Normalized(new Vector3(d.X, 0, d.Z));
        return new Vector3(flat.Z, 0, -flat.X);
    }

    /// <summary>
    /// A ramp: the closed wedge of <see cref="Kit.Ramp"/>, its low edge (<paramref name="width"/> wide) centred at
    /// <paramref name="lowEdge"/>, rising over <paramref name="length"/> metres along <paramref name="yaw"/> to
    /// <paramref name="height"/> at a vertical back. Solid all through, so nothing gets under it; it drives as
    /// <paramref name="kind"/>, and from its high side it is a wall. Drawn merged: the slope and back in
    /// <paramref name="surface"/>, the flanks striped as a warning.
    /// </summary>
    public GameObject Ramp(string? name, Vector3 lowEdge, float yaw, float width, float length, float height, Surface surface = Surface.Concrete, GroundType kind = GroundType.Asphalt)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        var wedge = Kit.Ramp.WedgeMesh(width, length, height);
        var go = new GameObject(name ?? $"Ramp {unnamed++}");
        go.transform.SetParent(solids, false);
        go.transform.SetPositionAndRotation(lowEdge, rot);
        go.layer = GroundLayer;
        go.AddComponent<MeshCollider>().sharedMesh = wedge;
        go.AddComponent<ObjectGroundEntity>().GroundType = kind;
        var side = Vector3.Transform(Vector3.UnitX, rot);
        var verts = wedge.VertexSpan; var tris = wedge.triangles;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = lowEdge + Vector3.Transform(verts[tris[t]], rot); var b = lowEdge + Vector3.Transform(verts[tris[t + 1]], rot); var c = lowEdge + Vector3.Transform(verts[tris[t + 2]], rot);
            var n = Mathf.Normalized(Vector3.Cross(b - a, c - a));
            if (n.Y < -0.5f) continue; // the bottom lies on the ground
            var look = MathF.Abs(Vector3.Dot(n, side)) > 0.9f ? Surface.Warning : surface;
            var g = Geometry(look); var tile = SurfaceLook.Of(look).Tile;
            int i = g.Vertex(a, n, LevelMesh.Planar(a, n, tile)), j = g.Vertex(b, n, LevelMesh.Planar(b, n, tile)), k = g.Vertex(c, n, LevelMesh.Planar(c, n, tile));
            g.Triangle(i, j, k);
        }
        return go;
    }

    /// <summary>
    /// A gate across the way at <paramref name="position"/> facing <paramref name="yaw"/>: two posts (solid), a
    /// banner beam over them, and a trigger volume named <paramref name="name"/> filling the opening, which it returns.
    /// </summary>
    public GameObject Gate(string name, Vector3 position, float yaw, float width = 12f, float height = 5f, Surface posts = Surface.Metal, Surface banner = Surface.Warning)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        const float post = 0.5f;
        for (int side = -1; side <= 1; side += 2)
            Box($"{name} Post {(side < 0 ? "L" : "R")}", position + right * side * (width / 2 + post / 2) + new Vector3(0, height / 2, 0), new Vector3(post, height, post), posts, yaw);
        Box(null, position + new Vector3(0, height + 0.5f, 0), new Vector3(width + 2 * post, 1f, 0.4f), banner, yaw, solid: false);
        return Trigger(name, position + new Vector3(0, height / 2, 0), new Vector3(width, height, 2f), yaw);
    }
}
