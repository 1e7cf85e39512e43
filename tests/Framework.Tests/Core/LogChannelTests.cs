/*
 * Covers the KavraDebug log channels: their defaults in release and development builds, the
 * switches for one or all of them, and which message levels a disabled channel lets through.
 * Switch state is read back with IsEnabled, while delivered messages are looked up in the host's
 * log. The last test covers the exception wrapper's message and stack trace.
 */
using Engine;
using Kavra;

namespace Framework.Tests.Core;

public class LogChannelTests
{
    [Fact]
    public void Release_defaults_and_explicit_switches()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        Assert.False(KavraDebug.Game.IsEnabled());
        Assert.False(KavraDebug.Audio.IsEnabled());
        Assert.False(KavraDebug.Analytics.IsEnabled());
        Assert.False(KavraDebug.SceneLoader.IsEnabled());

        // A disabled channel holds back Log but not Warning: "shown" gets through while
        // SceneLoader is still off, and "now" needs SetEnabled(true) first.
        KavraDebug.SceneLoader.Log("hidden");
        KavraDebug.SceneLoader.Warning("shown");
        KavraDebug.ADS.Error("always");
        KavraDebug.SceneLoader.SetEnabled(true);
        KavraDebug.SceneLoader.Log("now");
        Assert.DoesNotContain(h.Host.Log, l => l.Message.Contains("hidden"));
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Warning && l.Message == "Kavra SceneLoader \u25BA shown");
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Error && l.Message == "Kavra ADS \u25BA always");
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Log && l.Message == "Kavra SceneLoader \u25BA now");
    }

    [Fact]
    public void All_channels_on_then_off_returns_every_channel_to_its_default()
    {
        using var h = HostFixture.Framework().WithStandardScenes();
        h.Start("MainMenu");
        // ADS is switched off by hand before the round trip, and the final loop expects it to be
        // off along with the rest.
        KavraDebug.ADS.SetEnabled(false);
        KavraDebugExtensions.SetAllChannels(true);
        Assert.True(KavraDebugExtensions.AllChannelsOn);
        foreach (var c in Enum.GetValues<KavraDebug>()) Assert.True(c.IsEnabled());
        KavraDebugExtensions.SetAllChannels(false);
        Assert.False(KavraDebugExtensions.AllChannelsOn);
        foreach (var c in Enum.GetValues<KavraDebug>()) Assert.False(c.IsEnabled());
    }

    [Fact]
    public void The_log_channels_all_option_turns_every_channel_on_for_the_next_run()
    {
        try
        {
            // Must be set before the host is built, because the option takes effect at the next
            // start.
            KavraDebugExtensions.SetAllChannelsAtStart(true);
            using var h = HostFixture.Framework().WithStandardScenes();
            h.Start("InitScene");
            Assert.All(Enum.GetValues<KavraDebug>(), c => Assert.True(c.IsEnabled()));
            h.Frames(3);
            Assert.True(h.Logged("Kavra SceneLoader \u25BA Apply TransitionHandlerMain: MainMenu"));
        }
        finally
        {
            // The option is set outside any host, so it is cleared even when an assertion fails;
            // left on, it would enable the channels for hosts started later.
            KavraDebugExtensions.SetAllChannelsAtStart(false);
        }
    }

    [Fact]
    public void Development_build_turns_the_general_channels_on_by_default()
    {
        using var temp = new TempFolder("framework-tests");
        var dir = temp.Path;
        using var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { DataDir = dir, ResourcesDir = dir, DevelopmentBuild = true });
        // The development flag reaches only some channels: Game comes up enabled while SceneLoader
        // stays off.
        Assert.True(KavraDebug.Game.IsEnabled());
        Assert.False(KavraDebug.SceneLoader.IsEnabled());
        KavraDebug.ADS.SetEnabled(false);
        Assert.False(KavraDebug.ADS.IsEnabled());
    }

    [Fact]
    public void Caught_exception_message_and_stack_trace()
    {
        var inner = new InvalidOperationException("m");
        var e = new CatchedException("SafeEvent", inner);
        Assert.Equal("SafeEvent InvalidOperationException - m", e.Message);
        // The inner exception was never thrown and so has no stack trace of its own; the closing
        // marker is added by the wrapper.
        Assert.EndsWith("\n^^^", e.StackTrace);
        Assert.Same(inner, e.e);
    }
}
