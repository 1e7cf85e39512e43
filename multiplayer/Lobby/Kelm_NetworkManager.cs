/*
 * Decides which multiplayer object survives and which of its two panels is visible. Awake settles
 * duplicates and registers the surviving instance for callbacks; Start picks the first panel from
 * whether the player is already in a room. After that, joining or leaving a room switches panels
 * through ShowLobby. Reaching the master server leads to JoinLobby, whose result Kelm_LobbyManager
 * handles itself.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tarvo;

/// <summary>
/// The persistent multiplayer object: it holds the lobby and room panels and outlives scene loads, so the players'
/// network objects hang under it while the room switches scenes.
/// </summary>
public class Kelm_NetworkManager : Component, IConnectionCallbacks, IMatchmakingCallbacks
{
    public bool IsDontDestroyOnLoad = true;
    public Kelm_LobbyManager? LobbyManager;
    public Kelm_RoomManager? RoomManager;

    // One per running game, so several games in one process (tests) each keep their own.
    private static readonly ConditionalWeakTable<EngineRuntime, StrongBox<Kelm_NetworkManager?>> singletons = new();

    /// <summary>The live network manager of the running game; a destroyed one counts as missing.</summary>
    public static Kelm_NetworkManager? Singleton
    {
        get => EngineRuntime.Current is { } rt && singletons.TryGetValue(rt, out var box) && box.Value is { } m && m ? m : null;
        // With no current runtime the assignment is dropped, just as the getter then gives null.
        set { if (EngineRuntime.Current is { } rt) singletons.GetOrCreateValue(rt).Value = value; }
    }

    protected override void Awake()
    {
        if (Singleton is { } existing && existing && existing != this)
        {
            // A persistent manager wins over a newcomer, such as the copy in a reloaded scene. The
            // newcomer returns before registering, so it never receives callbacks. A manager that
            // is not persistent gives way to the new one instead.
            if (existing.IsDontDestroyOnLoad)
            {
                Destroy(gameObject);
                return;
            }
            Destroy(existing.gameObject);
        }
        if (IsDontDestroyOnLoad) DontDestroyOnLoad(gameObject);
        Singleton = this;
        registered = true;
        QuenbyNetwork.AddCallbackTarget(this);
    }

    protected override void Start() => ShowLobby(!QuenbyNetwork.InRoom);

    /// <summary>
    /// True only for an instance that got through Awake, so a rejected duplicate does not
    /// unregister in OnDestroy.
    /// </summary>
    private bool registered;

    protected override void OnDestroy()
    {
        if (registered) QuenbyNetwork.RemoveCallbackTarget(this);
        // The comparison keeps a manager that was replaced in Awake from clearing its successor's
        // entry.
        if (Singleton == this) Singleton = null;
    }

    /// <summary>
    /// Switching a panel also runs its OnEnable or OnDisable, where it adds or removes itself as a
    /// callback target. Showing the lobby thus also connects or joins the lobby if needed.
    /// </summary>
    private void ShowLobby(bool lobby)
    {
        LobbyManager?.gameObject.SetActive(lobby);
        RoomManager?.gameObject.SetActive(!lobby);
    }

    void IConnectionCallbacks.OnConnected() => Debug.Log("Connected to Quenby");

    void IConnectionCallbacks.OnConnectedToMaster()
    {
        Debug.Log("Connected to master");
        QuenbyNetwork.JoinLobby();
    }

    void IConnectionCallbacks.OnDisconnected(DisconnectCause cause)
    {
        Debug.Log($"On disconnected, cause: {cause}");
        // Passed on directly because the lobby panel implements only ILobbyCallbacks and gets no
        // disconnect callback of its own.
        LobbyManager?.ChangeConnectedStatus(false, cause.ToString());
    }

    void IMatchmakingCallbacks.OnCreatedRoom() => Debug.Log("Room is created");
    void IMatchmakingCallbacks.OnCreateRoomFailed(short code, string message) => Debug.LogError($"Join room failed, error message: {message}");
    void IMatchmakingCallbacks.OnJoinRoomFailed(short code, string message) => Debug.LogError($"Join room failed, error message: {message}");

    void IMatchmakingCallbacks.OnJoinedRoom()
    {
        Debug.Log("On joined room");
        ShowLobby(false);
    }

    void IMatchmakingCallbacks.OnLeftRoom()
    {
        Debug.Log("On left room");
        var me = QuenbyNetwork.LocalPlayer;
        // Clears the car and its spawn pose so they are not carried into the next room;
        // Kelm_RoomManager lists a player without a car name as "---".
        me?.SetCustomProperties(VehicleNetwork.PlayerCarKey, null);
        me?.SetCustomProperties(VehicleNetwork.SpawnPosKey, null);
        me?.SetCustomProperties(VehicleNetwork.SpawnRotKey, null);
        ShowLobby(true);
    }
}
