using Engine;
using Kavra;
using Language = Languages.Language;

namespace Framework.Tests.Localization;

/// <summary>A framework host with small English and Russian text tables as resources and chosen settings.</summary>
internal static class TextFixture
{
    public const string English = """{"data":[{"key":"PLAY","text":"Play"},{"key":"LEVEL_COMPLETED","text":"Level completed!"},{"key":"ONLY_EN","text":"Only in English"}]}""";
    public const string Russian = """{"data":[{"key":"PLAY","text":"Играть"},{"key":"LEVEL_COMPLETED","text":"Уровень пройден!"}]}""";

    /// <summary>
    /// Settings: JSON tables under "LanguageText/Text" plus <paramref name="settings"/> (extra members of the settings
    /// object, for example "\"available_languages\": [10, 30]"); tables: file name under "LanguageText/" to content
    /// (the English and Russian fixtures when none are given). Scenes: "InitScene" (built with <paramref name="initScene"/>),
    /// "MainMenu" and <paramref name="extraScenes"/>.
    /// </summary>
    public static HostFixture Host(SystemLanguage device = SystemLanguage.English, string settings = "", Dictionary<string, string>? tables = null,
        Action<Engine.Scenes.Scene>? initScene = null, params string[] extraScenes)
    {
        tables ??= new() { ["Textenglish.json"] = English, ["Textrussian.json"] = Russian };
        var h = HostFixture.Framework(writeResources: dir =>
        {
            var body = "\"locale_text_format\": 1" + (settings.Length > 0 ? ", " + settings : "");
            File.WriteAllText(Path.Combine(dir, "ProjectSettings.json"), "{ " + body + " }");
            Directory.CreateDirectory(Path.Combine(dir, "LanguageText"));
            foreach (var (file, content) in tables) File.WriteAllText(Path.Combine(dir, "LanguageText", file), content);
        }, configure: o => o.SystemLanguage = device);
        h.MarkedScene("InitScene", initScene).MarkedScene("MainMenu");
        foreach (var name in extraScenes) h.MarkedScene(name);
        return h;
    }

    /// <summary>Counts the raises of the language event from now on.</summary>
    public static List<Language> Raises()
    {
        var seen = new List<Language>();
        LocalizationManager.OnLanguageLoaded += seen.Add;
        return seen;
    }
}
