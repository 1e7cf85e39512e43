using Engine;
using Engine.Hosting;

namespace Game.Tests;

/// <summary>A headless host in a fresh data folder whose scenes the test registers before starting it.</summary>
public sealed class SceneTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public SceneTestHost(string? dataDir = null, int seed = 1)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir, Seed = seed, ResourcesDir = Path.Combine(DataDir, "res") });
    }

    public SceneTestHost Scene(string name, Action<Engine.Scenes.Scene> build)
    {
        Host.Scenes.Register(name, build);
        return this;
    }

    public void Dispose() => Host.Dispose();
}
