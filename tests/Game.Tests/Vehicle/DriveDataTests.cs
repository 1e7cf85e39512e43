/*
 * Checks curve evaluation against worked values and the shipped car configurations against
 * ordering and range rules. The curve tests build DriveCurve objects in memory, while the
 * configuration tests open a TestCars host first and then load through ConfigLoader or
 * TestCars.Config. In the sweep over the car types, the configuration's name is the message of the
 * Assert.True checks, so a failure there tells which one broke the rule.
 */
using Additions;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Tests.Vehicle;

/// <summary>The keyframed curves of the car data and the shipped drive configurations that carry them.</summary>
public class DriveDataTests
{
    [Theory]
    [InlineData(-5f, 2f)]   // before the first key: held
    [InlineData(0f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(3f, 1f)]    // halfway down from 4 to -2
    [InlineData(4f, -2f)]
    [InlineData(100f, -2f)] // after the last key: held
    public void A_curve_is_linear_between_its_keys_and_flat_outside_them(float x, float y)
    {
        // Keys out of order on purpose: the curve sorts them.
        var c = new DriveCurve((4f, -2f), (0f, 2f), (2f, 4f));
        // Sorted, the keys are (0, 2), (2, 4) and (4, -2). At x = 3 the curve is halfway through
        // the last span: 4 + 0.5 * (-6) = 1.
        Assert.Equal(y, c.Evaluate(x), 4);
    }

    [Fact]
    public void Degenerate_curves_give_safe_values()
    {
        // No keys give 0, and a single key gives its value everywhere. A key at time NaN leaves
        // the result at 2, and asking at NaN returns the first key's value.
        Assert.Equal(0f, new DriveCurve().Evaluate(3f));
        Assert.Equal(0.7f, DriveCurve.Constant(0.7f).Evaluate(-10f));
        Assert.Equal(5f, new DriveCurve((1f, 5f)).Evaluate(9f));
        Assert.Equal(2f, new DriveCurve((0f, 2f), (float.NaN, 9f)).Evaluate(1f));
        Assert.Equal(2f, new DriveCurve((0f, 2f), (1f, 4f)).Evaluate(float.NaN));
        var c = new DriveCurve((0f, 0f), (1f, 1f));
        Assert.Equal(0.5f, c.Evaluate(0.5f));
        c.Keys = [new CurveKey(0f, 10f)]; // replaced keys are read again
        Assert.Equal(10f, c.Evaluate(0.5f));
    }

    [Fact]
    public void Every_shipped_configuration_carries_an_engine_a_gearbox_and_steering_of_its_own()
    {
        using var host = TestCars.Host(_ => { });
        foreach (var type in Enum.GetValues<CarType>().Where(t => t != CarType.None))
        foreach (var config in ConfigLoader.LoadConfigs(type))
        {
            var e = config.EngineConfig;
            var g = config.GearboxConfig;
            var s = config.SteerConfig;
            string at = config.name;
            // The speeds must rise from idle through the upshift to the cut-off; an upshift above
            // the cut-off could not be reached.
            Assert.True(e.MaxMotorTorque > 0f && e.MinRPM > 0f && e.MinRPM < e.RPMToNextGear && e.RPMToNextGear < e.CutOffRPM && e.CutOffRPM <= e.MaxRPM, at);
            Assert.True(e.TargetCutOffRPM < e.CutOffRPM, at);
            Assert.NotEmpty(e.MotorTorqueFromRpmCurve.Keys);
            // The torque curve is read in thousands of rpm and covers the engine's range.
            Assert.True(e.MotorTorqueFromRpmCurve.Keys.Max(k => k.Time) >= e.MaxRPM * 0.001f - 1e-3f, at);
            // An upshift at 6000 rpm would be looked up at 6.
            Assert.True(e.MotorTorqueFromRpmCurve.Evaluate(e.RPMToNextGear * 0.001f) > 0.5f, at);
            Assert.NotEmpty(g.GearsRatio);
            Assert.True(g.MainRatio > 0f, at);
            // Pairs each ratio with the next one, so the gears must fall strictly: 3, 2, 1 passes
            // and 3, 3, 1 fails.
            Assert.True(g.GearsRatio.Zip(g.GearsRatio.Skip(1)).All(p => p.First > p.Second), at);
            // The reverse ratio matters only where a reverse gear exists.
            Assert.True(!g.HasRGear || g.ReversGearRatio > 0f, at);
            // One key would make the steering limit flat, so at least two are required for it to
            // tighten between 0 and 30.
            Assert.True(s.MaxSteerAngle > 0f && s.SteerLimitCurve.Keys.Length > 1, at);
            Assert.True(s.SteerLimitCurve.Evaluate(30f) < s.SteerLimitCurve.Evaluate(0f), at);
            Assert.InRange(s.ABS, 0f, 1f);
            Assert.InRange(s.TCS, 0f, 1f);
        }
        // Catches loading problems that were logged without an exception.
        Assert.DoesNotContain(host.Host.Log, l => l.IsError);
    }

    [Fact]
    public void Heavy_vehicles_are_governed_and_the_sport_hatch_revs_highest()
    {
        using var host = TestCars.Host(_ => { });
        var bus = TestCars.Config(CarType.CityBus);
        var hatch = TestCars.Config(CarType.SportHatch);
        Assert.InRange(bus.EngineConfig.SpeedLimit, 1f, 30f);
        Assert.Equal(0f, hatch.EngineConfig.SpeedLimit);
        // The comparison is with the bus alone: a bus with a maximum of 2500 rpm needs a hatch
        // above 5000.
        Assert.True(hatch.EngineConfig.MaxRPM > 2 * bus.EngineConfig.MaxRPM);
        Assert.True(hatch.EngineConfig.EnableTurbo);
        Assert.True(TestCars.Config(CarType.SportHatch, "Race").EngineConfig.EnableBoost);
    }
}
