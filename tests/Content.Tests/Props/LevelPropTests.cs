/*
 * Lays portals, breakable props and the road blocker in a StuntArena level and checks what they
 * do, mostly to the shipped player car. Each test catches its piece in the callback given to
 * StuntArena.Start, since the piece exists only once the level is built. Drive then hands the car
 * to a scripted driver, and the test steps the host until a state is reached or a set time has
 * run. The crate test uses no driver and calls Hit directly, which lets it choose the exact speed.
 */
using Content.Kit;
using Engine;
using Engine.Audio;
using Game.Environment;
using Game.Environment.Portals;

namespace Content.Tests.Props;

/// <summary>Portals, breakable props and the road blocker of the kit, met by the shipped player car.</summary>
public class LevelPropTests
{
    /// <summary>
    /// Adds a new driver component to the car on each call, so a test that needs a further leg
    /// plays it on the driver already there, as the road blocker test does.
    /// </summary>
    private static ScriptedDriver Drive(PlayerFixture t, params ScriptedDriver.Leg[] legs)
    {
        var driver = t.Car.gameObject.AddComponent<ScriptedDriver>();
        t.Car.CarControl = driver;
        driver.Play(legs);
        return driver;
    }

    [Fact]
    public void A_car_driven_into_a_portal_comes_out_of_the_other_upright_at_rest_with_its_exit_heading()
    {
        PortalSystem pair = null!;
        using var t = StuntArena.Start(l => pair = l.Portals("Blue", new Vector3(0, 0, -20), 0, new Vector3(60, 0, 40), 120, new Color(0.3f, 0.6f, 1f)));
        int colliders = t.Car.GetComponentsInChildren<Collider>().Length;
        // Tipped a little, as a car is on a bumpy way.
        t.Car.RB.rotation = Mathf.Euler(4f, 0, -3f);
        Drive(t, new ScriptedDriver.Leg(6f, Throttle: 1f));
        var exit = pair.portalB!.ExitPoint!;
        // A result of zero or less is read as the car not having come within 1.5 m of the exit in
        // 6 s.
        float took = t.Host.PhysicsUntil(() => Vector3.Distance(t.Car.RB.position, exit.position) < 1.5f, 6f);
        Assert.True(took > 0, $"the car never came out; it is at {t.Car.RB.position}");
        var v = t.Car.RB.velocity;
        // Only the horizontal speed is limited, so a car still settling on its springs passes.
        Assert.True(new Vector2(v.X, v.Z).Length() < 1f, $"came out at {v.Length():F1} m/s");
        var e = t.Car.transform.eulerAngles;
        Assert.Equal(120f, e.Y, 1f);
        // Euler angles wrap round, so a tilt of half a degree backwards may read 359.5; the
        // smaller of 359.5 and 360 - 359.5 = 0.5 is the real tilt.
        Assert.True(MathF.Min(e.X, 360f - e.X) < 1f && MathF.Min(e.Z, 360f - e.Z) < 1f, $"came out tipped: {e}");
        // The car came whole: every collider is still part of it.
        Assert.Equal(colliders, t.Car.GetComponentsInChildren<Collider>().Length);
        Assert.All(t.Car.GetComponentsInChildren<Collider>(), c => Assert.Same(t.Car.RB, c.attachedRigidbody ?? t.Car.RB));
        Assert.True(pair.source!.isPlaying);
        // The exit particles lag behind the car: still off when it arrives, on 0.15 s later.
        Assert.False(pair.portalB.exitParticles[0].isPlaying);
        t.Run(0.15f);
        Assert.True(pair.portalB.exitParticles[0].isPlaying);
        Assert.NotNull(pair.source.clip);
    }

    /// <summary>
    /// The two rows bracket the limit: a hit at exactly 10 leaves the crate whole and one at 10.5
    /// breaks it.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    public void A_prop_breaks_only_when_hit_faster_than_its_destruction_speed(float speed, bool breaks)
    {
        DestructibleOnCollision crate = null!;
        using var t = StuntArena.Start(l => crate = l.Breakable("Crate", new Vector3(0, 0, 0)));
        crate.Hit(new Vector3(0, 0, speed));
        Assert.Equal(breaks, crate.IsBroken);
        var body = crate.GetComponent<Rigidbody>()!;
        // A whole prop is held kinematic and becomes a free body only by breaking.
        Assert.Equal(!breaks, body.isKinematic);
        if (!breaks) return;
        Assert.Equal(LayerMask.NameToLayer("DestroyObject"), crate.gameObject.layer);
        // The body is kicked along the hit: 0.2 of its relative velocity as an impulse on 40 kg.
        Assert.Equal(speed * 0.2f / body.mass, body.velocity.Z, 3);
        // A second, harder hit must leave the velocity at 10.5 * 0.2 / 40 = 0.0525 m/s, as only
        // the breaking hit kicks the body.
        crate.Hit(new Vector3(0, 0, 30f));
        Assert.Equal(speed * 0.2f / body.mass, body.velocity.Z, 3);
        // The broken crate keeps its full size for 4.8 s and is gone by 5.6 s; a destroyed object
        // converts to false, which the last assert relies on.
        t.Run(4.8f);
        Assert.True(crate.transform.localScale.X > 0.99f);
        t.Run(0.8f);
        Assert.False(crate);
    }

    [Fact]
    public void A_car_at_speed_smashes_a_barrel_whose_round_stand_in_goes_off()
    {
        DestructibleOnCollision barrel = null!;
        using var t = StuntArena.Start(l => barrel = l.Breakable("Barrel", new Vector3(0, 0, 0), kind: BreakableKind.Barrel), new Vector3(0, 0.15f, -60));
        var stand = barrel.GetComponentInChildren<MeshCollider>()!;
        Assert.Equal(DestructibleOnCollision.StaticColliderName, stand.gameObject.name);
        Drive(t, new ScriptedDriver.Leg(12f, Throttle: 1f));
        Assert.True(t.Host.PhysicsUntil(() => barrel.IsBroken, 12f) > 0, "the barrel never broke");
        Assert.False(stand.enabled);
        t.Run(1f);
        Assert.True(barrel.transform.position.Z > 3f, $"the barrel was not knocked away: it is at {barrel.transform.position}");
    }

    [Fact]
    public void The_road_blocker_shows_faintly_only_while_the_player_car_is_in_it()
    {
        RoadPlayerBlocker blocker = null!;
        using var t = StuntArena.Start(l => blocker = l.RoadBlocker("Blocker", new Vector3(0, 0, -30), 0, 12f));
        t.Run(0.1f);
        var pane = blocker.spriteRenderer!;
        // The width given to the builder must reach both the visible pane and the solid collider,
        // or the car would be stopped where nothing shows.
        Assert.Equal(12f, pane.size.X, 3);
        Assert.Equal(12f, blocker.childCollider!.size.X, 3);
        Assert.Equal(0f, pane.color.a);
        Drive(t, new ScriptedDriver.Leg(8f, Throttle: 0.7f));
        float brightest = 0f;
        // 300 steps of 0.02 s are 6 s, within the 8 s leg, so the throttle is held throughout
        // while the peak alpha is kept.
        for (int i = 0; i < 300; i++) { t.Host.Step(0.02); brightest = MathF.Max(brightest, pane.color.a); }
        // Pressed against the pane, the car never passes it.
        Assert.True(t.Car.RB.position.Z < -30f, $"the car drove through to {t.Car.RB.position.Z:F1}");
        Assert.InRange(brightest, 0.09f, 0.1001f);
        var driver = t.Car.GetComponent<ScriptedDriver>()!;
        driver.Play(new ScriptedDriver.Leg(3f, Brake: 1f));
        t.Run(5f);
        Assert.Equal(0f, pane.color.a, 3);
    }
}
