using Engine;
using Tarvo;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    private Transform? props;
    private readonly Dictionary<(GameObject piece, Material material), LevelMesh> pieceGeometry = new();
    private readonly Dictionary<(Surface, Color, Color?), Material> tinted = new();

    /// <summary>
    /// A piece that moves or reacts (a trap, a prop): an object of its own under the level's "Props", drawn with
    /// <see cref="PieceBox"/> in its own coordinates and never merged with the level, so it can move, hide or break
    /// alone. Its meshes are made at <see cref="Finish"/>.
    /// </summary>
    public GameObject Piece(string name, Vector3 position, Quaternion rotation, Transform? parent = null, int layer = ObstacleLayer)
    {
        EnsureOpen();
        props ??= Child("Props");
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent ?? props, false);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>A level material of <paramref name="surface"/> tinted <paramref name="tint"/> (one per level and pair), optionally glowing.</summary>
    public Material Tinted(Surface surface, Color tint, Color? glow = null)
    {
        var key = (surface, tint, glow);
        if (tinted.TryGetValue(key, out var m)) return m;
        m = new Material(Material(surface)) { name = $"{surface} {tint}", color = tint };
        if (glow is { } e) m.emissionColor = e;
        tinted[key] = m;
        return m;
    }

    /// <summary>
    /// A box drawn on a piece, in the piece's coordinates (<paramref name="center"/>, <paramref name="size"/>, turned
    /// by <paramref name="rotation"/>), and with <paramref name="solid"/> a box collider on a child object of the
    /// piece's layer. Returns the collider, or null for a drawn-only box.
    /// </summary>
    public BoxCollider? PieceBox(GameObject piece, Vector3 center, Vector3 size, Material material, Vector2 tile, Quaternion? rotation = null, bool solid = true, string? name = null)
    {
        EnsureOpen();
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), "A box's sides must be positive.");
        var rot = rotation ?? Quaternion.Identity;
        PieceGeometry(piece, material).Box(center, size, rot, tile, bottom: true);
        if (!solid) return null;
        var part = new GameObject(name ?? "Solid") { layer = piece.layer };
        part.transform.SetParent(piece.transform, false);
        part.transform.localPosition = center;
        part.transform.localRotation = rot;
        var box = part.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A box of a surface on a piece (its texture repeating as the surface's does).</summary>
    public BoxCollider? PieceBox(GameObject piece, Vector3 center, Vector3 size, Surface surface, Quaternion? rotation = null, bool solid = true, string? name = null)
        => PieceBox(piece, center, size, Material(surface), SurfaceLook.Of(surface).Tile, rotation, solid, name);

    /// <summary>Where a piece's drawn geometry of one material collects, in the piece's coordinates.</summary>
    public LevelMesh PieceGeometry(GameObject piece, Material material)
    {
        EnsureOpen();
        if (!pieceGeometry.TryGetValue((piece, material), out var mesh)) pieceGeometry[(piece, material)] = mesh = new LevelMesh();
        return mesh;
    }

    /// <summary>A cylinder along the local axis <paramref name="axis"/> of a piece (drawn only), <paramref name="sides"/> flat faces round.</summary>
    public void PieceCylinder(GameObject piece, Vector3 center, Vector3 axis, float radius, float length, Material material, Vector2 tile, int sides = 12)
    {
        var g = PieceGeometry(piece, material);
        axis = Mathf.Normalized(axis);
        var a = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Mathf.Normalized(Vector3.Cross(axis, a));
        var v = Vector3.Cross(axis, u);
        var half = axis * (length / 2);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = u * MathF.Cos(a0) + v * MathF.Sin(a0); var d1 = u * MathF.Cos(a1) + v * MathF.Sin(a1);
            var p0 = center - half + d0 * radius; var p1 = center - half + d1 * radius;
            var q0 = center + half + d0 * radius; var q1 = center + half + d1 * radius;
            float s0 = i / (float)sides * MathF.Tau * radius / tile.X, s1 = (i + 1) / (float)sides * MathF.Tau * radius / tile.X, l = length / tile.Y;
            g.Quad(p0, p1, q1, q0, new(s0, 0), new(s1, 0), new(s1, l), new(s0, l));
            // End caps as fans.
            int c0 = g.Vertex(center - half, -axis, Vector2.Zero), e0 = g.Vertex(p1, -axis, Vector2.Zero), e1 = g.Vertex(p0, -axis, Vector2.Zero);
            g.Triangle(c0, e0, e1);
            int c1 = g.Vertex(center + half, axis, Vector2.Zero), f0 = g.Vertex(q0, axis, Vector2.Zero), f1 = g.Vertex(q1, axis, Vector2.Zero);
            g.Triangle(c1, f0, f1);
        }
    }

    /// <summary>Makes the drawn meshes of every piece (called by <see cref="Finish"/>).</summary>
    private void FinishPieces()
    {
        foreach (var ((piece, material), mesh) in pieceGeometry)
        {
            if (mesh.TriangleCount == 0 || !piece) continue;
            var go = new GameObject($"{piece.name} {material.name}");
            go.transform.SetParent(piece.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh.ToMesh(go.name);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        pieceGeometry.Clear();
    }
}
