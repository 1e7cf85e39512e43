using Engine;

namespace Content.Cars;

/// <summary>
/// The handful of numbers a car model is built from (metres, kilograms). Heights are above the ground; lengths
/// along the car. Unset shape values take the style's defaults in <see cref="CarBuilder"/>.
/// </summary>
public sealed record CarDesign
{
    /// <summary>The car type's name; also the template's name and its resource path's last part.</summary>
    public required string Name { get; init; }
    public required CarBodyStyle Style { get; init; }

    public required float Length { get; init; }
    public required float Width { get; init; }
    /// <summary>Roof height (the cab's for trucks and haulers).</summary>
    public required float Height { get; init; }
    public required float WheelBase { get; init; }
    public required float WheelRadius { get; init; }
    public float WheelWidth { get; init; } = 0.22f;
    /// <summary>Floor height between the wheels.</summary>
    public required float RideHeight { get; init; }
    /// <summary>Share of the overhangs that lies in front of the front axle.</summary>
    public float FrontOverhangShare { get; init; } = 0.55f;

    public required float BonnetLength { get; init; }
    public required float BonnetHeight { get; init; }
    /// <summary>Height of the top line at the very nose.</summary>
    public required float NoseHeight { get; init; }
    public required float BeltHeight { get; init; }
    /// <summary>Run along the car of the windscreen, from its base to the roof.</summary>
    public required float WindscreenRun { get; init; }
    /// <summary>Run of the rear window (sedans) or of the whole tailgate (hatch styles).</summary>
    public required float RearRun { get; init; }
    /// <summary>Length of the boot lid behind the rear window; 0 for a tailgate.</summary>
    public float BootLength { get; init; }
    public float BootHeight { get; init; }
    /// <summary>Height of the top line at the very tail.</summary>
    public required float TailHeight { get; init; }

    /// <summary>How much narrower the roof is than the body, per side.</summary>
    public float RoofInset { get; init; } = 0.14f;
    public float TopRadius { get; init; } = 0.12f;
    public float BottomRadius { get; init; } = 0.08f;
    public float PlanCorner { get; init; } = 0.3f;
    public float Crown { get; init; } = 0.03f;
    /// <summary>Rounding of the side profile (0 keeps hard corners).</summary>
    public float Smoothing { get; init; } = 0.12f;
    public float BumperHeight { get; init; } = 0.2f;

    /// <summary>Four doors, or two doors with fixed rear quarter panels in the rear doors' place.</summary>
    public int Doors { get; init; } = 4;
    /// <summary>Fixed body length between front and rear doors (limousines).</summary>
    public float MiddleSection { get; init; }

    /// <summary>Trucks and haulers: length of the cab (bonnet, cab and sleeper) from the nose; behind it the
    /// cargo box or the bare chassis.</summary>
    public float CabLength { get; init; }
    public float CargoHeight { get; init; }

    public required Color Paint { get; init; }
    public float Metallic { get; init; } = 0.6f;
    public float Smoothness { get; init; } = 0.75f;
    /// <summary>Second colour: police doors, a truck's cargo box, a bus's skirt.</summary>
    public Color? Livery { get; init; }
    public bool ChromeBumpers { get; init; }
    public bool ChromeGrille { get; init; }
    /// <summary>Round headlamps (classic and field cars) instead of wide lenses.</summary>
    public bool RoundHeadlights { get; init; }
    public bool RoofRails { get; init; }
    public bool PoliceLightBar { get; init; }
    public bool SpareWheel { get; init; }
    public bool RearSpoiler { get; init; }
    public int RimSpokes { get; init; } = 5;

    public required float Mass { get; init; }

    // ---- derived layout ----

    public float Overhangs => Length - WheelBase;
    public float FrontAxleZ => WheelBase * 0.5f;
    public float RearAxleZ => -WheelBase * 0.5f;
    public float ZFront => FrontAxleZ + Overhangs * FrontOverhangShare;
    public float ZRear => RearAxleZ - Overhangs * (1 - FrontOverhangShare);
    public float HalfWidth => Width * 0.5f;
    /// <summary>Distance between the tyres' centre lines: the tyres sit just inside the body.</summary>
    public float Track => Width - WheelWidth - 0.06f;
    public float ArchRadius => WheelRadius + 0.06f;
    public float WindscreenBaseZ => ZFront - BonnetLength;
    public float RoofFrontZ => WindscreenBaseZ - WindscreenRun;
    public float RoofRearZ => (Style is CarBodyStyle.Truck or CarBodyStyle.Hauler ? ZFront - CabLength : ZRear) + BootLength + RearRun;
    public float BootStartZ => ZRear + BootLength;
    public bool HasBootLid => BootLength > 0.05f;
}
