using System.Reflection;

using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// Runs a game: owns one <see cref="EngineRuntime"/>, starts it in a scene and drives its frames. The same small
/// API serves the headless host (tests, benchmarks) and the window host (players).
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly List<(StartupStage stage, string name, Action hook)> hooks = new();
    private readonly List<Assembly> startupAssemblies = new();
    private bool started;
    private bool disposed;

    protected EngineHost(HostOptions options)
    {
        Options = options;
        Runtime = new EngineRuntime(this, options);
        EngineRuntime.MakeCurrent(Runtime);
    }

    public HostOptions Options { get; }
    public EngineRuntime Runtime { get; }
    public SceneRegistry Scenes => Runtime.SceneRegistry;
    public ResourceRegistry Resources => Runtime.Resources;

    /// <summary>Every log line so far.</summary>
    public IReadOnlyList<LogEntry> Log => Runtime.Log.Entries;

    public bool IsStarted => started;

    /// <summary>True when the host has a real window, GPU and sound devices (audio and UI code choose backends by it).</summary>
    public virtual bool HasDevices => false;

    /// <summary>
    /// Opens the host's sound device for the audio system, or gives null with the reason; a host without devices
    /// has none, so its sounds play silently.
    /// </summary>
    public virtual Audio.IAudioBackend? OpenAudioDevice(out string why)
    {
        why = "the host has no devices";
        return null;
    }

    /// <summary>Makes this host's runtime the current one of the calling flow (for tests that switch hosts).</summary>
    public void MakeCurrent() => EngineRuntime.MakeCurrent(Runtime);

    public void AddStartupHook(StartupStage stage, string name, Action hook) => hooks.Add((stage, name, hook));

    public void AddStartupAssembly(Assembly assembly)
    {
        if (!startupAssemblies.Contains(assembly)) startupAssemblies.Add(assembly);
    }

    /// <summary>Runs the before-scene hooks, builds <paramref name="firstScene"/>, then runs the after-scene hooks.</summary>
    public void Start(string firstScene)
    {
        if (started) throw new InvalidOperationException("The host has already started.");
        int index = Scenes.IndexOf(firstScene);
        if (index < 0) throw new ArgumentException($"Unknown scene '{firstScene}'. Scenes: {string.Join(", ", Scenes.Names)}", nameof(firstScene));
        started = true;
        EngineRuntime.MakeCurrent(Runtime);
        var all = CollectHooks();
        RunHooks(all, StartupStage.BeforeFirstScene);
        Runtime.LoadNow(firstScene, index, LoadSceneMode.Single);
        RunHooks(all, StartupStage.AfterFirstScene);
    }

    private List<(StartupStage stage, string name, Action hook)> CollectHooks()
    {
        var all = new List<(StartupStage, string, Action)>(hooks);
        foreach (var asm in startupAssemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var a = m.GetCustomAttribute<StartupHookAttribute>();
                    if (a is null || m.GetParameters().Length != 0) continue;
                    var method = m;
                    all.Add((a.Stage, $"{t.FullName}.{m.Name}", () => method.Invoke(null, null)));
                }
        }
        return all;
    }

    private static void RunHooks(List<(StartupStage stage, string name, Action hook)> all, StartupStage stage)
    {
        foreach (var (s, name, hook) in all)
        {
            if (s != stage) continue;
            try { hook(); }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Debug.LogException(new StartupHookException($"Start-up method {name} ended with {inner.GetType().Name}: {inner.Message}", inner));
            }
        }
    }

    /// <summary>Tells the game it was paused (sent to the background) or resumed.</summary>
    public void SetPaused(bool paused) { EngineRuntime.MakeCurrent(Runtime); Runtime.SendApplicationPause(paused); }

    public void SetFocus(bool focused)
    {
        EngineRuntime.MakeCurrent(Runtime);
        Application.isFocused = focused;
        Runtime.SendApplicationFocus(focused);
        Runtime.FocusHandlers?.Invoke(focused);
    }

    /// <summary>
    /// How the host opens a link: true when it was handed to the desktop's opener. The headless host opens nothing
    /// (the link is only recorded in <see cref="EngineRuntime.OpenedUrls"/>) and says so.
    /// </summary>
    protected internal virtual bool OpenUrl(Uri uri) => false;

    // ---- input, in window pixels with the origin at the top left (as in a screenshot) ----
    public void Press(KeyCode key) => Runtime.Input.SetKey(key, true);
    public void Release(KeyCode key) => Runtime.Input.SetKey(key, false);

    public void MoveMouse(float x, float y) => Runtime.Input.MousePosition = new Vector2(x, Runtime.Screen.height - y);

    /// <summary>Ends the game: quit callbacks, store saved, systems shut down.</summary>
    public void Quit()
    {
        if (disposed) return;
        disposed = true;
        EngineRuntime.MakeCurrent(Runtime);
        Runtime.Shutdown();
        OnDisposed();
    }

    protected virtual void OnDisposed() { }

    public void Dispose()
    {
        Quit();
        GC.SuppressFinalize(this);
    }
}

public sealed class StartupHookException(string message, Exception inner) : Exception(message, inner);
