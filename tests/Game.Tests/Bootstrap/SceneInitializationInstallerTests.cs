/*
 * Checks that the scene installer turns its listed components into bindings of their scene's
 * container, and that the game's signals deliver what they were fired with. The first test
 * registers a level built in code, loads it and looks at what injection gave the reader. The
 * second needs no scene: it installs a signal bus in a bare container, declares the signals and
 * records what the subscribers hear.
 */
using Engine;
using Engine.DI;
using Engine.Scenes;
using Infrastructure.Bootstrap;
using Infrastructure.Signals;

namespace Game.Tests.Bootstrap;

public sealed class SceneInitializationInstallerTests
{
    public interface IHud;
    public interface IScoreBoard;

    public sealed class Hud : Component, IHud, IScoreBoard, IInitializable
    {
        /// <summary>
        /// A count rather than a flag, so that a second initialisation would show up as 2.
        /// </summary>
        public int Initialized;
        public void Initialize() => Initialized++;
    }

    public sealed class Plain : Component;

    public sealed class Reader : Component
    {
        public IHud? Hud;
        public IScoreBoard? Board;
        public void Construct(IHud hud, IScoreBoard board) { Hud = hud; Board = board; }
    }

    [Fact]
    public void Listed_components_answer_all_their_interfaces_in_their_scene_and_are_initialised_once()
    {
        using var t = HostFixture.Started(setup: h => h.Scenes.Register("Level", _ =>
        {
            new GameObject("Context").AddComponent<SceneContext>();
            var hud = new GameObject("Hud").AddComponent<Hud>();
            // Listed beside the Hud although it declares no interface of its own; the error-free
            // log at the end shows that the installer accepts it.
            var plain = new GameObject("Plain").AddComponent<Plain>();
            new GameObject("Installer").AddComponent<SceneInitializationInstaller>().Initializers.AddRange([hud, plain]);
            new GameObject("Reader").AddComponent<Reader>();
        }));
        SceneManager.LoadScene("Level");
        t.Host.RunFrames(2);
        var hud = GameObject.Find("Hud")!.GetComponent<Hud>()!;
        var reader = GameObject.Find("Reader")!.GetComponent<Reader>()!;
        Assert.Same(hud, reader.Hud);
        Assert.Same(hud, reader.Board);
        Assert.Equal(1, hud.Initialized);
        // The project container must not hold the binding, or it would outlive the scene.
        Assert.False(ProjectContext.Instance.Container.HasBinding<IHud>());
        Assert.DoesNotContain(t.Host.Log, e => e.IsError);
    }

    [Fact]
    public void Game_signals_carry_their_payloads()
    {
        var c = new DiContainer();
        SignalBusInstaller.Install(c);
        c.DeclareSignal<LoseSignal>();
        c.DeclareSignal<PauseMenuSignal>();
        c.DeclareSignal<FinishTriggerSignal>();
        var bus = c.Resolve<SignalBus>();
        var seen = new List<string>();
        bus.Subscribe<LoseSignal>(s => seen.Add("lose " + s.IsRestart));
        bus.Subscribe<PauseMenuSignal>(s => seen.Add("pause " + s.IsOpen));
        // Fired without a value, the signal arrives with IsRestart false.
        bus.Fire<LoseSignal>();
        bus.Fire(new LoseSignal(true));
        bus.Fire(new PauseMenuSignal(true));
        bus.Fire<FinishTriggerSignal>(); // nobody listens: accepted
        Assert.Equal(["lose False", "lose True", "pause True"], seen);
    }
}
