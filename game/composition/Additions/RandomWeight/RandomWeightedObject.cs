namespace Additions.RandomWeight;

/// <summary>One entry of a weighted list set in a scene: the thing to choose, a tag passed along with it, its weight.</summary>
[Serializable]
public sealed class RandomWeightedObject<T, T2>
{
    public T Object = default!;
    public T2 Type = default!;
    public int Weight;
}
