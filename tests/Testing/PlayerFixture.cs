using Content;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Kavra.SceneManagement;
using Tarvo;

namespace Testing;

/// <summary>A headless game with the shipped content, started in the test track or in a scene built by the test.</summary>
public sealed class PlayerFixture : IDisposable
{
    private readonly HostFixture test;
    public HeadlessHost Host => test.Host;
    public string DataDir => test.DataDir;

    public PlayerFixture(string scene = PrototypeScene.Name, Action<Scene>? build = null, Action? beforeStart = null, PlatformProfile profile = PlatformProfile.Phone)
    {
        test = HostFixture.WithContent(seed: 3, profile: profile);
        if (build is not null) Host.Scenes.Register(scene, build);
        beforeStart?.Invoke();
        Host.Start(scene);
        Host.RunFrames(3);
    }

    public GameController Game => GameController.Instance!;
    public PlayerController Rig => PlayerController.Instance!;
    public CameraController Camera => Rig.CameraController!;
    public CarControllerInput Input => Rig.GetComponent<CarControllerInput>()!;
    public CarController Car => Game.PlayerCar1!;

    /// <summary>Runs for some seconds of game time in steps of one physics step.</summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.02f) Host.Step(0.02);
    }

    public bool Settle(int maxFrames = 600) => Host.RunUntil(() => !SceneLoaderBase.IsLoadingLevel(), maxFrames);

    public void Dispose() => test.Dispose();
}
