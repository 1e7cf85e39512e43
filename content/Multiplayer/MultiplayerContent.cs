using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content;

/// <summary>
/// The multiplayer scenes (the lobby scene and the room scenes its master client may choose; the room server takes
/// a room's "SceneName" only when it names one of these) and the template of a player's network object.
/// </summary>
public static class MultiplayerContent
{
    public const string CarNetworkPrefab = "CarNetworkPrefab";

    public static IReadOnlyList<string> SceneNames { get; } = [MultiplayerScenes.Lobby, MultiplayerScenes.Arena];

    public static void Register(EngineHost host)
    {
        host.Scenes.Register(MultiplayerScenes.Lobby, MultiplayerScenes.BuildLobby);
        host.Scenes.Register(MultiplayerScenes.Arena, MultiplayerScenes.BuildArena);
        RoomItem_UI.KnownScenes = () => SceneNames.ToArray();
        host.Resources.RegisterTemplate(CarNetworkPrefab, () =>
        {
            var go = new GameObject(CarNetworkPrefab);
            go.AddComponent<NetworkObject>();
            go.AddComponent<CarNetwork>();
            return go;
        });
    }
}
