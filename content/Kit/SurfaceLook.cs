/*
 * Holds the drawing and driving values of each surface in one table and turns them into materials.
 * Of picks the row for a surface, and CreateMaterial combines that row's tint, sheen and
 * transparency with the texture KitTextures returns for the same surface. Tile and Ground do not
 * go into the material, so code that lays out texture coordinates or sets up ground must read them
 * from the look itself. Transparent looks get render queue 3000 instead of 2000, so they draw
 * after the opaque ones they must blend over.
 */
using Engine;
using Tarvo;

namespace Content.Kit;

/// <summary>
/// How a <see cref="Surface"/> is drawn and driven on: metres one repeat of its texture covers (across, up or along),
/// tint, sheen, and the ground kind wheels feel on it.
/// </summary>
public sealed record SurfaceLook(Surface Surface, Vector2 Tile, Color Tint, float Smoothness, float Metallic, GroundType Ground, bool Transparent = false)
{
    /// <summary>
    /// Returns a new record on each call, though two looks of the same surface compare equal by
    /// value. A new Surface member needs its own arm here, otherwise it compiles but throws when
    /// first asked for. Tile is metres per repeat, not repeats per metre: a 12 metre wall shows
    /// Brick 12 times but BrickWindows once.
    /// </summary>
    public static SurfaceLook Of(Surface s) => s switch
    {
        Surface.Asphalt => new(s, new(7, 7), Color.white, 0.16f, 0, GroundType.Asphalt),
        Surface.Paint => new(s, new(1.5f, 3), Color.white, 0.35f, 0, GroundType.Asphalt),
        Surface.YellowPaint => new(s, new(1.5f, 3), new Color(1f, 0.78f, 0.18f), 0.35f, 0, GroundType.Asphalt),
        Surface.Kerb => new(s, new(4, 1), Color.white, 0.3f, 0, GroundType.Asphalt),
        Surface.Concrete => new(s, new(4, 4), Color.white, 0.18f, 0, GroundType.Asphalt),
        Surface.Paving => new(s, new(2, 2), Color.white, 0.15f, 0, GroundType.Asphalt),
        Surface.Grass => new(s, new(6, 6), Color.white, 0.04f, 0, GroundType.Ground),
        Surface.Dirt => new(s, new(5, 5), Color.white, 0.06f, 0, GroundType.Dirt),
        Surface.Sand => new(s, new(5, 5), Color.white, 0.05f, 0, GroundType.Sand),
        Surface.Gravel => new(s, new(2.5f, 2.5f), Color.white, 0.1f, 0, GroundType.Gravel),
        Surface.Brick => new(s, new(1, 1), Color.white, 0.12f, 0, GroundType.Asphalt),
        Surface.Glass => new(s, new(2, 2), Color.white, 0.95f, 0.3f, GroundType.Asphalt, Transparent: true),
        Surface.Plaster => new(s, new(3, 3), Color.white, 0.1f, 0, GroundType.Asphalt),
        Surface.Roof => new(s, new(4, 4), Color.white, 0.08f, 0, GroundType.Asphalt),
        Surface.Bark => new(s, new(1, 2), Color.white, 0.05f, 0, GroundType.Ground),
        Surface.Leaves => new(s, new(2, 2), Color.white, 0.12f, 0, GroundType.Ground),
        Surface.Metal => new(s, new(1, 1), Color.white, 0.6f, 0.8f, GroundType.Asphalt),
        Surface.Warning => new(s, new(1, 1), Color.white, 0.3f, 0, GroundType.Asphalt),
        Surface.BrickWindows or Surface.PlasterWindows => new(s, new(12, 12), Color.white, 0.2f, 0, GroundType.Asphalt),
        Surface.OfficeWindows => new(s, new(12, 12), Color.white, 0.45f, 0.1f, GroundType.Asphalt),
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, "Unknown surface."),
    };

    /// <summary>A new material with this look's texture, tint and sheen, named after the surface.</summary>
    public Material CreateMaterial() => new(Tint)
    {
        name = Surface.ToString(),
        mainTexture = KitTextures.Get(Surface),
        smoothness = Smoothness,
        metallic = Metallic,
        transparent = Transparent,
        renderQueue = Transparent ? 3000 : 2000,
    };
}
