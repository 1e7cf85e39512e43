namespace Infrastructure.StaticData;

/// <summary>The front and rear wheel settings of a drive configuration.</summary>
[Serializable]
public sealed class WheelConfig
{
    public WheelColliderConfig FrontWheels = new();
    public WheelColliderConfig RearWheels = new();
}
