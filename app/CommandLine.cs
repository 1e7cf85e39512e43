/*
 * Turns the argument list into one checked settings object and converts that into the options an
 * engine host is built from. Parse walks the arguments once, left to right; the first bad one ends
 * the walk with null and a reason, so callers never see a half-filled object. Rules that join two
 * options are checked after the walk, so they hold in whatever order the options came. Some
 * settings are also written as name=value strings into Flags, which ToHostOptions copies to the
 * host. Parse leaves Current alone; Program.Run sets it once parsing has succeeded.
 */
using Engine.Hosting;

namespace App;

/// <summary>The game's command line, parsed. <see cref="Current"/> is the one the running game started with.</summary>
public sealed class CommandLine
{
    public const string DefaultScene = "InitScene";

    /// <summary>
    /// Stays null when parsing failed or only the help text was asked for, so a reader has to allow
    /// for null.
    /// </summary>
    public static CommandLine? Current { get; internal set; }

    public string Scene { get; private set; } = DefaultScene;
    /// <summary>Frames to run before exiting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Null when no picture was asked for. Parse refuses it together with --headless or
    /// --room-server, since it is taken from the window.
    /// </summary>
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    public PlatformProfile Profile { get; private set; } = PlatformProfile.Phone;
    public string DataDir { get; private set; } = HostOptions.DefaultDataDir();
    /// <summary>
    /// Null has two meanings: the game then logs to game.log in DataDir, while the room server logs
    /// to the console only.
    /// </summary>
    public string? LogFile { get; private set; }
    public string? LogChannels { get; private set; }
    /// <summary>Draw the debug lines and gizmos of the game's code over the world.</summary>
    public bool DebugLines { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Run as the room server (no window, no game) instead of the game.</summary>
    public bool RoomServer { get; private set; }
    /// <summary>The room server's UDP port (<see cref="Tarvo.RoomServerOptions.DefaultPort"/> unless given).</summary>
    public int Port { get; private set; } = Tarvo.RoomServerOptions.DefaultPort;
    /// <summary>
    /// Tells an explicit --port from the default. Comparing Port with the default would miss a
    /// --port that names the default number, and Parse must refuse that too without --room-server.
    /// </summary>
    public bool PortGiven { get; private set; }
    /// <summary>The room server takes players from the local network, not only from this machine.</summary>
    public bool Lan { get; private set; }
    /// <summary>Where the game finds the room server ("HOST[:PORT]"), or null for this machine.</summary>
    public string? ServerAddress { get; private set; }
    /// <summary>Switches for the game's own code, as "name=value" (see <see cref="HostOptions.Flags"/>).</summary>
    public List<string> Flags { get; } = new();
    /// <summary>
    /// The arguments as they were typed, before any split at '='.
    /// </summary>
    public IReadOnlyList<string> Arguments { get; private set; } = [];

    /// <summary>Frames to run when only a screenshot was asked for.</summary>
    public const int ScreenshotFramesDefault = 60;

    public const string Usage = """
        Usage: CarGame [options]

          --scene NAME            start in the scene NAME (default: InitScene)
          --frames N              run N frames, then exit
          --screenshot FILE       save the last frame as a PNG, then exit (window only; 60 frames unless --frames)
          --headless              no window: run the frames on the manual clock (1/60 s each)
          --profile phone|desktop the platform the game behaves as (default: phone)
          --data-dir DIR          folder of settings, saves and the log (default: ~/.local/share/crash-drive)
          --log FILE              also write every log line to FILE (default: game.log in the data folder)
          --log-channels all      turn every log channel on
          --debug-lines           draw the game's debug lines and gizmos over the world
          --ads fill|nofill|fail|silent  how the test ads of the phone profile answer (default: fill)
          --ads-interval N        seconds between two interstitials (default: 45)
          --server-address HOST[:PORT]  the room server the multiplayer lobby joins (default: 127.0.0.1:7700)
          --help                  show this text

        Usage: CarGame --room-server [--port N] [--lan] [--log FILE]

          --room-server           run the multiplayer room server instead of the game (no window; Ctrl+C stops it)
          --port N                its UDP port (default: 7700)
          --lan                   take players from the local network too (default: this machine only)
        """;

    /// <summary>Parses <paramref name="args"/>; on a bad argument returns null with the reason in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        // ToArray copies the list, so later changes to the caller's list do not show up in
        // Arguments.
        var c = new CommandLine { Arguments = args.ToArray() };
        error = "";
        // A repeated option overwrites its property, so the last one wins: "--scene A --scene B"
        // starts B. Flags only grows, so "--ads fill --ads fail" leaves both entries there, in
        // that order.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            // Splits at the first '=' only: "--frames=10" has it at index 8 and gives "--frames"
            // and "10", and "--data-dir=a=b" keeps "a=b" as the value. An index above 2 demands at
            // least one letter of name, so "--=x" stays whole and ends as an unknown option.
            // Options with a single dash are not split.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Returns the text after '=' or else takes the next argument, moving the loop's own i
            // past it; call it once per option, or a second argument is swallowed. A next argument
            // that starts with "--" is left alone, so "--scene --headless" reports a missing name;
            // such a value must be given with '='. "--scene=" yields an empty string, not null,
            // which is why callers also test the length.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                // Does not end the walk: later arguments are still checked, so "--help --bogus" is
                // an error and not the help text.
                case "--help": case "-h": case "-?":
                    c.Help = true;
                    break;
                case "--headless":
                    // Refusing a value keeps "--headless=false" from switching headless mode on.
                    if (inline is not null) { error = "--headless takes no value."; return null; }
                    c.Headless = true;
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) { error = "--scene needs a scene name."; return null; }
                    c.Scene = scene;
                    break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None lets only digits through, so "-5", "+5", " 5" and "1,000"
                    // fail, as does a number too large for an int. Zero parses and is stopped by
                    // the last test.
                    if (v is null || !int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--frames needs a whole number of 1 or more{(v is null ? "" : $", not '{v}'")}.";
                        return null;
                    }
                    c.Frames = n;
                    break;
                }
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) { error = "--screenshot needs a file name."; return null; }
                    c.Screenshot = shot;
                    break;
                case "--profile":
                    // Lower-casing makes "Phone" and "DESKTOP" valid. A missing value is null,
                    // which matches neither name and falls to the last case, where the message
                    // leaves out the "not ..." part.
                    switch (Value()?.ToLowerInvariant())
                    {
                        case "phone": c.Profile = PlatformProfile.Phone; break;
                        case "desktop": c.Profile = PlatformProfile.Desktop; break;
                        case var other: error = $"--profile must be phone or desktop{(other is null ? "" : $", not '{other}'")}."; return null;
                    }
                    break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) { error = "--data-dir needs a folder."; return null; }
                    c.DataDir = dir;
                    break;
                case "--log":
                    if (Value() is not { Length: > 0 } log) { error = "--log needs a file name."; return null; }
                    c.LogFile = log;
                    break;
                case "--log-channels":
                    if (Value() is not { Length: > 0 } channels) { error = "--log-channels needs a value (all)."; return null; }
                    c.LogChannels = channels;
                    c.Flags.Add("log-channels=" + channels);
                    break;
                case "--ads":
                    // TryFill only checks the word here and its result is dropped; the flag
                    // carries the text itself, in lower case.
                    if (Value() is not { } fill || !Content.Ads.AdsContent.TryFill(fill, out _)) { error = "--ads must be fill, nofill, fail or silent."; return null; }
                    c.Flags.Add("ads=" + fill.ToLowerInvariant());
                    break;
                case "--ads-interval":
                    // Zero is allowed, unlike for --frames. The number is only checked, and the
                    // flag gets the digits as typed, so "007" stays "007".
                    if (Value() is not { } secs || !int.TryParse(secs, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
                    {
                        error = "--ads-interval needs a whole number of seconds (0 or more).";
                        return null;
                    }
                    c.Flags.Add("ads-interval=" + secs);
                    break;
                case "--debug-lines":
                    if (inline is not null) { error = "--debug-lines takes no value."; return null; }
                    c.DebugLines = true;
                    break;
                case "--room-server":
                    if (inline is not null) { error = "--room-server takes no value."; return null; }
                    c.RoomServer = true;
                    break;
                case "--lan":
                    if (inline is not null) { error = "--lan takes no value."; return null; }
                    c.Lan = true;
                    break;
                case "--port":
                {
                    var v = Value();
                    // No test for negative numbers is needed, because NumberStyles.None already
                    // refuses a sign. 0 passes; 70000 parses and is stopped by the upper limit.
                    if (v is null || !int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = $"--port needs a port number from 0 to 65535{(v is null ? "" : $", not '{v}'")}.";
                        return null;
                    }
                    c.Port = port;
                    c.PortGiven = true;
                    break;
                }
                case "--server-address":
                {
                    var v = Value();
                    // The host and port worked out here are dropped. The text is kept as typed, so
                    // an address without a port is stored without one.
                    if (!Tarvo.NetworkSettings.TryParseEndpoint(v, Tarvo.RoomServerOptions.DefaultPort, out _, out _))
                    {
                        error = $"--server-address needs HOST or HOST:PORT{(v is null ? "" : $", not '{v}'")}.";
                        return null;
                    }
                    c.ServerAddress = v;
                    c.Flags.Add(Tarvo.NetworkSettings.ServerAddressFlag + "=" + v);
                    break;
                }
                default:
                    // The name was already cut at '=', so "--bogus=1" is reported as '--bogus'.
                    error = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                    return null;
            }
        }
        // Checked after the loop so that "--port 7800 --room-server" is as good as the reverse
        // order. When both options are out of place, the message names --lan.
        if (!c.RoomServer && (c.PortGiven || c.Lan))
        {
            error = $"{(c.Lan ? "--lan" : "--port")} belongs to --room-server.";
            return null;
        }
        if (c.RoomServer && c.Screenshot is not null)
        {
            error = "--screenshot needs the game's window; the room server has none.";
            return null;
        }
        if (c.Headless && c.Screenshot is not null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless.";
            return null;
        }
        return c;
    }

    /// <summary>
    /// Scene, Frames and Screenshot are not carried over; Program applies them to the host itself.
    /// Without --log the log file follows DataDir, so --data-dir moves the log too. Each call
    /// builds a new object with its own copy of the flag list.
    /// </summary>
    public HostOptions ToHostOptions()
    {
        var o = new HostOptions
        {
            DataDir = DataDir,
            Profile = Profile,
            LogFile = LogFile ?? Path.Combine(DataDir, "game.log"),
            EchoLog = true,
            ShowDebugLines = DebugLines,
        };
        o.Flags.AddRange(Flags);
        return o;
    }
}
