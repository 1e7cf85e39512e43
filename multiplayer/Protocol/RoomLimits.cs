namespace Tarvo;

/// <summary>Caps of the room protocol, the same on the server and its clients.</summary>
public static class RoomLimits
{
    public const int NickNameChars = 24;
    public const int RoomNameChars = 48;
    public const int KeyChars = 32;
    public const int TextChars = 64;
    public const int RoomProperties = 32;
    public const int PlayerProperties = 16;
    public const int LobbyKeys = 8;
    public const int MaxPlayersInRoom = 64;
    public const int DefaultMaxPlayers = 20;
    public const int TemplateChars = 64;
    public const int MethodChars = 64;
    public const int RpcArguments = 16;
    public const int RpcTextChars = 128;
    public const int StreamBytes = 400;
    public const int ObjectsPerPlayer = 32;
    /// <summary>Network object numbers are owner × this + 1 … owner × this + (this − 1).</summary>
    public const int ViewBlock = 1000;
    /// <summary>Largest request a client may send, in bytes.</summary>
    public const int RequestBytes = 4096;
    public const int RoomsPerListMessage = 40;
    /// <summary>The connection key: the protocol and its version.</summary>
    public const string ConnectionKey = "CarGame/rooms/1";
}
