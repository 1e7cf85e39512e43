/*
 * Builds small scenes of bodies, parents and child colliders, moves transforms, steps the host and
 * checks where the collision shapes ended up. One test reads the world's SyncedColliders count,
 * which covers the latest step; the others cast rays along −z and compare what they hit and where.
 * Moves are made between steps, because a step is what brings the shapes to their transforms.
 */
namespace Engine.Tests.Physics;

/// <summary>Colliders follow their transforms before each step, and only the ones that moved are looked at.</summary>
public class ColliderSyncTests
{
    /// <summary>
    /// The distances bring in float rounding: near 3000 neighbouring floats lie about 0.00024
    /// apart, so child positions worked out from the body's pose shift slightly as it moves. Such
    /// shifts must not count as a part having moved.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(400f)]
    [InlineData(3000f)]
    public void A_moving_body_far_from_the_origin_resyncs_no_collider_until_a_part_moves_on_it(float distance)
    {
        Rigidbody body = null!;
        GameObject door = null!;
        using var h = HostFixture.InScene(_ =>
        {
            body = Pieces.Box(new Vector3(distance, 50f, distance), mass: 100f);
            // Without gravity the body keeps the velocity it is given, and its start at y = 50
            // keeps it clear of everything.
            body.useGravity = false;
            door = new GameObject("Door");
            door.transform.SetParent(body.transform, false);
            door.transform.localPosition = new Vector3(1f, 0f, 0f);
            door.AddComponent<BoxCollider>().size = new Vector3(0.1f, 1f, 1f);
            var handle = new GameObject("Handle");
            handle.transform.SetParent(door.transform, false);
            handle.transform.localPosition = new Vector3(0.1f, 0f, 0.4f);
            handle.AddComponent<SphereCollider>().radius = 0.05f;
        });
        var world = PhysicsWorld.ForCurrent()!;
        // The frames before the count begins keep the work of adding the new colliders out of it.
        h.Host.RunFrames(3);
        body.velocity = new Vector3(40f, 0f, 25f);
        body.angularVelocity = new Vector3(0f, 0.5f, 0f);
        var synced = new List<int>();
        // Over 30 steps of 0.02 s the body covers 24 m along x and 15 m along z and turns 0.3 rad,
        // with the door and handle carried along.
        for (int i = 0; i < 30; i++) { h.Host.Step(0.02); synced.Add(world.SyncedColliders); }
        Assert.All(synced, n => Assert.Equal(0, n));

        // The door swings on the body: it and the handle below it are brought to their new place, the box is not.
        door.transform.localRotation = Mathf.Euler(0, 60, 0);
        h.Host.Step(0.02);
        Assert.Equal(2, world.SyncedColliders);
        h.Host.Step(0.02);
        // The count starts afresh with each step, and a door at rest on the body costs nothing
        // again.
        Assert.Equal(0, world.SyncedColliders);
        var bounds = door.GetComponent<BoxCollider>()!.bounds;
        // The bounds of a turned box keep their centre, so it can be compared with the door's
        // position although the box is rotated.
        Assert.True(Vector3.Distance(bounds.center, door.transform.position) < 0.01f, $"door shape at {bounds.center}, door at {door.transform.position}");
    }

    [Fact]
    public void Colliders_follow_a_moved_parent_and_leave_the_body_when_their_branch_is_taken_off_it()
    {
        Rigidbody body = null!;
        GameObject branch = null!, post = null!, mount = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            body = Pieces.Box(new Vector3(0, 0.5f, 0), mass: 100f);
            // A collider two levels below the body, under an object that has no collider of its own.
            branch = new GameObject("Branch");
            branch.transform.SetParent(body.transform, false);
            branch.transform.localPosition = new Vector3(0f, 0f, 2f);
            var leaf = new GameObject("Leaf");
            leaf.transform.SetParent(branch.transform, false);
            leaf.AddComponent<BoxCollider>().size = new Vector3(0.5f);
            // Level geometry under a plain parent object.
            mount = new GameObject("Mount");
            post = new GameObject("Post");
            post.transform.SetParent(mount.transform, false);
            post.transform.localPosition = new Vector3(10f, 1f, 0f);
            post.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        });
        h.Host.RunFrames(10);
        // The branch itself has no collider, so the search finds the one on the leaf below it.
        var leafCollider = branch.GetComponentInChildren<BoxCollider>()!;
        Assert.Same(body, leafCollider.attachedRigidbody);

        // Keeps the world position, so the leaf stays near z = 2 while its link to the body is cut
        // two levels above the collider.
        branch.transform.SetParent(null, true);
        mount.transform.position = new Vector3(0f, 0f, 20f);
        h.Host.Step(0.02);
        Assert.Null(leafCollider.attachedRigidbody);
        // Coming from z = 4 toward −z, the ray meets the leaf near z = 2 before it could reach the
        // body at z = 0.
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 0.5f, 4f), -Vector3.UnitZ, out var hit, 10f));
        Assert.Same(leafCollider, hit.collider);
        Assert.True(Engine.Physics.Raycast(new Vector3(10f, 1f, 30f), -Vector3.UnitZ, out hit, 20f));
        Assert.Same(post.GetComponent<BoxCollider>(), hit.collider);
        // The post is 1 deep and centred on z = 20, so the face toward the ray lies at 20.5. A
        // shape left behind at z = 0 would be out of the ray's 20 m reach.
        Assert.Equal(20.5f, hit.point.Z, 2);
        Assert.DoesNotContain(h.Host.Log, l => l.IsError);
    }
    [Fact]
    public void Level_colliders_follow_their_plain_parents_with_nothing_added_and_when_a_query_met_them_first()
    {
        GameObject mount = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            mount = new GameObject("Mount");
            var post = new GameObject("Post");
            post.transform.SetParent(mount.transform, false);
            post.transform.localPosition = new Vector3(10f, 1f, 0f);
            post.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        });
        h.Host.RunFrames(10);
        // Gives the z of the first face met by a ray from z = 80 toward −z, which for a post 1
        // deep is its centre plus 0.5. The 100 m length reaches down to z = −20, so a shape left
        // at its old place would be hit as well and give the wrong number.
        float HitZ(float x)
        {
            Assert.True(Engine.Physics.Raycast(new Vector3(x, 1f, 80f), -Vector3.UnitZ, out var hit, 100f));
            return hit.point.Z;
        }

        // Nothing added or taken away: the parent moves and the post follows before the next step.
        mount.transform.position = new Vector3(0f, 0f, 20f);
        h.Host.Step(0.02);
        Assert.Equal(20.5f, HitZ(10f), 2);
        h.Host.RunFrames(5);
        // A second move after some idle frames shows that the post keeps following, not just the
        // first time.
        mount.transform.position = new Vector3(0f, 0f, 40f);
        h.Host.Step(0.02);
        Assert.Equal(40.5f, HitZ(10f), 2);

        // A new stand and its sign, met by a query at once, then the stand moves before the step: the move holds.
        var stand = new GameObject("Stand");
        var sign = new GameObject("Sign");
        sign.transform.SetParent(stand.transform, false);
        sign.transform.localPosition = new Vector3(-10f, 1f, 0f);
        sign.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        // No step has run since the sign was made, so the query itself has to bring the new
        // collider into the world, here at z = 0.
        Assert.Equal(0.5f, HitZ(-10f), 2);
        // The move has to come after the query and before the step: the sign has already been
        // placed once and must still be seen as moved.
        stand.transform.position = new Vector3(0f, 0f, 30f);
        h.Host.Step(0.02);
        Assert.Equal(30.5f, HitZ(-10f), 2);
        // The older post has to stay where it was while the new sign is brought up to date.
        Assert.Equal(40.5f, HitZ(10f), 2);
    }
}
