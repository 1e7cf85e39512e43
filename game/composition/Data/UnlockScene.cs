using Kavra;

namespace Infrastructure.Data;

/// <summary>One unlocked level: a scene and a level index in it.</summary>
[Serializable]
public sealed class UnlockScene
{
    public Scenes Scenes;
    public int Index;

    public UnlockScene(Scenes scenes, int index)
    {
        Scenes = scenes;
        Index = index;
    }
}
