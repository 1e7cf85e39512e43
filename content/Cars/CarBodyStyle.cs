namespace Content.Cars;

/// <summary>The body shapes the car builder knows; each picks the top line, the door layout and the extras.</summary>
public enum CarBodyStyle
{
    /// <summary>Three boxes: bonnet, cabin, boot.</summary>
    Sedan,
    /// <summary>A sedan with a long middle section and an extra pair of side windows.</summary>
    Limousine,
    /// <summary>Two boxes: bonnet and a cabin that ends in a steep tailgate.</summary>
    Hatch,
    /// <summary>A tall two-box van with a short bonnet and a long roof.</summary>
    Van,
    /// <summary>A one-box van: upright front, flat sides and roof.</summary>
    BoxVan,
    /// <summary>A raised two-box car on big wheels, with a spare wheel on the tailgate.</summary>
    OffRoader,
    /// <summary>Boxy and upright: flat bonnet, near-vertical windscreen, flat roof, spare wheel.</summary>
    Jeep,
    /// <summary>A long box with a row of windows and passenger doors.</summary>
    Bus,
    /// <summary>A cab over the front axle and a cargo box behind it.</summary>
    Truck,
    /// <summary>A tractor unit: long bonnet, big sleeper cab, chassis and coupling plate behind.</summary>
    Hauler,
}
