using Engine;
using Engine.Hosting;
using Kavra.Services;
using Platform.Analytics;

namespace Kavra.AnalyticsLog;

/// <summary>
/// The analytics hub's one sink: turns each event into a call of the analytics SDK. Screen views become the SDK's
/// screen-view event, sampled once per launch by the remote value "СuttingScreenViewEvent" (its first letter is
/// the Cyrillic Es); every other event goes under its own name with one typed parameter per field. Main thread only.
/// </summary>
public static class AnalyticsCloudar
{
    /// <summary>The remote key; the first letter is U+0421, to match the remote side.</summary>
    public const string ScreenViewFactorKey = "\u0421uttingScreenViewEvent";
    public const string ScreenClass = "game.scene";
    public const int NameLimit = 40;
    public const int TextLimit = 100;

    private sealed class State
    {
        public int screenViewReduceFactor = 1;
        public bool collectScreenView = true;
    }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>Whether this launch sends screen views.</summary>
    public static bool collectScreenView => S.collectScreenView;

    [StartupHook(StartupStage.AfterFirstScene)]
    public static void Subscribe()
    {
        Debug.Log("Initialize Kavra Cloudar Services");
        AnalyticsManager.OnLogEvent -= Log;
        AnalyticsManager.OnLogEvent += Log;
        RefreshCollectScreenViewEvent();
        RemoteConfig.Update(RefreshCollectScreenViewEvent);
    }

    /// <summary>Draws again whether this launch sends screen views: with a chance of 1 in N, N the remote value (1 when missing).</summary>
    public static void RefreshCollectScreenViewEvent()
    {
        var s = S;
        int n = RemoteConfig.GetInt(ScreenViewFactorKey, s.screenViewReduceFactor, false);
        // A draw of its own for each launch: the game's seeded random repeats from launch to launch, and a draw from
        // it would also shift every later number the game draws. Next(n) == 0 has the chance 1 in n and, unlike a
        // draw from 1 to n + 1, cannot overflow at int.MaxValue.
        s.collectScreenView = n <= 1 || Random.Shared.Next(n) == 0;
    }

    public static void Log(string eventName, Dictionary<string, object>? fields)
    {
        try
        {
            var name = eventName.Length > NameLimit ? eventName[..NameLimit] : eventName;
            if (fields is null || fields.Count == 0)
            {
                AnalyticsSdk.LogEvent(name);
                return;
            }
            if (name == "LogScreen")
            {
                if (!S.collectScreenView) return;
                var list = new List<AnalyticsSdk.Parameter>
                {
                    new(AnalyticsSdk.ParameterScreenClass, ScreenClass),
                    new(AnalyticsSdk.ParameterScreenName, fields[AnalyticsManager.default_field_name]?.ToString() ?? ""),
                };
                foreach (var (k, v) in fields)
                    if (k != AnalyticsManager.default_field_name) list.Add(GetParameter(k, v));
                AnalyticsSdk.LogEvent(AnalyticsSdk.EventScreenView, list.ToArray());
                return;
            }
            AnalyticsSdk.LogEvent(name, fields.Select(f => GetParameter(f.Key, f.Value)).ToArray());
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// A field as an SDK parameter: integers as 64-bit integers (a 64-bit value passes whole), floating numbers as
    /// doubles, anything else as its trimmed text cut to 100 characters; no value is the integer 0.
    /// </summary>
    public static AnalyticsSdk.Parameter GetParameter(string name, object? value) => value switch
    {
        null => new(name, 0L),
        int i => new(name, (long)i),
        long l => new(name, l),
        float f => new(name, (double)f),
        double d => new(name, d),
        _ => new(name, Cut(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)?.Trim() ?? "")),
    };

    private static string Cut(string text) => text.Length > TextLimit ? text[..TextLimit] : text;
}
