/*
 * Wraps a list of paints; the list constructor keeps the caller's own list, uncopied.
 */
namespace Infrastructure.Data;

/// <summary>Paint per car type.</summary>
[Serializable]
public sealed class CarsColorData
{
    public List<CarColor> CarsColor = new();

    public CarsColorData() { }

    public CarsColorData(List<CarColor> carsColor) => CarsColor = carsColor;
}
