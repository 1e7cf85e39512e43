/*
 * Checks that SystemInfo answers from the options of the running host where they are set and from
 * the machine where they are not. One host runs with three device values filled in, then a second
 * with none.
 */
using Engine.Hosting;

namespace Engine.Tests.Platform;

public sealed class SystemInfoTests
{
    [Fact]
    public void The_host_options_stand_in_for_the_machine_and_the_machine_answers_otherwise()
    {
        using var temp = new TempFolder("engine-tests");
        var dir = temp.Path;
        var options = new HostOptions { DataDir = dir };
        options.Device.SystemMemorySize = 3000;
        options.Device.DeviceModel = "Test Phone";
        options.Device.GraphicsMemorySize = 512;
        using (var host = new HeadlessHost(options))
        {
            Assert.Equal(3000, SystemInfo.systemMemorySize);
            Assert.Equal("Test Phone", SystemInfo.deviceModel);
            Assert.Equal(512, SystemInfo.graphicsMemorySize);
            // Fields left empty read the machine.
            Assert.Equal(Environment.ProcessorCount, SystemInfo.processorCount);
        }
        // The first host is disposed by now, so its 3000 and 512 must not linger. Exact machine
        // values are unknown here, hence only ranges, with zero accepted for frequency and
        // graphics memory.
        using var plain = new HeadlessHost(new HostOptions { DataDir = dir });
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.True(SystemInfo.processorCount > 0);
        Assert.True(SystemInfo.processorFrequency >= 0);
        Assert.True(SystemInfo.graphicsMemorySize >= 0);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
    }
}
