namespace Tarvo;

/// <summary>A room on the room server: its players in order of joining, its master client, properties and network objects.</summary>
internal sealed class ServerRoom(string name, int maxPlayers, bool visible, bool open)
{
    public readonly string Name = name;
    public readonly int MaxPlayers = maxPlayers;
    public bool Visible = visible;
    public bool Open = open;
    public readonly PropertyTable Properties = new();
    public readonly HashSet<string> LobbyKeys = new(StringComparer.Ordinal);
    public readonly List<ServerPeer> Players = new();
    public int MasterActor;
    public readonly SortedDictionary<int, NetworkObjectRecord> Objects = new();

    public IEnumerable<ServerPeer> Others(ServerPeer except) => Players.Where(p => p != except);

    public PropertyTable LobbyProperties()
    {
        var t = new PropertyTable();
        foreach (var (k, v) in Properties) if (LobbyKeys.Contains(k)) t[k] = v;
        return t;
    }
}

/// <summary>A network object as the server keeps it, so that players who join later get it too.</summary>
internal sealed record NetworkObjectRecord(int View, int Owner, string Template, Vector3 Position, Quaternion Rotation);
