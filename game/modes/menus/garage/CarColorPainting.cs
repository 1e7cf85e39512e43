using Engine;
using Infrastructure.Data;

namespace Game.MainMenu;

/// <summary>
/// A car type's paint as its paint material holds it: the main colour and the "_Metallic" and "_Glossiness"
/// (smoothness) values. A float colour becomes a 32-bit one by clamping each channel, scaling by 255 and rounding.
/// </summary>
public static class CarColorPainting
{
    public const string Metallic = "_Metallic";
    public const string Smoothness = "_Glossiness";

    public static Color32 ToColor32(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Color ToColor(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    private static byte Byte(float v) => (byte)MathF.Round(Mathf.Clamp01(float.IsFinite(v) ? v : 0f) * 255f);

    public static float Get(Material material, string property) => material.HasProperty(property) ? material.GetFloat(property) : 0f;

    public static void Set(Material material, string property, float value)
    {
        if (material.HasProperty(property)) material.SetFloat(property, Mathf.Clamp01(float.IsFinite(value) ? value : 0f));
    }

    /// <summary>Writes a stored paint into the material.</summary>
    public static void Write(Material material, CarColor paint)
    {
        material.color = ToColor(paint.Color);
        Set(material, Metallic, paint.Metallic);
        Set(material, Smoothness, paint.Smoothness);
    }
}
