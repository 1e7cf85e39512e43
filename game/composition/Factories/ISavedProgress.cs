using Infrastructure.Data;

namespace Infrastructure.Factories;

/// <summary>An object that also writes its state into the progress record before each save.</summary>
public interface ISavedProgress : ISaveProgressReader
{
    void UpdateProgress(PlayerProgress progress);
}
