/*
 * Wraps an int as a set of 32 layer bits and translates between layer names and indices. Names
 * come from the current runtime's table, or from the defaults when no runtime exists.
 */
namespace Engine;

/// <summary>A set of layers (bit i = layer i), and the table of layer names.</summary>
public struct LayerMask(int value)
{
    public int value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public static readonly string[] DefaultNames = BuildDefaultNames();

    private static string[] BuildDefaultNames()
    {
        var n = new string[32];
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        // Unnamed slots become empty strings, so the default table holds no nulls.
        for (int i = 0; i < 32; i++) n[i] ??= "";
        return n;
    }

    private static string[] Names => EngineRuntime.Current?.LayerNames ?? DefaultNames;

    public static int NameToLayer(string layerName)
    {
        var names = Names;
        for (int i = 0; i < 32; i++) if (names[i] == layerName) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        // Unknown names are ignored. With the default names, "Water" and "UI" give 16 | 32 = 48.
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    /// <summary>Names a layer for this run (the content does this at install).</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        EngineRuntime.Require().LayerNames[layer] = layerName;
    }

    /// <summary>
    /// Compares with != 0 because layer 31 is the sign bit, which makes the masked result negative.
    /// </summary>
    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;
}
