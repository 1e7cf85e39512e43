using Engine;
using Game.Race;

namespace Game.TestTrack;

/// <summary>One free-driving track of a track scene: its start position and index (the gate list is kept for the race issue's drivers).</summary>
public class TrackLevels : Component, ILevelComponent
{
    public Transform? startPos;
    public int index;
    public List<Component> checkPoints = new();

    public int GetIndex() => index;
    public Transform? GetStartPos() => startPos;
    public List<Component> GetCheckPoints() => checkPoints;
}
