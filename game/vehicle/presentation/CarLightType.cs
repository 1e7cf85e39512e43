namespace Tarvo;

/// <summary>The light groups of a car; the values travel over the network.</summary>
public enum CarLightType
{
    /// <summary>Headlights (and tail lamps wired as main lights).</summary>
    Main = 0,
    Brake = 1,
    TurnLeft = 2,
    TurnRight = 3,
    Reverse = 4,
    /// <summary>Hazard blinking, left and right together; no lamp belongs to this group.</summary>
    Alarm = 5,
}

/// <summary>What the blinkers do.</summary>
public enum TurnsStates { Off = 0, Left = 1, Right = 2, Alarm = 3 }
