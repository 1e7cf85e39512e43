using Content.Kit;
using Engine;
using Game.Environment;
using Game.Props;

namespace Content.Tests.Props;

/// <summary>The kit's catapults with the shipped car: the wait on the pad, the launch, and what it gives the car.</summary>
public class CatapultTests
{
    /// <summary>Where a car stands on a catapult built at the origin facing +Z.</summary>
    private static readonly Vector3 OnPad = new(0, LevelBuilder.CatapultDeck + 0.2f, 2.5f);

    private static void Hold(PlayerFixture t)
    {
        var driver = t.Car.gameObject.AddComponent<ScriptedDriver>();
        t.Car.CarControl = driver;
        driver.HandBrake = true;
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.5f, true)]
    public void A_car_is_flung_only_after_waiting_its_time_on_the_pad(float stay, bool flung)
    {
        Catapult cat = null!;
        using var t = StuntArena.Start(l => cat = l.Catapult("Cat", Vector3.Zero, 0), OnPad);
        Hold(t);
        t.Host.PhysicsUntil(() => cat._isPlayerOnCatapult, 1f);
        t.Run(stay - 0.1f);
        // Driven off the side of the pad (put beside it) before or after its time.
        t.Car.RB.position = t.Car.RB.position + new Vector3(8f, 0, 0);
        t.Run(1.5f);
        var hinge = cat.hingeJoint!;
        Assert.Equal(flung, hinge.useMotor);
        Assert.Equal(flung, !cat.trigger!.enabled);
        if (!flung) return;
        // The motor runs 3 s of real time with a force of 2000 per kilogram of the car; then the pad is back.
        Assert.Equal(t.Car.RB.mass * 2000f, hinge.motor.force, 1f);
        t.Run(1.2f);
        Assert.False(hinge.useMotor);
        Assert.True(cat.trigger.enabled);
    }

    [Fact]
    public void The_launch_throws_the_car_forwards_no_faster_than_the_arm_turns()
    {
        Catapult cat = null!;
        using var t = StuntArena.Start(l => cat = l.Catapult("Cat", Vector3.Zero, 0), OnPad);
        Hold(t);
        float rising = 0f, across = 0f, highest = 0f;
        for (int i = 0; i < 400; i++)
        {
            t.Host.Step(0.02);
            var v = t.Car.RB.velocity;
            rising = MathF.Max(rising, v.Y);
            across = MathF.Max(across, new Vector2(v.X, v.Z).Length());
            highest = MathF.Max(highest, t.Car.RB.position.Y);
        }
        // The arm turns at 100°/s and the far end of the car sits at most 7 m from the hinge: no part of the throw
        // is faster than 12.2 m/s (falling back down, gravity adds to the vertical speed only).
        float tip = 100f * Mathf.Deg2Rad * 7f + 1f;
        Assert.InRange(rising, 6f, tip);
        Assert.InRange(across, 4f, tip);
        Assert.True(highest > 6f, $"thrown only {highest:F1} m high");
        Assert.True(t.Car.RB.position.Z > 15f, $"landed at z {t.Car.RB.position.Z:F1}, not ahead of the hinge");
        // The arm stops at its limit and falls back once the motor is off.
        Assert.InRange(cat.hingeJoint!.angle, -3f, 10f);
    }

    [Fact]
    public void A_row_fires_the_arm_the_car_stands_on_from_its_start_button()
    {
        Catapults row = null!;
        var start = new Vector3(0, 0, 0);
        // Three arms 5.6 m apart: the car stands on the right one (index 2).
        using var t = StuntArena.Start(l => row = l.CatapultRow("Row", start, 0, 3), OnPad + new Vector3(5.6f, 0, 0));
        Hold(t);
        t.Run(0.5f);
        var button = row.butStart!;
        Assert.True(button.gameObject.activeInHierarchy);
        Assert.Equal(2, VarStatic.nCatapults);
        Assert.Equal(t.Car.RB.mass, VarStatic.carMass);
        t.Host.ClickOn(button);
        t.Run(0.6f);
        Assert.False(row.hj[2].useMotor);   // a second after the press
        t.Run(0.6f);
        Assert.True(row.hj[2].useMotor);
        Assert.False(row.hj[0].useMotor || row.hj[1].useMotor);
        Assert.Equal(VarStatic.carMass / 100f * 200000f, row.hj[2].motor.force, 1f);
        Assert.False(row.Trigger[2].activeSelf);
        t.Run(3.2f);
        Assert.False(row.hj[2].useMotor);
        Assert.True(row.Trigger[2].activeSelf);
        Assert.True(t.Car.RB.position.Z > 12f, "the car was not thrown");
    }
}
