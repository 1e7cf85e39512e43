/*
 * Checks that coins from an old binary save are added to the new progress once, and that an
 * unusable file changes nothing. Each test writes a file into its own data folder, and Run starts
 * the whole game there and opens a scene whose SaveManager reads it. Calling Run again on the same
 * folder, after the previous fixture is disposed, stands for a restart of the game. The guard
 * under UseAdaptorKey decides whether a later start may still add the coins.
 */
using Car_Selection.Scripts;
using Engine;
using Engine.DI;
using Engine.Scenes;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using static Testing.NrbfWriter;

namespace Game.Tests.LegacySave;

/// <summary>
/// The import of the old binary save, in a scene of the running game (the composition root's services, the scene's
/// container injecting the reader): coins once per installation, every bad file refused with one error and the
/// progress left as it was.
/// </summary>
public sealed class LegacySaveImportTests : IDisposable
{
    /// <summary>
    /// One folder per test, shared by all the runs within it, so what one run saves is there for
    /// the next.
    /// </summary>
    private readonly TempFolder data = new("legacy");

    public void Dispose() => data.Dispose();

    /// <summary>Starts the game in <see cref="data"/>, optionally gives it <paramref name="coins"/> first, and opens the scene holding the reader.</summary>
    private CompositionFixture Run(int? coins = null)
    {
        var f = new CompositionFixture(data.Path, host => host.Scenes.Register("Legacy", _ =>
        {
            new GameObject("Context").AddComponent<SceneContext>();
            // The SceneContext made just before it lets the scene inject the game's services into
            // this reader; the "Bare" scene further down leaves it out on purpose.
            new GameObject("SaveManager").AddComponent<SaveManager>();
        }));
        f.Boot();
        // Coins are given before the scene loads, because the import happens there and has to add
        // to an existing balance.
        if (coins is { } c) f.Resolve<ICurrencyService>().IncreaseCurrency(CurrencyType.Dollar, c);
        SceneManager.LoadScene("Legacy");
        f.Host.RunFrames(3);
        return f;
    }

    private static int Coins(CompositionFixture f) => f.Resolve<ICurrencyService>().GetCurrencyByType(CurrencyType.Dollar).Count;

    private static string StoredProgress => KeyValueStore.GetString(SaveLoadService.ProgressKey);

    [Fact]
    public void The_old_coins_are_added_at_the_first_run_only_and_saved_with_the_guard()
    {
        LegacySaveFile.Put(data.Path, LegacySaveFile.Bytes(500));
        // 120 of the player's own plus 500 from the file make 620. The block ends before the next
        // Run, so the second start works from what was saved.
        using (var f = Run(coins: 120))
        {
            Assert.Equal(620, Coins(f));
            Assert.Equal(1, KeyValueStore.GetInt(SaveManager.UseAdaptorKey));
            var reader = SaveManager.instance!;
            Assert.Equal((500, 1700, 40, 9100, 3, 1, true), (reader.money, reader.totalMoney, reader.lastSendMoney, reader.totalScore, reader.round, reader.level, reader.roundFlag));
            Assert.Equal(["car-01", "car-02"], reader.cars.Select(c => c.uniqID));
            Assert.Equal((2, 41.5f), (reader.SkillLevelRecords[0].Level, reader.SkillLevelRecords[0].Time));
            Assert.Equal((Kavra.Scenes.SkillTest, "00:41:500"), (reader.gameRecords[0].Scenes, reader.gameRecords[0].Record));
        }
        // On disk: the coins and the guard together.
        using (var again = Run())
        {
            Assert.Contains("\"Count\":620", StoredProgress);
            Assert.Equal(500, SaveManager.instance!.money); // read again …
            Assert.Equal(620, Coins(again));                // … and not added again
        }
    }

    /// <summary>
    /// Adding -300 to 80 would leave a debt of 220, so such amounts are skipped. The guard is set
    /// all the same, which settles the import for good.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-300)]
    public void Old_coins_below_one_add_nothing_but_set_the_guard(int money)
    {
        LegacySaveFile.Put(data.Path, LegacySaveFile.Bytes(money));
        using var f = Run(coins: 80);
        Assert.Equal(80, Coins(f));
        Assert.Equal(1, KeyValueStore.GetInt(SaveManager.UseAdaptorKey));
    }

    [Fact]
    public void Without_a_file_the_guard_is_set_so_a_file_put_there_later_is_never_imported()
    {
        using (var f = Run()) Assert.Equal(1, KeyValueStore.GetInt(SaveManager.UseAdaptorKey));
        LegacySaveFile.Put(data.Path, LegacySaveFile.Bytes(900));
        using var later = Run();
        // The file is still read, so money shows 900; the guard from the first run stops only the
        // adding of coins.
        Assert.Equal(900, SaveManager.instance!.money);
        Assert.Equal(0, Coins(later));
    }

    [Fact]
    public void A_reader_without_the_game_s_services_sets_no_guard_so_the_coins_come_at_a_later_start()
    {
        LegacySaveFile.Put(data.Path, LegacySaveFile.Bytes(500));
        using (var f = new CompositionFixture(data.Path, host => host.Scenes.Register("Bare", _ => new GameObject("SaveManager").AddComponent<SaveManager>())))
        {
            f.Boot();
            SceneManager.LoadScene("Bare");
            f.Host.RunFrames(3);
            Assert.True(f.Host.Logged("the old coins are imported at a later start"));
            // Setting the guard here would lose the coins, since without the currency service they
            // could not be added. Its absence lets the complete scene of the later run add all
            // 500.
            Assert.False(KeyValueStore.HasKey(SaveManager.UseAdaptorKey));
        }
        using var later = Run();
        Assert.Equal(500, Coins(later));
    }

    /// <summary>
    /// 5 plus int.MaxValue would wrap round to a negative balance in plain int arithmetic; the sum
    /// has to stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void A_balance_near_the_largest_stops_there()
    {
        LegacySaveFile.Put(data.Path, LegacySaveFile.Bytes(int.MaxValue));
        using var f = Run(coins: 5);
        Assert.Equal(int.MaxValue, Coins(f));
    }

    [Fact]
    public void The_scene_loaded_again_keeps_the_first_reader_and_reads_nothing_again()
    {
        LegacySaveFile.Put(data.Path, LegacySaveFile.Bytes(500));
        using var f = Run();
        var first = SaveManager.instance!;
        // With the file gone, a second read could not produce 500 again, so the values checked
        // below must come from the reader that survived the scene change.
        File.Delete(SaveManager.FilePath);
        SceneManager.LoadScene("Legacy");
        f.Host.RunFrames(3);
        Assert.Same(first, SaveManager.instance);
        Assert.Single(EngineObject.FindObjectsOfType<SaveManager>());
        Assert.Equal(500, first.money);
        Assert.Equal(500, Coins(f));
    }

    /// <summary>Damaged, cut-short, oversized and foreign files, and old records holding what the old record never held.</summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = LegacySaveFile.Bytes(500);
        // Builds a record that is valid except for one member, replaced by name, so a refusal can
        // be traced to that member. A name that matches nothing leaves the record unchanged.
        Class With(string member, object? value) => LegacySaveFile.Record(500, m => m.Select(x => x.Item1 == member ? (member, value) : x).ToArray());
        // Each row holds a label, the file's bytes and a fragment the error must contain. The
        // fragment ties the refusal to the intended check: a file refused for another reason fails
        // the test. The last row is a good save followed by MaxFileBytes zeros, so it exceeds the
        // limit by the length of the save.
        return new()
        {
            { "not a record stream", "this is not a save"u8.ToArray(), "not a binary record stream" },
            { "cut short", good[..(good.Length / 2)], "end of the stream" },
            { "another root class", Write(new Class("System.IO.FileInfo", null, ("OriginalPath", "/etc/passwd"))), "not a 'Car_Selection.Scripts.PlayerData_Storage'" },
            { "a foreign class inside the car list", Write(With("cars", List(LegacySaveFile.Car, items: [new Class("System.Windows.Data.ObjectDataProvider", GameLibrary, ("MethodName", "Start"))]))), "ObjectDataProvider' among its" },
            { "a list of another element class", Write(With("cars", List("System.Diagnostics.Process"))), "not a list of" },
            { "a size beyond the list's array", Write(With("cars", List(LegacySaveFile.Car, size: 9, capacity: 4, LegacySaveFile.CarEntry("a", true)))), "holds 9 elements in an array of 4" },
            { "a million empty slots", Write(With("skillLevelRecords", List(LegacySaveFile.SkillRecord, capacity: 1_000_000))), "room for 1000000 elements" },
            { "coins as text", Write(With("money", "500")), "not a 32-bit integer" },
            { "a member the old record never had, holding a record", Write(LegacySaveFile.Record(500, m => [.. m, ("payload", new Class("System.IO.FileInfo", null, ("OriginalPath", "/")))])), "'payload' of the old record is unknown" },
            { "over a megabyte", [.. good, .. new byte[LegacySaveReader.MaxFileBytes]], "more than the 1048576" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_error_and_the_progress_stays(string kind, byte[] bytes, string why)
    {
        // A player of a version without the import: progress and coins of their own, no guard yet.
        string progressBefore;
        using (var before = Run(coins: 250))
        {
            // The run without a file has just set the guard. It is removed and the store saved, or
            // the next run would have no import left to do and the coin check would pass for any
            // file.
            KeyValueStore.DeleteKey(SaveManager.UseAdaptorKey);
            KeyValueStore.Save();
            // Taken while the first game is still running and after its coins were added, for an
            // exact text comparison at the end.
            progressBefore = StoredProgress;
        }
        LegacySaveFile.Put(data.Path, bytes);
        using var f = Run();
        var errors = f.Host.Log.Where(l => l.Type is LogType.Error or LogType.Exception).ToList();
        // Exactly one error is allowed, so neither a silent refusal nor a second exception passes.
        // On failure the message shows the row's label and all the errors logged.
        Assert.True(errors.Count == 1 && errors[0].Message.Contains("SaveManager :: the old save") && errors[0].Message.Contains(why), $"{kind}: {string.Join(" | ", errors.Select(e => e.Message))}");
        Assert.Equal(250, Coins(f));
        // Zero shows that nothing from the refused file reached the reader, not even the members
        // that come before the bad one.
        Assert.Equal(0, SaveManager.instance!.money);
        Assert.Equal(progressBefore, StoredProgress);
    }
}
