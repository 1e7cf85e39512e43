/*
 * Checks when a mesh renderer counts as visible: inside the view of a camera tagged MainCamera,
 * and not at all when no camera exists or the renderer is disabled. Both tests start an empty
 * scene first and then build their objects in it.
 */
namespace Engine.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// The box is 2 units wide, so its centre is not enough to decide: at x = 8 it spans 7 to 9, at
    /// x = 30 it spans 29 to 31.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind the camera
    [InlineData(30f, 0f, 10f, false)]   // far outside the side of the view
    [InlineData(8f, 0f, 10f, true)]     // near the edge, the box pokes in
    [InlineData(0f, 0f, 2000f, false)]  // beyond the far plane
    public void A_renderer_is_visible_only_inside_a_cameras_view(float x, float y, float z, bool visible)
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var cam = new GameObject("cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 60f;
        var box = new GameObject("box");
        box.transform.position = new Vector3(x, y, z);
        box.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(2, 2, 2));
        var r = box.AddComponent<MeshRenderer>();
        box.GetComponent<MeshFilter>()!.sharedMesh!.RecalculateBounds();
        Assert.Equal(visible, r.isVisible);
        r.enabled = false;
        // Only the rows that were visible before can tell here that disabling the renderer hides
        // it.
        Assert.False(r.isVisible);
    }

    [Fact]
    public void Without_a_camera_nothing_is_visible()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var box = new GameObject("box");
        box.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.One);
        Assert.False(box.AddComponent<MeshRenderer>().isVisible);
    }
}
