namespace Tarvo;

/// <summary>The room this client is in: its players, master client and custom properties.</summary>
public sealed class NetRoom
{
    private readonly QuenbyClient client;
    internal readonly SortedDictionary<int, NetPlayer> players = new();

    internal NetRoom(QuenbyClient client, string name, int maxPlayers, bool visible, bool open)
    {
        this.client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        IsVisible = visible;
        IsOpen = open;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsVisible { get; }
    public bool IsOpen { get; }
    public int PlayerCount => players.Count;
    public int MasterClientId { get; internal set; }
    public PropertyTable CustomProperties { get; } = new();

    /// <summary>The players by number.</summary>
    public IReadOnlyDictionary<int, NetPlayer> Players => players;

    public NetPlayer? GetPlayer(int actorNumber) => players.GetValueOrDefault(actorNumber);

    /// <summary>Asks the server to set (or, with a null value, clear) room properties; they change here when it reports them back.</summary>
    public bool SetCustomProperties(PropertyTable properties) => client.SetRoomProperties(properties);

    public override string ToString() => $"room '{Name}' ({PlayerCount}/{MaxPlayers})";
}
