/*
 * Checks how the player's progress is stored, read back and rescued when its text is unreadable.
 * The service under test shares the factories and progress fields with the test, so a test sets
 * those first and then calls SaveProgress or LoadProgress. Results are read from the key-value
 * store, the host's log, or a second host started on the same data folder in place of a restart.
 */
using Engine;
using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra;

namespace Game.Tests.SaveLoad;

public sealed class SaveLoadServiceTests : IDisposable
{
    private readonly HostFixture t = HostFixture.Started();
    private readonly FactoryContainer factories = new();
    private readonly ProgressService progress = new();
    private readonly SaveLoadService saveLoad;

    /// <summary>
    /// Field initialisers have run by now, so the host is started and the service gets the very
    /// objects the tests change later.
    /// </summary>
    public SaveLoadServiceTests() => saveLoad = new SaveLoadService(factories, progress);

    public void Dispose() => t.Dispose();

    private sealed class Writer : ISavedProgress
    {
        public int Updates;
        public void LoadProgress(PlayerProgress p) { }
        /// <summary>
        /// Leaves a mark in the record, CarIndex 9, that can be seen in the stored text only if
        /// this ran before the record was written.
        /// </summary>
        public void UpdateProgress(PlayerProgress p) { Updates++; p.GameData!.CarIndex = 9; }
    }

    /// <summary>
    /// Offers the writer in both lists, the way a factory makes its objects known to the service.
    /// </summary>
    private sealed class WriterFactory(Writer writer) : IFactory
    {
        public List<ISaveProgressReader> ProgressReaders { get; } = [writer];
        public List<ISavedProgress> SavedProgresses { get; } = [writer];
        public void Cleanup() { }
    }

    private static PlayerProgress Fresh()
    {
        var p = new PlayerProgress();
        p.InitializeFields();
        return p;
    }

    [Fact]
    public void Nothing_stored_gives_no_record()
    {
        Assert.Null(saveLoad.LoadProgress());
        KeyValueStore.SetString(SaveLoadService.ProgressKey, "");
        Assert.Null(saveLoad.LoadProgress());
        Assert.DoesNotContain(t.Host.Log, e => e.IsError);
    }

    [Fact]
    public void A_saved_record_reaches_the_disk_and_a_restarted_game_reads_it_back()
    {
        // SaveProgress takes the record from the progress service, so it has to be set there
        // first.
        progress.Progress = Fresh();
        progress.Progress.CurrencyData!.CurrencyList.Add(new Currency(70, CurrencyType.Dollar));
        saveLoad.SaveProgress();
        var text = KeyValueStore.GetString(SaveLoadService.ProgressKey);

        // A second host on the same data folder, without the first one having quit: the save is already on disk.
        using var restarted = HostFixture.Started(t.DataDir);
        // A new service with a new progress service, so nothing can come from the memory of the
        // first one.
        var loaded = new SaveLoadService(new FactoryContainer(), new ProgressService()).LoadProgress();
        Assert.Equal(70, loaded!.CurrencyData!.CurrencyList[0].Count);
        Assert.Equal(text, KeyValueStore.GetString(SaveLoadService.ProgressKey));
        // The first host becomes current again before the second is disposed at the end of the
        // method.
        t.Host.MakeCurrent();
    }

    [Fact]
    public void Progress_writers_update_the_record_before_it_is_stored()
    {
        var writer = new Writer();
        factories.Set<WriterFactory>(new WriterFactory(writer));
        progress.Progress = Fresh();
        saveLoad.SaveProgress();
        Assert.Equal(1, writer.Updates);
        Assert.Contains("\"CarIndex\":9", KeyValueStore.GetString(SaveLoadService.ProgressKey));
    }

    /// <summary>
    /// Covers text that breaks off, text that is no JSON, and valid JSON that is not an object. In
    /// each case the text moves to the key for bad progress and the normal key is removed, so the
    /// next load finds nothing stored.
    /// </summary>
    [Theory]
    [InlineData("{\"GameData\":")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void An_unreadable_record_is_kept_aside_with_an_error_and_loading_starts_afresh(string bad)
    {
        KeyValueStore.SetString(SaveLoadService.ProgressKey, bad);
        Assert.Null(saveLoad.LoadProgress());
        var error = Assert.Single(t.Host.Log, e => e.IsError);
        Assert.Contains("saved progress could not be read", error.Message);
        Assert.Contains(SaveLoadService.BadProgressKey, error.Message);
        Assert.Equal(bad, KeyValueStore.GetString(SaveLoadService.BadProgressKey));
        Assert.False(KeyValueStore.HasKey(SaveLoadService.ProgressKey));
    }

    [Fact]
    public void A_second_unreadable_record_does_not_overwrite_the_first_one_kept_aside()
    {
        KeyValueStore.SetString(SaveLoadService.ProgressKey, "first bad");
        saveLoad.LoadProgress();
        KeyValueStore.SetString(SaveLoadService.ProgressKey, "second bad");
        saveLoad.LoadProgress();
        Assert.Equal("first bad", KeyValueStore.GetString(SaveLoadService.BadProgressKey));
        // The first text takes the plain key and the next one gets ".2" added, so an earlier
        // rescue is never lost to a later one.
        Assert.Equal("second bad", KeyValueStore.GetString(SaveLoadService.BadProgressKey + ".2"));

        // The bad text survives a restart too.
        using var restarted = HostFixture.Started(t.DataDir);
        Assert.Equal("first bad", KeyValueStore.GetString(SaveLoadService.BadProgressKey));
        t.Host.MakeCurrent();
    }

    /// <summary>
    /// A name must match a scene exactly, including case: "mainmenu" is not accepted as it stands
    /// but replaced by the default. "None" falls back too.
    /// </summary>
    [Theory]
    [InlineData("WAR", "WAR")]
    [InlineData("../../etc/passwd", "MainMenu")]
    [InlineData("None", "MainMenu")]
    [InlineData("", "MainMenu")]
    [InlineData("mainmenu", "MainMenu")]
    public void A_stored_start_scene_that_is_not_a_scene_of_the_game_falls_back_to_the_main_menu(string stored, string expected)
    {
        // The name is pasted in without escaping, so the test values must hold no quotes or
        // backslashes. The other records are absent, and loading still succeeds.
        KeyValueStore.SetString(SaveLoadService.ProgressKey, "{\"GameData\":{\"SceneName\":\"" + stored + "\"}}");
        Assert.Equal(expected, saveLoad.LoadProgress()!.GameData!.SceneName);
    }

    [Fact]
    public void Reading_the_progress_before_it_exists_fails_clearly()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => progress.Progress);
        Assert.Contains("not been loaded", ex.Message);
        // Saving reads the same property, so it fails in the same way instead of storing an empty
        // record.
        Assert.Throws<InvalidOperationException>(() => saveLoad.SaveProgress());
    }
}
