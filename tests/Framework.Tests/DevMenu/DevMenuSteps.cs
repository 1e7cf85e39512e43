using Engine;
using Engine.UI;
using Kavra;
using Kavra.Utility;

namespace Framework.Tests.DevMenu;

/// <summary>Steps of the developer menu as a tester meets it in the game: the hidden corner, the gate, the menu.</summary>
internal static class DevMenuSteps
{
    /// <summary>The code the tests give the gate (not the game's own).</summary>
    public const string Code = "24681357";

    /// <summary>The game in its main menu, with <see cref="Code"/> as the access code.</summary>
    public static HostFixture InTheGame(ManualClock? clock = null, string? dataDir = null)
    {
        var h = HostFixture.WithContent(dataDir: dataDir, configure: o => { if (clock is not null) o.Clock = clock; }).InMainMenu();
        UseCode(Code);
        h.RunFor(1); // the fade into the menu has gone: it takes the taps while it covers the screen
        return h;
    }

    public static void UseCode(string code)
    {
        var (hash, salt) = AccessCode.MakeHash(code, AccessCode.MinIterations);
        var s = KavraSettings.settings;
        s.hidden_menu_code_hash = hash;
        s.hidden_menu_code_salt = salt;
        s.hidden_menu_code_iterations = AccessCode.MinIterations;
    }

    public static void Tap(HostFixture h, int times)
    {
        var corner = EngineObject.FindObjectOfType<HiddenInformation>()!;
        for (int i = 0; i < times; i++) h.ClickOn(corner);
    }

    /// <summary>Six taps on the hidden corner: the gate.</summary>
    public static void OpenGate(HostFixture h)
    {
        Tap(h, 6);
        Assert.Equal(HiddenInformation.MenuSceneName, h.ActiveScene);
    }

    public static InputField Field => EngineObject.FindObjectOfType<InputField>()!;
    public static string Status => GameObject.Find("AccessGate")!.GetComponentsInChildren<TextLabel>().First(l => l.transform.parent!.name == "AccessGate").text;

    public static void Enter(HostFixture h, string code)
    {
        Field.text = code;
        h.ClickOn(ButtonLabelled("Enter"));
    }

    /// <summary>The gate, then the right code, then the frames the menu takes to build.</summary>
    public static void OpenMenu(HostFixture h)
    {
        OpenGate(h);
        Enter(h, Code);
        Assert.Null(GameObject.Find("AccessGate"));
        WaitForMenu(h);
    }

    /// <summary>Runs the frames the menu takes to build: its control rows are there and its loading bar has gone.</summary>
    public static void WaitForMenu(HostFixture h)
        => Assert.True(h.RunUntil(() => EngineObject.FindObjectsOfType<Button>().Any(b => b.GetComponentInChildren<TextLabel>()?.text == "Close")
            && GameObject.Find("Loading") is null, 30));

    /// <summary>The active button whose label reads <paramref name="label"/>.</summary>
    public static Button ButtonLabelled(string label)
        => EngineObject.FindObjectsOfType<Button>().Single(b => b.gameObject.activeInHierarchy && b.GetComponentInChildren<TextLabel>()?.text == label);

    public static Toggle ToggleLabelled(string label)
        => EngineObject.FindObjectsOfType<Toggle>().Single(t => t.gameObject.activeInHierarchy && t.GetComponentInChildren<TextLabel>()?.text == label);

    public static string InfoText => GameObject.Find("HiddenMenu")!.GetComponentsInChildren<TextLabel>().First(l => l.text.Contains("Prototype", StringComparison.Ordinal)).text;
}
