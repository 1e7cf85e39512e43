using Infrastructure.Services;

namespace Infrastructure.Factories;

/// <summary>The game's object factories by type, and the progress readers and writers they made.</summary>
public interface IFactoryContainer : IService
{
    IReadOnlyList<IFactory> Factories { get; }
    IReadOnlyList<ISaveProgressReader> ProgressReaders { get; }
    IReadOnlyList<ISavedProgress> ProgressWriters { get; }
    T Get<T>() where T : IFactory;
    void Set<T>(IFactory factory) where T : IFactory;
}
