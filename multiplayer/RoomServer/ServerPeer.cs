namespace Tarvo;

/// <summary>One connected client of the room server.</summary>
internal sealed class ServerPeer(int peer, int actor, double now, RoomServerOptions options)
{
    public readonly int Peer = peer;
    public readonly int Actor = actor;
    public string NickName = "";
    public bool InLobby;
    public ServerRoom? Room;
    public readonly PropertyTable Properties = new();

    private double messageTokens = options.MessageBurst, byteTokens = options.ByteBurst, refilledAt = now;
    private double lastReportAt = double.NegativeInfinity;
    private int unreported;

    /// <summary>Takes one message of <paramref name="bytes"/> from the peer's allowance; false when it has run dry.</summary>
    public bool Spend(int bytes, double now, RoomServerOptions o)
    {
        double dt = Math.Max(0, now - refilledAt);
        refilledAt = now;
        messageTokens = Math.Min(o.MessageBurst, messageTokens + dt * o.MessagesPerSecond) - 1;
        byteTokens = Math.Min(o.ByteBurst, byteTokens + dt * o.BytesPerSecond) - bytes;
        return messageTokens >= 0 && byteTokens >= 0;
    }

    /// <summary>
    /// Whether a dropped message of this peer gets its log line now: one line a second at most; the line after a
    /// quiet spell says how many were dropped without one.
    /// </summary>
    public bool ShouldReport(double now, out int silent)
    {
        if (now - lastReportAt >= 1.0)
        {
            lastReportAt = now;
            silent = unreported;
            unreported = 0;
            return true;
        }
        unreported++;
        silent = 0;
        return false;
    }

    public override string ToString() => $"player {Actor} (peer {Peer})";
}
