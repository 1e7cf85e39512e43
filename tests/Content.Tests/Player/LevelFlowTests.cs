/*
 * Plays one session from the initial scene to the menu, into the prototype level, through a
 * restart and back, using the scene service resolved from the running game's own container.
 */
using Content;
using Engine;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Infrastructure.Services;
using Kavra.SceneManagement;
using Tarvo;

namespace Content.Tests.Player;

public class LevelFlowTests
{
    [Fact]
    public void A_level_entered_from_the_menu_restarts_and_leaves_through_the_games_scene_service()
    {
        using var game = HostFixture.WithContent();
        var host = game.Host;
        host.Start("InitScene");
        bool Idle(string scene) => SceneManager.GetActiveScene().name == scene && !SceneLoaderBase.IsLoadingLevel();
        Assert.True(host.RunUntil(() => Idle("MainMenu"), 300));

        var service = ProjectContext.Instance.Container.Resolve<ISceneLoaderService>();
        var switches = new List<Kavra.Scenes>();
        service.OnSwitchToScene += switches.Add;
        service.SwitchToScene(Kavra.Scenes.PrototypeScene);
        Assert.True(host.RunUntil(() => Idle(PrototypeScene.Name) && GameController.Instance?.Player1 is not null, 300));
        var first = GameController.Instance!;
        Assert.Same(first.PlayerCar1!.CarControl, PlayerController.Instance!.GetComponent<CarControllerInput>());

        first.RestartScene();
        // Right after the restart call the old level can still satisfy the name check, so the wait
        // also demands a controller other than the first one, with its player present.
        Assert.True(host.RunUntil(() => Idle(PrototypeScene.Name) && GameController.Instance is { } g && g != first && g.Player1 is not null, 300));
        GameController.Instance!.MainMenu();
        Assert.True(host.RunUntil(() => Idle("MainMenu"), 300));

        // The handler was attached once the menu was up, so the start-up load is absent, while the
        // restart reports the same scene a second time.
        Assert.Equal([Kavra.Scenes.PrototypeScene, Kavra.Scenes.PrototypeScene, Kavra.Scenes.MainMenu], switches);
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }
}
