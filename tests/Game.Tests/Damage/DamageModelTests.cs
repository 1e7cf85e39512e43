/*
 * Feeds hits into the damage model of a body made of a front and a back plate and checks the
 * results against hand calculation. A hit goes in through SetDamage, which moves the stored
 * vertices, lowers body health and queues damage for parts; the finalising coroutine later applies
 * the queue and uploads the vertices to the mesh. Repairs undo this either at once or eased over
 * time. The kit takes callbacks for building extra parts and for tuning settings, and the tests
 * advance its host where work is spread over frames.
 */
using Engine;
using Tarvo;

namespace Game.Tests.Damage;

/// <summary>The damage model's hit arithmetic, events and repairs on a plain two-plate body.</summary>
public class DamageModelTests
{
    [Fact]
    public void A_head_on_hit_dents_the_vertices_in_range_and_lowers_body_health_by_the_formula()
    {
        using var kit = new DamagePlates();
        // The centre must be the origin for the numbers below, since a hit is judged by whether it
        // points towards it.
        Assert.Equal(Vector3.Zero, kit.Damage.LocalCenterPoint);
        var bodies = new List<float>();
        kit.Damage.OnChangeBodyHealthAction += bodies.Add;

        kit.Damage.SetDamage(DamagePlates.HeadOn(20f));

        // factor = (1 × 0.5 + 0.5) × (1 + 1) × 0.3 = 0.6; radius = 3 × 20 / 50 = 1.2; G = 0.6 × 0.01 × 20 = 0.12.
        const float g = 0.12f, r2 = 1.44f;
        // Influence falls with the squared distance over the squared radius: one unit from the hit
        // it is 1 - 1 / 1.44 ≈ 0.306.
        float w1 = 1f - 1f / r2;
        var verts = kit.FrontRecord.Verts;
        Assert.Equal(-g * 0.3f, verts[12].Z, 5);
        // The plate is a 5 × 5 grid with vertex 12 in the middle. Its four direct neighbours lie 1
        // unit away, inside the radius of 1.2; the diagonal ones, 6, 8, 16 and 18, lie about 1.41
        // away and stay untouched.
        foreach (int n in new[] { 7, 11, 13, 17 }) Assert.Equal(-g * 0.3f * w1, verts[n].Z, 5);
        foreach (int far in new[] { 6, 8, 16, 18, 0, 24 }) Assert.Equal(0f, verts[far].Z);
        // The middle vertex moves 0.12 × 0.3 = 0.036, and the mean over the five is 0.036 × 2.222
        // / 5 = 0.016.
        float mean = g * 0.3f * (1f + 4f * w1) / 5f;
        // With the mesh damage factor of 25 the loss is 0.5 × 0.12 × 0.016 × 25 = 0.024, which
        // leaves 0.976.
        float expected = 1f - 0.5f * g * mean * 25f;
        Assert.Equal(expected, kit.Damage.BodyHealth, 5);
        Assert.Equal([kit.Damage.BodyHealth], bodies);
        // Nothing was uploaded yet: a replayed hit waits for the next finalisation.
        Assert.Equal(0f, kit.FrontRecord.Mesh!.vertices[12].Z);
        Assert.True(kit.FrontRecord.Damaged);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bending_pushes_aside_only_the_vertices_of_a_bendable_surface(bool frontBends)
    {
        var bendable = new Material(Color.white) { name = "Bends" };
        var stiff = new Material(Color.white) { name = "Stiff" };
        using var kit = new DamagePlates(build: k =>
        {
            // One plate gets the listed material and the other does not, and the second case swaps
            // them, so the result must follow the material and not the plate.
            k.Front.GetComponent<MeshRenderer>()!.sharedMaterial = frontBends ? bendable : stiff;
            k.Back.GetComponent<MeshRenderer>()!.sharedMaterial = frontBends ? stiff : bendable;
        }, tune: d =>
        {
            d.UseBendDistortion = true;
            // A chance of 1 takes the randomness out of whether the surface bends.
            d.BendChance = 1f;
            d.bendableMaterials = [bendable];
        });

        kit.Damage.SetDamage(DamagePlates.HeadOn(20f));

        // A head-on hit moves the plate's vertices straight back; bending adds a push across the hit.
        var verts = kit.FrontRecord.Verts;
        var dented = Enumerable.Range(0, verts.Length).Where(i => verts[i].Z < -1e-4f).ToList();
        Assert.Equal(5, dented.Count);
        var original = kit.FrontRecord.InitialVerts;
        // The hit runs along Z, so a shift in X or Y can come from bending alone; the largest
        // shift among the dented vertices decides.
        float sideways = dented.Max(i => new Vector2(verts[i].X - original[i].X, verts[i].Y - original[i].Y).Length());
        if (frontBends) Assert.True(sideways > 1e-3f, $"the bendable plate was pushed aside by {sideways} m at most");
        else Assert.True(sideways < 1e-5f, $"the stiff plate was pushed aside by {sideways} m");
    }

    [Fact]
    public void A_hit_pointing_away_from_the_centre_changes_nothing_not_even_the_body_event()
    {
        using var kit = new DamagePlates();
        int events = 0;
        kit.Damage.OnChangeBodyHealthAction += _ => events++;
        kit.Damage.OnDamageAction += _ => events++;
        // The hit lies at Z 1 and its motion points further out along Z, away from the centre at
        // the origin.
        kit.Damage.SetDamage(new DamageData(new Vector3(0, 0, 1), new Vector3(0, 0, 20), new Vector3(0, 0, 1), 1f));
        Assert.Equal(0, events);
        Assert.Equal(1f, kit.Damage.BodyHealth);
        Assert.False(kit.FrontRecord.Damaged);
    }

    [Fact]
    public void A_hit_without_force_reaches_nothing_but_still_reports_body_health_and_the_hit()
    {
        using var kit = new DamagePlates(k => k.Part<DamageableObject>("Part", new Vector3(0, 0, 1)));
        var log = new List<string>();
        kit.Damage.OnChangeBodyHealthAction += h => log.Add($"body {h}");
        kit.Damage.OnDamageAction += _ => log.Add("hit");
        // Without force the radius is 3 × 0 / 50 = 0, so not even the part placed at the front is
        // reached. Both events still fire, body health first.
        kit.Damage.SetDamage(DamagePlates.HeadOn(0f));
        Assert.Equal(["body 1", "hit"], log);
        Assert.All(kit.Damage.DamageableObjects, d => Assert.Equal(0f, d.Damage));
    }

    /// <summary>
    /// The mesh factor is 25 times the damage factor, while the dent multiplier is 0.3 times the
    /// factor but stops growing at 1: factor 2 gives 50 and still 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 25f, 0.3f)]
    [InlineData(0.5f, 12.5f, 0.15f)]
    [InlineData(2f, 50f, 0.3f)]
    public void The_damage_factor_fixes_the_mesh_damage_factor_and_softens_dents_below_one(float factor, float meshFactor, float deform)
    {
        using var kit = new DamagePlates(tune: d => d.DamageFactor = factor);
        Assert.Equal(meshFactor, kit.Damage.MeshDamageFactor, 4);
        Assert.Equal(deform, kit.Damage.DeformMultiplier, 4);
    }

    /// <summary>
    /// In the two light rows the result equals the square root of mass over 1000: 100 gives √0.1 ≈
    /// 0.31623 and 10 gives √0.01 = 0.1. A body of 200 already counts in full, and the 0 row stands
    /// for no other body, which counts in full too.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1f)]
    [InlineData(200f, 1f)]
    [InlineData(100f, 0.31623f)]
    [InlineData(10f, 0.1f)]
    [InlineData(0f, 1f)]
    public void Light_bodies_deal_less_damage(float otherMass, float expected)
    {
        using var kit = new DamagePlates();
        Rigidbody? other = null;
        if (otherMass > 0f)
        {
            other = new GameObject("Other").AddComponent<Rigidbody>();
            other.mass = otherMass;
        }
        Assert.Equal(expected, kit.Damage.GetMassFactor(other), 4);
    }

    [Fact]
    public void Body_health_never_falls_below_zero_and_parts_in_range_take_their_queued_damage_at_finalisation()
    {
        DamageableObject part = null!;
        // The part is assigned by the build callback while the kit is being constructed. The
        // damage factor of 30 makes five hits more than enough to use up the body health, so the
        // lower limit is really reached.
        using var kit = new DamagePlates(k => part = k.Part<DamageableObject>("Part", new Vector3(0, 0, 1.2f)), tune: d => d.DamageFactor = 30f);
        for (int i = 0; i < 5; i++) kit.Damage.SetDamage(DamagePlates.HeadOn(50f));
        Assert.Equal(0f, kit.Damage.BodyHealth);
        Assert.True(kit.Damage.DamageableObjects[0].Damage > 0f);
        // The damage so far is just queued in the part's record; its health changes when the
        // finalising coroutine below has run.
        Assert.Equal(100f, part.Health);
        kit.Damage.StartCoroutine(kit.Damage.IE_FinalizeDamage());
        kit.Host.RunFrames(5);
        Assert.True(part.Health < 100f);
        Assert.Equal(kit.FrontRecord.Verts, kit.FrontRecord.Mesh!.vertices);
    }

    [Fact]
    public void A_repair_drops_damage_queued_by_a_hit_it_interrupted()
    {
        DamageableObject part = null!;
        using var kit = new DamagePlates(k => part = k.Part<DamageableObject>("Part", new Vector3(0, 0, 1.2f)), tune: d => d.SmoothMeshRestore = false);
        kit.Damage.SetDamage(DamagePlates.HeadOn(40f));
        Assert.True(kit.Damage.DamageableObjects[0].Damage > 0f);
        kit.Damage.RestoreCar();
        // Finalising applies whatever is still queued, so the part would lose health here if the
        // repair had kept the queue.
        kit.Damage.StartCoroutine(kit.Damage.IE_FinalizeDamage());
        kit.Host.RunFrames(5);
        Assert.Equal(100f, part.Health);
    }

    [Fact]
    public void A_car_switched_off_in_the_middle_of_a_hit_feels_contacts_again_when_it_comes_back()
    {
        using var kit = new DamagePlates();
        // Set by hand to imitate a hit under way. If the flags survived the switch-off, the
        // returning car would go on ignoring contacts.
        kit.Damage.inHitMeshAnimation = true;
        kit.Damage.inSetDamageAnimation = true;
        kit.Car.SetActive(false);
        kit.Car.SetActive(true);
        Assert.False(kit.Damage.inHitMeshAnimation);
        Assert.False(kit.Damage.inSetDamageAnimation);
    }

    [Fact]
    public void A_repair_by_half_moves_dents_half_way_and_restores_parts_by_their_rules()
    {
        DamageableObject part = null!;
        MoveableDO moving = null!;
        using var kit = new DamagePlates(k =>
        {
            part = k.Part<DamageableObject>("Part", new Vector3(0, 0, 1.2f));
            moving = k.Part<MoveableDO>("Moving", new Vector3(0, 1, 1.2f));
        });
        kit.Damage.SetDamage(DamagePlates.HeadOn(20f));
        float dent = kit.FrontRecord.Verts[12].Z;
        part.SetDamage(40f);
        moving.SetDamage(40f);
        var log = new List<string>();
        kit.Damage.OnRestoreAction += () => log.Add("restore");
        kit.Damage.OnChangeBodyHealthAction += h => log.Add($"body {h}");

        // Half of the missing 40 points returns to the plain part, 60 to 80. The moving part gets
        // 60 to 90, so just a quarter of its loss remains. Body health jumps to 1 whatever the
        // amount.
        kit.Damage.ForceRestoreCar(0.5f);

        Assert.Equal(["restore", "body 1"], log);
        Assert.Equal(dent * 0.5f, kit.FrontRecord.Verts[12].Z, 5);
        Assert.Equal(dent * 0.5f, kit.FrontRecord.Mesh!.vertices[12].Z, 5);
        Assert.Equal(80f, part.Health, 3);
        Assert.Equal(90f, moving.Health, 3);
        Assert.Equal(1f, kit.Damage.BodyHealth);
    }

    [Fact]
    public void A_smooth_repair_lifts_the_car_eases_the_dents_out_and_reports_body_health_before_the_restore()
    {
        using var kit = new DamagePlates();
        kit.Damage.SetDamage(DamagePlates.HeadOn(30f));
        // A repair by 0 leaves the dents as deep as they were but writes them to the mesh, so
        // there is something visible to ease out. It comes before the subscriptions, which keeps
        // its events out of the log.
        kit.Damage.ForceRestoreCar(0f);
        var start = kit.Body.position;
        var log = new List<string>();
        kit.Damage.OnRestoreAction += () => log.Add("restore");
        kit.Damage.OnChangeBodyHealthAction += h => log.Add($"body {h}");

        kit.Damage.RestoreCar();
        // Part-way through, the body is held kinematic one unit above its start, the mesh is still
        // dented and no event has fired. By 0.9 s the work is done and the body is free again.
        kit.Host.RunFor(TimeSpan.FromSeconds(0.3));
        Assert.True(kit.Body.isKinematic);
        Assert.Equal(start.Y + 1f, kit.Body.position.Y, 2);
        Assert.True(kit.FrontRecord.Mesh!.vertices[12].Z < 0f);
        Assert.Empty(log);
        kit.Host.RunFor(TimeSpan.FromSeconds(0.6));
        // The order is the reverse of the immediate repair, which raises the restore event first.
        Assert.Equal(["body 1", "restore"], log);
        Assert.Equal(kit.FrontRecord.InitialVerts, kit.FrontRecord.Mesh.vertices);
        Assert.False(kit.Body.isKinematic);
        Assert.False(kit.Damage.inHitMeshAnimation);
    }

    [Fact]
    public void Copying_settings_shares_the_falloff_curve_and_copies_the_restore_curve()
    {
        using var kit = new DamagePlates();
        var other = new GameObject("Other").AddComponent<VehicleDamageController>();
        other.DamageFactor = 3f;
        other.MaxCollisionMagnitude = 70f;
        other.UseBendDistortion = false;
        kit.Damage.UseBendDistortion = true;
        kit.Damage.CopySettings(other);
        Assert.Equal(3f, kit.Damage.DamageFactor);
        Assert.Equal(70f, kit.Damage.MaxCollisionMagnitude);
        // The falloff curve is the same object in both controllers, so editing it through one
        // changes the other. The restore curve is a separate object with equal keys.
        Assert.Same(other.DamageDistanceCurve, kit.Damage.DamageDistanceCurve);
        Assert.NotSame(other.SmoothRestoreCurve, kit.Damage.SmoothRestoreCurve);
        Assert.Equal(other.SmoothRestoreCurve.keys, kit.Damage.SmoothRestoreCurve.keys);
        // The bend setting is not among the copied ones: the source has it off and the target
        // keeps its own value.
        Assert.True(kit.Damage.UseBendDistortion);
    }
}
