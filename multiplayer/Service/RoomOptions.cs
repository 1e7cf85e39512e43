namespace Tarvo;

/// <summary>How a new room is made.</summary>
public sealed class RoomOptions
{
    /// <summary>Players at most (1 to 64; 0 takes the default of 20).</summary>
    public int MaxPlayers { get; set; } = RoomLimits.DefaultMaxPlayers;
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    public PropertyTable CustomRoomProperties { get; set; } = new();
    /// <summary>The properties the lobby lists for the room.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];
}
