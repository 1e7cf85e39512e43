/*
 * Runs the real game as a child process on a data folder prepared by each test, then inspects its
 * exit code, its warnings and the files it leaves. Play starts the game and filters its standard
 * error; Entry and StoredCoins read the store back from disk. The theory prepares one kind of
 * damage or lock, plays once, and for repairable damage plays again to see a clean start. File
 * modes set to lock the folder stay in force until Dispose opens them again, which must come
 * before the temp folder is removed.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json.Nodes;

namespace App.Tests.Startup;

/// <summary>
/// The game started as a player starts it, on a data folder that was damaged, edited or locked: it always plays on
/// and exits 0, says what it found once on standard error, loses no good entry, overwrites nothing it could not
/// read, and the start after that is clean. Folders locked against the game run it as an unprivileged user when the
/// tests run as root (root reads and writes through any file mode).
/// </summary>
[Collection("App")]
[SupportedOSPlatform("linux")]
public sealed class StoredDataTests : IDisposable
{
    /// <summary>
    /// Passed to setpriv as a number for both user and group, so no account name has to be looked
    /// up.
    /// </summary>
    private const int Nobody = 65534;
    private readonly TempFolder temp = new("stored-data");
    private string root => temp.Path;
    private string Data => Path.Combine(root, "data");
    private string Prefs => Path.Combine(Data, "prefs.json");

    /// <summary>
    /// The test runner builds a new instance for each case, so each one begins with its own empty
    /// data folder.
    /// </summary>
    public StoredDataTests() => Directory.CreateDirectory(Data);

    public void Dispose()
    {
        // 0x1FF is octal 777. Without it the folders a test locked could keep the temp folder from
        // being deleted.
        foreach (var d in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Prepend(root))
            try { File.SetUnixFileMode(d, (UnixFileMode)0x1FF); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        temp.Dispose();
    }

    /// <summary>
    /// Wraps entries in a store of format 1: "a":null becomes {"version":1,"entries":{"a":null}}.
    /// </summary>
    private static string Good(string entries) => "{\"version\":1,\"entries\":{" + entries + "}}";

    /// <summary>The stored progress of a player with 70 coins who owns the city bus.</summary>
    private const string Progress = "{\\\"CurrencyData\\\":{\\\"CurrencyList\\\":[{\\\"Count\\\":70,\\\"CurrencyType\\\":0}]},\\\"PurchasedCarsData\\\":{\\\"Cars\\\":[5]}}";

    /// <summary>Running as root, the game can be run as the unprivileged user: setpriv is there and that user can reach the game's build.</summary>
    private static bool CanDropRoot => Environment.IsPrivilegedProcess && File.Exists("/usr/bin/setpriv") && BuildReachable();

    /// <summary>Every folder down to the game's build lets others through (a checkout in a private folder does not).</summary>
    private static bool BuildReachable()
    {
        // Walks from the build folder up to the file system root, whose Parent is null. Only the
        // right for others counts, as the unprivileged user is neither owner nor in the group of a
        // folder belonging to root.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if ((File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    private const string CannotLock = "running as root without setpriv, or with the build in a folder the unprivileged user cannot enter: no folder can be locked against the game";

    /// <summary>
    /// Runs the game headless for a short boot into the main menu (as the unprivileged user when
    /// <paramref name="locked"/> and the tests run as root); gives its exit code and its warnings about stored data.
    /// </summary>
    private (int code, string[] warnings) Play(bool locked = false, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without root the file modes already bind the current user, so the game is started
        // directly.
        if (locked && Environment.IsPrivilegedProcess)
        {
            psi.FileName = "setpriv";
            // The home folders move to /tmp because the unprivileged user may be unable to write
            // in the one inherited from root.
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        // Arguments from the caller replace the default of 90 frames, so a caller that passes any
        // must give its own --frames.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), "--headless", "--data-dir", Data }.Concat(args.Length > 0 ? args : ["--frames", "90"]))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs, as a full pipe would stall it until the time
        // limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); Assert.Fail("the game did not exit within 60 s"); }
        _ = stdout.Result;
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Checked here so that every run through Play, including the second starts, fails on a
        // logged error even when the exit code is 0.
        Assert.DoesNotContain(lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal) || l.Contains("   at "));
        // Warnings about the stored data only (stand-ins of the platform say what they are on every start).
        return (p.ExitCode, lines.Where(l => l.StartsWith("Warning", StringComparison.Ordinal)
            && (l.Contains("prefs.json", StringComparison.Ordinal) || l.Contains("saved progress", StringComparison.Ordinal))).ToArray());
    }

    /// <summary>
    /// Gives null both for a missing key and for an entry stored as null.
    /// </summary>
    private JsonNode? Entry(string key) => JsonNode.Parse(File.ReadAllText(Prefs))!["entries"]![key];

    private int StoredCoins()
    {
        // The progress is JSON text inside a JSON string, so it is parsed twice: first the store,
        // then the text under "s".
        var progress = JsonNode.Parse(Entry("Progress")!["s"]!.GetValue<string>())!;
        return progress["CurrencyData"]!["CurrencyList"]![0]!["Count"]!.GetValue<int>();
    }

    /// <summary>
    /// These names are also the labels of the switch in the test; a name added here without a case
    /// there ends in ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "duplicate key", "float beyond the float range", "entries of the wrong kind", "null and bare entries", "progress field out of range",
        "newer format version", "temporary file of a cut-off write", "second damage within a second", "unreadable file", "folder in place of the file", "read-only data folder",
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_on_exits_0_and_loses_nothing(string kind)
    {
        bool locked = kind is "unreadable file" or "folder in place of the file" or "read-only data folder";
        Skip.If(locked && Environment.IsPrivilegedProcess && !CanDropRoot, CannotLock);
        // Holds the file's text in the cases where it must come through unchanged; null means
        // there is no text to compare.
        string? before = null;
        string expected;
        switch (kind)
        {
            // The later value has to win: 0.7 is expected in the store afterwards, not 0.2.
            case "duplicate key":
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress}\"}},\"vol\":{{\"f\":0.2}},\"vol\":{{\"f\":0.7}}"));
                expected = "entry \"vol\" is listed more than once";
                break;
            // 1e39 is valid JSON and fits a double, but the largest float is about 3.4e38.
            case "float beyond the float range":
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress}\"}},\"vol\":{{\"f\":1e39}}"));
                expected = "entry \"vol\" should hold a finite number";
                break;
            // Three mismatches at once: a fraction under "i", a number under "s" and a text under
            // "f". Only the warning about "b" is looked for.
            case "entries of the wrong kind":
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress}\"}},\"a\":{{\"i\":2.5}},\"b\":{{\"s\":5}},\"c\":{{\"f\":\"NaN\"}}"));
                expected = "entry \"b\" should hold a text";
                break;
            case "null and bare entries":
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress}\"}},\"a\":null,\"b\":5"));
                expected = "entry \"a\" is null";
                break;
            case "progress field out of range":
                // Turns the list [5] into the object {"0":5}. The quotes stay escaped because the
                // progress sits inside a JSON string.
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress.Replace("[5]", "{\\\"0\\\":5}")}\"}}"));
                expected = "The saved progress field PurchasedCarsData.Cars should be a list";
                break;
            case "newer format version":
                File.WriteAllText(Prefs, "{\"version\":3,\"entries\":{\"Progress\":{\"s\":\"" + Progress + "\"}}}");
                before = File.ReadAllText(Prefs);
                expected = "written by a newer version of the game (format 3";
                break;
            // The store itself is good, so no warning may appear, yet the leftover temporary file
            // must be gone after the run.
            case "temporary file of a cut-off write":
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress}\"}}"));
                File.WriteAllText(Path.Combine(Data, ".prefs.json.4194000.tmp"), "{\"version\":1,\"ent");
                expected = "";
                break;
            // The first run deals with a store cut off in the middle; then a surplus closing brace
            // damages it again. Each damage must leave a copy of its own, hence the 2 copies
            // expected below.
            case "second damage within a second":
                File.WriteAllText(Prefs, "{\"version\":1,\"entries\":{\"a\":");
                Assert.Equal(0, Play().code);
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress}\"}}") + "}");
                expected = "could not be read in full";
                break;
            case "unreadable file":
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress}\"}}"));
                before = File.ReadAllText(Prefs);
                // The folder is opened to all first, so that the missing rights on the file alone
                // are what stops the unprivileged user.
                File.SetUnixFileMode(Data, (UnixFileMode)0x1FF);
                File.SetUnixFileMode(Prefs, UnixFileMode.None);
                expected = "cannot be read";
                break;
            case "folder in place of the file":
                Directory.CreateDirectory(Prefs);
                File.SetUnixFileMode(Data, (UnixFileMode)0x1FF);
                expected = "is a folder, not a file";
                break;
            case "read-only data folder":
                File.WriteAllText(Prefs, Good($"\"Progress\":{{\"s\":\"{Progress}\"}}"));
                before = File.ReadAllText(Prefs);
                // Octal 644 on the file and 555 on the folder: the store can be read, but no file
                // can be created, renamed or deleted beside it.
                File.SetUnixFileMode(Prefs, (UnixFileMode)0x1A4);
                File.SetUnixFileMode(Data, (UnixFileMode)0x16D);
                expected = "cannot be saved";
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        var (code, warnings) = Play(locked);
        Assert.Equal(0, code);
        // Exactly one warning must contain the expected text; others may stand beside it, as with
        // three bad entries in one file.
        if (expected.Length > 0) Assert.Single(warnings, w => w.Contains(expected));
        else Assert.Empty(warnings);
        Assert.Empty(Directory.GetFiles(Data, ".prefs.json.*.tmp"));

        // These cases end here, since the checks further down expect a store the game has repaired
        // or could write.
        if (locked || kind == "newer format version")
        {
            // Nothing it could not read is written over, and it says so again at the next start.
            if (before is not null) { File.SetUnixFileMode(Prefs, (UnixFileMode)0x1A4); Assert.Equal(before, File.ReadAllText(Prefs)); }
            if (kind == "folder in place of the file") Assert.Empty(Directory.GetFileSystemEntries(Prefs));
            // A newer store must also have been copied aside under a name that carries its format
            // number, 3.
            if (kind == "newer format version") Assert.Single(Directory.GetFiles(Data, "prefs.json.v3-*"));
            return;
        }

        // The good entries survived and the repaired file was written: the next start is clean.
        Assert.Equal(70, StoredCoins());
        if (kind is "duplicate key") Assert.Equal(0.7f, Entry("vol")!["f"]!.GetValue<float>());
        // Null only if both lookups give null, so neither bad entry may have kept a value.
        if (kind is "float beyond the float range" or "entries of the wrong kind" or "null and bare entries") Assert.Null(Entry("vol") ?? Entry("a"));
        int copies = Directory.GetFiles(Data, "prefs.json.corrupt-*").Length;
        // A leftover temporary file or a bad progress field leaves a store that still parses, so
        // no copy is expected; the double damage leaves 2 and the rest 1.
        Assert.Equal(kind switch { "second damage within a second" => 2, "temporary file of a cut-off write" or "progress field out of range" => 0, _ => 1 }, copies);
        // The rejected field is kept in the store itself, under "Progress.bad".
        if (kind == "progress field out of range") Assert.Contains("{\"0\":5}", Entry("Progress.bad")!["s"]!.GetValue<string>());
        var (again, clean) = Play();
        Assert.Equal(0, again);
        Assert.Empty(clean);
    }

    [SkippableFact]
    public void With_the_data_folder_read_only_the_test_track_plays_and_the_game_exits_0_with_one_warning()
    {
        Skip.If(Environment.IsPrivilegedProcess && !CanDropRoot, CannotLock);
        File.WriteAllText(Prefs, Good("\"CameraIndex0\":{\"i\":1}"));
        var before = File.ReadAllText(Prefs);
        // Octal 555: the folder can be listed and entered but not written.
        File.SetUnixFileMode(Data, (UnixFileMode)0x16D);
        var (code, warnings) = Play(locked: true, "--scene", "PrototypeScene", "--frames", "600");
        Assert.Equal(0, code);
        // The inner Single fails if the warning is repeated during the 600 frames, and hands the
        // one found to Contains.
        Assert.Contains("The game runs on with its settings and progress in memory only", Assert.Single(warnings, w => w.Contains("prefs.json")));
        Assert.Equal(before, File.ReadAllText(Prefs));
        // Comparing the whole listing also shows that no temporary file or copy was left.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
    }

    [Fact]
    public void Killed_at_random_moments_of_its_boot_the_game_leaves_a_whole_store_and_the_next_start_is_clean()
    {
        // The in-CI sample of the storage benchmark's kill runs (bench: "storage").
        var rng = new Random(14);
        // The fixed seed repeats the same three delays, though the point of the boot they hit
        // depends on the machine. The folder is kept between rounds, so later rounds start on the
        // store left by earlier ones.
        for (int run = 0; run < 3; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // So many frames that the game is still running when the kill comes.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), "--headless", "--frames", "100000", "--data-dir", Data }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Thread.Sleep(rng.Next(150, 700));
            // On Linux this is SIGKILL, which the game cannot catch to finish a write. Waiting for
            // the exit then makes sure nothing is still writing when the file is read.
            p.Kill();
            p.WaitForExit();

            // A kill before the first save leaves no file at all, which is allowed.
            if (File.Exists(Prefs))
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Prefs)); // whole: parses strictly
                Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
            }
            // The next start must find nothing to warn about, and must clear any temporary file
            // the kill left behind.
            var (code, warnings) = Play();
            Assert.Equal(0, code);
            Assert.Empty(warnings);
            Assert.Empty(Directory.GetFiles(Data, ".prefs.json.*.tmp"));
            Assert.Empty(Directory.GetFiles(Data, "prefs.json.corrupt-*"));
        }
    }
}
