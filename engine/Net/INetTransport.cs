namespace Engine.Net;

/// <summary>
/// One end of a connection-based message transport: a listening server with many peers, or a client with one
/// (the server). Whatever happens on the wire is kept until <see cref="Poll"/>, which reports it on the calling
/// thread; no event of a transport ever reaches game code on another thread.
/// </summary>
public interface INetTransport : IDisposable
{
    /// <summary>This end's monotonic clock in seconds (what the time synchronisation measures with).</summary>
    double Now { get; }

    /// <summary>The largest message <see cref="Send"/> takes on <paramref name="channel"/>, in bytes.</summary>
    int MaxMessageBytes(NetChannel channel);

    /// <summary>Sends a message to a connected peer; false when the peer is unknown or the message too large.</summary>
    bool Send(int peer, ReadOnlySpan<byte> data, NetChannel channel);

    /// <summary>Closes the connection to <paramref name="peer"/>; its disconnect is reported by a later poll.</summary>
    void Disconnect(int peer);

    /// <summary>Appends what happened since the last poll to <paramref name="events"/>, in arrival order.</summary>
    void Poll(List<NetEvent> events);
}
