namespace Kavra;

/// <summary>The game's audio groups by name; the value is the group's index in the settings.</summary>
public enum StreamGroup
{
    FX = 0,
    VOICE = 1,
    MUSIC = 2,
}
