using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Tarvo;

/// <summary>One row of the lobby's room list: who made the room, how full it is, and a button to join it.</summary>
public class RoomItem_UI : Component
{
    public TextLabel? RoomNameText;
    public TextLabel? PlayersCount;
    public Button? ConnectButton;

    public RoomInfo? RoomInfo { get; private set; }

    /// <summary>The scenes a room may play in; a room naming any other is joined without a scene change.</summary>
    public static Func<IReadOnlyCollection<string>> KnownScenes = () => [];

    protected override void Awake() => ConnectButton?.onClick.AddListener(ConnectToRoom);

    public void Init(RoomInfo room)
    {
        RoomInfo = room;
        string name = room.CustomProperties.TryGetValue("RoomCreator", out var c) && c is string creator ? creator : room.Name;
        if (RoomNameText is not null) RoomNameText.text = NetText.Clean(name, RoomLimits.RoomNameChars);
        if (PlayersCount is not null) PlayersCount.text = string.Format("{0}/{1}", room.PlayerCount, room.MaxPlayers);
    }

    protected override void OnDisable() => RoomInfo = null;

    public void ConnectToRoom()
    {
        if (RoomInfo is not { } room) return;
        if (room.CustomProperties.TryGetValue("SceneName", out var s) && s is string scene && scene.Length > 0
            && scene != SceneManager.GetActiveScene().name)
        {
            if (KnownScenes().Contains(scene)) SceneManager.LoadScene(scene);
            else Debug.LogWarning($"Room '{room.Name}' plays in an unknown scene '{scene}'; joining without a scene change");
        }
        QuenbyNetwork.JoinRoom(room.Name);
    }
}
