namespace Tarvo;

/// <summary>A room as the lobby lists it: name, players, maximum, lobby-listed properties, or that it is gone.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, PropertyTable CustomProperties, bool RemovedFromList);
