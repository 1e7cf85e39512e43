/*
 * Checks how a ground kind, an object or a point on a terrain is resolved to a GroundConfig. The
 * static lookups on GroundDetection work through the scene's one Instance, so each test starts its
 * own host and, except for the one about a missing detection, calls MakeDetection before looking
 * anything up. Captions identify which entry was chosen, and the host's log shows the errors
 * raised on the way.
 */
using Engine;
using Tarvo;

namespace Game.Tests.Vehicle;

public class GroundDetectionTests
{
    /// <summary>
    /// The object stays inactive until Configs is filled, so the component wakes with its list
    /// complete. The second sand entry is there to provoke the duplicate error.
    /// </summary>
    private static GroundDetection MakeDetection()
    {
        var d = new GameObject("GroundDetection");
        d.SetActive(false);
        var gd = d.AddComponent<GroundDetection>();
        gd.Configs =
        [
            new GroundConfig { Caption = "asphalt", GroundType = GroundType.Asphalt, WheelStiffness = 1f },
            new GroundConfig { Caption = "sand-1", GroundType = GroundType.Sand, WheelStiffness = 0.5f },
            new GroundConfig { Caption = "sand-2", GroundType = GroundType.Sand, WheelStiffness = 0.1f },
        ];
        d.SetActive(true);
        return gd;
    }

    [Fact]
    public void Kinds_resolve_with_the_first_duplicate_and_the_default_for_unknown_kinds()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        MakeDetection();
        Assert.Contains(t.Host.Log, l => l.Type == LogType.Error && l.Message == "Has duplicate type configs");
        Assert.Equal("sand-1", GroundDetection.GetGroundConfig(GroundType.Sand).Caption);
        // Gravel has no entry in the list, so it falls back to asphalt.
        Assert.Equal("asphalt", GroundDetection.GetGroundConfig(GroundType.Gravel).Caption);

        var road = new GameObject("road");
        road.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Sand;
        var bare = new GameObject("bare");
        Assert.Equal("sand-1", GroundDetection.GetGroundEntity(road)!.GetGroundConfig(Vector3.Zero).Caption);
        // This miss is itself remembered for the object, which is why the entity added below goes
        // unseen.
        Assert.Null(GroundDetection.GetGroundEntity(bare));
        // Cached once: an entity added later is not noticed.
        bare.AddComponent<ObjectGroundEntity>();
        Assert.Null(GroundDetection.GetGroundEntity(bare));
    }

    [Fact]
    public void A_second_detection_removes_itself()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var first = MakeDetection();
        var second = new GameObject("other").AddComponent<GroundDetection>();
        // Removal takes effect during the step. Afterwards the destroyed component converts to
        // false, although the C# reference is not null.
        t.Host.Step();
        Assert.False(second);
        Assert.Same(first, GroundDetection.Instance);
    }

    [Fact]
    public void Without_a_detection_lookups_log_and_fall_back()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        // The fallback is a usable object with zero stiffness rather than null, whereas the entity
        // lookup does return null.
        var c = GroundDetection.GetGroundConfig(GroundType.Dirt);
        Assert.Equal(GroundType.Default, c.GroundType);
        Assert.Equal(0f, c.WheelStiffness);
        Assert.Null(GroundDetection.GetGroundEntity(new GameObject("x")));
        Assert.Contains(t.Host.Log, l => l.Type == LogType.Error && l.Message == "Scene without GroundDetection");
    }

    [Fact]
    public void Terrain_cells_map_paint_layers_to_kinds()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        MakeDetection();
        var go = new GameObject("terrain");
        go.SetActive(false);
        go.transform.position = new Vector3(-10, 0, -10);
        // The terrain covers -10 to 10 on X and Z, and a 2 by 2 map makes each cell 10 m wide.
        var data = new TerrainData { size = new Vector3(20, 5, 20) };
        // The indices are z, x and layer, in that order.
        var w = new float[2, 2, 2];
        w[0, 0, 0] = 1;                 // cell x0 z0: layer 0
        w[0, 1, 1] = 0.9f; w[0, 1, 0] = 0.1f; // cell x1 z0: layer 1
        w[1, 0, 0] = 0.5f; w[1, 0, 1] = 0.5f; // tie: the earlier layer
        data.SetAlphamaps(w);
        go.AddComponent<Terrain>().terrainData = data;
        var entity = go.AddComponent<TerrainGroundEntity>();
        entity.GroundConfigs = [new TerrainGroundConfig { TextureIndex = 1, GroundType = GroundType.Sand }];
        // Has to follow the weights and the terrainData assignment, because it works out the
        // strongest layer of each cell from them.
        entity.CacheDominantTextures();
        go.SetActive(true);
        // x = 5 lies 15 m from the corner, in cell 1, and z = -5 lies 5 m from it, in cell 0.
        // Layer 1 wins there with 0.9 and maps to sand.
        Assert.Equal("sand-1", entity.GetGroundConfig(new Vector3(5, 0, -5)).Caption);
        Assert.Equal("asphalt", entity.GetGroundConfig(new Vector3(-5, 0, -5)).Caption); // layer 0 has no entry
        // This cell holds the 0.5 to 0.5 tie. Layer 0 wins it and has no entry, so the result is
        // asphalt; layer 1 would have given sand.
        Assert.Equal("asphalt", entity.GetGroundConfig(new Vector3(-5, 0, 5)).Caption);
        Assert.Equal("asphalt", entity.GetGroundConfig(new Vector3(50, 0, 50)).Caption); // off the terrain
        Assert.Equal("asphalt", entity.GetGroundConfig(new Vector3(-10.5f, 0, -5)).Caption); // just off the edge
    }
}
