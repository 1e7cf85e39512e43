using Content.Framework;
using Engine;
using Engine.Hosting;
using Engine.Scenes;

namespace Testing;

/// <summary>
/// A headless host in a fresh data folder of its own, deleted with the fixture; or, to restart the game, in the
/// data folder of another fixture, which stays. Scenes are registered by the test (<see cref="Scene"/>) before
/// <see cref="Start"/>; the scene steps of <see cref="HostSteps"/> are at hand as methods.
/// </summary>
public sealed class HostFixture : IDisposable
{
    /// <summary>The shipped resources folder beside the tests (data assets under "Data/").</summary>
    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    private readonly TempFolder? folder;

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    /// <summary>The resources folder: "res" in the data folder unless given (it exists only once something is written there).</summary>
    public string ResourcesDir { get; }

    /// <param name="dataDir">Another fixture's data folder, to restart the game in it; null for a fresh one.</param>
    /// <param name="resourcesDir">The resources folder; null for "res" in the data folder.</param>
    /// <param name="label">Begins the fresh folder's name.</param>
    /// <param name="configure">Changes the host's options before the host is made (device language, flags; "ads=fill" for test ads).</param>
    public HostFixture(string? dataDir = null, string? resourcesDir = null, int seed = 1, PlatformProfile profile = PlatformProfile.Phone, string label = "host",
        Action<HostOptions>? configure = null)
    {
        if (dataDir is null)
        {
            folder = new TempFolder(label);
            dataDir = folder.Path;
        }
        DataDir = dataDir;
        ResourcesDir = resourcesDir ?? Path.Combine(dataDir, "res");
        var options = new HostOptions { DataDir = DataDir, Seed = seed, ResourcesDir = ResourcesDir, Profile = profile, SystemLanguage = SystemLanguage.English };
        // The test ads give no fill unless a test asks for them ("ads=fill"), so a scene change in a test that is
        // not about ads never waits for an interstitial and no banner covers the screen.
        options.Flags.Add("ads=nofill");
        configure?.Invoke(options);
        Host = new HeadlessHost(options);
    }

    /// <summary>
    /// A host with the framework's start-up code and, when <paramref name="withFade"/>, its "FadeScreen" template;
    /// its resources folder is created empty (so "ProjectSettings" is missing) and filled by <paramref name="writeResources"/>.
    /// </summary>
    public static HostFixture Framework(bool withFade = true, Action<string>? writeResources = null, Action<HostOptions>? configure = null)
    {
        var f = new HostFixture(label: "framework", configure: configure);
        Directory.CreateDirectory(f.ResourcesDir);
        writeResources?.Invoke(f.ResourcesDir);
        if (withFade) FrameworkContent.Register(f.Host);
        else f.Host.AddStartupAssembly(typeof(Kavra.ServiceFade).Assembly);
        return f;
    }

    /// <summary>The framework's host (<see cref="Framework"/>) with its standard scenes and <paramref name="extra"/> ones, started in "MainMenu".</summary>
    public static HostFixture FrameworkInMainMenu(params string[] extra) => Framework().WithStandardScenes(extra).Start("MainMenu");

    /// <summary>
    /// A host reading the shipped data assets (or a resources folder of the test's own), with an empty scene
    /// "Empty" started after <paramref name="setup"/>; in <paramref name="dataDir"/> to restart the game.
    /// </summary>
    public static HostFixture Started(string? dataDir = null, string? resourcesDir = null, Action<HeadlessHost>? setup = null)
    {
        var f = new HostFixture(dataDir, resourcesDir ?? ShippedResources, label: "game");
        f.Host.Scenes.Register("Empty", _ => { });
        setup?.Invoke(f.Host);
        f.Host.Start(f.Host.Scenes.NameAt(0));
        return f;
    }

    /// <summary>A host with the game's content installed (<see cref="Content.GameContent"/>), reading the shipped resources.</summary>
    public static HostFixture WithContent(int seed = 1, PlatformProfile profile = PlatformProfile.Phone, string? dataDir = null, Action<HostOptions>? configure = null)
    {
        var f = new HostFixture(dataDir, ShippedResources, seed, profile, "content", configure);
        Content.GameContent.Install(f.Host);
        return f;
    }

    /// <summary>A fresh host running the scene "Test" that <paramref name="build"/> makes.</summary>
    public static HostFixture InScene(Action<Scene> build) => new HostFixture(label: "scene").Scene("Test", build).Start("Test");

    public HostFixture Scene(string name, Action<Scene> build)
    {
        Host.Scenes.Register(name, build);
        return this;
    }

    /// <summary>Registers a scene holding an object named "Marker " and the scene's name, then what <paramref name="build"/> adds.</summary>
    public HostFixture MarkedScene(string name, Action<Scene>? build = null)
    {
        Host.Scenes.Register(name, s =>
        {
            _ = new GameObject("Marker " + name);
            build?.Invoke(s);
        });
        return this;
    }

    /// <summary>The marked start scene "InitScene", "MainMenu" and any further marked scenes.</summary>
    public HostFixture WithStandardScenes(params string[] extra)
    {
        MarkedScene("InitScene");
        MarkedScene("MainMenu");
        foreach (var name in extra) MarkedScene(name);
        return this;
    }

    public HostFixture Start(string scene)
    {
        Host.Start(scene);
        return this;
    }

    /// <summary>Starts in "InitScene" and runs until the first scene change has ended in "MainMenu"; throws when it does not within 600 frames.</summary>
    public HostFixture InMainMenu()
    {
        Start("InitScene");
        if (!RunUntil(() => ActiveScene == "MainMenu" && !Kavra.SceneManagement.SceneLoaderBase.IsLoadingLevel(), 600))
            throw new TimeoutException("the start-up did not reach MainMenu");
        return this;
    }

    public void Step(double dt = HeadlessHost.DefaultFrame) => Host.Step(dt);

    public void Frames(int n, double dt = HeadlessHost.DefaultFrame) => Host.RunFrames(n, dt);

    public void RunFor(double seconds) => Host.RunFor(TimeSpan.FromSeconds(seconds));

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, double dt = HeadlessHost.DefaultFrame) => Host.RunUntil(condition, maxFrames, dt);

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="timeout"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout) => Host.RunUntil(condition, timeout);

    public void Tap(KeyCode key) => Host.Tap(key);

    public void Hold(KeyCode key, double seconds) => Host.Hold(key, seconds);

    public void Click(float x, float y) => Host.Click(x, y);

    public void ClickOn(Component element) => Host.ClickOn(element);

    public string ActiveScene => SceneManager.GetActiveScene().name;

    public IEnumerable<LogEntry> Lines(LogType type) => Host.Lines(type);

    public bool Logged(string text) => Host.Logged(text);

    public int Count(string text) => Host.Count(text);

    public void Dispose()
    {
        Host.Dispose();
        folder?.Dispose();
    }
}
