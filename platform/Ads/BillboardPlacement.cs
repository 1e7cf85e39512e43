using Engine;

namespace Platform.Ads;

/// <summary>
/// A surface of the 3D scene on which the billboard SDK draws its ads: here a quad of <see cref="size"/> metres
/// facing the object's forward axis, with a test picture while the SDK runs and blank grey while it does not.
/// <see cref="clickInteraction"/> says whether a tap on it would count as a click.
/// </summary>
public sealed class BillboardPlacement : Component
{
    public string placementId = "billboard";
    public Vector2 size = new(6f, 3f);
    public bool clickInteraction = true;

    private MeshRenderer? quad;
    private static Material? blank;

    protected override void Start()
    {
        var go = new GameObject("BillboardSurface");
        go.transform.SetParent(transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = Quad(size);
        quad = go.AddComponent<MeshRenderer>();
        quad.castShadows = false;
        Refresh();
    }

    /// <summary>The surface shows the test picture while the SDK runs.</summary>
    public bool ShowsAd => quad is not null && quad && quad.sharedMaterial == BillboardTestPicture.Material;

    internal void Refresh()
    {
        if (quad is null || !quad) return;
        quad.sharedMaterial = BillboardSdk.IsRunning
            ? BillboardTestPicture.Material
            : blank ??= new Material(new Color(0.35f, 0.36f, 0.38f, 1f)) { name = "BillboardBlank" };
    }

    private static Mesh Quad(Vector2 size)
    {
        float w = size.X / 2, h = size.Y;
        var m = new Mesh { name = "BillboardQuad" };
        // Faces -Z (towards a viewer in front of the object's forward side looking back at it).
        m.vertices = [new(-w, 0, 0), new(w, 0, 0), new(w, h, 0), new(-w, h, 0)];
        m.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        m.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        m.triangles = [0, 2, 1, 0, 3, 2];
        m.RecalculateBounds();
        return m;
    }
}
