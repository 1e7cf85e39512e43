/*
 * Runs two hosts one after the other and checks that `Camera.main` and `Camera.allCameras` hold
 * nothing from the first once it is disposed.
 */
namespace Engine.Tests.Window;

/// <summary>The presenter draws from the main camera; a camera of an ended host must never be it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CameraMainTests
{
    [Fact]
    public void The_main_camera_belongs_to_the_current_host_only()
    {
        Camera first;
        using (var a = new HostFixture().Scene("A", _ => new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" }))
        {
            a.Host.Start("A");
            a.Host.Step();
            first = Camera.main!;
            Assert.NotNull(first);
        }
        // This camera has no MainCamera tag, so `Camera.main` must stay null; a leftover from host
        // A would show here.
        using var b = new HostFixture().Scene("B", _ => new GameObject("Not main", typeof(Camera)));
        b.Host.Start("B");
        b.Host.Step();
        Assert.Null(Camera.main);
        var own = new GameObject("Main Camera", typeof(Camera)) { tag = "MainCamera" }.GetComponent<Camera>();
        b.Host.Step();
        Assert.Same(own, Camera.main);
        Assert.DoesNotContain(first, Camera.allCameras);
    }
}
