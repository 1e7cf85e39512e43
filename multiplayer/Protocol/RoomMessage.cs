namespace Tarvo;

/// <summary>
/// The first byte of every room-protocol message. Requests go from a client to the room server; reports from the
/// server to its clients. Everything but <see cref="Stream"/> and <see cref="StreamRelay"/> travels reliably, in order.
/// </summary>
public static class RoomMessage
{
    // requests
    public const byte Hello = 1;            // string nickname
    public const byte JoinLobby = 2;
    public const byte LeaveLobby = 3;
    public const byte CreateRoom = 4;       // string name, byte max players, bool visible, bool open, table, byte n + n strings (lobby keys)
    public const byte JoinRoom = 5;         // string name
    public const byte LeaveRoom = 6;
    public const byte SetRoomProperties = 7;   // table
    public const byte SetPlayerProperties = 8; // table
    public const byte Instantiate = 9;      // int view, string template, vector, quaternion
    public const byte Destroy = 10;         // int view
    public const byte Rpc = 11;             // int view, byte target, string method, byte n + n values
    public const byte Stream = 12;          // int view, double sent time, bytes

    // reports
    public const byte Welcome = 64;         // int actor, string region
    public const byte JoinedLobby = 65;
    public const byte LeftLobby = 66;
    public const byte RoomList = 67;        // byte n + n × (string name, byte count, byte max, bool open, table, bool removed)
    public const byte CreatedRoom = 68;
    public const byte CreateRoomFailed = 69; // short code, string message
    public const byte RoomState = 70;       // string name, byte max, bool visible, bool open, table, int master
    public const byte JoinedRoom = 71;      // (after the room state, its players and its objects)
    public const byte JoinRoomFailed = 72;  // short code, string message
    public const byte LeftRoom = 73;
    public const byte PlayerEntered = 74;   // int actor, string nickname, table
    public const byte PlayerLeft = 75;      // int actor
    public const byte RoomPropertiesChanged = 76;   // table
    public const byte PlayerPropertiesChanged = 77; // int actor, table
    public const byte MasterChanged = 78;   // int actor
    public const byte Instantiated = 79;    // int view, int owner, string template, vector, quaternion
    public const byte Destroyed = 80;       // int view
    public const byte RpcRelay = 81;        // int view, int sender, string method, byte n + n values
    public const byte StreamRelay = 82;     // int view, int sender, double sent time, bytes
    public const byte Refused = 83;         // string what, string why
    public const byte NickNameChanged = 84; // int actor, string nickname

    /// <summary>Remote-call targets.</summary>
    public const byte TargetAll = 0, TargetOthers = 1;

    /// <summary>Failure codes of room creation and joining.</summary>
    public const short RoomExists = 1, RoomNotFound = 2, RoomFull = 3, RoomClosed = 4, TooManyRooms = 5, AlreadyInRoom = 6;
}
