/*
 * Connect opens a transport, wraps it in a NetClient and hands that to NetworkSystem, whose
 * polling then drives the three handlers hooked up here. Requests share one path: Require checks
 * the state, Sendable checks a property table where there is one, and Send passes on the message
 * built in the shared writer. A true result therefore means only that the request went out, and
 * the outcome comes later through callbacks. OnTransportDisconnected undoes all connection state
 * before it tells the targets.
 */
using Engine;
using Engine.Net;

namespace Tarvo;

/// <summary>
/// The networking client of one running game (see <see cref="QuenbyNetwork"/>, its facade). It talks the room
/// protocol with the room server over a <see cref="NetClient"/> that the frame loop polls, keeps what the server
/// reported (lobby, room, players, properties, network objects) and raises the callbacks. State changes only on
/// the server's word: a property set here changes when the server reports it back.
/// </summary>
public sealed partial class QuenbyClient : IEngineSystem
{
    private readonly List<object> targets = new();
    /// <summary>
    /// One buffer shared by the requests: each starts with Clear, so a message must be complete and
    /// sent before the next one is begun, or the two overwrite each other.
    /// </summary>
    private readonly WireWriter w = new(512);
    /// <summary>
    /// Non-null from Connect until the disconnect is handled, so also while the connection is still
    /// being made.
    /// </summary>
    private NetClient? net;
    private bool ready;
    /// <summary>
    /// While this is set CurrentRoom may already exist although InRoom is false. That is why
    /// creating and joining test CurrentRoom, while leaving and setting room properties test
    /// InRoom.
    /// </summary>
    private bool joining;
    /// <summary>
    /// Tells a disconnect requested on this side from one that came from outside; Connect resets
    /// it.
    /// </summary>
    private bool leftByUs;
    private string nickName = "";
    private readonly Dictionary<int, NetPlayer> knownPlayers = new();

    public NetworkSettings Settings { get; set; } = new();
    public int SendRate { get; set; } = 20;

    public bool IsConnected => net is { IsConnected: true };
    public bool IsConnectedAndReady => IsConnected && ready;
    public bool InLobby { get; private set; }
    public bool InRoom => CurrentRoom is not null && !joining;
    public string CloudRegion { get; private set; } = "";
    public NetRoom? CurrentRoom { get; private set; }
    public NetPlayer? LocalPlayer { get; private set; }
    internal int LocalActor => LocalPlayer?.ActorNumber ?? 0;
    /// <summary>
    /// Each read builds a new array, so keep the result in a local when looping over it.
    /// </summary>
    public NetPlayer[] PlayerList => InRoom ? CurrentRoom!.players.Values.ToArray() : [];
    public NetPlayer? MasterClient => InRoom ? CurrentRoom!.GetPlayer(CurrentRoom.MasterClientId) : null;
    public double ServerTime => net?.ServerTime ?? 0;
    public int Ping => net?.RoundTripTime ?? 0;

    public string NickName
    {
        get => nickName;
        set
        {
            nickName = NetText.Clean(value, RoomLimits.NickNameChars);
            // Before the client is ready the name is only stored; after that each change is sent
            // at once.
            if (IsConnectedAndReady) Send(w.Clear().Byte(RoomMessage.Hello).String(nickName));
        }
    }

    /// <summary>
    /// Replaces the whole settings object, so values set on the earlier one are lost here.
    /// </summary>
    void IEngineSystem.Attach(EngineRuntime runtime) => Settings = NetworkSettings.FromOptions(runtime.Options);

    // ---- callback targets ----

    public void AddCallbackTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!targets.Contains(target)) targets.Add(target);
    }

    public void RemoveCallbackTarget(object target) => targets.Remove(target);

    /// <summary>Raises a callback on every target of its kind, each guarded so that one failing target does not stop the rest.</summary>
    private void Raise<T>(Action<T> callback) where T : class
    {
        // A callback may add or remove targets, so the loop runs over a copy. The Contains test
        // skips a target removed by an earlier callback of the same round, and one added meanwhile
        // waits for the next round.
        foreach (var t in targets.ToArray())
        {
            if (t is not T target || !targets.Contains(t) || t is EngineObject { IsAlive: false }) continue;
            try { callback(target); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    // ---- connection ----

    public bool Connect(string region)
    {
        if (net is not null) return false;
        string token = string.IsNullOrEmpty(region) ? Settings.DefaultRegion : region;
        var (host, port) = Settings.EndpointOf(token);
        INetTransport transport;
        // Only these exception types become a false result with a callback; others reach the
        // caller. No field has changed yet, so Connect can be called again.
        try { transport = Settings.Connector(host, port); }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or ArgumentException)
        {
            Debug.LogError($"Cannot connect to the room server at {host}:{port}: {ex.Message}");
            Raise<IConnectionCallbacks>(c => c.OnDisconnected(DisconnectCause.ConnectFailed));
            return false;
        }
        CloudRegion = token;
        leftByUs = false;
        net = new NetClient(transport);
        // The handlers are hooked before the client goes to NetworkSystem, so no event of the
        // polling is missed.
        net.Connected += OnTransportConnected;
        net.Disconnected += OnTransportDisconnected;
        net.Received += OnReceived;
        NetworkSystem.Current.Attach(net);
        return true;
    }

    public void Disconnect()
    {
        if (net is null) return;
        // Set before the call, so the cause is right even if the event is raised inside it.
        leftByUs = true;
        net.Disconnect();
    }

    private void OnTransportConnected() => Raise<IConnectionCallbacks>(c => c.OnConnected());

    private void OnTransportDisconnected(string reason)
    {
        // Read before ready is cleared below. The order matters: a timeout before the server took
        // this client in counts as ConnectFailed, not Timeout.
        var cause = leftByUs ? DisconnectCause.DisconnectByClient
            : !ready ? DisconnectCause.ConnectFailed
            : reason.Contains("Timed out", StringComparison.Ordinal) ? DisconnectCause.Timeout
            : DisconnectCause.DisconnectByServer;
        var old = net;
        // Cleared before the callbacks run, so a target may call Connect again from
        // OnDisconnected.
        net = null;
        if (old is not null)
        {
            NetworkSystem.Current.Detach(old);
            old.Dispose();
        }
        bool wasInRoom = CurrentRoom is not null;
        ready = false;
        InLobby = false;
        CloudRegion = "";
        ClearRoom();
        LocalPlayer = null;
        knownPlayers.Clear();
        // Raised only after all state is reset, so targets see a client without room or player;
        // leaving the room is reported before the disconnect.
        if (wasInRoom) Raise<IMatchmakingCallbacks>(c => c.OnLeftRoom());
        Raise<IConnectionCallbacks>(c => c.OnDisconnected(cause));
    }

    private bool Send(WireWriter message, NetChannel channel = NetChannel.ReliableOrdered)
    {
        // No connection gives a silent false; only a message the connected client refuses is
        // logged.
        if (net is not { IsConnected: true }) return false;
        if (net.Send(message.Span, channel)) return true;
        Debug.LogError($"A network message of {message.Length} bytes could not be sent");
        return false;
    }

    private bool Require(bool condition, string what)
    {
        // Logs and hands the condition back, so callers chain it with && and a failed check leaves
        // the writer untouched.
        if (!condition) Debug.LogWarning($"{what}: not possible now");
        return condition;
    }

    // ---- lobby and rooms ----

    public bool JoinLobby()
        => Require(IsConnectedAndReady && CurrentRoom is null, "Joining the lobby") && Send(w.Clear().Byte(RoomMessage.JoinLobby));

    public bool LeaveLobby() => Require(InLobby, "Leaving the lobby") && Send(w.Clear().Byte(RoomMessage.LeaveLobby));

    public bool CreateRoom(string name, RoomOptions options)
    {
        if (!Require(IsConnectedAndReady && CurrentRoom is null, "Creating a room") || !Sendable(options.CustomRoomProperties, "room")) return false;
        w.Clear().Byte(RoomMessage.CreateRoom).String(NetText.Clean(name, RoomLimits.RoomNameChars))
            .Byte((byte)Math.Clamp(options.MaxPlayers, 0, RoomLimits.MaxPlayersInRoom)).Bool(options.IsVisible).Bool(options.IsOpen)
            .Table(options.CustomRoomProperties);
        // Keys beyond the limit are left out without a log. The count is written ahead of the
        // keys, so it must be taken from the shortened array.
        var keys = options.CustomRoomPropertiesForLobby.Take(RoomLimits.LobbyKeys).ToArray();
        w.Byte((byte)keys.Length);
        foreach (var k in keys) w.String(k);
        return Send(w);
    }

    public bool JoinRoom(string name)
        => Require(IsConnectedAndReady && CurrentRoom is null, "Joining a room") && Send(w.Clear().Byte(RoomMessage.JoinRoom).String(name ?? ""));

    public bool LeaveRoom() => Require(InRoom, "Leaving the room") && Send(w.Clear().Byte(RoomMessage.LeaveRoom));

    internal bool SetRoomProperties(PropertyTable properties)
        => Require(InRoom, "Setting room properties") && Sendable(properties, "room") && Send(w.Clear().Byte(RoomMessage.SetRoomProperties).Table(properties));

    internal bool SetPlayerProperties(NetPlayer player, PropertyTable properties)
    {
        // LocalPlayer is null after a disconnect, so a player object kept from before is refused
        // too. No room is needed, only a ready connection.
        if (!player.IsLocal || player != LocalPlayer)
        {
            Debug.LogError($"Only the local player's own properties can be set, not those of player {player}");
            return false;
        }
        return Require(IsConnectedAndReady, "Setting player properties") && Sendable(properties, "player")
            && Send(w.Clear().Byte(RoomMessage.SetPlayerProperties).Table(properties));
    }

    /// <summary>False (with a logged error) for a table the server would not take: too many entries, odd or non-finite values.</summary>
    private static bool Sendable(PropertyTable table, string whose)
    {
        // The word selects the limit as well as the log text: anything but "room" gets the player
        // limit.
        int cap = whose == "room" ? RoomLimits.RoomProperties : RoomLimits.PlayerProperties;
        if (table.Count > cap) { Debug.LogError($"A {whose} holds at most {cap} properties"); return false; }
        foreach (var (k, v) in table)
        {
            if (string.IsNullOrEmpty(k) || k.Length > RoomLimits.KeyChars || !IsSendable(v))
            {
                Debug.LogError($"The {whose} property \"{k}\" cannot be sent: {Describe(v)}");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Types not listed, such as long or arrays, are refused. Null passes, and so does a quaternion
    /// of any finite length.
    /// </summary>
    internal static bool IsSendable(object? v) => v switch
    {
        null or bool or byte or int or string or Enum or short => true,
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector3 x => float.IsFinite(x.X) && float.IsFinite(x.Y) && float.IsFinite(x.Z),
        Quaternion q => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W),
        _ => false,
    };

    private static string Describe(object? v) => v is null ? "null" : $"{v} ({v.GetType().Name})";

    /// <summary>
    /// The fallback finds the local player while there is no room to look in.
    /// </summary>
    internal NetPlayer? PlayerOf(int actor)
        => CurrentRoom?.GetPlayer(actor) ?? (LocalPlayer?.ActorNumber == actor ? LocalPlayer : null);

    private void ClearRoom()
    {
        var room = CurrentRoom;
        // Cleared before the objects are destroyed, so code run by their destruction already finds
        // InRoom false.
        CurrentRoom = null;
        joining = false;
        pendingObjects.Clear();
        if (room is not null) DestroyAllObjects();
    }

    // ---- frame ----

    void IEngineSystem.AfterLateUpdate() => SendStreams();

    void IEngineSystem.Shutdown()
    {
        if (net is null) return;
        leftByUs = true;
        // Looks the system up with null checks, since runtime or system may be gone by now;
        // NetworkSystem.Current is not used here.
        EngineRuntime.Current?.FindSystem<NetworkSystem>()?.Detach(net);
        net.Dispose();
        net = null;
    }
}
