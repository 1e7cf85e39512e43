namespace Content.Cars;

/// <summary>
/// The light group a lamp belongs to. The first five values equal the vehicle code's light groups (headlights 0,
/// brake 1, left 2, right 3, reverse 4), so the number maps across unchanged; the police bar has no group there
/// and is driven separately.
/// </summary>
public enum CarLampGroup
{
    Main = 0,
    Brake = 1,
    TurnLeft = 2,
    TurnRight = 3,
    Reverse = 4,
    PoliceBar = 6,
}
