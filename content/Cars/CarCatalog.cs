/*
 * Holds the table of car designs that the rest of the car code builds from. The table is filled
 * once, when the class is first initialised, and stays the same for the whole run.
 * CarModels.Register walks TypeNames, fetches each design through Get, and hands it to the paint
 * and template factories it registers. The name list and the designs are written separately, so a
 * new car type needs an entry in both. A design's name also forms the resource paths of its
 * template, paint and stock drive configuration, so renaming a type means renaming those too.
 */
using Engine;

namespace Content.Cars;

/// <summary>
/// The numbers of every car type, keyed by the car type's name. Each is a body style and a handful of dimensions;
/// the builder does the rest.
/// </summary>
public static class CarCatalog
{
    /// <summary>The car type names in the order of their values (1 … 16).</summary>
    public static readonly string[] TypeNames =
    [
        "BoxVan", "GrandLimo", "CargoVan", "MiniOffroad", "CityBus", "FieldJeep", "ClassicSedan", "SportHatch",
        "PatrolSedan", "CityHatch", "ModernSedan", "ExecSedan", "FamilySedan", "HeavyHauler", "Truck", "BudgetSedan",
    ];

    /// <summary>
    /// The initialiser runs Build to its end and stores the result, so later lookups share the same
    /// immutable records. Two designs with one name would make ToDictionary throw, and the class
    /// would then fail to initialise for every caller. Ordinal comparison makes names
    /// case-sensitive: "boxvan" does not find "BoxVan".
    /// </summary>
    public static IReadOnlyDictionary<string, CarDesign> Designs { get; } = Build().ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>
    /// An unknown name throws instead of giving a default, so an entry in TypeNames without a
    /// design stops CarModels.Register at that name, before any car is spawned. The reverse mistake
    /// is silent: a design missing from TypeNames can be fetched here but gets no template.
    /// </summary>
    public static CarDesign Get(string typeName)
        => Designs.TryGetValue(typeName, out var s) ? s : throw new KeyNotFoundException($"No car model for car type '{typeName}'.");

    /// <summary>
    /// Lazy iterator, run once by the Designs initialiser. The compiler insists on the required
    /// members; an optional one left out takes its initial value from CarDesign, such as WheelWidth
    /// 0.22, FrontOverhangShare 0.55, Doors 4 or RimSpokes 5. That is why a value of 0 for
    /// RimSpokes has to be written out. The order of the entries follows TypeNames but does not
    /// affect lookup.
    /// </summary>
    private static IEnumerable<CarDesign> Build()
    {
        // BootLength stays 0, so HasBootLid is false and the roof runs almost to the tail. The
        // overhangs are 4.9 - 3.0 = 1.9 m, 55% of it in front: ZFront is 1.5 + 1.045 = 2.545,
        // ZRear is -2.355, and the roof ends at -2.355 + 0.07 = -2.285.
        yield return new CarDesign
        {
            Name = "BoxVan", Style = CarBodyStyle.BoxVan,
            Length = 4.9f, Width = 2.0f, Height = 2.4f, WheelBase = 3.0f, WheelRadius = 0.36f, WheelWidth = 0.24f, RideHeight = 0.32f,
            BonnetLength = 0.35f, BonnetHeight = 1.02f, NoseHeight = 0.92f, BeltHeight = 1.12f, WindscreenRun = 0.4f,
            RearRun = 0.07f, TailHeight = 0.78f, RoofInset = 0.05f, TopRadius = 0.14f, BottomRadius = 0.06f, PlanCorner = 0.16f,
            Crown = 0.02f, Smoothing = 0.08f, BumperHeight = 0.22f,
            Paint = new Color(0.93f, 0.93f, 0.9f), Metallic = 0.1f, Smoothness = 0.6f, RimSpokes = 0, Mass = 2200,
        };
        // MiddleSection puts 1.5 m of fixed body between the front and rear doors, so it has to
        // fit, together with the doors, into the long 4.3 m wheelbase. Shortening one without the
        // other squeezes the doors.
        yield return new CarDesign
        {
            Name = "GrandLimo", Style = CarBodyStyle.Limousine,
            Length = 6.4f, Width = 1.96f, Height = 1.46f, WheelBase = 4.3f, WheelRadius = 0.36f, WheelWidth = 0.24f, RideHeight = 0.17f,
            BonnetLength = 1.45f, BonnetHeight = 0.93f, NoseHeight = 0.78f, BeltHeight = 0.96f, WindscreenRun = 0.72f,
            RearRun = 0.62f, BootLength = 0.95f, BootHeight = 0.99f, TailHeight = 0.86f, MiddleSection = 1.5f,
            RoofInset = 0.15f, Smoothing = 0.12f, ChromeBumpers = true, ChromeGrille = true,
            Paint = new Color(0.03f, 0.03f, 0.035f), Metallic = 0.8f, Smoothness = 0.92f, RimSpokes = 8, Mass = 2900,
        };
        // FrontOverhangShare 0.5 splits the 2.0 m of overhang evenly, which centres the body on
        // the origin: ZFront is 2.8 and ZRear is -2.8.
        yield return new CarDesign
        {
            Name = "CargoVan", Style = CarBodyStyle.Van,
            Length = 5.6f, Width = 2.05f, Height = 2.6f, WheelBase = 3.6f, WheelRadius = 0.37f, WheelWidth = 0.24f, RideHeight = 0.3f,
            BonnetLength = 0.8f, BonnetHeight = 1.12f, NoseHeight = 0.95f, BeltHeight = 1.2f, WindscreenRun = 0.75f,
            RearRun = 0.1f, TailHeight = 0.76f, RoofInset = 0.07f, TopRadius = 0.16f, PlanCorner = 0.28f, Smoothing = 0.14f,
            BumperHeight = 0.22f, FrontOverhangShare = 0.5f,
            Paint = new Color(0.62f, 0.66f, 0.7f), Metallic = 0.5f, Smoothness = 0.65f, RimSpokes = 0, Mass = 2500,
        };
        // The OffRoader style also matters outside the shape: CarPhysics makes all wheels driven
        // for it and for Jeep, and only the rear ones for other styles. With Doors at 2, fixed
        // quarter panels fill the rear doors' place.
        yield return new CarDesign
        {
            Name = "MiniOffroad", Style = CarBodyStyle.OffRoader,
            Length = 3.7f, Width = 1.78f, Height = 1.78f, WheelBase = 2.25f, WheelRadius = 0.39f, WheelWidth = 0.27f, RideHeight = 0.4f,
            BonnetLength = 0.95f, BonnetHeight = 1.12f, NoseHeight = 1.0f, BeltHeight = 1.2f, WindscreenRun = 0.42f,
            RearRun = 0.16f, TailHeight = 1.02f, RoofInset = 0.1f, TopRadius = 0.1f, PlanCorner = 0.2f, Smoothing = 0.08f,
            Doors = 2, SpareWheel = true, BumperHeight = 0.22f, FrontOverhangShare = 0.5f, RoofRails = true,
            Paint = new Color(0.95f, 0.45f, 0.08f), Metallic = 0.3f, Smoothness = 0.6f, RimSpokes = 6, Mass = 1300,
        };
        // The share of 0.48 puts slightly more overhang behind the rear axle: 2.688 m in front and
        // 2.912 m behind. CarPhysics scales springs with mass, so at 11000 kg the first spring
        // value is 30 × 11000 = 330000, before a stock configuration is applied.
        yield return new CarDesign
        {
            Name = "CityBus", Style = CarBodyStyle.Bus,
            Length = 11.5f, Width = 2.5f, Height = 3.05f, WheelBase = 5.9f, WheelRadius = 0.5f, WheelWidth = 0.3f, RideHeight = 0.36f,
            FrontOverhangShare = 0.48f,
            BonnetLength = 0.05f, BonnetHeight = 1.05f, NoseHeight = 1.02f, BeltHeight = 1.25f, WindscreenRun = 0.32f,
            RearRun = 0.14f, TailHeight = 1.05f, RoofInset = 0.05f, TopRadius = 0.22f, BottomRadius = 0.08f, PlanCorner = 0.32f,
            Crown = 0.02f, Smoothing = 0.1f, BumperHeight = 0.3f,
            Paint = new Color(0.97f, 0.74f, 0.1f), Livery = new Color(0.2f, 0.22f, 0.25f), Metallic = 0.2f, Smoothness = 0.6f,
            RimSpokes = 10, Mass = 11000,
        };
        // Crown is written as 0 because leaving it out would give 0.03, and Smoothing is far below
        // its usual 0.12 to keep the profile's corners hard. The windscreen rises 0.73 m from
        // bonnet to roof over a run of 0.12 m, so it stands nearly upright.
        yield return new CarDesign
        {
            Name = "FieldJeep", Style = CarBodyStyle.Jeep,
            Length = 4.0f, Width = 1.8f, Height = 1.86f, WheelBase = 2.45f, WheelRadius = 0.41f, WheelWidth = 0.28f, RideHeight = 0.4f,
            BonnetLength = 1.25f, BonnetHeight = 1.13f, NoseHeight = 1.06f, BeltHeight = 1.2f, WindscreenRun = 0.12f,
            RearRun = 0.05f, TailHeight = 1.1f, RoofInset = 0.06f, TopRadius = 0.05f, BottomRadius = 0.04f, PlanCorner = 0.1f,
            Crown = 0f, Smoothing = 0.025f, SpareWheel = true, BumperHeight = 0.2f, FrontOverhangShare = 0.5f, RoundHeadlights = true,
            Paint = new Color(0.33f, 0.38f, 0.2f), Metallic = 0.05f, Smoothness = 0.3f, RimSpokes = 0, Mass = 1700,
        };
        // Bonnet, windscreen, rear window and boot together must leave room for a roof. Here
        // RoofFrontZ is 2.5525 - 1.45 - 0.52 = 0.5825 and RoofRearZ is -2.3475 + 1.0 + 0.42 =
        // -0.9275, a roof 1.51 m long.
        yield return new CarDesign
        {
            Name = "ClassicSedan", Style = CarBodyStyle.Sedan,
            Length = 4.9f, Width = 1.86f, Height = 1.42f, WheelBase = 2.85f, WheelRadius = 0.34f, WheelWidth = 0.2f, RideHeight = 0.2f,
            BonnetLength = 1.45f, BonnetHeight = 0.87f, NoseHeight = 0.8f, BeltHeight = 0.89f, WindscreenRun = 0.52f,
            RearRun = 0.42f, BootLength = 1.0f, BootHeight = 0.92f, TailHeight = 0.85f, RoofInset = 0.12f,
            TopRadius = 0.08f, PlanCorner = 0.2f, Crown = 0.02f, Smoothing = 0.07f, ChromeBumpers = true, RoundHeadlights = true,
            Paint = new Color(0.3f, 0.66f, 0.64f), Metallic = 0.25f, Smoothness = 0.8f, RimSpokes = 0, Mass = 1550,
        };
        // On a hatch RearRun covers the whole tailgate, so no boot values are set. RoofInset
        // counts per side: the roof is 1.92 - 2 × 0.22 = 1.48 m wide.
        yield return new CarDesign
        {
            Name = "SportHatch", Style = CarBodyStyle.Hatch,
            Length = 4.1f, Width = 1.92f, Height = 1.28f, WheelBase = 2.55f, WheelRadius = 0.34f, WheelWidth = 0.27f, RideHeight = 0.13f,
            BonnetLength = 1.2f, BonnetHeight = 0.78f, NoseHeight = 0.6f, BeltHeight = 0.84f, WindscreenRun = 0.85f,
            RearRun = 0.55f, TailHeight = 0.82f, RoofInset = 0.22f, TopRadius = 0.15f, Smoothing = 0.18f,
            Doors = 2, RearSpoiler = true, BumperHeight = 0.17f,
            Paint = new Color(0.8f, 0.04f, 0.05f), Metallic = 0.7f, Smoothness = 0.88f, RimSpokes = 5, Mass = 1250,
        };
        // Livery colours the police doors; without it CarMaterials would fall back to the dark
        // Paint colour and the doors would not stand out.
        yield return new CarDesign
        {
            Name = "PatrolSedan", Style = CarBodyStyle.Sedan,
            Length = 4.95f, Width = 1.88f, Height = 1.48f, WheelBase = 2.85f, WheelRadius = 0.34f, WheelWidth = 0.22f, RideHeight = 0.18f,
            BonnetLength = 1.25f, BonnetHeight = 0.9f, NoseHeight = 0.74f, BeltHeight = 0.96f, WindscreenRun = 0.74f,
            RearRun = 0.6f, BootLength = 0.8f, BootHeight = 1.0f, TailHeight = 0.92f, RoofInset = 0.14f,
            PoliceLightBar = true, Livery = new Color(0.95f, 0.95f, 0.95f),
            Paint = new Color(0.07f, 0.09f, 0.17f), Metallic = 0.5f, Smoothness = 0.8f, RimSpokes = 0, Mass = 1750,
        };
        // Track follows from the widths: 1.7 - 0.19 - 0.06 = 1.45 m between the tyres' centre
        // lines, so wider tyres move inwards and not out of the body.
        yield return new CarDesign
        {
            Name = "CityHatch", Style = CarBodyStyle.Hatch,
            Length = 3.8f, Width = 1.7f, Height = 1.5f, WheelBase = 2.45f, WheelRadius = 0.31f, WheelWidth = 0.19f, RideHeight = 0.16f,
            BonnetLength = 0.9f, BonnetHeight = 0.88f, NoseHeight = 0.7f, BeltHeight = 0.96f, WindscreenRun = 0.7f,
            RearRun = 0.25f, TailHeight = 0.96f, RoofInset = 0.13f, Smoothing = 0.14f,
            Paint = new Color(0.35f, 0.6f, 0.86f), Metallic = 0.5f, Smoothness = 0.75f, RimSpokes = 4, Mass = 1050,
        };
        // The lid is short but well over the 0.05 m that HasBootLid asks for. It starts at -2.255
        // + 0.58 = -1.675, and the long rear window brings the roof's end forward to -0.925.
        yield return new CarDesign
        {
            Name = "ModernSedan", Style = CarBodyStyle.Sedan,
            Length = 4.7f, Width = 1.84f, Height = 1.44f, WheelBase = 2.8f, WheelRadius = 0.33f, WheelWidth = 0.22f, RideHeight = 0.16f,
            BonnetLength = 1.15f, BonnetHeight = 0.88f, NoseHeight = 0.7f, BeltHeight = 0.97f, WindscreenRun = 0.8f,
            RearRun = 0.75f, BootLength = 0.58f, BootHeight = 1.0f, TailHeight = 0.95f, RoofInset = 0.16f, Smoothing = 0.16f,
            Paint = new Color(0.72f, 0.74f, 0.77f), Metallic = 0.85f, Smoothness = 0.85f, RimSpokes = 5, Mass = 1450,
        };
        // BootHeight is only given meaning by a boot lid, so change it along with BootLength; here
        // the lid's 1.03 m lies just above the 0.99 m belt line.
        yield return new CarDesign
        {
            Name = "ExecSedan", Style = CarBodyStyle.Sedan,
            Length = 5.2f, Width = 1.92f, Height = 1.47f, WheelBase = 3.1f, WheelRadius = 0.36f, WheelWidth = 0.24f, RideHeight = 0.17f,
            BonnetLength = 1.45f, BonnetHeight = 0.93f, NoseHeight = 0.8f, BeltHeight = 0.99f, WindscreenRun = 0.75f,
            RearRun = 0.65f, BootLength = 0.95f, BootHeight = 1.03f, TailHeight = 0.95f, RoofInset = 0.15f, ChromeGrille = true,
            Paint = new Color(0.36f, 0.05f, 0.1f), Metallic = 0.8f, Smoothness = 0.9f, RimSpokes = 7, Mass = 1900,
        };
        yield return new CarDesign
        {
            Name = "FamilySedan", Style = CarBodyStyle.Sedan,
            Length = 4.8f, Width = 1.82f, Height = 1.5f, WheelBase = 2.75f, WheelRadius = 0.33f, WheelWidth = 0.21f, RideHeight = 0.17f,
            BonnetLength = 1.1f, BonnetHeight = 0.92f, NoseHeight = 0.75f, BeltHeight = 1.0f, WindscreenRun = 0.75f,
            RearRun = 0.55f, BootLength = 0.75f, BootHeight = 1.03f, TailHeight = 0.97f, RoofInset = 0.13f, RoofRails = true,
            Paint = new Color(0.12f, 0.36f, 0.2f), Metallic = 0.6f, Smoothness = 0.75f, RimSpokes = 5, Mass = 1500,
        };
        // For this style RoofRearZ is measured from the cab's end, not the tail: ZFront 3.404 -
        // CabLength 4.4 + RearRun 0.12 = -0.876. The remaining 7.2 - 4.4 = 2.8 m lies behind the
        // cab.
        yield return new CarDesign
        {
            Name = "HeavyHauler", Style = CarBodyStyle.Hauler,
            Length = 7.2f, Width = 2.5f, Height = 3.5f, WheelBase = 4.4f, WheelRadius = 0.55f, WheelWidth = 0.36f, RideHeight = 0.62f,
            FrontOverhangShare = 0.43f, CabLength = 4.4f,
            BonnetLength = 1.9f, BonnetHeight = 1.9f, NoseHeight = 1.72f, BeltHeight = 2.15f, WindscreenRun = 0.35f,
            RearRun = 0.12f, TailHeight = 1.3f, RoofInset = 0.12f, TopRadius = 0.2f, BottomRadius = 0.06f, PlanCorner = 0.25f,
            Crown = 0.03f, Smoothing = 0.12f, BumperHeight = 0.36f, ChromeBumpers = true, ChromeGrille = true,
            Paint = new Color(0.72f, 0.08f, 0.06f), Metallic = 0.6f, Smoothness = 0.85f, RimSpokes = 10, Mass = 8000,
        };
        // CabLength must be set: at 0 the roof would end at 3.467, ahead of its own front edge at
        // 3.007. With 2.0 it ends at 1.467 and leaves 5.5 m behind the cab. Height is the cab's
        // roof; CargoHeight rises 0.45 m above it.
        yield return new CarDesign
        {
            Name = "Truck", Style = CarBodyStyle.Truck,
            Length = 7.5f, Width = 2.45f, Height = 3.0f, WheelBase = 4.2f, WheelRadius = 0.5f, WheelWidth = 0.32f, RideHeight = 0.56f,
            FrontOverhangShare = 0.39f, CabLength = 2.0f, CargoHeight = 3.45f,
            BonnetLength = 0.08f, BonnetHeight = 1.3f, NoseHeight = 1.26f, BeltHeight = 1.62f, WindscreenRun = 0.3f,
            RearRun = 0.08f, TailHeight = 1.3f, RoofInset = 0.08f, TopRadius = 0.18f, BottomRadius = 0.05f, PlanCorner = 0.2f,
            Crown = 0.02f, Smoothing = 0.08f, BumperHeight = 0.3f,
            Paint = new Color(0.1f, 0.3f, 0.72f), Livery = new Color(0.92f, 0.92f, 0.9f), Metallic = 0.4f, Smoothness = 0.7f,
            RimSpokes = 10, Mass = 7500,
        };
        yield return new CarDesign
        {
            Name = "BudgetSedan", Style = CarBodyStyle.Sedan,
            Length = 4.2f, Width = 1.7f, Height = 1.45f, WheelBase = 2.5f, WheelRadius = 0.3f, WheelWidth = 0.18f, RideHeight = 0.16f,
            BonnetLength = 0.95f, BonnetHeight = 0.86f, NoseHeight = 0.72f, BeltHeight = 0.93f, WindscreenRun = 0.65f,
            RearRun = 0.5f, BootLength = 0.6f, BootHeight = 0.96f, TailHeight = 0.9f, RoofInset = 0.12f,
            Paint = new Color(0.82f, 0.76f, 0.6f), Metallic = 0.15f, Smoothness = 0.5f, RimSpokes = 0, Mass = 1000,
        };
    }
}
