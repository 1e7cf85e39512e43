namespace Infrastructure.StaticData;

/// <summary>
/// The car catalogue. The names are also the car templates' vehicle names and the prefixes of drive configuration
/// asset names; values are stored by number.
/// </summary>
public enum CarType
{
    None = 0,
    BoxVan = 1,
    GrandLimo = 2,
    CargoVan = 3,
    MiniOffroad = 4,
    CityBus = 5,
    FieldJeep = 6,
    ClassicSedan = 7,
    SportHatch = 8,
    PatrolSedan = 9,
    CityHatch = 10,
    ModernSedan = 11,
    ExecSedan = 12,
    FamilySedan = 13,
    HeavyHauler = 14,
    Truck = 15,
    BudgetSedan = 16,
}
