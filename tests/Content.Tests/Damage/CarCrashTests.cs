/*
 * Drives cars into a crash wall and checks what the damage model does to vertices, panels, glass,
 * mass and body health. Each test builds its own CrashFixture, which holds the host, the car and
 * the undamaged vertices to compare with. The usual path is to note the starting values, subscribe
 * to events, call Crash with a speed in km/h, and then compare Record(name) with InitialOf(name)
 * or Before. BackUp has to come between two crashes so the car gets a new run-up. Where the wall
 * is not the point, damage goes straight in through SetDamage on the car or on a single part.
 */
using Content.Damage;
using Engine;
using Game.Cars;
using Tarvo;

namespace Content.Tests.Damage;

/// <summary>Shipped cars driven into the test track's crash wall: dents, body health, panels, glass and the repair.</summary>
public class CarCrashTests
{
    private static float MovedBy(Vector3[] a, ReadOnlySpan<Vector3> b, int i) => Vector3.Distance(a[i], b[i]);

    [Fact]
    public void A_crash_at_50_kmh_dents_the_front_and_leaves_the_rear_alone()
    {
        using var rig = new CrashFixture();
        float bodyBefore = rig.Damage.BodyHealth;
        var reports = new List<float>();
        // Subscribed before the crash, so the last report can be held against the final health
        // below.
        rig.Damage.OnChangeBodyHealthAction += reports.Add;
        rig.Crash(50f);

        var bumper = rig.Record("Bumper_Front");
        var initial = rig.InitialOf("Bumper_Front");
        var now = bumper.Mesh!.VertexSpan;
        // The car's nose points along +Z, so a front dent moves vertices towards -Z. A vertex
        // going from z 2.00 to 1.90 gives d.Z = -0.10 and counts as both moved and inward; shifts
        // under 1e-4 are dropped as rounding noise.
        int moved = 0, inward = 0;
        for (int i = 0; i < initial.Length; i++)
        {
            var d = now[i] - initial[i];
            if (d.Length() < 1e-4f) continue;
            moved++;
            if (d.Z < 0f) inward++;
        }
        // With 400 bumper vertices more than 100 must move, and of 200 moved ones more than 180
        // must go inward. The remaining tenth leaves room for vertices that the dent pushes
        // another way.
        Assert.True(moved > initial.Length / 4, $"only {moved} of {initial.Length} bumper vertices moved");
        Assert.True(inward > moved * 0.9f, $"{inward} of {moved} moved vertices went into the car");

        // Far from the wall nothing moved.
        foreach (var far in new[] { "Bumper_Rear", "Trunk", "Glass_Rear" })
        {
            // The limit here is ten times tighter than the one that counts a bumper vertex as
            // moved, so even a faint spread of the dent to the rear fails.
            var init = rig.InitialOf(far);
            var mesh = rig.Record(far).Mesh!.VertexSpan;
            for (int i = 0; i < init.Length; i++) Assert.True(MovedBy(init, mesh, i) < 1e-5f, $"{far} vertex {i} moved");
        }

        // Normals follow the dent, and the bumper's collider was rebuilt from the dented mesh.
        Assert.Equal(bumper.Mesh!.vertexCount, bumper.Mesh.NormalSpan.Length);
        // The same instance is required, not an equal one: collision must use the very mesh that
        // is drawn. The next check ties the record's own Verts array to what that mesh holds.
        Assert.Same(bumper.Mesh, bumper.MeshCollider!.sharedMesh);
        Assert.Equal(bumper.Verts, bumper.Mesh.vertices);

        // The lower bound keeps a 50 km/h crash well short of a wreck, and the upper one demands a
        // real loss of at least 0.001.
        Assert.InRange(rig.Damage.BodyHealth, 0.5f, bodyBefore - 0.001f);
        Assert.NotEmpty(reports);
        // Compared without tolerance: health must not change after the last report, or listeners
        // would be left showing an old value.
        Assert.Equal(rig.Damage.BodyHealth, reports[^1]);
        Assert.False(rig.Damage.inHitMeshAnimation);
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError);
    }

    /// <summary>
    /// The panel hulls leave the broad phase while the car stands alone and are back before the wall can touch
    /// them: the crash dents, costs and moves exactly as with the hulls always in.
    /// </summary>
    [Fact]
    public void Panels_resting_apart_come_back_before_the_wall_and_the_crash_comes_out_as_with_them_always_in()
    {
        (float health, List<Vector3[]> verts, Vector3 pos, Quaternion rot) Run(bool apart)
        {
            // Only the comparison run switches dormancy off, on the mesh colliders of the car; the
            // other run keeps the settings the car came with.
            using var rig = new CrashFixture(tune: d =>
            {
                if (!apart) foreach (var mc in d.GetComponentsInChildren<MeshCollider>()) mc.dormantWhenAlone = false;
            });
            var world = rig.Host.Runtime.GetSystem<PhysicsWorld>();
            // With the hulls always in, only the car's sensor box may rest: nothing then leaves with it.
            if (!apart) foreach (var c in rig.Car.GetComponentsInChildren<Collider>(true)) c.dormantWhenAlone = false;
            rig.Host.Step(0.02f);
            // Proves the two runs really differ before the crash. If the hulls never rested in the
            // first place, the equal results further down would say nothing.
            Assert.Equal(apart, world.IsRestingApart(rig.Car.RB));
            // Null means the wall has not been touched yet. The handler writes only while it is
            // null, so later contacts can't overwrite the answer from the first one.
            bool? restingAtTouch = null;
            rig.Car.CollisionAction += (_, c) => { if (restingAtTouch is null && c.gameObject?.name == "CrashWall") restingAtTouch = world.IsRestingApart(rig.Car.RB); };
            rig.Crash(50f);
            // A wall that was never reached leaves null, which becomes true here and fails the
            // test as well.
            Assert.False(restingAtTouch ?? true, "the wall was touched while the hulls were out, or never");
            Assert.DoesNotContain(rig.Host.Log, l => l.IsError);
            // The vertex arrays are cloned so the result is a snapshot that stays independent of
            // the rig, which is disposed on return.
            return (rig.Damage.BodyHealth, rig.Damage.DamageableMeshes.Select(r => (Vector3[])r.Verts.Clone()).ToList(), rig.Car.transform.position, rig.Car.transform.rotation);
        }

        var always = Run(apart: false);
        var apart = Run(apart: true);
        Assert.Equal(always.health, apart.health, 4);
        // Two runs without any damage would also match, so a visible loss of health is required
        // too.
        Assert.True(always.health < 0.999f, "the crash dented nothing");
        Assert.Equal(always.verts.Count, apart.verts.Count);
        for (int m = 0; m < always.verts.Count; m++)
            for (int i = 0; i < always.verts[m].Length; i++)
                Assert.True(Vector3.Distance(always.verts[m][i], apart.verts[m][i]) < 1e-4f, $"mesh {m} vertex {i} dented otherwise");
        Assert.True(Vector3.Distance(always.pos, apart.pos) < 1e-3f, $"the car ended at {apart.pos}, not {always.pos}");
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product of 0.99999 allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(always.rot, apart.rot)) > 0.99999f);
    }

    /// <summary>
    /// Cars share mesh instances until one is hit, and only then does the struck record get a mesh
    /// of its own. The test checks the sharing first, then crashes one car and looks for the dent
    /// everywhere it must not appear.
    /// </summary>
    [Fact]
    public void Copies_of_a_car_share_the_template_s_meshes_until_a_dent_gives_the_hit_car_its_own()
    {
        using var rig = new CrashFixture();
        var template = Resources.Load<GameObject>(Content.Cars.CarModels.TemplatePath("CityHatch"))!;
        // The second car takes no part in the crash; it is the control whose mesh and vertices
        // must still match the template's at the end.
        var other = EngineObject.Instantiate(template, new Vector3(-30f, 0.15f, 0f), Quaternion.Identity).GetComponent<VehicleDamageController>()!;
        rig.Host.RunFor(TimeSpan.FromSeconds(0.5));
        var templateBumper = template.transform.Find("Bumper_Front")!.GetComponent<MeshFilter>()!.sharedMesh!;
        var templateVerts = templateBumper.vertices;
        var otherBumper = other.DamageableMeshes.First(r => r.Transform!.name == "Bumper_Front");
        // Owned must be false on all records at first, otherwise the ownership found after the
        // crash could not be credited to the hit.
        Assert.All(rig.Damage.DamageableMeshes, r => Assert.False(r.Owned));
        Assert.Same(templateBumper, rig.Record("Bumper_Front").Mesh);
        Assert.Same(templateBumper, otherBumper.Mesh);
        Assert.Same(templateBumper, rig.Record("Bumper_Front").MeshCollider!.sharedMesh);
        // The bendable vertices are read-only data of the mesh: one array for both cars.
        Assert.Contains(true, otherBumper.Bendable);
        Assert.Same(otherBumper.Bendable, rig.Record("Bumper_Front").Bendable);

        rig.Crash(50f);
        var bumper = rig.Record("Bumper_Front");
        Assert.True(bumper.Owned);
        Assert.NotSame(templateBumper, bumper.Mesh);
        // Filter and collider must both have switched to the car's own mesh. If one still pointed
        // at the template, the drawn shape and the collision shape would part.
        Assert.Same(bumper.Mesh, bumper.Filter!.sharedMesh);
        Assert.Same(bumper.Mesh, bumper.MeshCollider!.sharedMesh);
        // A fresh copy alone is not enough: at least one vertex must lie more than a millimetre
        // from the template.
        Assert.Contains(Enumerable.Range(0, templateVerts.Length), i => Vector3.Distance(templateVerts[i], bumper.Mesh!.VertexSpan[i]) > 1e-3f);
        // Neither the template, the other car nor the crashed car's far side took the dent.
        Assert.Equal(templateVerts, templateBumper.vertices);
        Assert.Same(templateBumper, otherBumper.Mesh);
        Assert.Equal(templateVerts, otherBumper.Verts);
        // Ownership is taken per mesh and not per car, so an unhit trunk goes on sharing.
        Assert.False(rig.Record("Trunk").Owned);
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError);
    }

    /// <summary>
    /// A panel fails in two stages. Loose, it hangs on a hinge, is still a child of the car, and
    /// its mass is taken off the car's body; detached, it has no parent at all.
    /// </summary>
    [Fact]
    public void A_hard_hit_loosens_the_bumper_and_a_harder_one_tears_it_off()
    {
        using var rig = new CrashFixture();
        // Fetched before the crash, because a search below the car no longer finds the bumper once
        // it is torn off.
        var bumper = rig.Car.transform.Find("Bumper_Front")!.GetComponent<DetachableObject>()!;
        float mass = rig.Car.RB.mass;
        int lost = 0, detached = 0;
        bumper.OnLoseAction += () => lost++;
        bumper.OnDetachAction += () => detached++;

        rig.Crash(50f);
        Assert.True(bumper.IsLoose);
        Assert.False(bumper.IsDetached);
        Assert.NotNull(bumper.Hinge);
        Assert.Same(rig.Car.transform, bumper.transform.parent);
        // For a car of 1200 with a bumper of 8, the body must now weigh 1192.
        Assert.Equal(mass - bumper.Mass, rig.Car.RB.mass, 2);

        float body = rig.Damage.BodyHealth;
        rig.BackUp();
        rig.Crash(90f);
        Assert.True(rig.Damage.BodyHealth < body, "the second crash did no damage");
        Assert.True(bumper.IsDetached);
        Assert.Null(bumper.transform.parent);
        // Counted over both crashes: tearing off an already loose bumper must not raise the lose
        // event a second time.
        Assert.Equal((1, 1), (lost, detached));
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_rear_crash_cracks_the_rear_glass_and_a_smooth_restore_returns_vertices_panels_mass_glass_and_health()
    {
        using var rig = new CrashFixture(reverse: true);
        float mass = rig.Car.RB.mass;
        rig.Crash(70f);
        var rearGlass = rig.Car.GetComponentsInChildren<GlassDO>(includeInactive: true).First(g => g.name == "Glass_Rear");
        Assert.Contains(rig.Damage.DetachableObjects, p => p.IsLoose);
        Assert.True(rearGlass.Health < rearGlass.InitHealth);
        Assert.True(rig.Damage.BodyHealth < 1f);
        Assert.True(rig.Car.RB.mass < mass);

        // Both handlers write into one list, so the check covers order and number together: a
        // single health report of 1, then the restore event. Any report of a value in between
        // would add an entry and fail.
        var order = new List<string>();
        rig.Damage.OnChangeBodyHealthAction += h => order.Add($"body {h}");
        rig.Damage.OnRestoreAction += () => order.Add("restore");
        rig.Car.RestoreVehicle();
        // Looks in while the smooth repair is still running, when the body is kinematic and the
        // animation flag is set; both must be undone by the end.
        rig.Host.RunFor(TimeSpan.FromSeconds(0.1));
        Assert.True(rig.Car.RB.isKinematic);
        Assert.True(rig.Damage.inHitMeshAnimation);
        rig.Host.RunFor(TimeSpan.FromSeconds(1.5));

        Assert.Equal(["body 1", "restore"], order);
        // Exact equality, so a repair that stops just short of the original vertices fails.
        foreach (var (name, verts) in rig.Before)
            Assert.Equal(verts, rig.Record(name).Mesh!.vertices);
        foreach (var panel in rig.Damage.DetachableObjects)
        {
            Assert.False(panel.IsLoose, panel.name);
            Assert.Same(rig.Car.transform, panel.transform.parent);
            Assert.True(Vector3.Distance(panel.InitialPos, panel.transform.localPosition) < 1e-4f, panel.name);
            // The panel's separate rigid body has to be gone, and the check below wants its mass
            // back on the car.
            Assert.Null(panel.GetComponent<Rigidbody>());
        }
        Assert.Equal(mass, rig.Car.RB.mass, 3);
        Assert.False(rig.Car.RB.isKinematic);
        Assert.Equal(1f, rig.Damage.BodyHealth);
        Assert.Equal(rearGlass.InitHealth, rearGlass.Health);
        Assert.False(rearGlass.IsCracked);
        Assert.True(rearGlass.Renderer!.enabled);
        Assert.False(rig.Damage.inHitMeshAnimation);
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_partial_repair_puts_a_torn_off_panel_back_in_place_and_gives_its_mass_back()
    {
        using var rig = new CrashFixture();
        float mass = rig.Car.RB.mass;
        rig.Crash(50f);
        rig.BackUp();
        rig.Crash(90f);
        // Find searches below the car, where a torn-off bumper no longer hangs, so the
        // controller's own list of panels serves as the fallback.
        var bumper = rig.Car.transform.Find("Bumper_Front") is { } t ? t.GetComponent<DetachableObject>()! : rig.Damage.DetachableObjects.First(d => d.name == "Bumper_Front");
        Assert.True(bumper.IsDetached);

        // The argument of 0.5 only scales the dents: panel, mass and body health are expected back
        // in full.
        rig.Damage.ForceRestoreCar(0.5f);
        rig.Host.RunFrames(2);
        Assert.False(bumper.IsDetached);
        Assert.Same(rig.Car.transform, bumper.transform.parent);
        Assert.True(Vector3.Distance(bumper.InitialPos, bumper.transform.localPosition) < 1e-4f, $"bumper at {bumper.transform.localPosition}");
        Assert.Equal(mass, rig.Car.RB.mass, 2);
        Assert.Equal(1f, rig.Damage.BodyHealth);
        // Dents come half-way back.
        var rec = rig.Record("Bumper_Front");
        var init = rig.InitialOf("Bumper_Front");
        // One vertex still off its original place is enough to show that the dents were not fully
        // removed.
        Assert.Contains(Enumerable.Range(0, init.Length), i => Vector3.Distance(init[i], rec.Verts[i]) > 1e-4f);
    }

    [Fact]
    public void A_wrecked_car_explodes_into_its_named_pieces_once_and_is_removed()
    {
        // The raised damage factor lets the few crashes in the loop below use up the car's whole
        // health.
        using var rig = new CrashFixture(tune: d => d.DamageFactor = 12f);
        var heals = EngineObject.Instantiate(Resources.Load<GameObject>(DamageContent.CarHealsPath)!, rig.Car.transform).GetComponent<CarHeals>()!;
        heals.Init(rig.Car);
        var explosion = EngineObject.Instantiate(Resources.Load<GameObject>(DamageContent.ExplosionPath)!, rig.Car.transform).GetComponent<CarExplosion>()!;
        explosion.Init();
        int dies = 0, halves = 0;
        heals.OnCarDie += _ => dies++;
        heals.OnCarHalfHealth += () => halves++;

        // Stops at the first death. If six crashes don't bring one, the count below is still 0 and
        // the test fails.
        for (int i = 0; i < 6 && dies == 0; i++)
        {
            rig.BackUp(8f);
            rig.Crash(50f, settleSeconds: 0.3f);
        }
        Assert.Equal(1, dies);
        Assert.Equal(1, halves);
        Assert.Equal(0f, heals.carHealth);

        var names = explosion.rigidBodyObjectNames;
        // Equal counts mean that the listed names all led to a piece; a name without a match would
        // leave the object list shorter.
        Assert.Equal(names.Count, explosion.rigidBodyObjects.Count);
        foreach (var piece in explosion.rigidBodyObjects)
        {
            Assert.Null(piece.transform.parent);
            Assert.NotNull(piece.GetComponent<Rigidbody>());
        }
        // GetComponent yields null for pieces that are not wheels, and OfType drops those.
        foreach (var wheel in explosion.rigidBodyObjects.Select(p => p.GetComponent<Wheel>()).OfType<Wheel>())
        {
            Assert.False(wheel.enabled);
            Assert.False(wheel.WheelCollider.enabled);
        }
        // More hits on the wreck raise no second death.
        rig.Damage.SetDamage(new DamageData(rig.Damage.CenterPoint + Vector3.UnitZ * 2f, -Vector3.UnitZ * 30f, -Vector3.UnitZ, 1f));
        rig.Host.RunFrames(5);
        Assert.Equal(1, dies);

        // Car and pieces are kept in locals now, since they are needed after the wreck has been
        // removed.
        var car = rig.Car.gameObject;
        var pieces = explosion.rigidBodyObjects.ToList();
        rig.Host.RunFor(TimeSpan.FromSeconds(9.5));
        // The local still holds a reference, so this is true only through the engine's own
        // equality, which treats a destroyed object as null. Assert.Null would look at the bare
        // reference and fail.
        Assert.True(car == null, "the wreck is still in the scene");
        Assert.All(pieces, p => Assert.True(p == null));
    }

    /// <summary>
    /// Each row spoils one argument and keeps the other ordinary, so a failure points to the value
    /// that got through.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> NonFiniteHits => new()
    {
        { "NaN force", Vector3.Zero, new Vector3(float.NaN, 0f, -20f), -Vector3.UnitZ },
        { "infinite force", Vector3.Zero, new Vector3(0f, 0f, float.NegativeInfinity), -Vector3.UnitZ },
        { "NaN normal", Vector3.Zero, -Vector3.UnitZ * 20f, new Vector3(float.NaN, float.NaN, float.NaN) },
    };

    [Theory]
    [MemberData(nameof(NonFiniteHits))]
    public void A_hit_with_a_non_finite_value_dents_nothing_and_moves_no_part(string what, Vector3 offset, Vector3 force, Vector3 normal)
    {
        using var rig = new CrashFixture();
        var parts = rig.Car.GetComponentsInChildren<MoveableDO>(includeInactive: true);
        // ToArray reads the positions now. Left as a lazy query, it would be evaluated after the
        // hit and match whatever had happened.
        var partsAt = parts.Select(p => p.transform.localPosition).ToArray();
        // At the front bumper, where a real hit of that force dents.
        rig.Damage.SetDamage(new DamageData(rig.Damage.CenterPoint + Vector3.UnitZ * 2f + offset, force, normal, 1f));
        rig.Host.RunFrames(5);

        // A NaN health fails here too, as NaN equals nothing.
        Assert.True(rig.Damage.BodyHealth == 1f, $"{what}: body health {rig.Damage.BodyHealth}");
        foreach (var (name, verts) in rig.Before) Assert.True(verts.SequenceEqual(rig.Record(name).Verts), $"{what}: {name} was dented");
        Assert.True(partsAt.SequenceEqual(parts.Select(p => p.transform.localPosition)), $"{what}: a part moved");
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_cracked_pane_shows_a_crack_pattern_and_a_shattered_one_no_pane_at_all()
    {
        using var rig = new CrashFixture();
        var glass = rig.Car.GetComponentsInChildren<GlassDO>(includeInactive: true).First(g => g.name == "Glass_Front");
        var intact = glass.Renderer!.sharedMaterials[glass.GlassMaterialIndex];
        glass.SetDamage(glass.InitHealth * 0.3f);
        rig.Host.RunFrames(2);
        Assert.True(glass.IsCracked);
        var cracked = glass.Renderer.sharedMaterials[glass.GlassMaterialIndex];
        Assert.NotSame(intact, cracked);
        Assert.True(cracked.transparent);
        var tex = cracked.mainTexture;
        Assert.NotNull(tex);
        // Not one flat colour: bright, nearly opaque crack lines over clear tinted glass, in a fair share of the pane.
        var px = tex!.Pixels.ToArray();
        // Pixels between the two classes, such as soft crack edges, count as neither. For a 256 by
        // 256 texture, 1310 to 21845 pixels must be lines and more than 32768 clear.
        int lines = px.Count(p => p.r > 180 && p.a > 200), clear = px.Count(p => p.r < 90 && p.a < 160);
        Assert.InRange(lines, px.Length / 50, px.Length / 3);
        Assert.True(clear > px.Length / 2, $"only {clear} of {px.Length} pixels are see-through glass");
        // Both impacts show: cracks on the left and on the right half of the pane.
        int w = tex.width;
        // Pixels lie row by row, so i % w is the column: with a width of 256, pixel 300 is in
        // column 44 and thus in the left half.
        Assert.Contains(Enumerable.Range(0, px.Length), i => i % w < w / 2 && px[i].a > 200);
        Assert.Contains(Enumerable.Range(0, px.Length), i => i % w > w / 2 && px[i].a > 200);

        // Twice the full health exceeds whatever the first hit left.
        glass.SetDamage(glass.InitHealth * 2f);
        rig.Host.RunFrames(2);
        Assert.False(glass.Renderer.enabled, "a shattered pane is still drawn");
    }

    [Fact]
    public void With_every_log_channel_on_a_crash_a_part_s_damage_a_torn_panel_and_a_restore_write_one_line_each()
    {
        using var rig = new CrashFixture();
        Kavra.Utility.KavraDebugExtensions.SetAllChannels(true);
        // Returns only the messages added while act runs, by skipping those already in the log.
        // With 10 entries before and 12 after, the last two come back.
        List<string> During(Action act)
        {
            int from = rig.Host.Log.Count;
            act();
            return rig.Host.Log.Skip(from).Select(l => l.Message).ToList();
        }

        var crash = During(() => rig.Crash(50f));
        Assert.Single(crash, l => l.StartsWith("Kavra Game \u25BA Crash: ") && l.Contains("CrashWall"));
        Assert.DoesNotContain(crash, l => l.Contains("Panel torn off"));

        var glass = rig.Car.GetComponentsInChildren<GlassDO>(includeInactive: true).First(g => g.name == "Glass_Rear");
        var part = During(() => { glass.SetDamage(1f); rig.Host.RunFrames(2); });
        // The whole list is compared, so any additional line fails. Health is read from the pane
        // after the hit, which keeps the expected text independent of how damage is scaled.
        Assert.Equal([$"Kavra Game \u25BA Part damage: {rig.Car.name}/Glass_Rear took 1, health {glass.Health:0.##} of {glass.InitHealth:0.##}"], part);

        var bumper = rig.Damage.DetachableObjects.First(d => d.name == "Bumper_Front");
        // Breaks the joint directly, on a bumper that the 50 km/h crash has already loosened.
        var torn = During(() => { bumper.BreakJoint(); rig.Host.RunFrames(2); });
        Assert.Equal([$"Kavra Game \u25BA Panel torn off: {rig.Car.name}/Bumper_Front"], torn);

        bool repaired = false;
        rig.Damage.OnRestoreAction += () => repaired = true;
        // The wait sits inside the recorded action, so lines written at any point of the repair
        // are caught up to its restore event.
        var restore = During(() => { rig.Car.RestoreVehicle(); Assert.True(rig.Host.RunUntil(() => repaired, 300)); });
        Assert.Equal(["RestoreCar"], restore);
    }
}
