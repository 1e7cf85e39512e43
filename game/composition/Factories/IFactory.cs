using Infrastructure.Services;

namespace Infrastructure.Factories;

/// <summary>An object factory that lists the progress readers and writers it made until its next clean-up.</summary>
public interface IFactory : IService
{
    List<ISaveProgressReader> ProgressReaders { get; }
    List<ISavedProgress> SavedProgresses { get; }
    void Cleanup();
}
