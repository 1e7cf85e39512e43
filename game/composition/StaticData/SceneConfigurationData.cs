using Engine;
using Kavra;

namespace Infrastructure.StaticData;

/// <summary>The set-up of every level scene ("Data/SceneConfigurationData").</summary>
public sealed class SceneConfigurationData : DataAsset
{
    public List<SceneData> ScenesData = new();

    /// <summary>Every entry names a scene, with a positive far clipping distance and a damage factor that is not negative.</summary>
    protected override void Validate(DataCheck check)
    {
        if (!check.Present(nameof(ScenesData), ScenesData)) return;
        for (int i = 0; i < ScenesData.Count; i++)
        {
            var c = check.In(nameof(ScenesData), i);
            var scene = ScenesData[i];
            if (!c.Present("", scene)) continue;
            c.Named(nameof(SceneData.Scenes), scene.Scenes);
            c.Positive(nameof(SceneData.CameraFar), scene.CameraFar);
            c.AtLeast(nameof(SceneData.DamageFactor), scene.DamageFactor, 0f);
        }
    }

    /// <summary>The first entry for <paramref name="scene"/>; fails with "SceneData for scene {0} not found." when there is none.</summary>
    public SceneData GetSceneData(Scenes scene)
        => ScenesData.FirstOrDefault(s => s.Scenes == scene)
           ?? throw new KeyNotFoundException(string.Format("SceneData for scene {0} not found.", scene));
}
