namespace Tarvo;

// Raised on the main thread at the start of a frame to every object registered with QuenbyNetwork.AddCallbackTarget
// that implements this interface, in the order of registration. Each method has an empty default.

/// <summary>Connection to the server.</summary>
public interface IConnectionCallbacks
{
    /// <summary>The transport reached the server.</summary>
    void OnConnected() { }
    /// <summary>The server took this client in: it can join the lobby and rooms now.</summary>
    void OnConnectedToMaster() { }
    void OnDisconnected(DisconnectCause cause) { }
}
