using Content.Framework;
using Engine;
using Engine.Hosting;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Framework.Tests;

/// <summary>
/// A headless host with the framework's start-up code and the "FadeScreen" template, in a fresh data folder whose
/// resources folder is empty unless a test writes into it (so "ProjectSettings" is missing by default).
/// </summary>
public sealed class FwHost : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public string ResourcesDir { get; }

    /// <summary>The device language is English unless <paramref name="configure"/> says otherwise.</summary>
    public FwHost(bool withFade = true, Action<string>? writeResources = null, Action<HostOptions>? configure = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "framework-tests", Guid.NewGuid().ToString("N"));
        ResourcesDir = Path.Combine(DataDir, "res");
        Directory.CreateDirectory(ResourcesDir);
        writeResources?.Invoke(ResourcesDir);
        var options = new HostOptions { DataDir = DataDir, Seed = 1, ResourcesDir = ResourcesDir, SystemLanguage = SystemLanguage.English };
        configure?.Invoke(options);
        Host = new HeadlessHost(options);
        if (withFade) FrameworkContent.Register(Host);
        else Host.AddStartupAssembly(typeof(Kavra.ServiceFade).Assembly);
    }

    /// <summary>Registers the start scene "InitScene" and "MainMenu" (each with a marker object) and any extra scenes.</summary>
    public FwHost WithStandardScenes(params string[] extra)
    {
        Scene("InitScene");
        Scene("MainMenu");
        foreach (var name in extra) Scene(name);
        return this;
    }

    public FwHost Scene(string name, Action<Engine.Scenes.Scene>? build = null)
    {
        Host.Scenes.Register(name, s =>
        {
            _ = new GameObject("Marker " + name);
            build?.Invoke(s);
        });
        return this;
    }

    public void Start(string scene) => Host.Start(scene);

    /// <summary>Starts in "InitScene" and runs until the first scene change has ended in "MainMenu".</summary>
    public FwHost InMainMenu()
    {
        Start("InitScene");
        Assert.True(RunUntil(() => ActiveScene == "MainMenu" && !Kavra.SceneManagement.SceneLoaderBase.IsLoadingLevel(), 600));
        return this;
    }

    public void Step(double dt = HeadlessHost.DefaultFrame) => Host.Step(dt);

    public void Frames(int n, double dt = HeadlessHost.DefaultFrame) => Host.RunFrames(n, dt);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600, double dt = HeadlessHost.DefaultFrame) => Host.RunUntil(condition, maxFrames, dt);

    public string ActiveScene => Engine.Scenes.SceneManager.GetActiveScene().name;

    public IEnumerable<LogEntry> Lines(LogType type) => Host.Log.Where(l => l.Type == type);

    public bool Logged(string text) => Host.Log.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Host.Log.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
