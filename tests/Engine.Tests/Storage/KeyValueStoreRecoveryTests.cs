/*
 * Checks how the key-value store starts from, repairs and saves its file when that file or its
 * folder is damaged, too new, or impossible to use. A test usually puts the bad state on disk,
 * starts a host on that folder, uses the static store calls, and then inspects the log and the
 * disk. Several tests dispose the first host and start a second on the same folder, which stands
 * for the next run of the game.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Damaged, unreadable and unwritable store files: every good entry survives, nothing on disk is lost.</summary>
public sealed class KeyValueStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no two cases share this folder.
    /// </summary>
    private readonly TempFolder temp = new("store-recovery");
    private string dir => temp.Path;
    private string File_ => Path.Combine(dir, KeyValueFile.FileName);

    /// <summary>
    /// The folder must exist before a host does, because tests write the store file into it first.
    /// </summary>
    public KeyValueStoreRecoveryTests() => Directory.CreateDirectory(dir);

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each call opens a new host on the same folder, so whatever the last one left on disk is what
    /// this one loads.
    /// </summary>
    private HostFixture Start()
    {
        var t = new HostFixture(dir).Scene("A", _ => { });
        t.Host.Start("A");
        return t;
    }

    /// <summary>
    /// A file without an "entries" object fails here, so even a store that lost everything must be
    /// written back with an empty one.
    /// </summary>
    private static JsonNode Entries(string file) => JsonNode.Parse(File.ReadAllText(file))!["entries"]!;

    /// <summary>
    /// Errors are included, so an empty result rules out both kinds of message.
    /// </summary>
    private static List<LogEntry> Warnings(HostFixture t) => t.Host.Log.Where(l => l.Type == LogType.Warning || l.IsError).ToList();

    /// <summary>
    /// Of a duplicate key the last value wins, so "a" ends as 2. 1e39 is dropped because a float
    /// ends near 3.4e38. When the text itself is broken the key list is empty: the cut-off "c" is
    /// lost, but the test expects no warning that names it.
    /// </summary>
    public static TheoryData<string, string, string, string[]> DamagedFiles => new()
    {
        // case, file, the entries that survive (as the repaired file holds them), the keys named in a warning
        { "duplicate key", """{"version":1,"entries":{"a":{"i":1},"b":{"s":"x"},"a":{"i":2}}}""", """{"a":{"i":2},"b":{"s":"x"}}""", ["a"] },
        { "float beyond the float range", """{"version":1,"entries":{"big":{"f":1e39},"ok":{"f":0.5}}}""", """{"ok":{"f":0.5}}""", ["big"] },
        {
            "entries of the wrong kind", """{"version":1,"entries":{"i":{"i":2.5},"s":{"s":5},"f":{"f":"NaN"},"two":{"i":1,"s":"x"},"ok":{"i":7}}}""",
            """{"ok":{"i":7}}""", ["i", "s", "f", "two"]
        },
        { "null and bare values", """{"version":1,"entries":{"n":null,"k":5,"t":"x","ok":{"s":"kept"}}}""", """{"ok":{"s":"kept"}}""", ["n", "k", "t"] },
        { "cut off in the middle", """{"version":1,"entries":{"a":{"i":1},"b":{"s":"x"},"c":{"s":"hal""", """{"a":{"i":1},"b":{"s":"x"}}""", [] },
        { "text after the end", """{"version":1,"entries":{"a":{"i":1}}}}garbage""", """{"a":{"i":1}}""", [] },
        { "not JSON at all", "\u0001\u0002 prefs", "{}", [] },
        { "no entries", """{"version":1}""", "{}", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_good_entry_is_kept_aside_and_the_next_start_is_clean(string name, string file, string survivors, string[] badKeys)
    {
        // The store reads its file while the host starts, so the damage has to be in place before
        // that.
        File.WriteAllText(File_, file);
        using (var t = Start())
        {
            // Repaired on disk at once, before anything else is saved.
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(survivors), Entries(File_)), $"{name}: {File.ReadAllText(File_)}");
            var warnings = Warnings(t);
            // The list may hold errors too; this proves that damage is reported as warnings only.
            Assert.All(warnings, w => Assert.Equal(LogType.Warning, w.Type));
            // Single also fails on a repeated message, so each bad key must be named exactly once.
            foreach (var key in badKeys) Assert.Single(warnings, w => w.Message.Contains($"entry \"{key}\""));
            Assert.Single(warnings, w => w.Message.Contains("could not be read in full") && w.Message.Contains("prefs.json.corrupt-"));
            Assert.Null(t.Host.Runtime.Prefs.InMemoryReason);
        }
        // Exactly one copy is kept, and it holds the damaged text unchanged, including the entries
        // that were dropped.
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(file, File.ReadAllText(aside));

        // The second start loads the repaired file, so it has nothing to report or change.
        using var next = Start();
        Assert.Empty(Warnings(next));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(survivors), Entries(File_)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_that_is_not_finite_is_refused_once_and_every_later_save_still_works(float bad)
    {
        using (var t = Start())
        {
            // A good value goes in first, so the test can show that a refused write leaves the old
            // one in place.
            KeyValueStore.SetFloat("volume", 0.25f);
            for (int i = 0; i < 3; i++) KeyValueStore.SetFloat("volume", bad);
            // The string ends in half of a surrogate pair, which has no valid UTF-8 form; the key
            // must not be stored at all.
            KeyValueStore.SetString("name", "ok\ud800");
            KeyValueStore.SetInt("coins", 5);
            KeyValueStore.Save();
            Assert.Equal(0.25f, KeyValueStore.GetFloat("volume"));
            Assert.False(KeyValueStore.HasKey("name"));
            // Three refused writes to the same key give one error, not three.
            Assert.Single(t.Host.Log, l => l.IsError && l.Message.Contains("\"volume\"") && l.Message.Contains("only finite numbers"));
            Assert.Single(t.Host.Log, l => l.IsError && l.Message.Contains("\"name\""));
        }
        using var next = Start();
        Assert.Empty(Warnings(next));
        Assert.Equal((0.25f, 5), (KeyValueStore.GetFloat("volume"), KeyValueStore.GetInt("coins")));
    }

    [Fact]
    public void A_file_of_a_newer_format_is_left_as_it_is_and_the_run_keeps_its_changes_in_memory()
    {
        // "coins" has a kind that format 1 also uses and stays readable, while "shape" has an
        // unknown one. The single warning below shows that the unknown entry is not reported
        // separately.
        const string newer = """{"version":2,"entries":{"coins":{"i":40},"shape":{"x":[1]}}}""";
        File.WriteAllText(File_, newer);
        using (var t = Start())
        {
            Assert.Equal(40, KeyValueStore.GetInt("coins"));
            KeyValueStore.SetInt("coins", 41);
            KeyValueStore.Save();
            var warning = Assert.Single(Warnings(t));
            Assert.Contains("newer version of the game (format 2", warning.Message);
            Assert.Contains("in memory only", warning.Message);
        }
        // The change to 41 was saved only in memory, so the file still says 40.
        Assert.Equal(newer, File.ReadAllText(File_));
        Assert.Equal(newer, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.v2-*"))));
        // Another start with the same file makes no second copy.
        using var again = Start();
        Assert.Single(Directory.GetFiles(dir, "prefs.json.v2-*"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_never_touched_and_the_game_runs_on_in_memory()
    {
        // A folder with the store file's name makes both reading and replacing that file
        // impossible.
        Directory.CreateDirectory(File_);
        File.WriteAllText(Path.Combine(File_, "inside.txt"), "mine");
        using (var t = Start())
        {
            KeyValueStore.SetInt("coins", 3);
            KeyValueStore.Save();
            t.Host.RunFrames(2);
            Assert.Equal(3, KeyValueStore.GetInt("coins"));
            var warning = Assert.Single(Warnings(t));
            Assert.Contains("is a folder", warning.Message);
            Assert.NotNull(t.Host.Runtime.Prefs.InMemoryReason);
        }
        Assert.Equal(["inside.txt"], Directory.GetFileSystemEntries(File_).Select(Path.GetFileName));
        // No temporary file may be left behind by the saves that could not finish.
        Assert.Empty(Directory.GetFiles(dir, ".prefs.json.*"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_gives_one_warning_and_nothing_throws()
    {
        // A plain file as the parent makes creating the data folder fail whatever rights the user
        // has, which a permission setting would not ensure.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var t = new HostFixture(Path.Combine(blocker, "data")).Scene("A", _ => { });
        t.Host.Start("A");
        KeyValueStore.SetInt("coins", 3);
        KeyValueStore.Save();
        // The second save and the frames after it must not repeat the warning.
        KeyValueStore.Save();
        t.Host.RunFrames(2);
        Assert.Contains("cannot be saved", Assert.Single(Warnings(t)).Message);
        Assert.Equal(3, KeyValueStore.GetInt("coins"));
    }

    [Fact]
    public void Temporary_files_of_cut_off_writes_are_removed_at_the_next_start_unless_their_writer_still_runs()
    {
        int dead;
        // The command ends at once, and after the wait its id belongs to a process that has
        // finished.
        using (var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!)
        {
            p.WaitForExit();
            dead = p.Id;
        }
        // The writer's process id is part of the name, and that is how a start can tell whose file
        // it is.
        string Tmp(int pid) => Path.Combine(dir, $".prefs.json.{pid}.tmp");
        File.WriteAllText(Tmp(dead), "{\"version\":1,\"entr");
        // This process is running, yet its own file is expected to go: a live writer protects its
        // file only when it is another process.
        File.WriteAllText(Tmp(Environment.ProcessId), "{");
        // Process 1 exists on any Unix system. If the tests themselves run as process 1, this
        // falls back to their own id.
        int running = Environment.ProcessId == 1 ? Process.GetCurrentProcess().Id : 1; // a process that runs for sure
        using (var parent = Process.GetProcessById(running)) Assert.False(parent.HasExited);
        File.WriteAllText(Tmp(running), "{");
        using var t = Start();
        Assert.False(File.Exists(Tmp(dead)));
        Assert.False(File.Exists(Tmp(Environment.ProcessId)));
        // Normally the left side is false, so the other process's file must still exist. As
        // process 1 both names are the same file, which must be gone.
        Assert.Equal(Environment.ProcessId == 1, !File.Exists(Tmp(running)));
        Assert.Empty(Warnings(t));
    }

    [Fact]
    public void Copies_kept_aside_within_the_same_second_never_overwrite_each_other()
    {
        var texts = new[] { "{broken one", "{broken two", "{broken one" };
        foreach (var text in texts)
        {
            // Each start repairs the file, so the damage is written anew in every round.
            File.WriteAllText(File_, text);
            using var t = Start();
        }
        // The order in which a folder lists its files is not defined, so the texts are sorted
        // before comparing.
        var kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).OrderBy(s => s, StringComparer.Ordinal);
        // The same damage twice is kept once.
        Assert.Equal(["{broken one", "{broken two"], kept);
    }
}
