/*
 * Keeps the paint of each car type as an entry in the shared progress record. The record is
 * fetched again on each access, so a replaced one is picked up at once. Saving edits the entry
 * that the lookup finds, or appends one, and then stores the whole progress.
 */
using Engine;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.StaticData;

namespace Infrastructure.Services;

public sealed class CarColorService : ICarColorService
{
    private readonly IPlayerProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;

    public CarColorService(IPlayerProgressService progressService, ISaveLoadService saveLoadService)
    {
        _progressService = progressService;
        _saveLoadService = saveLoadService;
    }

    public List<CarColor> Color
    {
        get => (_progressService.Progress.CarsColorData ??= new CarsColorData()).CarsColor;
        set => (_progressService.Progress.CarsColorData ??= new CarsColorData()).CarsColor = value;
    }

    public void SaveCarColor(CarType carType, Color32 color, float smoothness, float metallic)
    {
        // The lookup returns the list's own entry, so these assignments change the record
        // directly; nothing has to be written back.
        if (LoadCarColor(carType) is { } entry)
        {
            entry.Color = color;
            entry.Smoothness = smoothness;
            entry.Metallic = metallic;
        }
        else Color.Add(new CarColor(carType, color, smoothness, metallic));
        _saveLoadService.SaveProgress();
    }

    public CarColor? LoadCarColor(CarType carType) => Color.FirstOrDefault(c => c is not null && c.CarType == carType);
}
