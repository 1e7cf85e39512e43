/*
 * Pins down the contract of App.CommandLine.Parse without starting the game. Refused arguments
 * give null and a reason, while accepted ones give an object and an empty error. ToHostOptions
 * then carries the values on to the engine's host, so the tests check both the parsed object and
 * the options made from it.
 */
using Engine.Hosting;

namespace App.Tests.Startup;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a whole number")]
    [InlineData("--frames 0", "--frames needs a whole number of 1 or more, not '0'")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--frames 2.5", "not '2.5'")]
    [InlineData("--profile tablet", "--profile must be phone or desktop, not 'tablet'")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--scene --headless", "--scene needs a scene name")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--log-channels", "--log-channels needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    public void Bad_arguments_are_refused_with_a_reason(string args, string reason)
    {
        // Splitting at spaces turns "--scene --headless" into two arguments, which shows that a
        // following option is not taken as the missing value. A case here therefore cannot hold a
        // value with a space in it.
        var cl = App.CommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(cl);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value"; "Desktop" also shows that the profile's letter
        // case is ignored, as the refusal text spells it "desktop".
        var cl = App.CommandLine.Parse(["--scene", "EngineShowcase", "--frames=30", "--screenshot", "out/s.png", "--profile=Desktop",
            "--data-dir", "/tmp/d", "--log", "/tmp/l.log", "--log-channels", "all", "--debug-lines"], out var error)!;
        Assert.Equal("", error);
        Assert.Equal(("EngineShowcase", 30, "out/s.png", PlatformProfile.Desktop), (cl.Scene, cl.Frames, cl.Screenshot, cl.Profile));
        var o = cl.ToHostOptions();
        Assert.Equal(("/tmp/d", "/tmp/l.log", PlatformProfile.Desktop), (o.DataDir, o.LogFile, o.Profile));
        Assert.Equal("all", o.GetFlag("log-channels"));
        Assert.Null(o.GetFlag("other"));
        Assert.True(o.ShowDebugLines);
        Assert.False(App.CommandLine.Parse(["--scene", "MainMenu"], out _)!.ToHostOptions().ShowDebugLines);
    }

    [Fact]
    public void Defaults_start_in_the_first_scene_with_the_log_in_the_data_folder()
    {
        var cl = App.CommandLine.Parse([], out _)!;
        // Frames stays null when not given, which keeps "no limit asked for" apart from a number,
        // as 0 is refused.
        Assert.Equal(("InitScene", (int?)null, false, PlatformProfile.Phone), (cl.Scene, cl.Frames, cl.Headless, cl.Profile));
        Assert.Equal(HostOptions.DefaultDataDir(), cl.DataDir);
        Assert.Equal(Path.Combine(cl.DataDir, "game.log"), cl.ToHostOptions().LogFile);
    }
}
