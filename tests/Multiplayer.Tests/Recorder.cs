/*
 * Listens to the connection, lobby, matchmaking and room callbacks and turns each into a short
 * text in Events, so a test can check what happened and in which order. Rooms and Disconnect keep
 * the data that the texts leave out.
 */
using Tarvo;

namespace Multiplayer.Tests;

/// <summary>Writes down every callback of the networking service, in order.</summary>
public sealed class Recorder : IConnectionCallbacks, ILobbyCallbacks, IMatchmakingCallbacks, IInRoomCallbacks
{
    public readonly List<string> Events = new();
    public readonly Dictionary<string, RoomInfo> Rooms = new();
    /// <summary>
    /// Null until the first disconnect; a later one overwrites it.
    /// </summary>
    public DisconnectCause? Disconnect;

    /// <summary>
    /// Compares the whole text, so "join failed" does not match an entry that ends in a return
    /// code.
    /// </summary>
    public bool Has(string e) => Events.Contains(e);

    public void OnConnected() => Events.Add("connected");
    public void OnConnectedToMaster() => Events.Add("master");
    public void OnDisconnected(DisconnectCause cause) { Disconnect = cause; Events.Add($"disconnected {cause}"); }
    public void OnJoinedLobby() => Events.Add("lobby");
    public void OnLeftLobby() => Events.Add("left lobby");
    /// <summary>
    /// An update is applied as a change to Rooms: a room marked as removed is taken out, another is
    /// added or replaced, and rooms it does not mention stay as they were.
    /// </summary>
    public void OnRoomListUpdate(List<RoomInfo> roomList)
    {
        foreach (var r in roomList)
            if (r.RemovedFromList) Rooms.Remove(r.Name); else Rooms[r.Name] = r;
        Events.Add("room list");
    }
    public void OnCreatedRoom() => Events.Add("created");
    public void OnCreateRoomFailed(short returnCode, string message) => Events.Add($"create failed {returnCode}");
    public void OnJoinedRoom() => Events.Add("joined");
    public void OnJoinRoomFailed(short returnCode, string message) => Events.Add($"join failed {returnCode}");
    public void OnLeftRoom() => Events.Add("left room");
    public void OnPlayerEnteredRoom(NetPlayer newPlayer) => Events.Add($"entered {newPlayer.NickName}");
    public void OnPlayerLeftRoom(NetPlayer otherPlayer) => Events.Add($"gone {otherPlayer.NickName}");
    /// <summary>
    /// Only the names of the changed properties are recorded, not their values.
    /// </summary>
    public void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged) => Events.Add("room props " + string.Join(",", propertiesThatChanged.Keys));
    public void OnPlayerPropertiesUpdate(NetPlayer targetPlayer, PropertyTable changedProps) => Events.Add($"player props {targetPlayer.NickName} " + string.Join(",", changedProps.Keys));
    public void OnMasterClientSwitched(NetPlayer newMasterClient) => Events.Add($"master {newMasterClient.NickName}");
    public void OnRequestRefused(string what, string why) => Events.Add($"refused {what}");
}
