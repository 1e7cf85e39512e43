using Content.Cars;
using Content.Kit;
using Content.Vehicles;
using Engine;
using Tarvo;

namespace Content.Tests.Kit;

/// <summary>Small levels built with the kit, run headless: what the calls put down is what wheels, rays and triggers meet.</summary>
public class LevelBuilderTests
{
    private static readonly RoadStyle Street = RoadStyle.Street;

    /// <summary>
    /// A yard of every kind of piece: ground patches, a street from the south into a crossing and on to a
    /// roundabout, a ramp, a kerb, a house, a fence, a gate and a spawn point.
    /// </summary>
    private static void Yard(Engine.Scenes.Scene _)
    {
        EngineObject.Instantiate(Resources.Load<GameObject>(VehicleContent.GroundDetectionPath)!).name = "GroundDetection";
        var level = new LevelBuilder("Yard");
        level.Sky(SkyPreset.Day);
        level.Ground(Surface.Grass);
        level.Slab("Dirt", new Vector3(-40, 0, 0), new Vector2(20, 20), Surface.Dirt);
        level.Slab("Sand", new Vector3(-40, 0, 30), new Vector2(20, 20), Surface.Sand);
        level.Slab("Gravel", new Vector3(-40, 0, -30), new Vector2(20, 20), Surface.Gravel);
        var crossing = level.Junction(level.Road(new RoadPose(new Vector3(0, 0, -60), 0), 40, Street), Street);
        var north = level.Road(crossing.Exit(JunctionArms.Ahead), 20, Street);
        // The ring's south mouth (its centre line's radius 14 plus half its width) meets the street's end.
        level.Roundabout(north.Ahead(16).Position, 14, new RoadStyle(1, 4, 0, OneWay: true), Street, [180, 90], armLength: 0);
        level.Ramp("Kicker", new Vector3(40, 0, -40), 0, 6, 10, 2);
        level.Kerb("Kerb", new Vector3(20, 0, -60), new Vector3(20, 0, -40));
        level.Building("House", new Vector3(40, 0, 40), new Vector2(12, 12), 9);
        level.Wall("Fence", new Vector3(-60, 0, 60), new Vector3(-20, 0, 60), 2, 0.5f);
        level.Gate("Finish", new Vector3(60, 0, -70), 90, 8, 4);
        level.Trigger("Checkpoint", new Vector3(0, 1.5f, -50), new Vector3(8, 3, 1));
        level.Spawn(new Vector3(0, 0.1f, -58), 0, "Start");
        level.Finish();
    }

    private static HostFixture YardHost() => HostFixture.WithContent().Scene("Yard", Yard).Start("Yard");

    [Theory]
    [InlineData("dirt patch", -40f, 0f, GroundType.Dirt, 0, 0f)]
    [InlineData("sand patch", -40f, 30f, GroundType.Sand, 0, 0f)]
    [InlineData("gravel patch", -40f, -30f, GroundType.Gravel, 0, 0f)]
    [InlineData("grass round it all", -90f, 90f, GroundType.Ground, 0, -0.03f)]
    [InlineData("street", 1.5f, -45f, GroundType.Asphalt, 0, LevelBuilder.RoadLift)]
    [InlineData("sidewalk", 5.5f, -45f, GroundType.Asphalt, 0, LevelBuilder.RoadLift + 0.15f)]
    [InlineData("middle of the crossing", 0f, -13f, GroundType.Asphalt, 0, LevelBuilder.RoadLift)]
    [InlineData("roundabout island", 0f, 32f, GroundType.Ground, 0, LevelBuilder.RoadLift + 0.15f)]
    [InlineData("half way up the ramp", 40f, -35f, GroundType.Asphalt, 0, 1f)]
    [InlineData("kerb", 20f, -50f, GroundType.Asphalt, 0, 0.15f)]
    [InlineData("house roof", 40f, 40f, null, GameLayers.Obstacle, 9f)]
    [InlineData("fence", -40f, 60f, null, GameLayers.Obstacle, 2f)]
    public void Every_piece_lies_where_it_was_put_with_its_ground_kind_and_layer(string piece, float x, float z, GroundType? kind, int layer, float height)
    {
        using var t = YardHost();
        Assert.True(Physics.Raycast(new Vector3(x, 30, z), -Vector3.UnitY, out var hit, 60f), $"nothing under the {piece}");
        Assert.Equal(height, hit.point.Y, 2);
        Assert.Equal(layer, hit.collider!.gameObject.layer);
        var entity = GroundDetection.GetGroundEntity(hit.collider.gameObject);
        Assert.Equal(kind, entity?.GetGroundConfig(hit.point).GroundType);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void Road_pieces_join_into_one_surface_from_the_street_through_the_crossing_round_the_ring()
    {
        using var t = YardHost();
        // Straight north along the centre line into the ring, then once round its centre line: asphalt at the road's height all the way.
        var route = Enumerable.Range(0, 78).Select(i => new Vector3(0, 0, -60 + i)).ToList();
        var ring = new Vector3(0, 0, 30);
        route.AddRange(Enumerable.Range(0, 72).Select(i => ring + new Vector3(MathF.Sin(i * 5 * Mathf.Deg2Rad), 0, MathF.Cos(i * 5 * Mathf.Deg2Rad)) * 14));
        foreach (var p in route)
        {
            Assert.True(Physics.Raycast(p + Vector3.UnitY * 5, -Vector3.UnitY, out var hit, 10f), $"a hole in the road at {p}");
            Assert.Equal(LevelBuilder.RoadLift, hit.point.Y, 3);
            Assert.Equal(GroundType.Asphalt, GroundDetection.GetGroundEntity(hit.collider!.gameObject)!.GetGroundConfig(hit.point).GroundType);
        }
    }

    [Theory]
    [InlineData(90f, 20f, 20f, 90f)]
    [InlineData(-90f, -20f, 20f, -90f)]
    [InlineData(180f, 40f, 0f, 180f)]
    [InlineData(45f, 5.858f, 14.142f, 45f)]
    public void A_curve_ends_on_its_arc_heading_on_by_its_angle(float angle, float x, float z, float yaw)
    {
        using var t = HostFixture.InScene(_ =>
        {
            var level = new LevelBuilder();
            var end = level.Curve(new RoadPose(Vector3.Zero, 0, 10), 20, angle, Street);
            Assert.Equal(x, end.Position.X, 2);
            Assert.Equal(z, end.Position.Z, 2);
            Assert.Equal(yaw, end.Yaw, 3);
            Assert.Equal(10 + MathF.Abs(angle) * Mathf.Deg2Rad * 20, end.Distance, 2);
            level.Finish();
        });
    }

    [Fact]
    public void Geometry_is_merged_into_one_mesh_per_material_and_cell_and_solids_keep_their_names()
    {
        using var t = HostFixture.InScene(_ =>
        {
            var level = new LevelBuilder { CellSize = 100 };
            for (int i = 0; i < 40; i++) level.Box(null, new Vector3(i * 2 - 39, 1, 0), Vector3.One * 2, Surface.Brick);
            for (int i = 0; i < 40; i++) level.Box($"Crate {i}", new Vector3(i * 2 - 39, 1, 10), Vector3.One, Surface.Metal, solid: i % 2 == 0);
            level.Box(null, new Vector3(300, 1, 0), Vector3.One, Surface.Brick);
            level.Ground(Surface.Grass, size: 3000);
            level.Line(new Vector3(0, 0, 5), new Vector3(60, 0, 5));
            level.Finish();
        });
        var renderers = GameObject.Find("Level/Geometry")!.GetComponentsInChildren<MeshRenderer>();
        var byMaterial = renderers.GroupBy(r => r.sharedMaterial!.name).ToDictionary(g => g.Key, g => g.ToList());
        // 40 brick boxes in the middle cell (100 m round the origin), one in a cell further east; the metal ones in one mesh; the ground to the
        // horizon in one mesh though it spans many cells; the paint line one mesh that casts no shadow.
        Assert.Equal(2, byMaterial["Brick"].Count);
        Assert.Single(byMaterial["Metal"]);
        Assert.Single(byMaterial["Grass Ground"]);
        Assert.Single(byMaterial["Paint"]);
        Assert.False(byMaterial["Paint"][0].castShadows);
        Assert.True(byMaterial["Brick"][0].castShadows);
        var brick = byMaterial["Brick"].Select(r => r.GetComponent<MeshFilter>()!.sharedMesh!).OrderBy(m => m.vertexCount).ToList();
        // Boxes standing on the ground have no underside (five faces); the far one floats half a metre up and has one.
        Assert.Equal((1 * 24, 40 * 20), (brick[0].vertexCount, brick[1].vertexCount));
        Assert.Contains(brick[0].normals, n => n.Y < -0.99f);
        Assert.DoesNotContain(brick[1].normals, n => n.Y < -0.99f);
        Assert.True(brick[0].bounds.center.X > 200, "the far box is not in a cell of its own");
        // Solid boxes have colliders of their own, named when named; boxes that are only drawn have none.
        Assert.Equal(20, Enumerable.Range(0, 40).Count(i => GameObject.Find($"Crate {i}") is { } c && c.GetComponent<BoxCollider>() is not null));
        Assert.Equal(GameLayers.Obstacle, GameObject.Find("Crate 0")!.layer);
    }

    [Fact]
    public void Tree_crowns_cut_into_tiles_keep_every_triangle_once_and_each_crown_whole_in_one_tile()
    {
        // Trees every 12.5 m from -100 to 100: four stand right on the borders of the 50 m tiles (±25, ±75).
        List<Mesh> Crowns(float? tile)
        {
            var meshes = new List<Mesh>();
            using var t = HostFixture.InScene(_ =>
            {
                var level = new LevelBuilder();
                if (tile is { } size) level.SetCellSize(Surface.Leaves, size);
                level.TreeRow(new Vector3(-100, 0, 12), new Vector3(100, 0, 12), 12.5f);
                level.Finish();
            });
            foreach (var r in GameObject.Find("Level/Geometry")!.GetComponentsInChildren<MeshRenderer>())
                if (r.sharedMaterial!.name == "Leaves") meshes.Add(r.GetComponent<MeshFilter>()!.sharedMesh!);
            return meshes;
        }
        static IEnumerable<string> Triangles(IEnumerable<Mesh> meshes) => meshes.SelectMany(m =>
        {
            var v = m.vertices; var tris = m.triangles;
            return Enumerable.Range(0, tris.Length / 3).Select(i => $"{v[tris[i * 3]]} {v[tris[i * 3 + 1]]} {v[tris[i * 3 + 2]]}");
        });

        var whole = Crowns(null);
        var tiles = Crowns(50f).OrderBy(m => m.bounds.min.X).ToList();
        Assert.Single(whole);
        Assert.Equal(5, tiles.Count);
        Assert.Equal(Triangles(whole).Order(), Triangles(tiles).Order());
        // A crown cut between two tiles would make their spans overlap.
        for (int i = 1; i < tiles.Count; i++)
            Assert.True(tiles[i - 1].bounds.max.X < tiles[i].bounds.min.X, $"tiles {i - 1} and {i} share a crown");
    }

    [Fact]
    public void A_trigger_hears_a_body_pass_through_and_rays_and_cars_go_through_it_while_the_gate_posts_stand()
    {
        using var t = YardHost();
        var checkpoint = GameObject.Find("Checkpoint")!;
        var counter = checkpoint.AddComponent<TriggerCounter>();
        // A ray down through the checkpoint ends on the street below it.
        Assert.True(Physics.Raycast(new Vector3(0, 10, -50), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(LevelBuilder.RoadLift, hit.point.Y, 2);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0, 6, -50);
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        ball.AddComponent<Rigidbody>();
        t.RunFor(2);
        Assert.Equal(1, counter.Entered);
        // The gate's opening is a trigger of its name; a ray across its posts stops at a post on the obstacle layer.
        var gate = GameObject.Find("Finish")!;
        Assert.True(gate.GetComponent<BoxCollider>()!.isTrigger);
        Assert.True(Physics.Raycast(new Vector3(60, 2, -80), Vector3.UnitZ, out var post, 20f));
        Assert.Equal(GameLayers.Obstacle, post.collider!.gameObject.layer);
        Assert.StartsWith("Finish Post", post.collider.gameObject.name);
        var start = Assert.Single(GameObject.FindGameObjectsWithTag("Respawn"));
        Assert.Equal("Start", start.name);
    }

    [Fact]
    public void A_car_driven_over_the_kerb_and_the_sidewalk_onto_the_grass_stays_upright_and_feels_each_ground()
    {
        using var t = YardHost();
        var template = Resources.Load<GameObject>(CarModels.TemplatePath("CityHatch"))!;
        // Across the street from its middle towards the east sidewalk and on to the grass beyond.
        var go = EngineObject.Instantiate(template, new Vector3(-1.5f, 0.2f, -45), Mathf.Euler(0, 90, 0));
        var car = go.GetComponent<CarController>()!;
        var driver = go.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        t.RunFor(1);
        var felt = new HashSet<GroundType>();
        driver.Acceleration = 0.6f;
        for (int i = 0; i < 400 && car.transform.position.X < 16; i++)
        {
            t.Host.Step(0.02);
            foreach (var w in car.Wheels) if (w.IsGrounded && w.CurrentGroundConfig is { } g) felt.Add(g.GroundType);
            Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.8f, $"tipped over at {car.transform.position}");
        }
        Assert.True(car.transform.position.X >= 16, $"the car stopped at {car.transform.position}");
        Assert.Contains(GroundType.Asphalt, felt);
        Assert.Contains(GroundType.Ground, felt);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_level_its_builder_forgot_to_finish_is_finished_before_the_first_frame_and_the_fault_is_logged()
    {
        LevelBuilder? kept = null;
        using var t = HostFixture.InScene(_ =>
        {
            kept = new LevelBuilder("Forgotten");
            kept.Slab("Floor", Vector3.Zero, new Vector2(10, 10), Surface.Concrete);
        });
        t.Step();
        Assert.True(kept!.Finished);
        Assert.NotEmpty(GameObject.Find("Forgotten/Geometry")!.GetComponentsInChildren<MeshRenderer>());
        Assert.Single(t.Host.Log, l => l.IsError && l.Message.Contains("was not finished"));
        Assert.Throws<InvalidOperationException>(() => kept.Box(null, Vector3.One, Vector3.One, Surface.Brick));
        Assert.Throws<InvalidOperationException>(() => kept.Finish());
    }

    [Fact]
    public void The_same_calls_build_the_same_meshes_in_another_host()
    {
        static long Fingerprint()
        {
            using var t = HostFixture.WithContent().Scene("Yard", Yard).Start("Yard");
            long h = 17;
            foreach (var f in GameObject.Find("Yard")!.GetComponentsInChildren<MeshFilter>())
            {
                var m = f.sharedMesh!;
                foreach (var v in m.VertexSpan) h = h * 31 + v.GetHashCode();
                foreach (var uv in m.UvSpan) h = h * 31 + uv.GetHashCode();
                foreach (var c in m.ColorSpan) h = h * 31 + (int)(c.r * 1000);
                h = h * 31 + f.name.Length;
            }
            return h;
        }
        Assert.Equal(Fingerprint(), Fingerprint());
    }

    [Fact]
    public void The_gallery_floor_reaches_past_everything_the_camera_sees_and_its_far_edge_is_lost_in_the_fog()
    {
        using var t = HostFixture.WithContent().Start(CarGallery.SceneName);
        var cam = Camera.main!;
        // Every view ray that comes down to the ground within the far plane finds the ground there.
        for (float vx = 0; vx <= 1; vx += 0.125f)
            for (float vy = 0; vy <= 1; vy += 0.125f)
            {
                var ray = cam.ViewportPointToRay(new Vector3(vx, vy, 0));
                if (ray.direction.Y >= -1e-3f) continue;
                float along = -ray.origin.Y / ray.direction.Y;
                if (along > cam.farClipPlane) continue;
                Assert.True(Physics.Raycast(ray.origin, ray.direction, out var hit, cam.farClipPlane), $"no floor under the view at {vx:0.00}, {vy:0.00}");
                Assert.True(hit.point.Y > -0.1f, $"the view at {vx:0.00}, {vy:0.00} looks past the floor's edge");
            }
        // Where the ground ends, the fog has turned it wholly into the horizon's colour.
        var ground = GameObject.Find("Level/Solids/Ground")!.GetComponent<BoxCollider>()!;
        float edge = ground.size.X / 2 - new Vector2(cam.transform.position.X, cam.transform.position.Z).Length();
        float seen = MathF.Exp(-MathF.Pow(RenderSettings.fogDensity * MathF.Min(edge, cam.farClipPlane), 2));
        Assert.True(RenderSettings.fog && seen < 0.02f, $"{seen:P1} of the ground's colour is left at its edge");
        Assert.Equal(RenderSettings.horizonColor, RenderSettings.fogColor);
    }

    private sealed class TriggerCounter : Component
    {
        public int Entered;
        protected override void OnTriggerEnter(Collider other) => Entered++;
    }
}
