namespace Kavra;

/// <summary>
/// The game's scenes. A value's name is the name of the engine scene it stands for; the saved progress stores
/// values by number, so the numbers never change (3 is unused).
/// </summary>
public enum Scenes
{
    None = 0,
    MainMenu = 1,
    RateMeScene = 2,
    PrototypeScene = 4,
    WAR = 5,
    PRO = 6,
    Plane = 7,
    SkillTest = 8,
    WipeOut = 9,
    Down = 10,
    CityRace = 11,
    RateMe = 12,
    DriftTracks = 13,
    Traffic_Fuel = 14,
    Traffic_Time = 15,
}
