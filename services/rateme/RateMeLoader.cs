using System.Globalization;
using Engine;
using Kavra;
using Kavra.SceneManagement;

namespace Game.Scripts.RateMe;

/// <summary>
/// Decides, on arrival in the main menu, whether the game's rate-me panel opens: only after the player comes back
/// from one of the level scenes, with the internet reachable, on the first and the third such arrival, and not
/// within 60 s of the last opening. The time of the last opening is the wall clock (UTC), so it holds across runs
/// and a pause does not stretch it. The same decision is offered ahead of time (<see cref="CheckIsRateMeNext"/>).
/// </summary>
public class RateMeLoader : Component
{
    public const float MinIntervalBetweenShows = 60f;
    public const string ShowTriesCountKey = "RateMeShowCount";
    public const string ReviewWasShownKey = "ReviewWasShown";
    /// <summary>Unix seconds (UTC) of the last opening, as text.</summary>
    public const string LastShowTimeKey = "LastShowTime";
    public const int FirstPromptThreshold = 1;
    public const int SecondPromptThreshold = 3;

    public static readonly IReadOnlySet<string> rateMeAfterEnd = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(Scenes.Down), nameof(Scenes.Plane), nameof(Scenes.WAR), nameof(Scenes.PRO),
        nameof(Scenes.SkillTest), nameof(Scenes.WipeOut), nameof(Scenes.CityRace),
    };

    public RateMeController? rateMeController;

    protected override void OnEnable()
    {
        if (rateMeController is not null) rateMeController.OnReviewShown += ReviewWasShown;
    }

    protected override void OnDisable()
    {
        if (rateMeController is not null) rateMeController.OnReviewShown -= ReviewWasShown;
    }

    protected override void Start() => TryToShowRateMeDialog();

    public void TryToShowRateMeDialog()
    {
        int count = KeyValueStore.GetInt(ShowTriesCountKey, 0);
        int shown = KeyValueStore.GetInt(ReviewWasShownKey, 0);
        if (count > SecondPromptThreshold || shown == 1 || !CanBeShown()) return;
        SaveShowCount(count + 1);
        if (IsPromptThreshold(count + 1)) ShowRateMeDialog();
    }

    public bool CanBeShown() => CheckIsSceneAllowed() && CheckConnection() && CheckMinTimeInterval();

    public bool CheckIsSceneAllowed()
    {
        var previous = SceneLoaderBase.GetPreviousSceneName();
        return rateMeAfterEnd.Contains(previous) && previous != SceneLoaderBase.GetTargetSceneName();
    }

    public static bool CheckConnection() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>More than 60 s of wall-clock time since the last opening (a stored time in the future counts as none).</summary>
    public static bool CheckMinTimeInterval()
    {
        long now = WallClock.UnixSeconds;
        var text = KeyValueStore.GetString(LastShowTimeKey, "");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last) || last > now + (long)MinIntervalBetweenShows) last = 0;
        return now - last > MinIntervalBetweenShows;
    }

    public static bool IsPromptThreshold(int tries) => tries is FirstPromptThreshold or SecondPromptThreshold;

    /// <summary>
    /// Whether the panel will open on arrival in the main menu, asked while the scene being left is still the
    /// current one (the game's interstitial offer skips its advert then).
    /// </summary>
    public static bool CheckIsRateMeNext()
    {
        int count = KeyValueStore.GetInt(ShowTriesCountKey, 0);
        if (KeyValueStore.GetInt(ReviewWasShownKey, 0) == 1 || count > SecondPromptThreshold) return false;
        if (SceneLoaderBase.GetTargetSceneName() != nameof(Scenes.MainMenu)) return false;
        if (count is not (FirstPromptThreshold - 1 or SecondPromptThreshold - 1)) return false;
        return rateMeAfterEnd.Contains(SceneLoaderBase.GetCurrentSceneName()) && CheckConnection() && CheckMinTimeInterval();
    }

    public void ShowRateMeDialog()
    {
        SaveLastShowTime(WallClock.UnixSeconds);
        rateMeController?.ShowRateMePanel();
    }

    public void SaveShowCount(int count)
    {
        KeyValueStore.SetInt(ShowTriesCountKey, count);
        KeyValueStore.Save();
    }

    public void SaveLastShowTime(long unixSeconds)
    {
        KeyValueStore.SetString(LastShowTimeKey, unixSeconds.ToString(CultureInfo.InvariantCulture));
        KeyValueStore.Save();
    }

    public void ReviewWasShown()
    {
        KeyValueStore.SetInt(ReviewWasShownKey, 1);
        KeyValueStore.Save();
    }
}
