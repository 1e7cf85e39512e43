using Engine.Hosting;

namespace Game.Tests;

/// <summary>
/// A headless host in a fresh data folder (or a given one, to restart the game), reading the shipped data assets
/// (or a resources folder of the test's own), with an empty scene started.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public GameTestHost(string? dataDir = null, string? resourcesDir = null, Action<HeadlessHost>? setup = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir, Seed = 1, ResourcesDir = resourcesDir ?? ShippedResources });
        Host.Scenes.Register("Empty", _ => { });
        setup?.Invoke(Host);
        Host.Start(Host.Scenes.NameAt(0));
    }

    public void Dispose() => Host.Dispose();
}
