using Engine;

namespace Tarvo;

/// <summary>The ground of a terrain under a point, from the paint layer that dominates that cell.</summary>
public sealed class TerrainGroundEntity : IGroundEntity
{
    public GroundType DefaultType = GroundType.Asphalt;
    public List<TerrainGroundConfig> GroundConfigs = new();
    /// <summary>Dominant paint layer per cell, at x × width + z; computed ahead of time by <see cref="CacheDominantTextures"/>.</summary>
    public byte[] DominateTextures = [];
    public float StepX = 1f, StepZ = 1f;
    [NonSerialized] public Dictionary<byte, GroundType> GroundConfigsDictionary = new();
    [NonSerialized] public Terrain? Terrain;
    [NonSerialized] public TerrainData? TerrainData;
    [NonSerialized] public Vector3 TerrainPos;

    protected override void Awake()
    {
        GroundConfigsDictionary = new Dictionary<byte, GroundType>();
        foreach (var c in GroundConfigs)
        {
            if (!GroundConfigsDictionary.TryAdd(c.TextureIndex, c.GroundType))
                Debug.LogError(string.Format("[TerrainGroundDetection.GroundConfigs] The value [{0}] is already in the dictionary", c.TextureIndex));
        }
        Terrain = GetComponent<Terrain>();
        TerrainData = Terrain?.terrainData;
        TerrainPos = transform.position;
    }

    public override GroundConfig GetGroundConfig(Vector3 position)
    {
        // Points off the terrain (or before the cache exists) get the default kind rather than a wrong cell.
        int width = TerrainData?.alphamapWidth ?? (int)MathF.Sqrt(DominateTextures.Length);
        int ix = (int)MathF.Floor((position.X - TerrainPos.X) / StepX);
        int iz = (int)MathF.Floor((position.Z - TerrainPos.Z) / StepZ);
        var kind = DefaultType;
        if (ix >= 0 && iz >= 0 && ix < width && iz < width)
        {
            int index = ix * width + iz;
            if (index < DominateTextures.Length && GroundConfigsDictionary.TryGetValue(DominateTextures[index], out var k)) kind = k;
        }
        return GroundDetection.GetGroundConfig(kind);
    }

    /// <summary>Authoring step: stores the dominant paint layer of every cell of the terrain's paint map.</summary>
    public void CacheDominantTextures()
    {
        var terrain = GetComponent<Terrain>();
        var data = terrain?.terrainData;
        if (data is null) { Debug.LogError("CacheDominantTextures needs a terrain with data on the same object."); return; }
        int w = data.alphamapWidth, h = data.alphamapHeight;
        StepX = data.size.X / w;
        StepZ = data.size.Z / h;
        DominateTextures = new byte[w * h];
        var maps = data.GetAlphamaps(0, 0, w, h);
        for (int x = 0; x < w; x++)
            for (int z = 0; z < h; z++)
            {
                int best = 0; float bestW = 0f;
                for (int l = 0; l < data.alphamapLayers; l++)
                {
                    // The paint map is indexed [row, column]; cell (x, z) reads row z, column x.
                    float weight = maps[z, x, l];
                    if (weight > bestW) { bestW = weight; best = l; }
                }
                DominateTextures[x * w + z] = (byte)best;
            }
        Debug.Log("Dominant textures cached");
    }
}
