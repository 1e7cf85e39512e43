using Infrastructure.Data;

namespace Infrastructure.Factories;

/// <summary>An object that takes what it needs from the progress record after a scene change.</summary>
public interface ISaveProgressReader
{
    void LoadProgress(PlayerProgress progress);
}
