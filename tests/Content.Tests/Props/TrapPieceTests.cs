/*
 * Puts the shipped player car on or near the vanishing platforms, the flamethrower and the arrow
 * volley, and follows each trap through its cycle. Every test lays its trap through
 * StuntArena.Start and reads the trap's own state, such as its colliders, animator or bolts,
 * between timed runs. Where the car has to stay put or drive, Driver supplies the control. The
 * timed runs add up, so changing one shifts the moment of all the checks after it.
 */
using Content.Damage;
using Content.Kit;
using Engine;
using Engine.UI;
using Game.Cars;
using Game.WipeOut;

namespace Content.Tests.Props;

/// <summary>The kit's WipeOut traps with the shipped player car: vanishing platforms, fire and a volley of bolts.</summary>
public class TrapPieceTests
{
    /// <summary>
    /// Returns a driver with no legs playing; the caller either holds its handbrake or plays a leg
    /// on it.
    /// </summary>
    private static ScriptedDriver Driver(PlayerFixture t)
    {
        var driver = t.Car.gameObject.AddComponent<ScriptedDriver>();
        t.Car.CarControl = driver;
        return driver;
    }

    [Fact]
    public void A_vanishing_platform_drops_the_car_after_its_time_and_comes_back_later()
    {
        DisappearingPlatform platform = null!;
        // A platform over a pit: the pad has a hole under it.
        using var t = StuntArena.Start(l => platform = l.VanishingPlatform("Platform", new Vector3(0, 3f, 0), new Vector2(8, 8), disappearTime: 1.5f, backAfter: 3f), new Vector3(0, 3.2f, 0));
        var animator = platform.animator!;
        // The platform may carry trigger boxes too, and Single also makes sure that exactly one
        // box is solid.
        var solid = platform.GetComponentsInChildren<BoxCollider>().Single(b => !b.isTrigger);
        Driver(t).HandBrake = true;
        // The animator is given a rate, not a time: 1.5 s becomes about 0.667, so a longer time
        // gives a smaller value.
        Assert.Equal(1f / 1.5f, animator.GetFloat(DisappearingPlatform.DisappearTimeParameter), 3);
        // Counted from the start, the checks fall at 1.3 s (solid), 1.8 s (gone), 2.8 s (car
        // fallen) and 6.3 s (back), on either side of the 1.5 s and the further 3 s set above.
        t.Run(1.3f);
        Assert.True(solid.enabled);
        Assert.InRange(t.Car.RB.position.Y, 2.8f, 3.4f);
        t.Run(0.5f);
        Assert.False(solid.enabled);
        t.Run(1f);
        Assert.True(t.Car.RB.position.Y < 1.5f, $"the car did not fall: it is at {t.Car.RB.position.Y:F1} m");
        t.Run(3.5f);
        Assert.True(solid.enabled);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void Platforms_start_their_idle_within_half_a_second_and_hide_only_for_the_player()
    {
        var platforms = new List<DisappearingPlatform>();
        using var t = StuntArena.Start(l =>
        {
            for (int i = 0; i < 4; i++) platforms.Add(l.VanishingPlatform($"P{i}", new Vector3(i * 10, 1f, 20), new Vector2(6, 6)));
            // Something that is not the player dropped on the first one.
            var crate = Pieces.Box(new Vector3(0, 3f, 20), 30f, 1f);
            crate.name = "Crate";
        });
        t.Run(0.55f);
        Assert.All(platforms, p => Assert.Equal("Idle", p.animator!.GetCurrentAnimatorStateInfo(0).name));
        // The crate starts about 2 m above the first platform, so it has landed well before this
        // ends, and the platform must still be idle.
        t.Run(3f);
        Assert.Equal("Idle", platforms[0].animator!.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void A_car_in_a_burning_fire_zone_loses_health_every_tick_and_none_outside_it()
    {
        Flamethrower fire = null!;
        // The jet starts at x = -6 and is turned 90 degrees to point along +X, so it crosses the
        // origin, with the car 20 m away from it at first.
        using var t = StuntArena.Start(l => fire = l.Flamethrower("Fire", new Vector3(-6, 0.9f, 0), 90f, 12f), new Vector3(0, 0.15f, -20));
        var heals = EngineObject.Instantiate(Resources.Load<GameObject>(DamageContent.CarHealsPath)!, t.Car.transform).GetComponent<CarHeals>()!;
        heals.Init(t.Car);
        Driver(t).HandBrake = true;
        fire.SetFireActive(true);
        t.Run(1f);
        Assert.Equal(1f, heals.carHealth, 3);
        // Put in the jet: health falls tick by tick (0.2 s each) while it burns, and stops falling when it goes out.
        t.Car.RB.position = new Vector3(0, 0.15f, 0);
        // Five ticks of 0.2 s fit into 1.05 s with a little to spare, so the count does not hang
        // on the last step.
        t.Run(1.05f);
        float burnt = heals.carHealth;
        Assert.InRange(burnt, 0.5f, 0.999f);
        // Putting the fire out clears the inside flag at once, although the car has not moved, and
        // no later tick may take health.
        fire.SetFireActive(false);
        Assert.False(fire.PlayerInside);
        t.Run(1f);
        Assert.Equal(burnt, heals.carHealth, 4);
        Assert.NotNull(fire.fireEffect!.GetComponent<Engine.Audio.AudioSource>()!.clip);
    }

    [Fact]
    public void A_volley_is_loosed_as_the_car_comes_and_its_launcher_folds_away_once_the_car_is_past()
    {
        ArrowsTrap volley = null!;
        using var t = StuntArena.Start(l => volley = l.ArrowVolley("Volley", new Vector3(0, 0, 0), 0, 10f), new Vector3(0, 0.15f, -40));
        Driver(t).Play(new ScriptedDriver.Leg(12f, Throttle: 0.7f));
        // The bolts are kinematic until they are loosed, so the first one turning free marks the
        // moment of firing.
        Assert.All(volley.arrows, a => Assert.True(a.rigidBody!.isKinematic));
        Assert.True(t.Host.PhysicsUntil(() => !volley.arrows[0].rigidBody!.isKinematic, 10f) > 0, "the volley was never loosed");
        t.Host.Step(0.02);
        // 5000 N·s on 125 kg bolts: 40 m/s across the way, along +x.
        Assert.All(volley.arrows, a => Assert.InRange(a.rigidBody!.velocity.X, 35f, 41f));
        Assert.True(t.Host.PhysicsUntil(() => !volley.launcherVisibleObject!.activeSelf, 8f) > 0, "the launcher stayed");
        t.Run(2f);
        Assert.All(volley.arrows, a => Assert.False(a.gameObject.activeSelf));
    }
}
