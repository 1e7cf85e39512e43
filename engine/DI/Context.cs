namespace Engine.DI;

/// <summary>
/// Base of the components that own a container: <see cref="ProjectContext"/> (the application's) and
/// <see cref="SceneContext"/> (one per scene). A context installs its installers, injects its objects, makes its
/// non-lazy bindings, initialises its <see cref="IInitializable"/> bindings once in binding order, ticks its
/// tickables and disposes its <see cref="IDisposable"/> bindings (in reverse binding order) when it is destroyed.
/// </summary>
public abstract class Context : Component
{
    /// <summary>Installer components to run, in order. When empty, the context looks for installers itself.</summary>
    public List<MonoInstaller> Installers = new();

    [NonSerialized] private DiContainer? container;
    [NonSerialized] private List<ITickable> tickables = new();
    [NonSerialized] private List<IFixedTickable> fixedTickables = new();
    [NonSerialized] private List<ILateTickable> lateTickables = new();
    [NonSerialized] private bool initialized;
    [NonSerialized] private bool disposed;

    /// <summary>The context's container; null before installation.</summary>
    public DiContainer? ContainerOrNull => container;

    /// <summary>The context's container (fails before installation).</summary>
    public DiContainer Container => container ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' has not been installed yet.");

    public bool IsInstalled => container is { IsInstalled: true };

    /// <summary>The installers this context runs: those listed, else those it finds.</summary>
    protected abstract IEnumerable<MonoInstaller> FindInstallers();

    /// <summary>The objects this context injects after installation.</summary>
    protected abstract IEnumerable<GameObject> InjectableRoots();

    /// <summary>Builds the container: installers (injected first), then the context's objects, then non-lazy bindings.</summary>
    internal void Install(DiContainer? parent)
    {
        var c = new DiContainer(parent);
        container = c;
        c.Bind(GetType(), typeof(Context)).FromInstance(this);
        var installers = (Installers.Count > 0 ? Installers.Where(i => i) : FindInstallers()).Distinct().ToList();
        foreach (var installer in installers)
        {
            c.Inject(installer);
            installer.SetContainer(c);
            installer.InstallBindings();
        }
        foreach (var root in InjectableRoots().ToArray())
            if (root) c.InjectGameObject(root);
        c.ResolveRoots();
    }

    /// <summary>Initialises the container's <see cref="IInitializable"/> bindings once each, in binding order, and gathers its tickables.</summary>
    internal void InitializeContainer()
    {
        if (initialized || container is null) return;
        initialized = true;
        foreach (var o in container.ResolveAllLocal(typeof(IInitializable)))
        {
            try { ((IInitializable)o).Initialize(); }
            catch (Exception ex)
            {
                Debug.LogException(new InvalidOperationException($"{o.GetType().Name}.Initialize threw {ex.GetType().Name}: {ex.Message}", ex));
            }
        }
        tickables = container.ResolveAllLocal(typeof(ITickable)).Cast<ITickable>().ToList();
        fixedTickables = container.ResolveAllLocal(typeof(IFixedTickable)).Cast<IFixedTickable>().ToList();
        lateTickables = container.ResolveAllLocal(typeof(ILateTickable)).Cast<ILateTickable>().ToList();
    }

    internal void DisposeContainer()
    {
        if (disposed || container is null) return;
        disposed = true;
        var made = container.MadeLocal(typeof(IDisposable));
        for (int i = made.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(made[i], this)) continue;
            try { ((IDisposable)made[i]).Dispose(); }
            catch (Exception ex) { Debug.LogException(new InvalidOperationException($"{made[i].GetType().Name}.Dispose threw {ex.GetType().Name}: {ex.Message}", ex)); }
        }
    }

    protected internal override void Update()
    {
        foreach (var t in tickables.ToArray()) Run(() => t.Tick(), t, "Tick");
    }

    protected internal override void FixedUpdate()
    {
        foreach (var t in fixedTickables.ToArray()) Run(() => t.FixedTick(), t, "FixedTick");
    }

    protected internal override void LateUpdate()
    {
        foreach (var t in lateTickables.ToArray()) Run(() => t.LateTick(), t, "LateTick");
    }

    private static void Run(Action a, object target, string what)
    {
        try { a(); }
        catch (Exception ex) { Debug.LogException(new InvalidOperationException($"{target.GetType().Name}.{what} threw {ex.GetType().Name}: {ex.Message}", ex)); }
    }

    protected internal override void OnDestroy() => DisposeContainer();
}
