using Engine;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Infrastructure.Bootstrap;
using Infrastructure.States;
using Kavra.SceneManagement;

namespace Testing;

/// <summary>
/// A headless host with the framework's start-up code, the application context's template with the composition
/// root, and the scenes "Start", "MainMenu", "WAR" and "PRO" (each with a scene context, so their objects are
/// injected). It starts in "Start", which the framework does not leave by itself; <see cref="Boot"/> brings up the
/// application context and with it the boot chain.
/// </summary>
public sealed class CompositionFixture : IDisposable
{
    private readonly HostFixture test;
    public HeadlessHost Host => test.Host;
    public string DataDir => test.DataDir;

    public CompositionFixture(string? dataDir = null, Action<HeadlessHost>? setup = null)
    {
        test = new HostFixture(dataDir, HostFixture.ShippedResources, label: "boot");
        Host.MakeCurrent();
        Host.AddStartupAssembly(typeof(SceneLoaderBase).Assembly);
        Host.Resources.RegisterTemplate(ProjectContext.ResourcePath, () =>
        {
            var go = new GameObject(ProjectContext.ResourcePath);
            go.AddComponent<ProjectContext>().Installers.Add(go.AddComponent<BootstrapInstaller>());
            return go;
        });
        Host.Scenes.Register("Start", _ => { });
        foreach (var name in new[] { "MainMenu", "WAR", "PRO" })
            Host.Scenes.Register(name, _ => new GameObject("Context").AddComponent<SceneContext>());
        setup?.Invoke(Host);
        Host.Start("Start");
    }

    public DiContainer Container => ProjectContext.Instance.Container;

    public T Resolve<T>() => Container.Resolve<T>();

    public string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>Brings up the application context (the boot chain runs inside) and runs until the start scene is in and the loader idle.</summary>
    public void Boot()
    {
        ProjectContext.EnsureIsInitialized();
        if (!Settle()) throw new TimeoutException("the boot chain did not reach its start scene");
    }

    /// <summary>Runs frames until the loader is idle; false when it did not become idle.</summary>
    public bool Settle(int maxFrames = 400) => Host.RunUntil(() => !SceneLoaderBase.IsLoadingLevel(), maxFrames);

    /// <summary>The states entered so far, in order, as the machine writes them to the log.</summary>
    public List<string> EnteredStates() => Host.Log.Select(l => l.Message)
        .Where(m => m.StartsWith(Prefix, StringComparison.Ordinal)).Select(m => m[Prefix.Length..]).ToList();

    private const string Prefix = "GameStateMachine :: Enter ";

    public IExitableState? ActiveState => ((GameStateMachine)Resolve<IGameStateMachine>()).ActiveState;

    public int Count(string text) => Host.Log.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => test.Dispose();
}
