namespace Content;

/// <summary>
/// The multiplayer scenes: the lobby scene and the room scenes its master client may choose. The room server
/// takes a room's "SceneName" only when it names one of these.
/// </summary>
public static class MultiplayerContent
{
    public static IReadOnlyList<string> SceneNames { get; } = [];
}
