using Content;
using Engine;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra.SceneManagement;

namespace Content.Tests.Composition;

public sealed class GameBootTests
{
    [Fact]
    public void The_app_boots_through_the_four_states_into_MainMenu()
    {
        using var game = HostFixture.WithContent();
        var host = game.Host;
        host.Start("InitScene");
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 300));

        var states = host.Log.Select(l => l.Message)
            .Where(m => m.StartsWith("GameStateMachine :: Enter ", StringComparison.Ordinal))
            .Select(m => m["GameStateMachine :: Enter ".Length..])
            .ToList();
        Assert.Equal(["BootstrapState", "LoadPlayerProgressState", "LoadLevelState", "GameLoopState"], states);
        Assert.Contains(host.Log, l => l.Message == "LoadLevelState :: LoadLevel start here : MainMenu");
        // The boot chain joined the framework's own switch out of "InitScene": one change, no refusal.
        Assert.DoesNotContain(host.Log, l => l.IsError);
        Assert.Contains(host.Log, l => l.Message.Contains("already switching to MainMenu", StringComparison.Ordinal));

        // The fresh progress was written at start-up, and the root's services are there for the menu's objects.
        Assert.StartsWith("{\"GameData\":{\"SceneName\":\"MainMenu\"", KeyValueStore.GetString(SaveLoadService.ProgressKey));
        var container = ProjectContext.Instance.Container;
        Assert.Same(container.Resolve<ICurrencyService>(), container.Resolve<ICurrencyService>());
    }
}
