using Engine;

namespace Content.Traffic;

/// <summary>
/// A lamp group of a car that is switched by showing or hiding one object: while this object is active, the group's
/// lenses show their lit material; while it is hidden, their unlit one.
/// </summary>
public sealed class LampSwitch : Component
{
    public List<MeshRenderer> lenses = new();
    public Material? onMaterial;
    public List<Material> offMaterials = new();

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        for (int i = 0; i < lenses.Count; i++)
        {
            var lens = lenses[i];
            if (lens is null || !lens) continue;
            var m = on ? onMaterial : i < offMaterials.Count ? offMaterials[i] : null;
            if (m is not null && lens.sharedMaterial != m) lens.sharedMaterial = m;
        }
    }
}
