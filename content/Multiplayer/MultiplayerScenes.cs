using Content.Cars;
using Content.Kit;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Tarvo;

namespace Content;

/// <summary>
/// The multiplayer scenes. The lobby scene holds the network manager with its two panels (built with the UI
/// builder) on a paved plaza the room can drive on; the arena is a walled bowl with ramps. Each has a spawn point for
/// every player a room may hold.
/// </summary>
public static class MultiplayerScenes
{
    public const string Lobby = "MultiplayerLobby", Arena = "MultiplayerArena";
    public const int SpawnPoints = 24;
    /// <summary>The cars offered in a room.</summary>
    public static readonly string[] Cars = ["CityHatch", "ModernSedan", "SportHatch", "MiniOffroad", "FieldJeep"];

    public static void BuildLobby(Scene scene)
    {
        var level = new LevelBuilder();
        level.Sky(SkyPreset.Afternoon);
        level.Ground(Surface.Grass);
        level.Slab("Plaza", Vector3.Zero, new Vector2(160, 160), Surface.Paving);
        level.Wall("PlazaNorth", new Vector3(-80, 0, 80), new Vector3(80, 0, 80), 1.2f, 1f, Surface.Concrete);
        level.Wall("PlazaSouth", new Vector3(-80, 0, -80), new Vector3(80, 0, -80), 1.2f, 1f, Surface.Concrete);
        level.Wall("PlazaEast", new Vector3(80, 0, -80), new Vector3(80, 0, 80), 1.2f, 1f, Surface.Concrete);
        level.Wall("PlazaWest", new Vector3(-80, 0, -80), new Vector3(-80, 0, 80), 1.2f, 1f, Surface.Concrete);
        level.Ramp("Ramp", new Vector3(0, 0, 40), 0, 8, 12f, 2f);
        level.TreeRow(new Vector3(-70, 0, 95), new Vector3(70, 0, 95), 12);
        SpawnRing(level, 15f);
        level.Finish();
        BuildNetworkManager();
    }

    public static void BuildArena(Scene scene)
    {
        var level = new LevelBuilder();
        level.Sky(SkyPreset.Afternoon);
        level.Ground(Surface.Sand);
        level.Slab("Arena", Vector3.Zero, new Vector2(220, 220), Surface.Asphalt);
        const int sides = 12;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            level.Wall($"ArenaWall{i}", new Vector3(MathF.Sin(a0) * 105, 0, MathF.Cos(a0) * 105), new Vector3(MathF.Sin(a1) * 105, 0, MathF.Cos(a1) * 105), 2.5f, 1.5f, Surface.Warning);
        }
        for (int i = 0; i < 4; i++)
        {
            float yaw = i * 90f + 45f, a = yaw * Mathf.Deg2Rad;
            level.Ramp($"Ramp{i}", new Vector3(MathF.Sin(a) * 55, 0, MathF.Cos(a) * 55), yaw, 8, 13f, 2.6f);
        }
        level.Box("Pillar", new Vector3(0, 2, 0), new Vector3(6, 4, 6), Surface.Concrete);
        SpawnRing(level, 40f);
        level.Finish();
        // Started on its own (not from a room), the arena still shows itself.
        if (Kelm_NetworkManager.Singleton is null) level.Camera(new Vector3(0, 60, -140), Vector3.Zero);
    }

    /// <summary>
    /// Spawn points on a ring around the centre, every car facing inwards. Consecutive points lie nearly across the
    /// ring from each other (one place short of opposite, so a line between them misses the centre), so the first
    /// players to spawn face each other and each sees the other's car ahead.
    /// </summary>
    private static void SpawnRing(LevelBuilder level, float radius)
    {
        for (int i = 0; i < SpawnPoints; i++)
        {
            int half = SpawnPoints / 2, place = i % 2 == 0 ? i / 2 : half + (i / 2 + 1) % half;
            float yaw = place * 360f / SpawnPoints, a = yaw * Mathf.Deg2Rad;
            level.Spawn(new Vector3(MathF.Sin(a) * radius, 0.3f, MathF.Cos(a) * radius), yaw + 180f);
        }
    }

    /// <summary>A scrolling list filling the rest of <paramref name="parent"/>, and the row its panel copies for each entry.</summary>
    private static RectTransform TemplateRow(UiBuilder ui, Transform parent, string name, string rowName, float rowHeight)
    {
        var list = ui.ScrollRows(parent, name, rowHeight);
        list.View.Flexible(1, 1);
        var row = ui.Row(list.Content, spacing: 8, padding: 4);
        row.name = rowName;
        return row;
    }

    /// <summary>The persistent network manager with the lobby and room panels; a second one (a reload) removes itself.</summary>
    public static Kelm_NetworkManager BuildNetworkManager()
    {
        var root = new GameObject("NetworkManager");
        // Untagged: the player rig takes the scene's main camera, and this one is switched off once a car is out.
        var waiting = new GameObject("WaitingCamera");
        waiting.transform.SetParent(root.transform, false);
        waiting.transform.position = new Vector3(0, 35, -70);
        waiting.transform.LookAt(Vector3.Zero);
        var cam = waiting.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 1500f;

        var ui = new UiBuilder();
        var canvas = ui.Screen("MultiplayerCanvas", 5);
        canvas.transform.SetParent(root.transform, false);
        UiBuilder.EnsureEventSystem();

        var lobbyPanel = ui.Panel(canvas.transform, "LobbyPanel").Anchor(UiAnchor.Center, 560, 600);
        lobbyPanel.gameObject.SetActive(false);
        var lobby = lobbyPanel.gameObject.AddComponent<Kelm_LobbyManager>();
        var col = ui.Column(lobbyPanel.transform, spacing: 10, padding: 18);
        ui.Title(col, "Multiplayer");
        lobby.ConnectedStatusTex = ui.Label(col, "Disconnected ");
        lobby.PlayerNickName = ui.InputField(col, "Nickname");
        lobby.PlayerNickName.text = "Driver";
        var region = ui.Row(col, spacing: 8);
        lobby.ServerList = ui.Dropdown(region, ["(Auto)"]).Flexible();
        lobby.ChangeServerButton = ui.Button(region, "Connect", null, UiTone.Neutral).Size(width: 140);
        lobby.CreateRoomButton = ui.Button(col, "Create room");
        ui.Label(col, "Open rooms", align: TextAnchor.MiddleLeft);
        var roomRow = TemplateRow(ui, col, "Rooms", "RoomRow", 44);
        var item = roomRow.gameObject.AddComponent<RoomItem_UI>();
        item.RoomNameText = ui.Label(roomRow, "Room").Flexible();
        item.PlayersCount = ui.Label(roomRow, "0/20").Size(width: 70);
        item.ConnectButton = ui.Button(roomRow, "Join").Size(width: 100);
        lobby.RoomItemRef = item;

        var roomPanel = UiBuilder.Fill("RoomPanel", canvas.transform);
        roomPanel.gameObject.SetActive(false);
        var room = roomPanel.gameObject.AddComponent<Kelm_RoomManager>();
        room.TempCamera = cam;
        foreach (var name in Cars) room.AvailableCars.Add(Resources.Load<GameObject>(CarModels.TemplatePath(name))!.GetComponent<CarController>()!);
        room.MultiplayerScenes = [new SceneField(Lobby), new SceneField(Arena)];
        // At the top middle: the driving HUD covers the top corners once a car is spawned.
        room.ShowHideMenuButton = ui.Button(roomPanel, "Menu", null, UiTone.Neutral).Anchor(UiAnchor.Top, 120, 40, 0, 14);
        var holder = ui.Panel(roomPanel, "UIHolder").Anchor(UiAnchor.Left, 420, 620, 20, 0);
        room.UIHolder = holder.gameObject;
        var rc = ui.Column(holder.transform, spacing: 10, padding: 16);
        ui.Title(rc, "Room");
        room.StatusText = ui.Label(rc, "Players: 0/0, Ping: 0");
        var carRow = ui.Row(rc, spacing: 8);
        room.CarsListDropdown = ui.Dropdown(carRow, []).Flexible();
        room.SpawnCarButton = ui.Button(carRow, "Spawn").Size(width: 110);
        var master = ui.Row(rc, spacing: 8);
        master.name = "MasterClientUI";
        room.MasterClientUI = master.gameObject;
        room.ScenesListDropdown = ui.Dropdown(master, []).Flexible();
        room.ChangeSceneButton = ui.Button(master, "Change scene", null, UiTone.Neutral).Size(width: 150);
        ui.Label(rc, "Players");
        var playerRow = TemplateRow(ui, rc, "Players", "PlayerRow", 36);
        var p = playerRow.gameObject.AddComponent<PlayerItem_UI>();
        p.PlayerName = ui.Label(playerRow, "Player").Flexible();
        p.PlayerCar = ui.Label(playerRow, "---").Size(width: 150);
        room.PlayerItemRef = p;
        room.LeaveRoomButton = ui.Button(rc, "Leave room", null, UiTone.Danger);
        room.Build();

        var manager = root.AddComponent<Kelm_NetworkManager>();
        manager.LobbyManager = lobby;
        manager.RoomManager = room;
        return manager;
    }
}
