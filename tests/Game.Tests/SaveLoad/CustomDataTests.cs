/*
 * Saves and loads single records as files in the data folder of a test host, through
 * SaveCustomData and LoadCustomData. A record names its own file by SaveDataPath unless a path is
 * passed in, and the static SaveLoadData.Key is put in front of that record's file name. The tests
 * cover the round trip, a missing file, foreign or broken content, and paths that lead out of the
 * folder.
 */
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;

namespace Game.Tests.SaveLoad;

public sealed class CustomDataTests : IDisposable
{
    private readonly HostFixture t = HostFixture.Started();
    private readonly SaveLoadService saveLoad = new(new FactoryContainer(), new ProgressService());

    public void Dispose()
    {
        // The key is static and outlives this instance, so a prefix set by one test would
        // otherwise change the file names used by the next.
        SaveLoadData.Key = "";
        t.Dispose();
    }

    [Serializable]
    public sealed class Inner
    {
        public string? Label;
        public double Ratio;
    }

    [Serializable]
    public sealed class Settings : ISaveLoadData
    {
        public int Level;
        public float Volume;
        public bool Muted;
        public long Ticks;
        public string? Name;
        public string? Missing;
        public Inner? Child;
        /// <summary>
        /// Left out of the stream by the attribute: the round trip writes 9 and must read back 0.
        /// </summary>
        [NonSerialized] public int Scratch;
        public string SaveDataPath => "/settings.dat";
    }

    /// <summary>
    /// Shares its path with Settings on purpose, so that loading it opens a file holding a Settings
    /// record.
    /// </summary>
    [Serializable]
    public sealed class Other : ISaveLoadData
    {
        public int Level;
        public string SaveDataPath => "/settings.dat";
    }

    [Fact]
    public void Loading_without_a_file_creates_an_empty_one_and_gives_a_new_record()
    {
        var loaded = saveLoad.LoadCustomData<SaveLoadData>();
        Assert.NotNull(loaded);
        var file = Path.Combine(t.DataDir, "SaveLoadData.dat");
        Assert.True(File.Exists(file));
        // The file is made but has no content, so the record returned is a new one and not one
        // read back.
        Assert.Equal(0, new FileInfo(file).Length);
    }

    [Fact]
    public void A_record_survives_a_round_trip_through_its_file()
    {
        var s = new Settings { Level = 7, Volume = 0.25f, Muted = true, Ticks = long.MaxValue, Name = "ünïcode", Child = new Inner { Label = "x", Ratio = 1.5 }, Scratch = 9 };
        saveLoad.SaveCustomData(s);
        var back = saveLoad.LoadCustomData<Settings>();
        // Missing was never set and must come back as null, not as an empty text.
        Assert.Equal((7, 0.25f, true, long.MaxValue, "ünïcode", (string?)null), (back.Level, back.Volume, back.Muted, back.Ticks, back.Name, back.Missing));
        Assert.Equal(("x", 1.5), (back.Child!.Label, back.Child.Ratio));
        Assert.Equal(0, back.Scratch);
        saveLoad.SaveCustomData(new SaveLoadData());
        Assert.NotNull(saveLoad.LoadCustomData<SaveLoadData>("/SaveLoadData.dat"));
    }

    [Fact]
    public void A_stream_of_another_class_is_refused()
    {
        saveLoad.SaveCustomData(new Settings { Level = 3 });
        var ex = Assert.Throws<InvalidDataException>(() => saveLoad.LoadCustomData<Other>());
        // The message has to name the class that was asked for.
        Assert.Contains("Other", ex.Message);
    }

    [Fact]
    public void A_file_that_is_not_such_a_stream_ends_with_an_error_and_is_left_closed()
    {
        File.WriteAllText(Path.Combine(t.DataDir, "settings.dat"), "definitely not a record");
        Assert.ThrowsAny<Exception>(() => saveLoad.LoadCustomData<Settings>());
        File.Delete(Path.Combine(t.DataDir, "settings.dat")); // closed: deleting works
    }

    /// <summary>
    /// A leading slash is allowed, as "/settings.dat" shows, and counts from the data folder. What
    /// is refused is climbing out: "/a/../../b.dat" goes down one folder and up two. A drive path
    /// and a path without a file name are refused as well.
    /// </summary>
    [Theory]
    [InlineData("/../outside.dat")]
    [InlineData("../../etc/passwd")]
    [InlineData("/a/../../b.dat")]
    [InlineData("C:/x.dat")]
    [InlineData("")]
    [InlineData("/")]
    public void Paths_that_leave_the_data_folder_are_refused(string path)
        => Assert.Throws<ArgumentException>(() => saveLoad.LoadCustomData<Settings>(path));

    [Fact]
    public void A_key_that_leads_out_of_the_data_folder_is_refused()
    {
        // The key joins the file name directly, giving "../SaveLoadData.dat" here and
        // "slot1_SaveLoadData.dat" below, so it needs the same check as a path.
        SaveLoadData.Key = "../";
        Assert.Throws<ArgumentException>(() => saveLoad.SaveCustomData(new SaveLoadData()));
        SaveLoadData.Key = "slot1_";
        saveLoad.SaveCustomData(new SaveLoadData());
        Assert.True(File.Exists(Path.Combine(t.DataDir, "slot1_SaveLoadData.dat")));
    }
}
