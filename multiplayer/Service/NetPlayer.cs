namespace Tarvo;

/// <summary>A player as this client knows it: number, nickname and custom properties (changed only by the server's word).</summary>
public sealed class NetPlayer
{
    private readonly QuenbyClient client;

    internal NetPlayer(QuenbyClient client, int actorNumber, string nickName, bool isLocal)
    {
        this.client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>The player's number on the server (1 and up), unique for as long as the server runs.</summary>
    public int ActorNumber { get; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    public PropertyTable CustomProperties { get; } = new();
    public bool IsMasterClient => client.CurrentRoom is { } room && room.MasterClientId == ActorNumber;

    /// <summary>
    /// Asks the server to set (or, with a null value, clear) properties of this player; only the local player's own
    /// can be set. They change here when the server reports them back. False (with a logged error) when refused locally.
    /// </summary>
    public bool SetCustomProperties(PropertyTable properties) => client.SetPlayerProperties(this, properties);

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}
