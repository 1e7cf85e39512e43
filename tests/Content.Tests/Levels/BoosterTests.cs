using Content.Kit;
using Content.Levels;
using Engine;
using Engine.DI;
using Game.Environment.Boosters;
using Game.Environment.Boosters.Ui;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

public sealed class BoosterTests
{
    [Fact]
    public void A_coin_pick_up_driven_through_pays_once_for_the_whole_car_pops_up_its_gain_and_hides()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var car = run.Car;
        // The player's car meets a trigger with every one of its colliders.
        Assert.True(car.GetComponentsInChildren<Collider>().Count(c => c.enabled && !c.isTrigger) >= 4);
        var template = Resources.Load<GameObject>(BoosterTemplates.MoneyPath)!;
        var coin = SceneContext.ContainerFor(car.gameObject).InstantiatePrefab(template, car.transform.position + car.transform.forward * 15f - new Vector3(0, 0.15f, 0), Quaternion.Identity)
            .GetComponent<MoneyBoosters>()!;
        coin.minMoney = 10;
        coin.maxMoney = 11;
        int before = run.Coins;

        run.Host.Press(KeyCode.W);
        Assert.True(run.Host.RunUntil(() => coin.Used, TimeSpan.FromSeconds(8)), "the car never reached the coin");
        // Drive on through it: the rest of the car's colliders pass the trigger too.
        run.Host.RunFor(TimeSpan.FromSeconds(0.5));
        run.Host.Release(KeyCode.W);
        Assert.Equal(before + 10, run.Coins);
        Assert.Equal("10$", coin.Additional);

        var popups = EngineObject.FindObjectsOfType<PopupText>().Where(p => p.gameObject.activeInHierarchy).ToList();
        var popup = Assert.Single(popups);
        Assert.Equal("Money", popup.Header!.text);
        Assert.Equal("10$", popup.Additional!.text);
        Assert.Equal(coin.Color, popup.Additional.color with { a = coin.Color.a });
        run.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.False(coin.gameObject.activeSelf);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<PopupText>(), p => p.gameObject.activeInHierarchy);
        Assert.Equal(before + 10, run.Coins);
    }

    [Fact]
    public void A_nitro_pick_up_shows_only_to_a_car_that_can_boost()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.SkillTest, 5);
        var nitro = EngineObject.FindObjectsOfType<NitroBoosters>(true).Single(n => n.transform.IsChildOf(GameObject.Find("Course 5")!.transform));
        run.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Equal(run.Car.Engine.EnableBoost, nitro.gameObject.activeSelf);
    }

    /// <summary>
    /// A coin, a nitro bottle and a fuel can put down from their templates, the main camera (60°, 720 pixels high)
    /// <paramref name="distance"/> metres in front of them, then moved out to 300 m and back. Their round parts are
    /// drawn with fewer sides exactly while the camera is far enough that the sides' difference is under a pixel
    /// (a coin's rim, 0.55 m round, from about 26 m), every copy with the full mesh again once it is near.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    [InlineData(25f)]
    [InlineData(28f)]
    [InlineData(80f)]
    public void Round_parts_of_a_pick_up_have_fewer_sides_only_where_the_camera_cannot_tell(float distance)
    {
        Camera cam = null!;
        using var t = Testing.HostFixture.WithContent().Scene("Pickups", _ =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            cam = go.AddComponent<Camera>();
            cam.fieldOfView = 60f;
        }).Start("Pickups");
        var pickups = new GameObject[]
        {
            BoosterTemplates.Place<MoneyBoosters>(BoosterTemplates.MoneyPath, Vector3.Zero).gameObject,
            BoosterTemplates.Place<NitroBoosters>(BoosterTemplates.NitroPath, new Vector3(2f, 0f, 0f)).gameObject,
            BoosterTemplates.Place<GasBoosters>(BoosterTemplates.GasPath, new Vector3(-2f, 0f, 0f)).gameObject,
        };
        var round = pickups.SelectMany(p => p.GetComponentsInChildren<FarMesh>()).ToList();
        Assert.Equal(6, round.Count);
        var full = round.ToDictionary(f => f, f => f.GetComponent<MeshFilter>()!.sharedMesh!);
        Assert.All(full.Values, m => Assert.Equal(2 * (BoosterTemplates.RoundSides + 1) + 2 * (BoosterTemplates.RoundSides + 2), m.vertexCount));

        void LookFrom(float d)
        {
            cam.transform.position = new Vector3(0f, 1f, -d);
            cam.transform.rotation = Quaternion.Identity;
            t.Step();
        }
        // How many pixels a part's sides would move, worked out here from the part's own size and the camera.
        float Pixels(FarMesh f)
        {
            var b = f.GetComponent<MeshRenderer>()!.bounds;
            float radius = MathF.Max(full[f].bounds.extents.X, full[f].bounds.extents.Z);
            float stray = radius * (1f - MathF.Cos(MathF.PI / BoosterTemplates.FarRoundSides));
            return stray * 720f / (2f * MathF.Tan(MathF.PI / 6f)) / MathF.Sqrt(b.SqrDistance(cam.transform.position));
        }

        void Check(float d)
        {
            LookFrom(d);
            foreach (var f in round)
            {
                var drawn = f.GetComponent<MeshFilter>()!.sharedMesh!;
                if (Pixels(f) <= FarMesh.MaxPixels) Assert.True(drawn.vertexCount < full[f].vertexCount / 2, $"{f.name} at {d} m: {drawn.vertexCount} vertices");
                else Assert.Same(full[f], drawn);
            }
        }
        Check(distance);
        Check(300f);
        Assert.All(round, f => Assert.True(f.IsFar, $"{f.name} is drawn in full 300 m away"));
        Check(distance);
    }
}
