/*
 * Plays two timed legs on a ScriptedDriver and samples its outputs after each physics step,
 * comparing the whole sequence at the end.
 */
using Engine;

namespace Game.Tests.Vehicle;

/// <summary>The test kit's scripted driver holds each leg for exactly its physics steps, then lets go.</summary>
public class ScriptedDriverTests
{
    [Fact]
    public void Each_leg_holds_for_its_steps_and_the_pedals_are_released_after_the_last()
    {
        ScriptedDriver driver = null!;
        using var t = HostFixture.InScene(_ => driver = new GameObject("Driver").AddComponent<ScriptedDriver>());
        driver.Play(new(0.1f, Throttle: 1f, Steer: -0.5f), new(0.06f, Brake: 1f, HandBrake: true));
        var seen = new List<(float throttle, float brake, float steer, bool hand)>();
        for (int i = 0; i < 9; i++)
        {
            t.Host.Step(HostSteps.PhysicsStep);
            seen.Add((driver.Acceleration, driver.BrakeReverse, driver.Horizontal, driver.HandBrake));
        }
        // 0.1 s gives five samples and 0.06 s gives three; the ninth shows everything released.
        // Inputs that a leg leaves out read as 0 or false.
        Assert.Equal(Enumerable.Repeat((1f, 0f, -0.5f, false), 5).Concat(Enumerable.Repeat((0f, 1f, 0f, true), 3)).Append((0f, 0f, 0f, false)), seen);
        Assert.False(driver.Playing);
    }
}
