using Content.Tests.Levels;
using Engine;
using Engine.DI;
using Game.Cars;
using Infrastructure.Signals;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Vehicles;

/// <summary>The level's reflection probe follows the quality setting; the probe updater takes turns between two probes.</summary>
public sealed class ReflectionProbeTests
{
    [Fact]
    public void A_quality_change_switches_the_level_probe_as_the_quality_table_says()
    {
        using var run = new LevelRun(configure: o =>
        {
            o.QualityLevels = QualityLevel.Ladder("Lowest", "Low", "Medium", "High", "Ultra");
            o.QualityLevel = 2;
            // The settings panel picks the quality by memory at the first start: the middle level for 6,000 MB.
            o.Device.SystemMemorySize = 6000;
        });
        run.Enter(GameScenes.PrototypeScene, 1);
        var probe = EngineObject.FindObjectOfType<ReflectionProbeController>()!.reflectionProbe!;
        var bus = run.Resolve<SignalBus>();
        // Medium at start: real time, rendered once when it started.
        Assert.True(probe.enabled);
        Assert.Equal(ReflectionProbeMode.Realtime, probe.mode);
        Assert.Equal(ReflectionProbeRefreshMode.OnAwake, probe.refreshMode);
        run.Host.RunFrames(30);
        Assert.Equal(1, probe.renderCount);

        (int level, bool enabled, ReflectionProbeRefreshMode refresh)[] table =
        [
            (0, false, ReflectionProbeRefreshMode.OnAwake),
            (3, true, ReflectionProbeRefreshMode.EveryFrame),
            (1, true, ReflectionProbeRefreshMode.OnAwake),
            (4, true, ReflectionProbeRefreshMode.OnAwake), // unknown: left as it was, with a warning
            (2, true, ReflectionProbeRefreshMode.OnAwake),
        ];
        foreach (var (level, enabled, refresh) in table)
        {
            int warnings = run.Host.Count(ReflectionProbeController.UnknownQualityWarning);
            QualitySettings.SetQualityLevel(level);
            bus.Fire<ChangeSettingQualitySignal>();
            Assert.Equal(enabled, probe.enabled);
            Assert.Equal(ReflectionProbeMode.Realtime, probe.mode);
            Assert.Equal(refresh, probe.refreshMode);
            Assert.Equal(level == 4 ? warnings + 1 : warnings, run.Host.Count(ReflectionProbeController.UnknownQualityWarning));

            // Every frame keeps rendering; once-at-start and off render nothing more (a render under way may finish).
            int before = probe.renderCount;
            run.Host.RunFrames(40);
            if (refresh == ReflectionProbeRefreshMode.EveryFrame) Assert.InRange(probe.renderCount - before, 3, 40);
            else
            {
                Assert.InRange(probe.renderCount - before, 0, 1);
                before = probe.renderCount;
                run.Host.RunFrames(40);
                Assert.Equal(before, probe.renderCount);
            }
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void The_updater_renders_two_probes_in_turn_each_second_and_ignores_any_other_count(int probes, int expectedEach)
    {
        ReflectionProbe[] made = [];
        using var t = HostFixture.InScene(_ =>
        {
            made = Enumerable.Range(0, probes).Select(i => new GameObject("Probe" + i).AddComponent<ReflectionProbe>()).ToArray();
            foreach (var p in made) { p.mode = ReflectionProbeMode.Realtime; p.refreshMode = ReflectionProbeRefreshMode.ViaScripting; }
            new GameObject("Updater").AddComponent<ReflectionProbeUpdater>().reflectionProbes = made;
        });
        // The first probe starts at once, face by face; then one probe a second, in turn: 0 at 1 s, 1 at 2 s, …
        t.Host.RunFor(TimeSpan.FromSeconds(3.6));
        if (expectedEach == 0)
        {
            Assert.All(made, p => Assert.Equal(0, p.renderCount));
            return;
        }
        Assert.Equal(ReflectionProbeTimeSlicingMode.IndividualFaces, made[0].timeSlicingMode);
        Assert.Equal(3, made[0].renderCount);
        Assert.Equal(1, made[1].renderCount);
    }
}
