using System.Reflection;

namespace Infrastructure.Data;

/// <summary>
/// All of the player's progress, stored whole as compact JSON under the key "Progress". The member order is the
/// key order of the stored text.
/// </summary>
/// <remarks>
/// Stored format history:
/// 2026-12-26 first version: GameData, CarSpecificationData, SceneLevelSelectionData, RecordsData, CurrencyData,
/// PurchasedCarsData, CarsColorData; enumerations as numbers; the car configuration as the empty reference.
/// </remarks>
[Serializable]
public sealed class PlayerProgress
{
    public GameData? GameData;
    public CarSpecificationData? CarSpecificationData;
    public SceneLevelSelectionData? SceneLevelSelectionData;
    public RecordsData? RecordsData;
    public CurrencyData? CurrencyData;
    public PurchasedCarsData? PurchasedCarsData;
    public CarsColorData? CarsColorData;

    /// <summary>Gives every sub-record that is missing a new one with its defaults; present ones stay as they are.</summary>
    public void InitializeFields()
    {
        foreach (var f in typeof(PlayerProgress).GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (f.GetValue(this) is null) f.SetValue(this, Activator.CreateInstance(f.FieldType));
    }
}
