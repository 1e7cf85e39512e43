/*
 * Pairs a car type with its colour, smoothness and metallic values; the constructor stores all
 * four as given, without clamping or range checks.
 */
using Engine;
using Infrastructure.StaticData;

namespace Infrastructure.Data;

/// <summary>The paint of one car type.</summary>
[Serializable]
public sealed class CarColor
{
    public CarType CarType;
    public Color32 Color;
    public float Smoothness;
    public float Metallic;

    public CarColor(CarType carType, Color32 color, float smoothness, float metallic)
    {
        CarType = carType;
        Color = color;
        Smoothness = smoothness;
        Metallic = metallic;
    }
}
