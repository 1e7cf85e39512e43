/*
 * Starts the host with the game's own content in InitScene and follows it until MainMenu is active
 * and the fade overlay is gone, checking that the screen went fully dark, the loading UI appeared
 * and no error was logged.
 */
using Content;
using Engine.Hosting;
using Engine.Scenes;
using Kavra;
using Kavra.SceneManagement;

namespace Framework.Tests.Scenes;

public class GameStartTests
{
    [Fact]
    public void The_game_starts_in_InitScene_and_ends_in_MainMenu_with_the_shipped_content()
    {
        using var game = HostFixture.WithContent();
        var host = game.Host;
        host.Start("InitScene");
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        host.Step();
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        // Both states pass before the loop ends, so the condition, which runs repeatedly, collects
        // them with |= and they stay true once seen.
        bool sawDark = false, sawLoadingUi = false;
        Assert.True(host.RunUntil(() =>
        {
            sawDark |= ServiceFade.CurrentAlpha >= 1f;
            sawLoadingUi |= ServiceFade.Existing is { } f && f.transform.GetChild(1).gameObject.activeSelf;
            return SceneManager.GetActiveScene().name == "MainMenu" && !ServiceFade.IsOverlayActive;
        }, 300));
        Assert.True(sawDark);
        Assert.True(sawLoadingUi);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal("MainMenu", KavraSettings.settings.first_scene_name);
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }
}
