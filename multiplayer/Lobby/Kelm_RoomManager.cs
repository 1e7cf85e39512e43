using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Tarvo;

/// <summary>
/// The room panel: the car to spawn, who is in the room, and for the master client the scene everybody plays in.
/// </summary>
public class Kelm_RoomManager : Component, IInRoomCallbacks
{
    /// <summary>Car templates offered in the room; a car is named by its template's object name.</summary>
    public List<CarController> AvailableCars = new();
    public List<SceneField> MultiplayerScenes = new();
    public string SpawnPositionTag = "Respawn";
    public Camera? TempCamera;
    public GameObject? UIHolder;
    public Button? ShowHideMenuButton, LeaveRoomButton;
    public PlayerItem_UI? PlayerItemRef;
    public TextLabel? StatusText;
    public float UpdateStausInerval = 2f;
    public Dropdown? CarsListDropdown;
    public Button? SpawnCarButton;
    public Dropdown? ScenesListDropdown;
    public Button? ChangeSceneButton;
    public GameObject? MasterClientUI;
    public GameObject?[] SpawnPositions = [];
    public CarNetwork? LocalNetworkController;
    public List<PlayerItem_UI> AllPlayers = new();
    public float LastUpdateStatusTime;

    private bool built;

    /// <summary>Call once the fields are set (the scene does it): wires the buttons and fills the dropdowns.</summary>
    public void Build()
    {
        if (built) return;
        built = true;
        ChangeSceneButton?.onClick.AddListener(LoadSelectedScene);
        SpawnCarButton?.onClick.AddListener(SpawnSelectedCar);
        ShowHideMenuButton?.onClick.AddListener(() => UIHolder?.SetActive(!UIHolder.activeSelf));
        LeaveRoomButton?.onClick.AddListener(() => QuenbyNetwork.LeaveRoom());
        PlayerItemRef?.gameObject.SetActive(false);
        CarsListDropdown?.ClearOptions();
        CarsListDropdown?.AddOptions(AvailableCars.Where(c => c).Select(c => c.gameObject.name).ToList());
        ScenesListDropdown?.ClearOptions();
        ScenesListDropdown?.AddOptions(MultiplayerScenes.Select(s => s.SceneName).ToList());
    }

    protected override void OnEnable()
    {
        Build();
        if (QuenbyNetwork.InRoom)
        {
            if (LocalNetworkController is null || !LocalNetworkController)
                LocalNetworkController = QuenbyNetwork.Instantiate("CarNetworkPrefab", Vector3.Zero, Quaternion.Identity)?.GetComponent<CarNetwork>();
            MasterClientUI?.SetActive(QuenbyNetwork.IsMasterClient);
            UpdatePlayersList();
        }
        QuenbyNetwork.AddCallbackTarget(this);
    }

    protected override void OnDisable() => QuenbyNetwork.RemoveCallbackTarget(this);

    /// <summary>The first offered car template named exactly <paramref name="name"/>, or null.</summary>
    public CarController? FindCar(string name)
    {
        foreach (var car in AvailableCars)
            if (car is not null && car && car.gameObject.name == name) return car;
        return null;
    }

    public void UpdatePlayersList()
    {
        foreach (var row in AllPlayers) row.gameObject.SetActive(false);
        var players = QuenbyNetwork.PlayerList;
        for (int i = 0; i < players.Length; i++)
        {
            PlayerItem_UI? row = i < AllPlayers.Count && !AllPlayers[i].gameObject.activeSelf ? AllPlayers[i] : null;
            if (row is null)
            {
                if (PlayerItemRef is null) return;
                row = Instantiate(PlayerItemRef.gameObject, PlayerItemRef.transform.parent).GetComponent<PlayerItem_UI>()!;
                AllPlayers.Add(row);
            }
            row.gameObject.SetActive(true);
            row.Init(players[i].NickName, players[i].CustomProperties.TryGetValue(VehicleNetwork.PlayerCarKey, out var c) && c is string car ? car : "---");
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && UIHolder is not null) UIHolder.SetActive(!UIHolder.activeSelf);
        if (UIHolder is null || !UIHolder.activeSelf || Time.time - LastUpdateStatusTime <= UpdateStausInerval) return;
        LastUpdateStatusTime = Time.time;
        if (StatusText is not null && QuenbyNetwork.CurrentRoom is { } room)
            StatusText.text = string.Format("Players: {0}/{1}, Ping: {2}", room.PlayerCount, room.MaxPlayers, QuenbyNetwork.GetPing());
    }

    public void LoadSelectedScene()
    {
        if (!QuenbyNetwork.IsMasterClient || ScenesListDropdown is null) return;
        int i = ScenesListDropdown.value;
        if (i < 0 || i >= MultiplayerScenes.Count) return;
        QuenbyNetwork.CurrentRoom?.SetCustomProperties("SceneName", MultiplayerScenes[i].SceneName);
    }

    void IInRoomCallbacks.OnRoomPropertiesUpdate(PropertyTable changed)
    {
        if (!changed.TryGetValue("SceneName", out var s) || s is not string scene || scene == SceneManager.GetActiveScene().name) return;
        // The server takes the scene only from the master client and only from the room scenes; a client checks too.
        if (!MultiplayerScenes.Any(m => m.SceneName == scene))
        {
            Debug.LogWarning($"The room asks for an unknown scene '{scene}'; staying");
            return;
        }
        SceneManager.LoadScene(scene);
        TempCamera?.gameObject.SetActive(true);
        QuenbyNetwork.LocalPlayer?.SetCustomProperties(VehicleNetwork.PlayerCarKey, null);
    }

    void IInRoomCallbacks.OnPlayerEnteredRoom(NetPlayer player) => UpdatePlayersList();
    void IInRoomCallbacks.OnPlayerLeftRoom(NetPlayer player) => UpdatePlayersList();
    void IInRoomCallbacks.OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changed) => UpdatePlayersList();
    void IInRoomCallbacks.OnMasterClientSwitched(NetPlayer master) => MasterClientUI?.SetActive(QuenbyNetwork.IsMasterClient);

    /// <summary>The scene's spawn points: the given ones, or every object tagged <see cref="SpawnPositionTag"/> in sibling order.</summary>
    public GameObject[] FindSpawnPoints()
    {
        if (SpawnPositions.Length > 0 && SpawnPositions.All(p => p is not null && p)) return SpawnPositions!;
        var found = GameObject.FindGameObjectsWithTag(SpawnPositionTag);
        SpawnPositions = found.OrderBy(p => p.transform.GetSiblingIndex()).ToArray();
        return SpawnPositions!;
    }

    /// <summary>
    /// A player's spawn slot: its actor number, which stays the same while the player is in the room (a place in the
    /// player list shifts when someone leaves), taken modulo the number of points so any room size finds one.
    /// </summary>
    public static int SpawnSlot(int actorNumber, int pointCount) => pointCount <= 0 ? -1 : (int)((uint)Math.Max(0, actorNumber - 1) % (uint)pointCount);

    public void SpawnSelectedCar()
    {
        if (LocalNetworkController is null || !LocalNetworkController || CarsListDropdown is null) return;
        int carIndex = CarsListDropdown.value;
        var cars = AvailableCars.Where(c => c).ToList();
        if (carIndex < 0 || carIndex >= cars.Count) return;
        string name = cars[carIndex].gameObject.name;
        var points = FindSpawnPoints();
        int slot = QuenbyNetwork.LocalPlayer is { } me ? SpawnSlot(me.ActorNumber, points.Length) : -1;
        var position = slot >= 0 ? points[slot].transform.position : Vector3.Zero;
        var rotation = slot >= 0 ? points[slot].transform.rotation : Quaternion.Identity;
        LocalNetworkController.SpawnVehicle(name, position, rotation);
        QuenbyNetwork.LocalPlayer?.SetCustomProperties(VehicleNetwork.PlayerCarKey, name);
        UIHolder?.SetActive(false);
        TempCamera?.gameObject.SetActive(false);
    }
}
