namespace Tarvo;

// Raised on the main thread at the start of a frame to every object registered with QuenbyNetwork.AddCallbackTarget
// that implements this interface, in the order of registration. Each method has an empty default.

/// <summary>The lobby and its room list.</summary>
public interface ILobbyCallbacks
{
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    /// <summary>Rooms that are new, changed or (<see cref="RoomInfo.RemovedFromList"/>) gone.</summary>
    void OnRoomListUpdate(List<RoomInfo> roomList) { }
}
