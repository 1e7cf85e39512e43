using Engine;
using Kavra;

namespace Infrastructure.StaticData;

/// <summary>The set-up of every level scene ("Data/SceneConfigurationData").</summary>
public sealed class SceneConfigurationData : DataAsset
{
    public List<SceneData> ScenesData = new();

    /// <summary>The first entry for <paramref name="scene"/>; fails with "SceneData for scene {0} not found." when there is none.</summary>
    public SceneData GetSceneData(Scenes scene)
        => ScenesData.FirstOrDefault(s => s.Scenes == scene)
           ?? throw new KeyNotFoundException(string.Format("SceneData for scene {0} not found.", scene));
}
