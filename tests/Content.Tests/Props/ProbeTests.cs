/*
 * Logs a catapult run without asserting anything: the car is held on its handbrake near the
 * catapult while its position and speed, the catapult's player flag and the hinge state are
 * written out.
 */
using Content.Kit;
using Engine;
using Game.Environment;
using Xunit.Abstractions;

namespace Content.Tests.Props;

public class ProbeTests(ITestOutputHelper o)
{
    [Fact]
    public void Catapult_probe()
    {
        Catapult cat = null!;
        using var t = StuntArena.Start(l => cat = l.Catapult("Cat", new Vector3(0, 0, -20), 0), new Vector3(0, 0.8f, -17.5f));
        var driver = t.Car.gameObject.AddComponent<ScriptedDriver>();
        t.Car.CarControl = driver;
        driver.Play(new ScriptedDriver.Leg(14f, HandBrake: true));
        // 700 steps of 0.02 s cover the 14 s handbrake leg, with five lines a second.
        for (int i = 0; i < 700; i++)
        {
            t.Host.Step(0.02);
            if (i % 10 == 0) o.WriteLine($"{i * 0.02f:F1}s car {t.Car.transform.position} v {t.Car.RB.velocity.Length():F1} on {cat._isPlayerOnCatapult} hinge {cat.hingeJoint!.angle:F1} motor {cat.hingeJoint.useMotor}");
        }
    }
}
