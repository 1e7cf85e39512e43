using Engine;

namespace Content.Kit;

/// <summary>
/// Draws a part from a cheaper mesh (<see cref="Far"/>: a round part with fewer sides) while the main camera is far
/// enough away that no point of it lies more than <see cref="MaxPixels"/> on the screen from where the full mesh has
/// it: <see cref="Error"/> metres (in the part's own frame) seen from the nearest point of the part's bounds. The
/// full mesh is the one the part's filter holds when it wakes. Chosen after the frame's updates, so against the
/// camera of the frame before at worst (a metre at the road's speeds, against switches tens of metres out).
/// </summary>
public sealed class FarMesh : Component
{
    /// <summary>How far on the screen, in pixels, the cheaper mesh may stray from the full one.</summary>
    public const float MaxPixels = 1f;

    public Mesh? Far;
    /// <summary>The largest distance between the two meshes' surfaces, metres in the part's own frame.</summary>
    public float Error;

    [NonSerialized] private MeshFilter? filter;
    [NonSerialized] private MeshRenderer? meshRenderer;
    [NonSerialized] private Mesh? near;

    /// <summary>Whether the part is drawn from <see cref="Far"/> now.</summary>
    public bool IsFar => filter is not null && Far is not null && ReferenceEquals(filter.sharedMesh, Far);

    /// <summary>Gives <paramref name="part"/> (with its full mesh in place) a cheaper mesh for far away.</summary>
    public static FarMesh Add(GameObject part, Mesh far, float error)
    {
        var f = part.AddComponent<FarMesh>();
        f.Far = far;
        f.Error = error;
        return f;
    }

    /// <summary>
    /// How far a regular polygon of <paramref name="sides"/> drawn for a circle of <paramref name="radius"/> strays
    /// from it at most (in the middle of a side): what a round part made with fewer sides loses.
    /// </summary>
    public static float PolygonError(float radius, int sides) => radius * (1f - MathF.Cos(MathF.PI / sides));

    protected override void Awake()
    {
        filter = GetComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>();
        near = filter?.sharedMesh;
    }

    protected override void LateUpdate()
    {
        if (filter is null || near is null || Far is null) return;
        var want = Camera.main is { } cam && meshRenderer is not null && FarEnough(cam, meshRenderer.bounds, Error * MaxScale(transform.lossyScale)) ? Far : near;
        if (!ReferenceEquals(filter.sharedMesh, want)) filter.sharedMesh = want;
    }

    /// <summary>Whether <paramref name="error"/> metres at the nearest point of <paramref name="bounds"/> cover at most <see cref="MaxPixels"/> pixels seen by <paramref name="cam"/>.</summary>
    public static bool FarEnough(Camera cam, Bounds bounds, float error)
    {
        float height = Math.Max(Screen.height, 1);
        if (cam.orthographic) return error * height / (2f * MathF.Max(cam.orthographicSize, 1e-4f)) <= MaxPixels;
        float distance = MathF.Sqrt(bounds.SqrDistance(cam.transform.position));
        // Pixels a metre covers one metre in front of the camera.
        float perMetre = height / (2f * MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad));
        return error * perMetre <= MaxPixels * distance;
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
