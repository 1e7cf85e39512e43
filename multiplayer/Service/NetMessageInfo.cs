namespace Tarvo;

/// <summary>Where a remote call or a stream message came from and when (on the server's clock) it was sent.</summary>
public readonly record struct NetMessageInfo(NetPlayer? Sender, double SentServerTime, NetworkObject? Object);
