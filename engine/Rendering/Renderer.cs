namespace Engine;

/// <summary>Draws something with materials. Disabled renderers are not drawn.</summary>
public abstract class Renderer : Component
{
    private Material[] shared = [];
    private bool ownsInstances;

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set { shared = value is null ? [] : [value]; ownsInstances = false; }
    }

    public Material[] sharedMaterials
    {
        get => (Material[])shared.Clone();
        set { shared = (Material[])value.Clone(); ownsInstances = false; }
    }

    /// <summary>This renderer's own material copies, made on first access.</summary>
    public Material? material
    {
        get { EnsureInstances(); return shared.Length > 0 ? shared[0] : null; }
        set { sharedMaterial = value; ownsInstances = true; }
    }

    public Material[] materials
    {
        get { EnsureInstances(); return (Material[])shared.Clone(); }
        set { shared = (Material[])value.Clone(); ownsInstances = true; }
    }

    private void EnsureInstances()
    {
        if (ownsInstances) return;
        shared = shared.Select(m => (Material)m.CloneAsset()).ToArray();
        ownsInstances = true;
    }

    internal Material[] MaterialsForDrawing => shared;

    /// <summary>Drawn and inside the view of at least one enabled camera of this game.</summary>
    public bool isVisible
    {
        get
        {
            if (!enabled || !gameObject.activeInHierarchy) return false;
            var b = bounds;
            foreach (var cam in Camera.allCameras)
                if (cam.SeesSphere(b.center, b.extents.Length())) return true;
            return false;
        }
    }
    public bool castShadows { get; set; } = true;
    /// <summary>
    /// A part that moves against its body while the body runs (a wheel turning, steering, on its spring). The
    /// presenter keeps it out of the body's joined mesh even when it stands still: where it comes to rest differs from
    /// copy to copy, so joining it would give every copy of a body a joined mesh of its own instead of one they share.
    /// </summary>
    public bool articulated { get; set; }
    public abstract Bounds bounds { get; }
}

public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mf = GetComponent<MeshFilter>();
            if (mf?.sharedMesh is not { } m) return new Bounds(transform.position, Vector3.Zero);
            var b = m.bounds;
            var w = new Bounds(transform.TransformPoint(b.center), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = b.center + new Vector3((i & 1) == 0 ? -b.extents.X : b.extents.X, (i & 2) == 0 ? -b.extents.Y : b.extents.Y, (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
                w.Encapsulate(transform.TransformPoint(corner));
            }
            return w;
        }
    }
}
