namespace Tarvo;

/// <summary>How the room server runs and what it allows.</summary>
public sealed class RoomServerOptions
{
    /// <summary>The UDP port. Default value: 7700.</summary>
    public const int DefaultPort = 7700;

    public int Port { get; set; } = DefaultPort;
    /// <summary>False: only this machine can join (loopback); true: the local network too (all addresses).</summary>
    public bool Lan { get; set; }
    /// <summary>The region token the server reports to its clients. Default value: "eu".</summary>
    public string Region { get; set; } = "eu";
    public int MaxPeers { get; set; } = 256;
    public int MaxRooms { get; set; } = 500;

    /// <summary>
    /// The scenes a room may play in: a room's "SceneName" property may name only these (and only its master client
    /// may change it). Empty: no scene name is taken.
    /// </summary>
    public HashSet<string> Scenes { get; } = new(StringComparer.Ordinal);

    /// <summary>Messages a peer may send each second on average, and in one burst, before it counts as flooding.</summary>
    public double MessagesPerSecond { get; set; } = 200;
    public double MessageBurst { get; set; } = 400;
    /// <summary>Bytes a peer may send each second on average, and in one burst.</summary>
    public double BytesPerSecond { get; set; } = 96 * 1024;
    public double ByteBurst { get; set; } = 192 * 1024;
}
