/*
 * Pins down the conventions of Transform: axes, angles in degrees, parenting and child search.
 * Each test starts a host with an empty scene, creates objects at run time and compares poses
 * through Near, which allows for float rounding.
 */
namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, which must be strictly below eps, and prints both vectors on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_forward_to_the_right_and_euler_round_trips()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var go = new GameObject("x");
        go.transform.eulerAngles = new Vector3(0, 90, 0);
        // Forward is +Z without rotation, and a yaw of 90 degrees turns it to +X.
        Near(Vector3.UnitX, go.transform.forward);
        go.transform.eulerAngles = new Vector3(30, 45, 10);
        // The angles come back through a rotation, so the tolerance is wider: 0.01 degrees.
        Near(new Vector3(30, 45, 10), go.transform.eulerAngles, 1e-2f);
        go.transform.rotation = Mathf.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), go.transform.forward);
        Near(Vector3.UnitY, go.transform.up);
    }

    [Fact]
    public void Parenting_keeps_or_resets_the_world_pose()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 2, 3);
        a.SetParent(parent, worldPositionStays: true);
        // The world position is kept by changing the local one, which becomes (-1.5, 1, -4.5)
        // under the parent's offset, yaw and scale.
        Near(new Vector3(1, 2, 3), a.position);
        var b = new GameObject("b").transform;
        b.position = new Vector3(1, 0, 0);
        b.SetParent(parent, worldPositionStays: false);
        // Here the old numbers are kept as local values, so the object moves in the world.
        Near(new Vector3(1, 0, 0), b.localPosition);
        // local +X of a parent yawed 90° points to world −Z, scaled by 2
        Near(new Vector3(10, 0, -2), b.position);
        Near(b.position, parent.TransformPoint(b.localPosition));
        Near(b.localPosition, parent.InverseTransformPoint(b.position));
    }

    [Fact]
    public void Siblings_and_depth_first_search()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var root = new GameObject("car").transform;
        var body = new GameObject("Body").transform; body.SetParent(root);
        var hood = new GameObject("Hood").transform; hood.SetParent(body);
        var wheels = new GameObject("Wheels").transform; wheels.SetParent(root);
        var fl = new GameObject("FL").transform; fl.SetParent(wheels);
        Assert.Same(hood, root.Find("Body/Hood"));
        // Find follows a path from the direct children, and Hood is a grandchild; FindDeep
        // searches below them too.
        Assert.Null(root.Find("Hood"));
        Assert.Same(fl, root.FindDeep("FL"));
        wheels.SetAsFirstSibling();
        Assert.Equal(0, wheels.GetSiblingIndex());
        Assert.Same(wheels, root.GetChild(0));
        // fl sits below root, so this parent would close a loop; it is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(fl));
    }
}
