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
}
