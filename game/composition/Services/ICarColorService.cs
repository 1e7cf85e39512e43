using Engine;
using Infrastructure.Data;
using Infrastructure.StaticData;

namespace Infrastructure.Services;

/// <summary>Paint per car type; saving paint saves the progress at once.</summary>
public interface ICarColorService
{
    void SaveCarColor(CarType carType, Color32 color, float smoothness, float metallic);
    CarColor? LoadCarColor(CarType carType);
}
