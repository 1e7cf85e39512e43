/*
 * Removes rigidbodies while their colliders may still touch the ground or each other, then steps
 * on to see that the physics world survives. A part goes from the car's body to one of its own and
 * back, and at last the car's body is removed too. Failures are read from the host's log.
 */
namespace Engine.Tests.Physics;

public class BodyRemovalTests
{
    [Fact]
    public void Removing_a_body_whose_colliders_are_touching_keeps_the_world_stepping()
    {
        Rigidbody car = null!;
        GameObject part = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            car = Pieces.Box(new Vector3(0, 0.5f, 0), mass: 100f, size: 1f, name: "Body");
            part = new GameObject("Part");
            part.transform.SetParent(car.transform, false);
            // The sphere reaches down to −0.3 − 0.3 = −0.6, which is 0.1 below the box's
            // underside, so it comes into contact first.
            part.transform.localPosition = new Vector3(0, -0.3f, 0.8f);
            part.AddComponent<SphereCollider>().radius = 0.3f;
        });
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        // The part breaks loose: it gets a body of its own, falls, then is put back and its body removed at once.
        var loose = part.AddComponent<Rigidbody>();
        loose.mass = 5f;
        part.transform.SetParent(null, true);
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        part.transform.SetParent(car.transform, true);
        // No step runs between the reparenting and this removal, so contacts from the last step
        // may still refer to the body.
        EngineObject.DestroyImmediate(loose);
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        EngineObject.DestroyImmediate(car);
        h.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.DoesNotContain(h.Host.Log, l => l.Type == LogType.Exception);
    }
}
