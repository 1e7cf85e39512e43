using Engine;
using Game.Race;

namespace Game.TestTrack;

/// <summary>One free-driving track of a track scene: its start position, its index and its gates (which the track manager does not use).</summary>
public class TrackLevels : Component, ILevelComponent
{
    public Transform? startPos;
    public int index;
    public List<CheckPoint> checkPoints = new();

    public int GetIndex() => index;
    public Transform? GetStartPos() => startPos;
    public List<CheckPoint> GetCheckPoints() => checkPoints;
}
