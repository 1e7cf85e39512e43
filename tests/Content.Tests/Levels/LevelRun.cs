using Engine;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.Ui.WinPanel;
using Infrastructure.Data;
using Infrastructure.Services;
using Kavra.SceneManagement;
using Tarvo;

namespace Content.Tests.Levels;

/// <summary>
/// A game started from "InitScene" into the main menu, from where a test enters a level the way the menu will:
/// the selection is set and the game's scene service switches. Reads the game's services and clicks the
/// interface by its elements' places on the screen.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    public HostFixture Test { get; }
    public HeadlessHost Host => Test.Host;

    public LevelRun(string? dataDir = null, PlatformProfile profile = PlatformProfile.Phone, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        Action<HostOptions>? configure = null)
    {
        Test = HostFixture.WithContent(profile: profile, dataDir: dataDir, configure: configure);
        Test.Host.Options.Reachability = reachability;
        Test.InMainMenu();
    }

    public T Resolve<T>() => ProjectContext.Instance.Container.Resolve<T>();

    public int Coins => Resolve<ICurrencyService>().GetCurrencyByType(CurrencyType.Dollar).Count;

    public bool Idle(string scene) => SceneManager.GetActiveScene().name == scene && !SceneLoaderBase.IsLoadingLevel();

    /// <summary>Selects level <paramref name="index"/> of <paramref name="scene"/>, switches there and waits until the player's car is bound.</summary>
    public void Enter(Kavra.Scenes scene, int index)
    {
        Resolve<ISceneLevelSelectionService>().SaveLevelIndex(scene, index);
        Resolve<ISceneLoaderService>().SwitchToScene(scene);
        // Until the fade has cleared the screen it takes the taps.
        if (!Host.RunUntil(() => Idle(scene.ToString()) && GameController.Instance?.Player1?.IsInitialized == true && !Fading, TimeSpan.FromSeconds(10)))
            throw new TimeoutException($"{scene} did not come up with a player");
    }

    private static bool Fading => EngineObject.FindObjectsOfType<Kavra.ServiceFade>().Any(f => f.isActiveAndEnabled);

    public CarController Car => GameController.Instance!.PlayerCar1!;

    /// <summary>The HUD's canvas group (the whole HUD fades with it).</summary>
    public CanvasGroup Hud => PlayerController.Instance!.GetComponentInChildren<Game.Ui.HideUi>(true)!.canvasGroup!;

    public T InHud<T>() where T : Component => PlayerController.Instance!.GetComponentInChildren<T>(true)
        ?? throw new InvalidOperationException($"the HUD has no {typeof(T).Name}");

    public void Click(Component c)
    {
        var p = UiPieces.WindowPoint(c);
        Host.Click(p.X, p.Y);
    }

    /// <summary>The scene's win panel once it has been shown and has grown to full size, or null.</summary>
    public static WinPanel? ShownPanel()
        => EngineObject.FindObjectsOfType<WinPanel>().FirstOrDefault(p => p.IsShown && p.panel is { } body && body.gameObject.activeInHierarchy && body.localScale.X >= 0.999f);

    public void Dispose() => Test.Dispose();
}
