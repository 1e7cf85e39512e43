using Engine;

namespace Tarvo;

/// <summary>How one kind of ground behaves under a wheel, and which effects it shows.</summary>
[Serializable]
public sealed class GroundConfig
{
    public string Caption = "";
    public GroundType GroundType;
    /// <summary>Effect template shown while rolling on this ground.</summary>
    public GameObject? IdleParticles;
    /// <summary>Effect template shown while slipping on this ground.</summary>
    public GameObject? SlipParticles;
    public bool TemperatureDependent;
    public bool SpeedDependent;
    /// <summary>Friction stiffness given to both friction curves of a wheel on this ground.</summary>
    public float WheelStiffness;
}

/// <summary>Which paint layer of a terrain means which kind of ground.</summary>
[Serializable]
public sealed class TerrainGroundConfig
{
    public string Caption = "";
    public byte TextureIndex;
    public GroundType GroundType;
}
