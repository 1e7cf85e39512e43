using System.Text.Json.Nodes;
using Content.Tests.Levels;
using Engine;
using Engine.UI;
using Game.MainMenu;
using Infrastructure.SaveLoad;

namespace Content.Tests.Menus;

/// <summary>The game started into its main menu (on a data folder a test may reuse to restart), with the garage's pieces at hand.</summary>
internal sealed class MenuRun : IDisposable
{
    public LevelRun Game { get; }

    public MenuRun(string? dataDir = null, Action<Engine.Hosting.HostOptions>? configure = null)
    {
        Game = new LevelRun(dataDir, configure: configure);
        // The switcher shows the saved car at its first frame; until the fade has cleared the screen it takes the taps.
        if (!Game.Host.RunUntil(() => !EngineObject.FindObjectsOfType<Kavra.ServiceFade>().Any(f => f.isActiveAndEnabled), TimeSpan.FromSeconds(10)))
            throw new TimeoutException("the fade into the main menu did not end");
    }

    public static T Find<T>() where T : Component
        => EngineObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"the main menu has no {typeof(T).Name}");

    public CarSwitcher Switcher => Find<CarSwitcher>();
    public CarSpawner Spawner => Find<CarSpawner>();

    /// <summary>Clicks the element with the mouse where it shows on the screen, then lets a frame pass.</summary>
    public void Click(Component c)
    {
        Assert.True(c.gameObject.activeInHierarchy, $"'{c.name}' is not shown");
        Game.Click(c);
        Game.Host.RunFrames(1);
    }

    public void Frames(int n) => Game.Host.RunFrames(n);

    /// <summary>The first value named <paramref name="member"/> anywhere in the stored progress, or null.</summary>
    public static JsonNode? Stored(string member) => Search(JsonNode.Parse(KeyValueStore.GetString(SaveLoadService.ProgressKey, "{}")), member);

    private static JsonNode? Search(JsonNode? node, string member)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    if (k == member) return v;
                    if (Search(v, member) is { } found) return found;
                }
                break;
            case JsonArray a:
                foreach (var v in a) if (Search(v, member) is { } found) return found;
                break;
        }
        return null;
    }

    public void Dispose() => Game.Dispose();
}
