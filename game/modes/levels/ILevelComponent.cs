namespace Game.Race;

/// <summary>A level inside a mode scene: its index is the number the level selection stores, reward tables and records are keyed by.</summary>
public interface ILevelComponent
{
    int GetIndex();
}
