namespace Engine;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>A light: directional (sun, along the object's forward), point or spot.</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in metres.</summary>
    public float range { get; set; } = 10f;
    public float spotAngle { get; set; } = 30f;
    public bool shadows { get; set; }
}
