/*
 * Holds a surface's look in typed properties, with dictionaries beside them for colours and floats
 * set under other names. The string setters and getters send well-known shader names to the typed
 * properties, so both routes read and write one value, and other names go to the dictionaries.
 * Cloning runs through the copy constructor.
 */
namespace Engine;

/// <summary>Surface look: base colour, metallic, smoothness, emission, optional texture, transparency.</summary>
public sealed class Material : EngineObject, ICloneableAsset
{
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly HashSet<string> keywords = new();

    public Material() { name = "Material"; }
    public Material(Color color) : this() { this.color = color; }
    /// <summary>
    /// Entries are copied one by one, so later changes to either material's colours, floats or
    /// keywords leave the other alone; the texture is shared by reference. A property added to this
    /// class must be copied here too, or clones lose it.
    /// </summary>
    public Material(Material source) : this()
    {
        name = source.name;
        color = source.color; metallic = source.metallic; smoothness = source.smoothness;
        emissionColor = source.emissionColor; mainTexture = source.mainTexture; transparent = source.transparent;
        unlit = source.unlit; renderQueue = source.renderQueue; doubleSided = source.doubleSided;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    public Color color { get; set; } = Color.white;
    public float metallic { get; set; }
    public float smoothness { get; set; } = 0.5f;
    public Color emissionColor { get; set; } = Color.black;
    public Texture2D? mainTexture { get; set; }
    /// <summary>
    /// Not the only switch for blending: DrawClass.Of also treats a material as transparent when
    /// its colour's alpha is below 0.999.
    /// </summary>
    public bool transparent { get; set; }
    public bool unlit { get; set; }
    public int renderQueue { get; set; } = 2000;
    /// <summary>Drawn from both sides (a shell seen from inside, such as a car's cabin); the far side is lit as if it faced the viewer.</summary>
    public bool doubleSided { get; set; }

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": case "_BaseColor": color = value; break;
            case "_EmissionColor": emissionColor = value; break;
            default: colors[property] = value; break;
        }
    }

    /// <summary>
    /// A name that was never set reads as black, and GetFloat likewise gives 0, so a missing value
    /// looks the same as a stored default.
    /// </summary>
    public Color GetColor(string property) => property switch
    {
        "_Color" or "_BaseColor" => color,
        "_EmissionColor" => emissionColor,
        _ => colors.TryGetValue(property, out var c) ? c : Color.black,
    };

    public bool HasProperty(string property) => property is "_Color" or "_BaseColor" or "_EmissionColor" or "_Metallic" or "_Glossiness" || colors.ContainsKey(property) || floats.ContainsKey(property);

    public void SetFloat(string property, float value)
    {
        switch (property)
        {
            case "_Metallic": metallic = value; break;
            case "_Glossiness": case "_Smoothness": smoothness = value; break;
            default: floats[property] = value; break;
        }
    }

    public float GetFloat(string property) => property switch
    {
        "_Metallic" => metallic,
        "_Glossiness" or "_Smoothness" => smoothness,
        _ => floats.TryGetValue(property, out var f) ? f : 0f,
    };

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>
    /// The initializer runs after the copy constructor and replaces the copied name: "Paint" gives
    /// "Paint (Instance)", and cloning that clone appends the suffix again.
    /// </summary>
    public EngineObject CloneAsset() => new Material(this) { name = name + " (Instance)" };
}
