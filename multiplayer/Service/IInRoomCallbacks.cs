namespace Tarvo;

// Raised on the main thread at the start of a frame to every object registered with QuenbyNetwork.AddCallbackTarget
// that implements this interface, in the order of registration. Each method has an empty default.

/// <summary>What happens in the room this client is in.</summary>
public interface IInRoomCallbacks
{
    void OnPlayerEnteredRoom(NetPlayer newPlayer) { }
    void OnPlayerLeftRoom(NetPlayer otherPlayer) { }
    void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged) { }
    void OnPlayerPropertiesUpdate(NetPlayer targetPlayer, PropertyTable changedProps) { }
    void OnMasterClientSwitched(NetPlayer newMasterClient) { }
    /// <summary>The server would not carry out a request of this client (for example a scene change from a player who is not the master).</summary>
    void OnRequestRefused(string what, string why) { }
}
