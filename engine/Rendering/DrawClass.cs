namespace Engine;

/// <summary>
/// What materials must share to be drawn in one draw call: the texture (none for most), whether they blend
/// (sorted with the see-through surfaces) and whether both sides are drawn (culling is per draw). Colour, metal,
/// smoothness and emission may differ: the shader reads them per vertex from the draw's material table.
/// </summary>
internal readonly struct DrawClass : IEquatable<DrawClass>
{
    public readonly Texture2D? Texture;
    public readonly bool Transparent;
    public readonly bool DoubleSided;

    public DrawClass(Texture2D? texture, bool transparent, bool doubleSided)
    {
        Texture = texture;
        Transparent = transparent;
        DoubleSided = doubleSided;
    }

    public static DrawClass Of(Material m)
        => new(m.mainTexture is { IsAlive: true } t ? t : null, m.transparent || m.color.a < 0.999f, m.doubleSided);

    public bool Equals(DrawClass o) => ReferenceEquals(Texture, o.Texture) && Transparent == o.Transparent && DoubleSided == o.DoubleSided;
    public override bool Equals(object? obj) => obj is DrawClass o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Texture), Transparent, DoubleSided);
}
