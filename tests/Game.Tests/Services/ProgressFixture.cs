/*
 * Wires a started host, a progress record, the real save service and a fake scene loader together
 * for the service tests. The record is initialized and assigned before the save service and loader
 * are built on it.
 */
using Engine;
using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;

namespace Game.Tests.Services;

/// <summary>A host with a fresh progress record and the real save/load service, counting saves by the stored text.</summary>
public sealed class ProgressFixture : IDisposable
{
    public HostFixture Host { get; } = HostFixture.Started();
    public ProgressService Progress { get; } = new();
    public SaveLoadService SaveLoad { get; }
    public FakeSceneLoaderService SceneLoader { get; }

    public ProgressFixture()
    {
        var p = new PlayerProgress();
        p.InitializeFields();
        Progress.Progress = p;
        SaveLoad = new SaveLoadService(new FactoryContainer(), Progress);
        SceneLoader = new FakeSceneLoaderService(SaveLoad);
    }

    /// <summary>
    /// Tests take an empty result to mean that nothing was saved since the start or the last
    /// ForgetStored.
    /// </summary>
    public string Stored => KeyValueStore.GetString(SaveLoadService.ProgressKey);

    public void ForgetStored() => KeyValueStore.DeleteKey(SaveLoadService.ProgressKey);

    public void Dispose() => Host.Dispose();
}
