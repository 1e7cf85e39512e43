namespace Engine;

/// <summary>
/// A terrain's data: its size in metres and its paint map (alphamap), a square grid of cells each holding one
/// weight per paint layer. Used by level code that asks which surface lies under a point.
/// </summary>
public sealed class TerrainData : EngineObject
{
    private float[,,] alphamaps = new float[1, 1, 1];

    public Vector3 size { get; set; } = new(100, 10, 100);
    public int alphamapWidth => alphamaps.GetLength(1);
    public int alphamapHeight => alphamaps.GetLength(0);
    public int alphamapLayers => alphamaps.GetLength(2);

    /// <summary>Sets the paint map: [y, x, layer] weights; width and height must match (paint maps are square).</summary>
    public void SetAlphamaps(float[,,] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.GetLength(0) != weights.GetLength(1)) throw new ArgumentException("Paint maps are square.", nameof(weights));
        if (weights.GetLength(2) < 1) throw new ArgumentException("A paint map needs at least one layer.", nameof(weights));
        alphamaps = (float[,,])weights.Clone();
    }

    /// <summary>The weights of the cells x..x+width, y..y+height as [y, x, layer].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        var r = new float[height, width, alphamapLayers];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                for (int l = 0; l < alphamapLayers; l++)
                    r[j, i, l] = alphamaps[y + j, x + i, l];
        return r;
    }
}

/// <summary>A terrain on a scene object (its data; drawing and collision come from the level's meshes).</summary>
public sealed class Terrain : Component
{
    public TerrainData? terrainData;
    /// <summary>Whether the terrain is drawn through the instanced path (a quality switch; the look is the same).</summary>
    public bool drawInstanced { get; set; }
}
