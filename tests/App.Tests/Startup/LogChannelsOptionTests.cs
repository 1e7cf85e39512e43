/*
 * Boots a headless host with the flag log-channels=all, runs two frames and checks that the debug
 * channels are on.
 */
using Content;
using Engine.Hosting;
using Kavra.Utility;

namespace App.Tests.Startup;

public class LogChannelsOptionTests
{
    [Fact]
    public void The_log_channels_option_turns_every_channel_on_at_start()
    {
        using var temp = new TempFolder("app-tests");
        var dir = temp.Path;
        var options = new HostOptions { DataDir = dir };
        options.Flags.Add("log-channels=all");
        try
        {
            using var host = new HeadlessHost(options);
            GameContent.Install(host);
            host.Start("InitScene");
            host.RunFrames(2);
            Assert.True(KavraDebugExtensions.AllChannelsOn);
            Assert.True(KavraDebug.SceneLoader.IsEnabled());
        }
        finally
        {
            // The switch is static and outlives the host, so it is reset even when an assertion
            // fails.
            KavraDebugExtensions.SetAllChannelsAtStart(false);
        }
    }
}
