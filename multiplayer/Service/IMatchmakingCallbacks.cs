namespace Tarvo;

// Raised on the main thread at the start of a frame to every object registered with QuenbyNetwork.AddCallbackTarget
// that implements this interface, in the order of registration. Each method has an empty default.

/// <summary>Creating, joining and leaving rooms.</summary>
public interface IMatchmakingCallbacks
{
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(short returnCode, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(short returnCode, string message) { }
    void OnLeftRoom() { }
}
