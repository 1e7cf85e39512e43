using Content.Kit;
using Engine;

namespace Content.Scenes.SkillTest;

/// <summary>The chequer of the finish lines and banners, painted once per process like the kit's textures.</summary>
internal static class CourseMaterials
{
    private static readonly Lazy<Texture2D> Chequer = new(() =>
        KitTextures.Paint("Chequer", 64, 64, (u, v) => ((int)(u * 2) + (int)(v * 2)) % 2 == 0 ? new Color(0.07f, 0.07f, 0.08f) : new Color(0.95f, 0.95f, 0.95f)));

    /// <summary>A chequered material (one per level); its squares are <see cref="ChequerTile"/> / 2 metres.</summary>
    public static Material ChequerMaterial() => new(Color.white) { name = "Chequer", smoothness = 0.3f, mainTexture = Chequer.Value };

    public static readonly Vector2 ChequerTile = new(1.2f, 1.2f);
}
