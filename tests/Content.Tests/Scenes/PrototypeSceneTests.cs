/*
 * Casts a ray down onto the PrototypeScene track at four points, on a new host for each, and
 * compares the ground type found at the hit point with the one expected.
 */
using Content;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Scenes;

public class PrototypeSceneTests
{
    [Theory]
    [InlineData(20f, -30f, GroundType.Asphalt)]
    [InlineData(-60f, 40f, GroundType.Dirt)]
    [InlineData(60f, 0f, GroundType.Gravel)]
    [InlineData(-60f, -50f, GroundType.Sand)]
    public void The_track_has_ground_kinds_where_its_patches_lie(float x, float z, GroundType kind)
    {
        using var game = HostFixture.WithContent();
        var host = game.Host;
        host.Start(PrototypeScene.Name);
        host.Step();
        // From y = 5 with a reach of 20, the ray finds ground down to y = -15.
        Assert.True(Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit, 20f));
        var entity = GroundDetection.GetGroundEntity(hit.collider!.gameObject);
        Assert.NotNull(entity);
        Assert.Equal(kind, entity!.GetGroundConfig(hit.point).GroundType);
        Assert.Equal(3, GameObject.FindGameObjectsWithTag("Respawn").Length);
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }
}
