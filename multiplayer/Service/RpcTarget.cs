namespace Tarvo;

/// <summary>Who runs a remote call: every device in the room (this one at once), or every device but this one.</summary>
public enum RpcTarget : byte { All = RoomMessage.TargetAll, Others = RoomMessage.TargetOthers }
