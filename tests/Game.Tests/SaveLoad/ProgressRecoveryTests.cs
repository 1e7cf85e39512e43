/*
 * Damages one value at a time in a complete saved progress and checks that loading repairs just
 * that value. GoodText supplies the intact JSON, and each row of BadValues swaps a piece of it
 * before it is put into the key-value store. Loading must then give the expected text, log a
 * warning that names the path of the value, and keep the damaged text under a second key. A save
 * followed by a second host on the same folder shows that the repair lasts.
 */
using Additions.Extensions;
using Engine;
using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;
using Record = Infrastructure.Data.Record;

namespace Game.Tests.SaveLoad;

/// <summary>One bad value in the saved progress costs only itself: it keeps its default, everything else is read.</summary>
public sealed class ProgressRecoveryTests : IDisposable
{
    private readonly HostFixture t = HostFixture.Started();

    public void Dispose() => t.Dispose();

    /// <summary>A record with something in every list, as a player after a few runs has it.</summary>
    internal static string GoodText()
    {
        var p = new PlayerProgress();
        p.InitializeFields();
        p.GameData!.SceneName = "MainMenu";
        p.GameData.CarConfigSaves.Add(new CarConfigSave(CarType.SportHatch, "Race"));
        p.SceneLevelSelectionData!.UnlockScenes.Add(new UnlockScene(Scenes.SkillTest, 3));
        p.RecordsData!.Records.Add(new Record(Scenes.CityRace, 2, 10.5f, new TimeSpan(0, 0, 1, 2, 345)));
        p.CurrencyData!.CurrencyList.Add(new Currency(70, CurrencyType.Dollar));
        p.CurrencyData.CurrencyList.Add(new Currency(5, CurrencyType.Xp));
        p.PurchasedCarsData!.Cars.AddRange([CarType.CityBus, CarType.ClassicSedan]);
        p.CarsColorData!.CarsColor.Add(new CarColor(CarType.CityBus, new Color32(10, 20, 30, 255), 0.25f, 0.75f));
        return p.ToJson();
    }

    /// <summary>
    /// Columns are good, repaired, bad, path. A single field falls back to its default: 1.5 and
    /// 1e10 are no int, 300 is no byte and 1e39 is beyond float, so each reads as 0. A list item
    /// that is no known car is dropped, so [5,99,7] becomes [5,7], and the path gives its index in
    /// the stored text. Of a field given twice the last value counts, here 9, but it is still
    /// reported. SceneName returns to "MainMenu", which is its default as well as the good value.
    /// </summary>
    public static TheoryData<string, string, string, string> BadValues => new()
    {
        // stored text in place of the good one, what the record then reads, the path of the bad value
        { "{\"Count\":70,\"CurrencyType\":0}", "{\"Count\":0,\"CurrencyType\":0}", "{\"Count\":1.5,\"CurrencyType\":0}", "CurrencyData.CurrencyList[0].Count" },
        { "{\"Count\":70,\"CurrencyType\":0}", "{\"Count\":0,\"CurrencyType\":0}", "{\"Count\":1e10,\"CurrencyType\":0}", "CurrencyData.CurrencyList[0].Count" },
        { "{\"Count\":70,\"CurrencyType\":0}", "{\"Count\":9,\"CurrencyType\":0}", "{\"Count\":70,\"Count\":9,\"CurrencyType\":0}", "CurrencyData.CurrencyList[0].Count" },
        { "\"r\":10,", "\"r\":0,", "\"r\":300,", "CarsColorData.CarsColor[0].Color.r" },
        { "\"Cars\":[5,7]", "\"Cars\":[]", "\"Cars\":{\"0\":5}", "PurchasedCarsData.Cars" },
        { "\"Cars\":[5,7]", "\"Cars\":[5,7]", "\"Cars\":[5,99,7]", "PurchasedCarsData.Cars[1]" },
        { "\"Cars\":[5,7]", "\"Cars\":[5,7]", "\"Cars\":[5,\"Bus\",7]", "PurchasedCarsData.Cars[1]" },
        { "\"Distance\":10.5", "\"Distance\":0", "\"Distance\":\"NaN\"", "RecordsData.Records[0].Distance" },
        { "\"Smoothness\":0.25", "\"Smoothness\":0", "\"Smoothness\":1e39", "CarsColorData.CarsColor[0].Smoothness" },
        { "\"UnlockScenes\":[{\"Scenes\":8,\"Index\":3}]", "\"UnlockScenes\":[]", "\"UnlockScenes\":null", "SceneLevelSelectionData.UnlockScenes" },
        { "{\"Scenes\":8,\"Index\":3}", "{\"Scenes\":0,\"Index\":3}", "{\"Scenes\":3,\"Index\":3}", "SceneLevelSelectionData.UnlockScenes[0].Scenes" },
        { "\"SceneName\":\"MainMenu\"", "\"SceneName\":\"MainMenu\"", "\"SceneName\":5", "GameData.SceneName" },
        { "\"CarIndex\":0", "\"CarIndex\":0", "\"CarIndex\":[0]", "GameData.CarIndex" },
        { "\"Time\":{\"Days\":0,", "\"Time\":{\"Days\":0,", "\"Time\":{\"Days\":true,", "RecordsData.Records[0].Time.Days" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_keeps_its_default_every_other_value_survives_and_the_text_is_kept_aside(string good, string repaired, string bad, string path)
    {
        var original = GoodText();
        // Replace leaves a text unchanged when it finds nothing, so a row that no longer matches
        // the JSON is caught here.
        Assert.Contains(good, original);
        var stored = original.Replace(good, bad);
        KeyValueStore.SetString(SaveLoadService.ProgressKey, stored);

        var progress = new ProgressService();
        var saveLoad = new SaveLoadService(new FactoryContainer(), progress);
        // Handed to the progress service because SaveProgress further down stores the record held
        // there.
        progress.Progress = saveLoad.LoadProgress()!;

        // Comparing the whole text proves both halves at once: the bad value has its default and
        // nothing else moved.
        Assert.Equal(original.Replace(good, repaired), progress.Progress.ToJson());
        var warnings = t.Host.Log.Where(l => l.Type == LogType.Warning).ToList();
        // Exactly one warning for the value and one for the text kept aside; a repair is not
        // logged as an error.
        Assert.Single(warnings, w => w.Message.StartsWith($"The saved progress field {path} ", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Message.Contains("kept under 'Progress.bad'"));
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
        Assert.Equal(stored, KeyValueStore.GetString(SaveLoadService.BadProgressKey));

        // Saved as the boot chain saves it, the record reads back clean.
        saveLoad.SaveProgress();
        // A second host on the same folder reads what reached the disk, not what the first one
        // holds in memory.
        using var restarted = HostFixture.Started(t.DataDir);
        var again = new SaveLoadService(new FactoryContainer(), new ProgressService()).LoadProgress()!;
        Assert.Equal(original.Replace(good, repaired), again.ToJson());
        Assert.DoesNotContain(restarted.Host.Log, l => l.Type == LogType.Warning || l.IsError);
        // Gives the current role back to the first host before the restarted one is disposed at
        // the end of the method.
        t.Host.MakeCurrent();
    }

    [Fact]
    public void A_record_given_as_anything_but_an_object_is_replaced_by_its_defaults()
    {
        var original = GoodText();
        // Cuts out the whole CurrencyData member and puts a string in its place. This needs
        // PurchasedCarsData to follow directly in the JSON; the second part starts with the comma,
        // so the result stays well formed.
        int at = original.IndexOf("\"CurrencyData\":", StringComparison.Ordinal);
        int end = original.IndexOf(",\"PurchasedCarsData\"", StringComparison.Ordinal);
        KeyValueStore.SetString(SaveLoadService.ProgressKey, original[..at] + "\"CurrencyData\":\"lots\"" + original[end..]);
        var loaded = new SaveLoadService(new FactoryContainer(), new ProgressService()).LoadProgress()!;
        // Fills in what loading left unset, so the refused record can be read as one with an empty
        // list.
        loaded.InitializeFields();
        Assert.Empty(loaded.CurrencyData!.CurrencyList);
        Assert.Equal([CarType.CityBus, CarType.ClassicSedan], loaded.PurchasedCarsData!.Cars);
        Assert.Single(t.Host.Log, w => w.Message.StartsWith("The saved progress field CurrencyData should be a record", StringComparison.Ordinal));
    }
}
