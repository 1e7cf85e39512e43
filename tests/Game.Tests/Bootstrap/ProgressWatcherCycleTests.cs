/*
 * Checks the order of work around a scene switch for objects that load and save progress. A nested
 * factory registers watchers, which append a line to a shared journal when asked to read or write.
 * The switch must run the old watcher's write before the factory is emptied, and the later
 * settling must hand the stored record to a watcher added in between.
 */
using Infrastructure.AssetManagement;
using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.Services;
using Kavra;

namespace Game.Tests.Bootstrap;

public sealed class ProgressWatcherCycleTests
{
    private sealed class Watcher(List<string> journal, string name) : ISavedProgress
    {
        public void LoadProgress(PlayerProgress progress) => journal.Add(name + " read " + progress.GameData!.LastSelectedLevel);
        public void UpdateProgress(PlayerProgress progress) => journal.Add(name + " wrote");
    }

    private sealed class LevelFactory(IAssetProvider assets) : FactoryBase(assets)
    {
        public void Add(ISaveProgressReader reader) => RegisterEntity(reader);
    }

    [Fact]
    public void A_switch_saves_through_the_writers_cleans_the_factories_and_hands_the_record_to_readers_registered_since()
    {
        using var t = new CompositionFixture();
        t.Boot();
        var journal = new List<string>();
        var factory = new LevelFactory(t.Resolve<IAssetProvider>());
        t.Resolve<IFactoryContainer>().Set<LevelFactory>(factory);
        factory.Add(new Watcher(journal, "old"));
        // The 7 stored here returns in the new watcher's "read 7", which ties the menu choice to
        // the loaded record.
        t.Resolve<IMenuSelectionSaverService>().SaveMenuChoose(7);

        t.Resolve<ISceneLoaderService>().SwitchToScene(Scenes.WAR);
        // Saved through the writer, then the factory forgot the old scene's objects.
        Assert.Equal(["old wrote"], journal);
        Assert.Empty(factory.ProgressReaders);
        Assert.Empty(factory.SavedProgresses);
        // Registered while the change runs, before its first progress report.
        factory.Add(new Watcher(journal, "new"));

        Assert.True(t.Settle());
        Assert.Equal(["old wrote", "new read 7"], journal);
    }
}
