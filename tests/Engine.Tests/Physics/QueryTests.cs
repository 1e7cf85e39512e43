/*
 * Exercises the engine's static physics queries and collision filters against small scenes with
 * hand-computed geometry. A test builds its scene in the callback given to HostFixture.InScene,
 * which fills captured locals with the pieces, and then asks the query under test. The ray, sweep
 * and overlap tests share one row of boxes along +Z, so their expected distances all follow from
 * the same positions. Tests about falling or resting also advance the host's clock before they
 * read positions. Layer and pair ignores and gravity are set through static members of
 * Engine.Physics, while the fixture itself is disposed at the end of a test.
 */
namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Lays out a row along +Z: a trigger at z = 2, a kinematic box at z = 5 whose front face is at
    /// 4.5, and a collider without a Rigidbody at z = 10 on layer 8. Moving any of them changes the
    /// numbers expected by the tests below. The caller owns the returned fixture and must dispose
    /// it.
    /// </summary>
    private static HostFixture Row(out Rigidbody near, out BoxCollider far, out BoxCollider trigger)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // copied out once InScene has returned.
        Rigidbody n = null!; BoxCollider f = null!, t = null!;
        var h = HostFixture.InScene(_ =>
        {
            n = Pieces.Box(new Vector3(0, 0, 5), name: "Near");
            n.isKinematic = true;
            var farGo = new GameObject("Far");
            farGo.transform.position = new Vector3(0, 0, 10);
            farGo.layer = 8;
            f = farGo.AddComponent<BoxCollider>();
            var tg = new GameObject("Trigger");
            tg.transform.position = new Vector3(0, 0, 2);
            t = tg.AddComponent<BoxCollider>();
            t.isTrigger = true;
        });
        near = n; far = f; trigger = t;
        return h;
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit_with_its_point_normal_distance_and_owner()
    {
        using var h = Row(out var near, out _, out _);
        // The trigger at z = 2 is nearer than the box, so Ignore is what makes Near the first hit.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        // The normal faces back against the ray, towards -Z.
        Assert.True(hit.normal.Z < -0.99f);
        Assert.Same(near, hit.rigidbody);
        Assert.Same(near.transform, hit.transform);
        // The near face lies at 4.5, so a ray limited to 4 ends short of it even with every layer
        // in the mask.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, ~0, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Raycast_honours_triggers_and_layer_masks_and_skips_colliders_it_starts_in()
    {
        using var h = Row(out _, out var far, out var trigger);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, ~0, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, hit.collider);
        // Starting at z = 7 puts Near behind the ray, and the mask 1 << 8 admits only layer 8,
        // where Far is.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 7), Vector3.UnitZ, out hit, 100f, 1 << 8));
        Assert.Same(far, hit.collider);
        // The same ray with only layer 0 in the mask finds nothing, since Far is on layer 8.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 0, 7), Vector3.UnitZ, 100f, 1 << 0));
        // From inside the near box, the ray reports the far one.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit, 100f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.collider);
    }

    [Fact]
    public void RaycastAll_is_sorted_by_distance()
    {
        using var h = Row(out _, out _, out _);
        // Starting one unit behind the origin puts the whole row ahead of the ray; Near, for
        // example, is met at 4.5 + 1 = 5.5.
        var hits = Engine.Physics.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 100f, ~0, QueryTriggerInteraction.Collide);
        Assert.Equal(["Trigger", "Near", "Far"], hits.Select(x => x.collider!.name));
        Assert.True(hits[0].distance < hits[1].distance && hits[1].distance < hits[2].distance);
    }

    [Fact]
    public void Sweeps_and_overlaps_find_what_they_touch()
    {
        using var h = Row(out var near, out _, out _);
        // The distance of a sweep is how far the centre travels: the sphere's front starts at z =
        // 0.5 and meets the face at 4.5 after 4 units, while the contact point is on the face
        // itself.
        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 100f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Equal(4f, hit.distance, 2);
        Assert.Equal(4.5f, hit.point.Z, 2);
        Assert.True(hit.normal.Z < -0.99f);
        // The second argument holds half extents, so this box spans y from 0.4 to 1.4 and catches
        // only the top 0.1 of Near, which ends at 0.5. The travel is again 4.
        Assert.True(Engine.Physics.BoxCast(new Vector3(0, 0.9f, 0), new Vector3(0.5f), Vector3.UnitZ, out hit, Quaternion.Identity, 100f, ~0, QueryTriggerInteraction.Ignore));
        Assert.Equal(4f, hit.distance, 2);
        // At x = 3 the sphere's side reaches in to x = 2.5, well clear of Near's side at 0.5.
        Assert.False(Engine.Physics.SphereCast(new Vector3(3, 0, 0), 0.5f, Vector3.UnitZ, out _, 100f));

        // The sphere reaches back to z = 5.4, just 0.1 inside Near's rear face at 5.5, and forward
        // only to 6.4, far from Far.
        var around = Engine.Physics.OverlapSphere(new Vector3(0, 0, 5.9f), 0.5f, ~0, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Near"], around.Select(c => c.name));
        // Half extents of 3 along Z cover 4.5 to 10.5, which takes in both boxes and stops short
        // of the trigger at z = 2. The names are sorted before comparing, so the test does not
        // depend on the order of the results.
        var box = Engine.Physics.OverlapBox(new Vector3(0, 0, 7.5f), new Vector3(0.5f, 0.5f, 3f), Quaternion.Identity);
        Assert.Equal(["Far", "Near"], box.Select(c => c.name).OrderBy(x => x));
        // The quarter turn about Y lays the 3-unit half extent along X, so the box spans x from
        // -0.5 to 5.5 and meets Near. Without the turn it would span only 2.3 to 2.7 and miss.
        var turned = Engine.Physics.OverlapBox(new Vector3(2.5f, 0, 5f), new Vector3(0.2f, 0.2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.Equal(["Near"], turned.Select(c => c.name));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0, 5, 0), 0.5f));
    }

    [Fact]
    public void Layer_matrix_pair_ignores_and_layer_changes_decide_what_collides()
    {
        Rigidbody a = null!, b = null!, c = null!;
        GameObject ground = null!;
        using var h = HostFixture.InScene(_ =>
        {
            ground = Pieces.Ground();
            a = Pieces.Box(new Vector3(-3, 1, 0), name: "A");
            a.gameObject.layer = 9;
            b = Pieces.Box(new Vector3(0, 1, 0), name: "B");
            c = Pieces.Box(new Vector3(3, 1, 0), name: "C");
        });
        Engine.Physics.IgnoreLayerCollision(9, 0);
        // Asked with the layers swapped, to show that an ignored layer pair has no order; the
        // collider pair below is checked the same way.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(0, 9));
        Engine.Physics.IgnoreCollision(b.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        Assert.True(Engine.Physics.GetIgnoreCollision(ground.GetComponent<Collider>()!, b.GetComponent<Collider>()!));
        // One second of free fall is about 4.9 units, so a box starting at y = 1 ends far below -1
        // unless the ground stops it.
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.True(a.position.Y < -1f, "layer 9 falls through the ground");
        Assert.True(b.position.Y < -1f, "the ignored pair falls through");
        // C is the control: it has no ignore of its own, so it must come to rest with its centre
        // half a unit above the ground.
        Assert.InRange(c.position.Y, 0.45f, 0.55f);
        var d = Pieces.Box(new Vector3(6, 1, 0), name: "D");
        d.detectCollisions = false;
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.True(d.position.Y < -1f, "a body that detects no collisions falls through");
        // Moving C onto the ignored layer while it rests there drops it too.
        c.gameObject.layer = 9;
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        // C rested at about 0.5, so a centre below 0 can only mean that the ground no longer holds
        // it.
        Assert.True(c.position.Y < 0f, $"C at {c.position.Y}");
    }

    [Fact]
    public void Collider_bounds_are_in_world_space()
    {
        BoxCollider box = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var go = new GameObject("Crate");
            go.transform.position = new Vector3(10, 2, 0);
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
            box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 1, 2);
        });
        // A 2 by 2 footprint turned by 45 degrees has a world-aligned width of 2·√2 ≈ 2.83, while
        // the height stays 1 because the turn is about Y.
        var b = box.bounds;
        Assert.Equal(10f, b.center.X, 2);
        Assert.Equal(2f, b.center.Y, 2);
        Assert.Equal(2f * MathF.Sqrt(2f), b.size.X, 1);
        Assert.Equal(1f, b.size.Y, 1);
        // The crate has no Rigidbody on it or above it, so its collider reports none.
        Assert.Null(box.attachedRigidbody);
    }

    [Fact]
    public void Gravity_can_be_changed()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 10, 0)); });
        // Set once the scene is built, so the box already in the world has to follow the new
        // value.
        Engine.Physics.gravity = new Vector3(0, 0, 0);
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.Equal(10f, rb.position.Y, 3);
        Assert.Equal(Vector3.Zero, Engine.Physics.gravity);
    }

    [Theory]
    [InlineData(false, -1.0f, 0f, false, null)]       // clear of the wall
    [InlineData(false, 0.01f, 0f, false, null)]       // touching within the tolerance (the wall's face is at x = 0.5)
    [InlineData(false, 0.3f, 0f, true, "Wall")]       // 0.3 m in a box collider
    [InlineData(true, 0.3f, 0f, true, "Wall")]        // 0.3 m in a static triangle mesh
    [InlineData(false, 0.3f, 3f, false, null)]        // the same place lifted over the wall
    [InlineData(false, 0.3f, 0f, false, "ignored")]   // a wall on a layer the body does not collide with
    public void BodyOverlaps_tests_a_bodys_own_colliders_at_a_pose_it_is_not_at(bool mesh, float x, float lift, bool expected, string? wall)
    {
        // The wall spans x from 0.5 to 4.5 and y from 0 to 2. The unit body's leading face is at x
        // + 0.5, so x = 0.3 is 0.3 deep, and x = 0.01 is 0.01 deep, which the tolerance of 0.02
        // lets pass. Lifted by 3, the body's underside is at 3.5, above the wall's top.
        Rigidbody box = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var g = new GameObject("Wall");
            g.transform.position = new Vector3(2.5f, 1f, 0f);
            if (mesh) g.AddComponent<MeshCollider>().sharedMesh = Pieces.BoxMesh(new Vector3(4f, 2f, 4f));
            else g.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 4f);
            // The wall argument is both the expected name and a switch: "ignored" puts the wall on
            // a layer whose collisions are turned off, and the expected result is then no overlap
            // and no collider.
            if (wall == "ignored") { g.layer = 9; Engine.Physics.IgnoreLayerCollision(9, 0); }
            // The body itself stands far away: only the pose asked about counts, never where it is.
            box = Pieces.Box(new Vector3(0, 1, 20), size: 1f);
            box.useGravity = false;
            // A second collider that overlaps the body's first one. The rows expecting false would
            // fail if the query reported the body's own colliders against each other.
            var child = new GameObject("Second collider");
            child.transform.SetParent(box.transform, false);
            child.transform.localPosition = new Vector3(0, 0, 0.6f);
            child.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        });
        h.Step();
        bool overlaps = Engine.Physics.BodyOverlaps(box, new Vector3(x, 1f + lift, 0f), Quaternion.Identity, out var other, 0.02f);
        Assert.Equal(expected, overlaps);
        Assert.Equal(expected ? wall : null, other?.name);
        // The query must leave the body where it stands; gravity is off, so the position can be
        // compared exactly.
        Assert.Equal(new Vector3(0, 1, 20), box.position);
    }
}
