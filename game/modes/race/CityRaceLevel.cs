using Engine;

namespace Game.Race;

/// <summary>One race of the city-race scene: the car's start, the level's index and its gates in driving order.</summary>
public class CityRaceLevel : Component, ILevelComponent
{
    public Transform? startPos;
    public int index;
    public List<CheckPoint> checkPoints = new();

    public int GetIndex() => index;
    public Transform? GetStartPos() => startPos;
    public List<CheckPoint> GetCheckPoints() => checkPoints;
}
