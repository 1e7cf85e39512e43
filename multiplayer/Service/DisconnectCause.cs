namespace Tarvo;

/// <summary>Why the client is not connected.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>The server could not be reached or refused the connection.</summary>
    ConnectFailed,
    /// <summary>The server stopped answering.</summary>
    Timeout,
    /// <summary>The server closed the connection.</summary>
    DisconnectByServer,
    /// <summary>This client closed it.</summary>
    DisconnectByClient,
}
