/*
 * Checks how FactoryContainer gathers the progress readers and writers that its factories register
 * while making objects. The constructor's host registers a small template, a reader on the root
 * and a writer on its child, which TestFactory instantiates by path. The container is then asked
 * for its lists before and after the factories are cleaned up.
 */
using Engine;
using Engine.DI;
using Infrastructure.AssetManagement;
using Infrastructure.Data;
using Infrastructure.Factories;

namespace Game.Tests.Factories;

public sealed class FactoryContainerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so each one gets its own host with the
    /// template already registered, and Dispose ends it.
    /// </summary>
    private readonly HostFixture t = HostFixture.Started(setup: h => h.Resources.RegisterTemplate("Prefabs/Test/Watchers", () =>
    {
        var go = new GameObject("Watchers");
        go.AddComponent<Reader>();
        var child = new GameObject("Child");
        child.transform.SetParent(go.transform);
        child.AddComponent<Writer>();
        return go;
    }));

    public void Dispose() => t.Dispose();

    public sealed class Reader : Component, ISaveProgressReader
    {
        public void LoadProgress(PlayerProgress progress) { }
    }

    /// <summary>
    /// ISavedProgress includes ISaveProgressReader, so this one component has to appear in both
    /// lists.
    /// </summary>
    public sealed class Writer : Component, ISavedProgress
    {
        public void LoadProgress(PlayerProgress progress) { }
        public void UpdateProgress(PlayerProgress progress) { }
    }

    private sealed class TestFactory(IAssetProvider assets) : FactoryBase(assets)
    {
        public GameObject Make(string path) => InstantiateRegistered(path);
        public GameObject MakeAt(string path, Vector3 pos) => InstantiateRegistered(path, pos);
    }

    private static TestFactory NewFactory() => new(new AssetProvider(new DiContainer()));

    [Fact]
    public void With_no_factory_every_list_is_empty_and_each_call_gives_a_new_list()
    {
        var c = new FactoryContainer();
        Assert.Empty(c.Factories);
        Assert.Empty(c.ProgressReaders);
        Assert.Empty(c.ProgressWriters);
        // Two reads of the property give different lists, so changing a returned list does not
        // change what the next caller gets.
        Assert.NotSame(c.ProgressReaders, c.ProgressReaders);
        Assert.Throws<KeyNotFoundException>(() => c.Get<TestFactory>());
    }

    [Fact]
    public void A_made_object_registers_readers_once_and_writers_also_as_writers_until_clean_up()
    {
        var f = NewFactory();
        var c = new FactoryContainer();
        c.Set<TestFactory>(f);
        var go = f.Make("Prefabs/Test/Watchers");
        var writer = go.GetComponentInChildren<Writer>()!;
        // The order matters: the root's reader comes first, then the child's writer, each once.
        Assert.Equal([go.GetComponent<Reader>()!, (ISaveProgressReader)writer], c.ProgressReaders);
        Assert.Equal([(ISavedProgress)writer], c.ProgressWriters);
        Assert.Same(f, c.Get<TestFactory>());
        // Cleaning the factories is enough to empty the container's lists, so it keeps no
        // registrations of its own that outlive theirs.
        foreach (var factory in c.Factories) factory.Cleanup();
        Assert.Empty(c.ProgressReaders);
        Assert.Empty(c.ProgressWriters);
    }

    [Fact]
    public void The_positioned_form_places_the_object()
    {
        var go = NewFactory().MakeAt("Prefabs/Test/Watchers", new Vector3(4, 0, -2));
        Assert.Equal(new Vector3(4, 0, -2), go.transform.position);
    }

    [Fact]
    public void A_missing_resource_fails_with_its_path()
    {
        var ex = Assert.Throws<AssetNotFoundException>(() => NewFactory().Make("Prefabs/Nothing"));
        // The message must carry the requested path, since that is what tells which asset is
        // absent.
        Assert.Equal("Failed to load asset at path: Prefabs/Nothing", ex.Message);
    }
}
