/*
 * Damages stored data at random, but repeatably, and checks what must survive. The first test has
 * the store write a file, lets Damage spoil its bytes and work out which entries must still be
 * there, then loads, saves and restarts on the same folder. The second test aims a bad value at
 * one field of the saved progress and compares the leaves of the JSON tree before and after
 * loading. Both draw from a generator with a fixed seed, and their failure messages carry the run
 * number.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Additions.Extensions;
using Engine;
using Engine.Storage;
using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;

namespace Game.Tests.SaveLoad;

/// <summary>
/// Seeded fuzzing of the store file and of the saved progress inside it: random bytes, cuts, wrong kinds, deep
/// nesting, huge numbers, duplicate keys and invalid UTF-8. No exception escapes, no value read is ever altered,
/// the good entries and fields the damage did not reach survive, and the start after the repair is clean.
/// </summary>
public sealed class StoredDataFuzzTests
{
    /// <summary>
    /// Fixes the sequence of draws. Within a test the runs share one generator, so a given run
    /// comes out the same only when the runs before it are played too, and an extra draw shifts
    /// those that follow.
    /// </summary>
    private const int Seed = 20261226;

    /// <summary>
    /// These names select the cases in Damage; the last one is handled by the default branch there.
    /// </summary>
    private static readonly string[] Strategies = ["random bytes", "cut", "wrong kind", "deep nesting", "huge number", "duplicate key", "invalid UTF-8"];

    /// <summary>
    /// Each stands in for an entry that should be an object with a single member, i, f or s, of the
    /// matching type. They break that in turn: 2.5 and 99999999999 are no int, 1e39 exceeds float,
    /// and others have two members, none, or an unknown one.
    /// </summary>
    private static readonly string[] BadEntries =
        ["{\"i\":2.5}", "{\"s\":5}", "{\"f\":\"NaN\"}", "null", "7", "\"x\"", "[]", "{\"f\":1e39}", "{\"i\":1,\"s\":\"x\"}", "{\"q\":1}", "{}", "{\"i\":99999999999}", "{\"f\":-1e400}"];

    /// <summary>An entry as written, with the byte offset and the character offset where it ends.</summary>
    private sealed record Entry(string Key, object Value, int End, int EndChar);

    /// <summary>A store file written by the store itself, with the progress and entries of every kind; each entry with the offset where it ends.</summary>
    private static (byte[] bytes, List<Entry> entries) WriteStore(string dir, Random rng)
    {
        using (var host = HostFixture.Started(dir))
        {
            KeyValueStore.SetString(SaveLoadService.ProgressKey, ProgressRecoveryTests.GoodText());
            // Between 1 and 11 entries besides the progress, with keys such as "i0" or "s3" that
            // tell the kind and stay unique through the index.
            int n = rng.Next(1, 12);
            for (int i = 0; i < n; i++)
            {
                switch (rng.Next(3))
                {
                    case 0: KeyValueStore.SetInt("i" + i, rng.Next(int.MinValue, int.MaxValue)); break;
                    // At most about 5e28 in size, well inside the range of float, so an intact
                    // entry never looks like a damaged one.
                    case 1: KeyValueStore.SetFloat("f" + i, (float)((rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-6, 30)))); break;
                    default: KeyValueStore.SetString("s" + i, RandomText(rng)); break;
                }
            }
            KeyValueStore.Save();
        }
        var bytes = File.ReadAllBytes(Path.Combine(dir, KeyValueFile.FileName));
        var entries = new List<Entry>();
        var reader = new Utf8JsonReader(bytes);
        while (reader.Read())
        {
            // Property names at depth 2 are the keys of the entries: depth 1 is the root object
            // and depth 2 the object inside it. Names within an entry are not met here, as
            // ParseValue below consumes the whole value.
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 2) continue;
            var key = reader.GetString()!;
            reader.Read();
            using var doc = JsonDocument.ParseValue(ref reader);
            var p = doc.RootElement.EnumerateObject().Single();
            object value = p.Name switch { "i" => (object)p.Value.GetInt32(), "f" => p.Value.GetSingle(), _ => p.Value.GetString()! };
            // After ParseValue the reader stands behind the entry's closing brace, so this is the
            // offset of the first byte after the entry.
            int end = (int)reader.BytesConsumed;
            entries.Add(new Entry(key, value, end, Encoding.UTF8.GetCharCount(bytes, 0, end)));
        }
        return (bytes, entries);
    }

    /// <summary>
    /// Favours characters that are hard to store: quotes, backslashes and line breaks need
    /// escaping, and two letters lie outside ASCII. The length is 0 to 19. U+0001 is never
    /// produced, which Stored relies on.
    /// </summary>
    private static string RandomText(Random rng)
    {
        var sb = new StringBuilder();
        int n = rng.Next(0, 20);
        for (int i = 0; i < n; i++)
            sb.Append(rng.Next(6) switch { 0 => '"', 1 => '\\', 2 => 'ä', 3 => '\n', 4 => '漢', _ => (char)rng.Next('a', 'z' + 1) });
        return sb.ToString();
    }

    /// <summary>
    /// Finds the kind of an entry by trying the getters: a getter that returns its default means
    /// another kind. So text is tried first, then int, and what is left is read as float. Null
    /// means the key is gone.
    /// </summary>
    private static object? Stored(string key)
    {
        if (!KeyValueStore.HasKey(key)) return null;
        var s = KeyValueStore.GetString(key, "\u0001");
        if (s != "\u0001") return s;
        int i = KeyValueStore.GetInt(key, int.MinValue + 7);
        // The cast matters: without it the conditional would turn the int into a float, and Equals
        // would then find a boxed float unequal to the int that was written.
        return i != int.MinValue + 7 ? (object)i : KeyValueStore.GetFloat(key);
    }

    /// <summary>The damaged file, and the keys that must survive it with their values (the rest may be lost, never altered).</summary>
    private static (byte[] file, Dictionary<string, object> mustSurvive) Damage(string strategy, byte[] bytes, List<Entry> entries, Random rng)
    {
        var all = entries.ToDictionary(e => e.Key, e => e.Value);
        var victim = entries[rng.Next(entries.Count)];
        string text = Encoding.UTF8.GetString(bytes);
        // Swaps the victim's value for other text. The added 4 covers two quotes, a colon and a
        // space, so for the key "i0" the value starts 6 characters after the opening quote. This
        // depends on the store writing a space after the colon.
        string ReplaceEntry(string with)
        {
            int start = text.IndexOf("\"" + victim.Key + "\": ", StringComparison.Ordinal) + victim.Key.Length + 4;
            return text[..start] + with + text[victim.EndChar..];
        }
        // Called without keys it gives a copy of all entries, which the duplicate case then
        // changes.
        Dictionary<string, object> Without(params string[] keys) => all.Where(kv => !keys.Contains(kv.Key)).ToDictionary();
        switch (strategy)
        {
            case "random bytes":
                var junk = new byte[rng.Next(0, 400)];
                rng.NextBytes(junk);
                // Nothing of the old file is left, so nothing is required to survive.
                return (junk, new());
            case "cut":
                int cut = rng.Next(0, bytes.Length);
                // Only entries with at least one byte of the file left behind them are required;
                // one that ends exactly at the cut may be lost.
                return (bytes[..cut], entries.Where(e => e.End < cut).ToDictionary(e => e.Key, e => e.Value));
            case "wrong kind":
                return (Encoding.UTF8.GetBytes(ReplaceEntry(BadEntries[rng.Next(BadEntries.Length)])), Without(victim.Key));
            case "deep nesting":
                // The two objects around the entry add 2 levels. A depth of 253 makes 255 and
                // costs only the victim; 254 makes 256, and then only the entries in front of the
                // victim are required. Those end more than 10 bytes before its end, since its own
                // key and value are longer than that.
                int depth = rng.Next(1, 400);
                var nested = new string('[', depth) + new string(']', depth);
                // Too deep to read at all, the text after it is lost with it; else only the entry is.
                return (Encoding.UTF8.GetBytes(ReplaceEntry(nested)),
                    depth + 2 < 256 ? Without(victim.Key) : entries.Where(e => e.End < victim.End - 10 && e.Key != victim.Key).ToDictionary(e => e.Key, e => e.Value));
            case "huge number":
                // Eleven or more nines are far beyond int, and exponents from 39 up are beyond
                // float, whose largest value is about 3.4e38. From 1e309 on the number does not
                // fit a double either.
                var huge = rng.Next(3) switch { 0 => "{\"i\":" + new string('9', rng.Next(11, 400)) + "}", 1 => "{\"f\":1e" + rng.Next(39, 400) + "}", _ => "{\"f\":-1e" + rng.Next(39, 400) + "}" };
                return (Encoding.UTF8.GetBytes(ReplaceEntry(huge)), Without(victim.Key));
            case "duplicate key":
                // The last brace closes the root and the one before it the object with the
                // entries, so the copy is added as the last entry. The later of two equal keys
                // counts, hence "second" is expected.
                int close = text.LastIndexOf('}', text.LastIndexOf('}') - 1);
                var dup = text[..close].TrimEnd() + ",\n\"" + victim.Key + "\": {\"s\":\"second\"}" + text[close..];
                var expected = Without();
                expected[victim.Key] = "second";
                return (Encoding.UTF8.GetBytes(dup), expected);
            default:
                int at = rng.Next(0, bytes.Length);
                byte[] bad = rng.Next(4) switch { 0 => [0xFF], 1 => [0xC0, 0xAF], 2 => [0xED, 0xA0, 0x80], _ => [0x80] };
                // The bytes are inserted, not written over others. Entries must survive if they
                // end at least two bytes before that place; later ones may be lost.
                return ([.. bytes[..at], .. bad, .. bytes[at..]], entries.Where(e => e.End < at - 1).ToDictionary(e => e.Key, e => e.Value));
        }
    }

    [Fact]
    public void The_store_file_survives_every_kind_of_damage()
    {
        var rng = new Random(Seed);
        for (int run = 0; run < 140; run++)
        {
            // Takes the kinds of damage in turn: 140 runs over 7 kinds make 20 runs each.
            string strategy = Strategies[run % Strategies.Length];
            using var temp = new TempFolder("game-tests");
            var dir = temp.Path;
            var (bytes, entries) = WriteStore(dir, rng);
            var (file, mustSurvive) = Damage(strategy, bytes, entries, rng);
            File.WriteAllBytes(Path.Combine(dir, KeyValueFile.FileName), file);
            string label = $"run {run} ({strategy}, seed {Seed})";

            // Declared outside the block because it is filled under the first host and compared
            // under the next.
            Dictionary<string, object?> after;
            using (var host = HostFixture.Started(dir))
            {
                foreach (var (key, value) in mustSurvive) Assert.True(Equals(value, Stored(key)), $"{label}: {key} should be {value}, is {Stored(key) ?? "gone"}");
                foreach (var e in entries)
                {
                    var now = Stored(e.Key);
                    // Covers the entries that need not survive: each is either gone or as written.
                    // Only a duplicate key may also read "second".
                    Assert.True(now is null || Equals(now, e.Value) || strategy == "duplicate key" && Equals(now, "second"), $"{label}: {e.Key} was altered to {now}");
                }
                // The boot chain reads the progress and saves it at once.
                var progress = new ProgressService();
                var saveLoad = new SaveLoadService(new FactoryContainer(), progress);
                // Damage may have cost the whole progress; a new record then takes its place, as
                // on a first start.
                progress.Progress = saveLoad.LoadProgress() ?? new PlayerProgress();
                progress.Progress.InitializeFields();
                saveLoad.SaveProgress();
                // Taken while this host is still current. Distinct is needed because the progress
                // key is normally among the entries already, and ToDictionary throws on a repeated
                // key.
                after = entries.Select(e => e.Key).Append(SaveLoadService.ProgressKey).Distinct().ToDictionary(k => k, Stored);
            }
            using (var next = HostFixture.Started(dir))
            {
                // The first host has repaired and saved the data, so a second start must find
                // nothing to warn about.
                Assert.True(!next.Host.Log.Any(l => l.Type == LogType.Warning || l.IsError), $"{label}: the next start logged {string.Join(" | ", next.Host.Log.Where(l => l.Type == LogType.Warning || l.IsError))}");
                foreach (var (key, value) in after) Assert.True(Equals(value, Stored(key)), $"{label}: {key} changed across the restart");
                // A temporary file still here would mean that a save did not finish its
                // replacement.
                Assert.Empty(Directory.GetFiles(dir, ".prefs.json.*.tmp"));
            }
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Every leaf of a JSON tree by its path ("CurrencyData.CurrencyList[0].Count").</summary>
    private static Dictionary<string, string> Leaves(JsonNode? node, string path = "", Dictionary<string, string>? into = null)
    {
        into ??= new();
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o) Leaves(v, path.Length == 0 ? k : path + "." + k, into);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Leaves(a[i], $"{path}[{i}]", into);
                break;
            default:
                into[path] = node?.ToJsonString() ?? "null";
                break;
        }
        return into;
    }

    [Fact]
    public void The_saved_progress_keeps_every_field_that_one_bad_value_does_not_touch()
    {
        var rng = new Random(Seed);
        var good = JsonNode.Parse(ProgressRecoveryTests.GoodText())!;
        var leaves = Leaves(good);
        // Fields of records (not items of lists, which are dropped rather than defaulted).
        var fields = leaves.Keys.Where(p => !p.EndsWith(']') && !p.EndsWith("instanceID", StringComparison.Ordinal)).ToArray();
        string[] badValues = ["1.5", "\"text\"", "true", "null", "{}", "[]", "1e39", "\"NaN\"", "-1e400", "99999999999", "300", "-1"];
        using var t = HostFixture.Started();
        for (int run = 0; run < 200; run++)
        {
            var path = fields[rng.Next(fields.Length)];
            int depth = rng.Next(1, 300);
            // One run in five, on average, uses nested brackets of 1 to 299 levels, the others a
            // value from the list.
            string bad = rng.Next(5) == 0 ? new string('[', depth) + new string(']', depth) : badValues[rng.Next(badValues.Length)];
            // Works on a clone because Replace writes into the tree it is given, and the good one
            // is needed for each run.
            var damaged = Replace(good.DeepClone(), path, bad);
            string label = $"run {run}: {path} = {bad[..Math.Min(bad.Length, 20)]}";
            // Clears the text kept aside by earlier runs too. Were it still there, the next one
            // would go to the key with ".2" and the comparison with the plain key below would
            // fail.
            KeyValueStore.DeleteAll();
            KeyValueStore.SetString(SaveLoadService.ProgressKey, damaged);

            var progress = new ProgressService();
            var saveLoad = new SaveLoadService(new FactoryContainer(), progress);
            var loaded = saveLoad.LoadProgress();
            // Losing everything is accepted only for nested brackets. A nesting of n levels is 2n
            // characters long, so the check asks for more than MaxDepth - 8 levels; the short
            // values of the list may never cost the whole record.
            if (loaded is null)
            {
                // Only text too deep to read at all is lost whole, and it is kept aside.
                Assert.True(bad.Length > 2 * (JsonRecordReader.MaxDepth - 8), $"{label}: the whole record was dropped");
                Assert.Equal(damaged, KeyValueStore.GetString(SaveLoadService.BadProgressKey));
                continue;
            }
            loaded.InitializeFields();
            var after = Leaves(JsonNode.Parse(loaded.ToJson()));
            // The chosen path is skipped, because it may hold a default or, where the value
            // happens to suit the field, the value itself. Indexes in the paths must still match,
            // so a list item with one bad field has to keep its place.
            foreach (var (p, v) in leaves)
                if (p != path) Assert.True(after.TryGetValue(p, out var now) && now == v, $"{label}: {p} was {v}, is {(now ?? "gone")}");
            // The repaired record reads back without a word.
            progress.Progress = loaded;
            saveLoad.SaveProgress();
            // The log grows over all runs and holds the warnings of the first load, so only what
            // the second load adds is examined.
            int before = t.Host.Log.Count;
            var again = saveLoad.LoadProgress()!;
            Assert.True(t.Host.Log.Skip(before).All(l => l.Type != LogType.Warning && !l.IsError), $"{label}: the repaired record still has bad values");
            Assert.Equal(loaded.ToJson(), again.ToJson());
        }
    }

    private static string Replace(JsonNode root, string path, string rawValue)
    {
        // Written as text so that values JSON nodes cannot hold (deep nesting, numbers beyond double) go in as they are.
        const string marker = "\"\u0001fuzz\u0001\"";
        JsonNode node = root;
        var parts = path.Split('.');
        // Follows all parts but the last. "CurrencyList[0]" is split at the bracket into a name
        // and an index; a part without a bracket is a name alone. The last part must be a plain
        // name, as the field is set through it.
        foreach (var part in parts[..^1])
        {
            int bracket = part.IndexOf('[');
            node = bracket < 0 ? node[part]! : node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
        }
        node[parts[^1]] = "\u0001fuzz\u0001";
        return root.ToJsonString().Replace(marker, rawValue, StringComparison.Ordinal);
    }
}
