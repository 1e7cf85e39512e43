namespace Engine.Hosting;

/// <summary>How the game behaves as to its platform: as on its phone (test ads, touch HUD) or as a desktop game.</summary>
public enum PlatformProfile { Phone, Desktop }

public sealed class HostOptions
{
    /// <summary>The persistent data folder (key-value store, saves, log). Default: the user's data folder.</summary>
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>Temporary cache folder; default: "cache" inside the data folder.</summary>
    public string? CacheDir { get; set; }
    /// <summary>Folder of text and JSON resources; default: "Resources" beside the program.</summary>
    public string? ResourcesDir { get; set; }
    public int Seed { get; set; } = 1;
    public PlatformProfile Profile { get; set; } = PlatformProfile.Phone;
    public string? LogFile { get; set; }
    public bool EchoLog { get; set; }
    public bool DevelopmentBuild { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "com.kavra.cargame";
    public string ProductName { get; set; } = "Crash Drive";
    public string CompanyName { get; set; } = "Kavra";
    /// <summary>The device language; default: the one the environment's locale names (<see cref="SystemLanguages.FromEnvironment"/>).</summary>
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguages.FromEnvironment();
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The wall clock <see cref="WallClock"/> reads (UTC); default: the machine's. Tests give one they can move.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The quality levels, cheapest first; null: "Low", "Medium", "High" (<see cref="Engine.QualityLevel.Defaults"/>).</summary>
    public IList<QualityLevel>? QualityLevels { get; set; }
    /// <summary>The level the run starts at; null: the last (richest) one.</summary>
    public int? QualityLevel { get; set; }

    /// <summary>What <see cref="SystemInfo"/> reports instead of the machine's own values (tests, device profiles).</summary>
    public DeviceInfo Device { get; } = new();

    /// <summary>Draws the lines of <see cref="Debug.DrawLine"/> and of components' gizmos in the window.</summary>
    public bool ShowDebugLines { get; set; }

    /// <summary>
    /// Start-up switches passed through from the command line for the game's own code, each as "name=value"
    /// without the leading dashes (for example "log-channels=all").
    /// </summary>
    public List<string> Flags { get; } = new();

    /// <summary>The value of the flag <paramref name="name"/> ("name=value"), or null when it was not given.</summary>
    public string? GetFlag(string name)
    {
        string prefix = name + "=";
        for (int i = Flags.Count - 1; i >= 0; i--)
        {
            if (Flags[i] == name) return "";
            if (Flags[i].StartsWith(prefix, StringComparison.Ordinal)) return Flags[i][prefix.Length..];
        }
        return null;
    }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "crash-drive");
    }
}
