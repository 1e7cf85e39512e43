/*
 * Checks that stored values outlive the host that wrote them and that damaged files do not stop
 * the next one. Each test hands HostFixture a folder of its own, so a second host on that folder
 * acts as a restart. Files are planted in the folder before a host starts, because that host has
 * to cope with them.
 */
using Engine.Storage;

namespace Engine.Tests.Core;

public class KeyValueStoreTests
{
    [Fact]
    public void Values_survive_a_restart_and_a_crash_mid_write()
    {
        using var temp = new TempFolder("engine-tests");
        var dir = temp.Path;
        // The block disposes the first host before the second opens the same folder.
        using (var t = new HostFixture(dir).Scene("A", _ => { }))
        {
            t.Host.Start("A");
            KeyValueStore.SetInt("coins", 250);
            KeyValueStore.SetFloat("volume", 0.5f);
            KeyValueStore.SetString("Progress", "{\"a\":1}");
            KeyValueStore.Save();
        }
        var file = Path.Combine(dir, KeyValueFile.FileName);
        // A crash while the next save was being written leaves a partial temporary file beside the real one.
        File.WriteAllText(Path.Combine(dir, ".prefs.json.999.tmp"), "{\"version\":1,\"entr");
        using (var t = new HostFixture(dir).Scene("A", _ => { }))
        {
            t.Host.Start("A");
            Assert.Equal(250, KeyValueStore.GetInt("coins"));
            Assert.Equal(0.5f, KeyValueStore.GetFloat("volume"));
            Assert.Equal("{\"a\":1}", KeyValueStore.GetString("Progress"));
            // A key that was never stored gives the caller's default.
            Assert.Equal(7, KeyValueStore.GetInt("missing", 7));
            Assert.True(KeyValueStore.HasKey("coins"));
        }
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty()
    {
        using var temp = new TempFolder("engine-tests");
        var dir = temp.Path;
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, KeyValueFile.FileName), "{not json");
        using var t = new HostFixture(dir).Scene("A", _ => { });
        t.Host.Start("A");
        Assert.False(KeyValueStore.HasKey("coins"));
        Assert.Contains(t.Host.Log, l => l.Type == LogType.Warning && l.Message.Contains("could not be read"));
        // The name ends in a varying part, so the file is found by pattern; there must be exactly
        // one, with the unreadable text unchanged.
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{not json", File.ReadAllText(aside[0]));
    }
}
