using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;
using Language = Languages.Language;

namespace Game.MainMenu;

/// <summary>
/// The fonts of the interface by language: a default font and per-language exceptions, for plain and rich-text
/// labels. One per running game, kept across scenes; a second one destroys its object.
/// </summary>
public class FontsController : Component
{
    private static readonly ConditionalWeakTable<EngineRuntime, FontsController> instances = new();

    public Font? _defaultGlyxFont;
    public Font? _defaultFont;
    public List<CustomLanguageFontContainer> _customLanguageFontContainers = new();
    public List<CustomLanguageGlyxFontContainer> _customLanguageGlyxFontContainers = new();

    /// <summary>The live instance of the running game, or null.</summary>
    public static FontsController? _instance
    {
        get
        {
            var rt = EngineRuntime.Current;
            return rt is not null && instances.TryGetValue(rt, out var c) && c ? c : null;
        }
    }

    protected override void Awake()
    {
        if (_instance is not null && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        if (EngineRuntime.Current is { } rt) instances.AddOrUpdate(rt, this);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>The plain label font for <paramref name="lang"/>: its own, else the default; null without a controller.</summary>
    public static Font? GetFont(Language lang)
    {
        if (_instance is not { } c) return null;
        foreach (var f in c._customLanguageFontContainers)
            if (f is not null && f.Lang == lang) return f.FontAsset;
        return c._defaultFont;
    }

    /// <summary>The rich-text label font for <paramref name="lang"/>: its own, else the default; null without a controller.</summary>
    public static Font? GetGlyxFont(Language lang)
    {
        if (_instance is not { } c) return null;
        foreach (var f in c._customLanguageGlyxFontContainers)
            if (f is not null && f.Lang == lang) return f.FontAsset;
        return c._defaultGlyxFont;
    }
}
