namespace Engine.DI;

/// <summary>
/// The application's context: one per run, on a persistent object named "ProjectContext" that lives across scene
/// loads. It is made the first time a <see cref="SceneContext"/> wakes (or <see cref="EnsureIsInitialized"/> is
/// called): as a copy of the template registered at the resource path "ProjectContext" when there is one, else as
/// an empty object. Its installers (those listed, else every <see cref="MonoInstaller"/> on the object and its
/// children) run once; then every component of the object is injected, non-lazy bindings are made and its
/// <see cref="IInitializable"/> bindings are initialised, all before the first scene's objects are injected.
/// Every scene's container has this context's container as parent.
/// </summary>
[ExecutionOrder(-9500)]
public sealed class ProjectContext : Context
{
    /// <summary>The resource path of the application context's template.</summary>
    public const string ResourcePath = "ProjectContext";

    /// <summary>Whether this run's application context exists.</summary>
    public static bool HasInstance => ContextRegistry.Current.Project is { } p && p;

    /// <summary>This run's application context, made and installed on first use.</summary>
    public static ProjectContext Instance => EnsureIsInitialized();

    /// <summary>Makes, installs and initialises the application context unless that has happened already.</summary>
    public static ProjectContext EnsureIsInitialized()
    {
        var reg = ContextRegistry.Current;
        if (reg.Project is { } existing && existing) return existing;
        if (reg.BuildingProject) throw new InjectionException("The application context was asked for while it is being installed.");
        reg.BuildingProject = true;
        var rt = EngineRuntime.Require();
        ProjectContext? context = null;
        GameObject? go = null;
        try
        {
            var template = Resources.Load<GameObject>(ResourcePath);
            if (template is not null)
            {
                go = EngineObject.Instantiate(template, null, copy =>
                {
                    go = copy;
                    copy.name = ResourcePath;
                    DontDestroyOnLoad(copy);
                    context = copy.GetComponent<ProjectContext>() ?? (ProjectContext)copy.AddComponent(typeof(ProjectContext));
                    context.Install(null);
                });
            }
            else
            {
                rt.AwakeSuspended++;
                try
                {
                    go = new GameObject(ResourcePath);
                    DontDestroyOnLoad(go);
                    context = (ProjectContext)go.AddComponent(typeof(ProjectContext));
                    context.Install(null);
                }
                finally
                {
                    rt.AwakeSuspended--;
                }
                rt.FlushPendingAwake();
            }
            reg.Project = context;
        }
        catch
        {
            if (go is not null) DestroyImmediate(go);
            throw;
        }
        finally
        {
            reg.BuildingProject = false;
        }
        context!.InitializeContainer();
        return context;
    }

    protected override IEnumerable<MonoInstaller> FindInstallers() => gameObject.GetComponentsInChildren<MonoInstaller>(true);

    protected override IEnumerable<GameObject> InjectableRoots() => [gameObject];

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        var reg = EngineRuntime.Current?.FindSystem<ContextRegistry>();
        if (reg is not null && ReferenceEquals(reg.Project, this)) reg.Project = null;
    }
}
