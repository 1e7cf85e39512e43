/*
 * Exercises panels that come loose and tear off, and panes that crack and shatter, on a body built
 * by DamagePlates. Each test builds its parts in the callback given to the kit, which has run by
 * the time the constructor returns, so a local declared as null is set before it is used. The test
 * then sends a force or damage straight to the part, or a whole hit through the kit, and reads the
 * state back. Effects that take time are checked only after the host has run some frames or steps.
 */
using Engine;
using Tarvo;

namespace Game.Tests.Damage;

/// <summary>Panes and detachable panels on the two-plate body.</summary>
public class PartTests
{
    /// <summary>
    /// The box is 1 long in z, so the hinge anchor at z 0.5 sits on its end, and the panel swings
    /// there between 0 and 70 degrees. The tune callback runs last, so it can replace any value set
    /// here, Joints included.
    /// </summary>
    private static DetachableObject Panel(DamagePlates k, Action<DetachableObject>? tune = null)
    {
        var p = k.Part<DetachableObject>("Door", new Vector3(1f, 0f, 0f));
        var box = p.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.1f, 0.8f, 1f);
        p.Mass = 20f;
        p.Joints = [new PartJoint { hingeAnchor = new Vector3(0, 0, 0.5f), hingeAxis = Vector3.UnitY, useLimits = true, minLimit = 0f, maxLimit = 70f }];
        tune?.Invoke(p);
        return p;
    }

    /// <summary>
    /// The threshold is 1 and the hits are 0.6 and 0.5. With UseLoseHealth they add up to 1.1, so
    /// the second one loosens the panel; without it each hit is weighed alone and neither reaches
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void Worn_panels_come_loose_when_the_hits_add_up_and_others_need_one_hit_that_suffices(bool useLoseHealth, bool looseAfterFirst, bool looseAfterSecond)
    {
        DetachableObject panel = null!;
        using var kit = new DamagePlates(k => panel = Panel(k, p => { p.UseLoseHealth = useLoseHealth; p.LooseForce = 1f; }));
        panel.SetDamageForce(0.6f);
        Assert.Equal(looseAfterFirst, panel.IsLoose);
        panel.SetDamageForce(0.5f);
        Assert.Equal(looseAfterSecond, panel.IsLoose);
    }

    [Fact]
    public void A_loose_panel_hangs_on_its_hinge_takes_its_mass_from_the_body_and_breaks_its_window()
    {
        DetachableObject panel = null!;
        GlassDO window = null!;
        using var kit = new DamagePlates(k =>
        {
            panel = Panel(k);
            window = k.Part<GlassDO>("Window", new Vector3(0, 0.3f, 0), panel.transform);
            window.gameObject.AddComponent<MeshRenderer>();
        });
        int lost = 0;
        panel.OnLoseAction += () => lost++;
        panel.SetDamageForce(5f);
        Assert.True(panel.IsLoose);
        Assert.Equal(1, lost);
        Assert.NotNull(panel.Hinge);
        Assert.Same(kit.Body, panel.Hinge!.connectedBody);
        // The anchor is given in the body's space: panel position (1, 0, 0) plus hingeAnchor (0,
        // 0, 0.5).
        Assert.Equal(new Vector3(1f, 0f, 0.5f), panel.Hinge.connectedAnchor);
        // The panel's 20 leaves the body and goes to the panel's own rigidbody, so the total
        // weight stays the same.
        Assert.Equal(980f, kit.Body.mass, 3);
        Assert.Equal(20f, panel.RB!.mass);
        kit.Host.RunFrames(2);
        Assert.True(window.IsDead);
        Assert.False(window.Renderer!.enabled);
    }

    [Fact]
    public void Loosening_never_takes_the_body_mass_down_to_nothing_and_a_repair_gives_it_back()
    {
        var panels = new List<DetachableObject>();
        using var kit = new DamagePlates(k =>
        {
            for (int i = 0; i < 4; i++) panels.Add(Panel(k, p => p.Mass = 40f));
        }, mass: 100f);
        foreach (var p in panels) p.SetDamageForce(5f);
        // Four panels of 40 ask for 160 from a body of 100. Plain subtraction would end at -60;
        // the mass has to stop at 25 instead.
        Assert.Equal(25f, kit.Body.mass, 3);
        // The argument is only 0.5, yet the mass returns in full and no panel stays loose.
        kit.Damage.ForceRestoreCar(0.5f);
        Assert.Equal(100f, kit.Body.mass, 3);
        Assert.All(panels, p => Assert.False(p.IsLoose));
    }

    [Fact]
    public void A_panel_without_resistance_is_loose_from_the_start_and_again_after_every_repair()
    {
        DetachableObject panel = null!;
        using var kit = new DamagePlates(k => panel = Panel(k, p => p.LooseForce = 0f));
        Assert.True(panel.IsLoose);
        panel.RestoreObject(1f);
        // The repair clears the loose state at once, but LooseForce is still 0, so the panel lets
        // go again in the frames that follow. This check has to come before those frames run.
        Assert.False(panel.IsLoose);
        kit.Host.RunFrames(2);
        Assert.True(panel.IsLoose);
        Assert.NotNull(panel.GetComponent<Rigidbody>());
    }

    [Fact]
    public void A_panel_whose_hinge_breaks_is_torn_off_and_comes_back_on_a_repair()
    {
        DetachableObject panel = null!;
        // With no joint in the list nothing holds the panel once it is loose, so it detaches
        // within the two frames run below.
        using var kit = new DamagePlates(k => panel = Panel(k, p => p.Joints = []));
        int detached = 0;
        panel.OnDetachAction += () => detached++;
        panel.SetDamageForce(5f);
        kit.Host.RunFrames(2);
        Assert.True(panel.IsDetached);
        Assert.Equal(1, detached);
        Assert.Null(panel.transform.parent);
        Assert.False(panel.enabled);

        // Moving the detached panel away gives the position check its meaning: the repair has to
        // bring it back to InitialPos under the car, not just attach it where it lies.
        panel.transform.position += new Vector3(5f, -3f, 2f);
        panel.RestoreObject(0.5f);
        kit.Host.RunFrames(2);
        Assert.Same(kit.Car.transform, panel.transform.parent);
        Assert.Equal(panel.InitialPos, panel.transform.localPosition);
        Assert.False(panel.IsLoose);
        Assert.True(panel.enabled);
        Assert.Null(panel.GetComponent<Rigidbody>());
    }

    [Theory]
    [InlineData(-1, false, 5f)]
    [InlineData(1, true, 60f)]
    public void Speed_tears_off_only_a_panel_hinged_for_the_driving_direction(int carDirection, bool tornOff, float target)
    {
        DetachableObject panel = null!;
        using var kit = new DamagePlates(k =>
        {
            k.Car.AddComponent<VehicleController>();
            // The car is driven at 20, above maxDetachSpeed 10. BreakForce is infinite, so strain
            // on the hinge cannot tear the panel off and the speed rule is left as the cause.
            panel = Panel(k, p => { p.BreakForce = float.PositiveInfinity; p.Joints = [new PartJoint
            {
                hingeAxis = Vector3.UnitY, UseDetachSpeed = true, maxDetachSpeed = 10f, DetachTime = 0.2f, carDirection = carDirection,
                springTargetPosition = 5f, springTargetPositionMaxSpeed = 60f, springForce = 10f, springForceMaxSpeed = 100f,
            }]; });
        });
        panel.SetDamageForce(5f);
        kit.Body.freezeRotation = true;
        for (int i = 0; i < 50; i++)
        {
            // Set again before each step, so that forces acting during a step cannot change the
            // speed over the run; the frozen rotation keeps the car facing along z.
            kit.Body.velocity = new Vector3(0, 0, 20f);
            kit.Host.Step(0.02);
            // After i = 5 six steps have run, 0.12 s, short of DetachTime 0.2, so the hinge still
            // exists in both cases. The spring force reaches 100 for either direction, but the
            // target reaches 60 only for carDirection 1. The whole loop lasts 1 s, well past
            // DetachTime.
            if (i == 5) Assert.Equal((target, 100f), (panel.Hinge!.spring.targetPosition, panel.Hinge.spring.spring));
        }
        Assert.Equal(tornOff, panel.IsDetached);
    }

    [Fact]
    public void A_pane_cracks_on_a_hit_shatters_on_death_and_any_repair_shows_it_whole()
    {
        GlassDO glass = null!;
        var intact = new Material(Color.white) { name = "Glass" };
        var cracked = new Material(Color.gray) { name = "Cracked" };
        using var kit = new DamagePlates(k =>
        {
            glass = k.Part<GlassDO>("Glass", new Vector3(0, 1, 1));
            glass.Health = 10f;
            glass.BrokenGlassMaterial = [cracked];
            glass.gameObject.AddComponent<MeshRenderer>().sharedMaterials = [intact];
        });
        var shards = new List<GlassShardsType>();
        glass.OnShardsAction += (t, _) => shards.Add(t);
        glass.SetDamage(3f);
        Assert.Same(cracked, glass.Renderer!.sharedMaterials[0]);
        // Health goes from 10 to 7 to 0. The first hit only swaps the material; this one kills the
        // pane and hides it.
        glass.SetDamage(7f);
        Assert.False(glass.Renderer.enabled);
        Assert.Equal([GlassShardsType.Medium], shards);
        glass.RestoreObject(0.2f);
        Assert.Same(intact, glass.Renderer.sharedMaterials[0]);
        Assert.True(glass.Renderer.enabled);
        // A repair of 0.2 gives back 0.2 of the starting 10, and even that little restores the
        // intact material and the renderer.
        Assert.Equal(2f, glass.Health, 3);
    }

    [Fact]
    public void A_pane_without_a_cracked_look_disappears_on_its_first_hit()
    {
        GlassDO glass = null!;
        using var kit = new DamagePlates(k =>
        {
            glass = k.Part<GlassDO>("Glass", new Vector3(0, 1, 1));
            glass.gameObject.AddComponent<MeshRenderer>().sharedMaterials = [new Material(Color.white)];
        });
        glass.SetDamage(1f);
        // Without a BrokenGlassMaterial there is nothing to swap in, so the pane is hidden while
        // it still has health. Hidden and dead are separate states.
        Assert.False(glass.Renderer!.enabled);
        Assert.False(glass.IsDead);
    }

    [Fact]
    public void A_hit_hands_its_force_to_each_check_point_in_range_and_reports_the_hit_once_the_panels_have_it()
    {
        DetachableObject panel = null!;
        using var kit = new DamagePlates(k => panel = Panel(k, p =>
        {
            p.transform.localPosition = new Vector3(0f, 0f, 1.1f);
            p.LooseForce = 20f;
            p.DamageCheckPoints = [Vector3.Zero, new Vector3(0.5f, 0f, 0f), new Vector3(5f, 0f, 0f)];
        }));
        int hits = 0;
        kit.Damage.OnDamageAction += _ => hits++;
        kit.Damage.SetDamage(DamagePlates.HeadOn(20f));
        // Two check points in range: the first at once, then a frame, then the second, then a frame, then the event.
        Assert.Equal(0, hits);
        // The first share must not overcome LooseForce 20 by itself; the panel gives way only
        // after the later frames have delivered the second. The third check point, 5 to the side,
        // is out of range.
        Assert.False(panel.IsLoose);
        kit.Host.RunFrames(3);
        Assert.Equal(1, hits);
        Assert.True(panel.IsLoose, $"left {panel.LooseHealth}");
    }
}
