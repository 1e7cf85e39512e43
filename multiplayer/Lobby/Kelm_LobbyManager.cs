/*
 * Drives the lobby panel: region choice, connection status, room creation and the list of rooms to
 * join. Awake fills the region dropdown; OnEnable connects or joins the lobby as needed and
 * registers for lobby callbacks, which OnDisable ends. ConnectToServer turns the selected dropdown
 * row into a region through Tokens, so the two must keep the same order. Room updates are treated
 * as changes, not full lists, and OnRoomListUpdate applies them to the pooled rows in AllRooms.
 */
using Engine;
using Engine.UI;

namespace Tarvo;

/// <summary>
/// The lobby panel: the player's nickname, the region, the open rooms (pooled rows copied from a hidden template)
/// and the button that makes a room.
/// </summary>
public class Kelm_LobbyManager : Component, ILobbyCallbacks
{
    [Serializable]
    public record struct ServerName(string ServerCaption, string ServerToken);

    public TextLabel? ConnectedStatusTex;
    public InputField? PlayerNickName;
    public Button? CreateRoomButton;
    public int MaxPlayersInRoom = 20;
    public RoomItem_UI? RoomItemRef;
    public Dropdown? ServerList;
    /// <summary>
    /// Region token of each dropdown row, rebuilt together with the rows in UpdateServerList. Row 0
    /// is the automatic choice, so Servers[i] sits at i + 1: Japan is Servers[6], row 7, and
    /// Tokens[7] is "jp".
    /// </summary>
    public List<string> Tokens = new();
    public Button? ChangeServerButton;
    public List<ServerName> Servers =
    [
        new("Asia", "asia"), new("Australia", "au"), new("Canada, East", "cae"), new("Chinese Mainland", "cn"),
        new("Europe", "eu"), new("India", "in"), new("Japan", "jp"), new("South Africa", "za"),
        new("South America", "sa"), new("South Korea", "kr"), new("Turkey", "tr"), new("USA, East", "us"),
        new("USA, West", "usw"), new("USA, South Central", "ussc"),
    ];
    public List<RoomItem_UI> AllRooms = new();

    /// <summary>
    /// Set once the nickname listener is attached. OnEnable runs again whenever the panel is shown,
    /// and without this flag each showing would add another listener.
    /// </summary>
    private bool wired;

    protected override void Awake()
    {
        UpdateServerList();
        RoomItemRef?.gameObject.SetActive(false);
        CreateRoomButton?.onClick.AddListener(CreateRoom);
        ChangeServerButton?.onClick.AddListener(ConnectToServer);
    }

    protected override void OnEnable()
    {
        if (!QuenbyNetwork.IsConnectedAndReady) ConnectToServer();
        else if (!QuenbyNetwork.InLobby) QuenbyNetwork.JoinLobby();
        QuenbyNetwork.AddCallbackTarget(this);
        ChangeConnectedStatus(QuenbyNetwork.IsConnectedAndReady, "");
        if (PlayerNickName is not null)
        {
            QuenbyNetwork.NickName = PlayerNickName.text;
            if (!wired) PlayerNickName.onValueChanged.AddListener(v => QuenbyNetwork.NickName = v);
            wired = true;
        }
    }

    protected override void OnDisable() => QuenbyNetwork.RemoveCallbackTarget(this);

    public void UpdateServerList()
    {
        if (ServerList is null) return;
        int selected = ServerList.value;
        ServerList.ClearOptions();
        string auto = "(Auto)";
        // The automatic row names the actual region only while it is selected and the lobby is
        // joined: CloudRegion "eu" gives "(Auto)Europe". A region not in Servers leaves the plain
        // caption.
        if (QuenbyNetwork.IsConnectedAndReady && QuenbyNetwork.InLobby && selected == 0)
            foreach (var s in Servers)
                if (s.ServerToken == QuenbyNetwork.CloudRegion) { auto += s.ServerCaption; break; }
        Tokens = [""];
        var rows = new List<string> { auto };
        foreach (var s in Servers)
        {
            rows.Add(s.ServerCaption);
            Tokens.Add(s.ServerToken);
        }
        ServerList.AddOptions(rows);
        // Puts back the choice read before the options were cleared, clamped in case Servers
        // became shorter, and without raising a change event.
        ServerList.SetValueWithoutNotify(Math.Clamp(selected, 0, rows.Count - 1));
    }

    public void ConnectToServer()
    {
        if (QuenbyNetwork.IsConnectedAndReady) QuenbyNetwork.Disconnect();
        int row = ServerList?.value ?? 0;
        // The region must be in the settings before ConnectUsingSettings is called. The range
        // check covers a row that has no entry in Tokens.
        QuenbyNetwork.Settings.FixedRegion = row >= 0 && row < Tokens.Count ? Tokens[row] : "";
        QuenbyNetwork.ConnectUsingSettings();
        ChangeConnectedStatus(false, "Connecting");
    }

    public void ChangeConnectedStatus(bool connected, string cause)
    {
        if (ConnectedStatusTex is not null)
        {
            ConnectedStatusTex.text = (connected ? "Connected " : "Disconnected ") + cause;
            ConnectedStatusTex.color = connected ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);
        }
        if (CreateRoomButton is not null) CreateRoomButton.interactable = connected;
        // Hiding a row runs RoomItem_UI.OnDisable, which clears its RoomInfo, so the row matches
        // no room and can be reused by OnRoomListUpdate.
        if (!connected) foreach (var row in AllRooms) row.gameObject.SetActive(false);
    }

    public void CreateRoom()
    {
        // RoomItem_UI reads both keys from the lobby: the creator as the row's caption, the scene
        // to load before joining. A key added for the lobby must also go into
        // CustomRoomPropertiesForLobby below.
        var properties = new PropertyTable
        {
            ["RoomCreator"] = QuenbyNetwork.NickName,
            ["SceneName"] = Engine.Scenes.SceneManager.GetActiveScene().name,
        };
        QuenbyNetwork.CreateRoom(string.Format("Room {0}", Random.Shared.Next(0, int.MaxValue)), new RoomOptions
        {
            MaxPlayers = MaxPlayersInRoom,
            IsVisible = true,
            IsOpen = true,
            CustomRoomProperties = properties,
            CustomRoomPropertiesForLobby = ["RoomCreator", "SceneName"],
        });
    }

    void ILobbyCallbacks.OnJoinedLobby()
    {
        UpdateServerList();
        Debug.Log("On joined lobby");
        ChangeConnectedStatus(true, "");
    }

    void ILobbyCallbacks.OnLeftLobby()
    {
        Debug.Log("On OnLeftLobby");
        ChangeConnectedStatus(false, "");
    }

    public void OnRoomListUpdate(List<RoomInfo> rooms)
    {
        var free = new List<RoomItem_UI>();
        foreach (var row in AllRooms)
        {
            // A row stays in use only while it is flagged active and bound to a room. Rooms absent
            // from this update therefore keep their rows.
            if (row.gameObject.activeSelf && row.RoomInfo is not null) continue;
            row.gameObject.SetActive(false);
            free.Add(row);
        }
        foreach (var room in rooms)
        {
            // Rows are matched by room name. With a row for room A and an update of A removed,
            // then B added, A's row is hidden and freed first, and B can take it over without a
            // new copy.
            var row = AllRooms.FirstOrDefault(r => r.RoomInfo?.Name == room.Name);
            if (room.RemovedFromList)
            {
                if (row is null) continue;
                row.gameObject.SetActive(false);
                free.Add(row);
                continue;
            }
            if (row is null)
            {
                if (free.Count > 0) { row = free[0]; free.RemoveAt(0); }
                else if (RoomItemRef is not null)
                {
                    row = Instantiate(RoomItemRef.gameObject, RoomItemRef.transform.parent).GetComponent<RoomItem_UI>()!;
                    AllRooms.Add(row);
                }
                else continue;
            }
            // Copies of the hidden template start hidden too, so new and reused rows alike are
            // switched on here.
            row.gameObject.SetActive(true);
            row.Init(room);
        }
    }
}
