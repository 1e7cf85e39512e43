using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A headless host in a fresh data folder, with scenes registered by the test.</summary>
public sealed class TestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public TestHost(string? dataDir = null, int seed = 1)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir, Seed = seed, ResourcesDir = Path.Combine(DataDir, "res") });
    }

    public TestHost Scene(string name, Action<Engine.Scenes.Scene> build)
    {
        Host.Scenes.Register(name, build);
        return this;
    }

    public void Dispose() => Host.Dispose();
}
