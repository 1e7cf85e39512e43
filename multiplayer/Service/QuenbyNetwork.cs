using Engine;

namespace Tarvo;

/// <summary>
/// The networking service as game code calls it: connection by region, lobby and room list, rooms with players,
/// a master client and custom properties, network objects with remote calls and streams, the server's clock and
/// the round-trip time. Each running game has its own client (<see cref="QuenbyClient"/>); everything it reports
/// reaches the registered callback targets on the main thread, at the start of a frame. Main thread only.
/// </summary>
public static class QuenbyNetwork
{
    private static QuenbyClient C => EngineRuntime.Require().GetSystem<QuenbyClient>();

    /// <summary>The client of the running game.</summary>
    public static QuenbyClient Client => C;

    public static NetworkSettings Settings { get => C.Settings; set => C.Settings = value ?? throw new ArgumentNullException(nameof(value)); }

    public static bool IsConnected => C.IsConnected;
    /// <summary>Connected and taken in by the server: lobby and rooms can be used.</summary>
    public static bool IsConnectedAndReady => C.IsConnectedAndReady;
    public static bool InLobby => C.InLobby;
    public static bool InRoom => C.InRoom;
    /// <summary>The region token of the current connection (empty when not connected).</summary>
    public static string CloudRegion => C.CloudRegion;
    public static NetRoom? CurrentRoom => C.CurrentRoom;
    public static NetPlayer? LocalPlayer => C.LocalPlayer;
    /// <summary>The players of the room by number (empty outside a room).</summary>
    public static NetPlayer[] PlayerList => C.PlayerList;
    public static NetPlayer? MasterClient => C.MasterClient;
    public static bool IsMasterClient => C.LocalPlayer is { IsMasterClient: true };
    public static string NickName { get => C.NickName; set => C.NickName = value; }
    /// <summary>The server's clock in seconds, as this client estimates it.</summary>
    public static double Time => C.ServerTime;
    /// <summary>Stream messages each network object sends a second. Default value: 20.</summary>
    public static int SendRate { get => C.SendRate; set => C.SendRate = Math.Clamp(value, 1, 60); }

    /// <summary>The round-trip time to the server in milliseconds.</summary>
    public static int GetPing() => C.Ping;

    /// <summary>Connects to the <see cref="NetworkSettings.FixedRegion"/> (or the default one); false when already connecting or connected.</summary>
    public static bool ConnectUsingSettings() => C.Connect(C.Settings.FixedRegion);
    public static bool ConnectToRegion(string region) => C.Connect(region ?? "");
    public static void Disconnect() => C.Disconnect();

    public static bool JoinLobby() => C.JoinLobby();
    public static bool LeaveLobby() => C.LeaveLobby();
    public static bool CreateRoom(string roomName, RoomOptions? options = null) => C.CreateRoom(roomName, options ?? new RoomOptions());
    public static bool JoinRoom(string roomName) => C.JoinRoom(roomName);
    public static bool LeaveRoom() => C.LeaveRoom();

    /// <summary>
    /// Makes a network object from the template at <paramref name="templatePath"/> (a registered resource that
    /// carries a <see cref="NetworkObject"/>), owned by this player, and has every other player in the room copy it.
    /// Null (with a logged error) outside a room or for a missing template.
    /// </summary>
    public static GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation) => C.Instantiate(templatePath, position, rotation);

    /// <summary>Removes a network object this player owns, here and on the other devices.</summary>
    public static void Destroy(GameObject networkObject) => C.DestroyObject(networkObject);

    public static void AddCallbackTarget(object target) => C.AddCallbackTarget(target);
    public static void RemoveCallbackTarget(object target) => EngineRuntime.Current?.FindSystem<QuenbyClient>()?.RemoveCallbackTarget(target);
}
