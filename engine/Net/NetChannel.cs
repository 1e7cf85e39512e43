namespace Engine.Net;

/// <summary>How a message travels.</summary>
public enum NetChannel : byte
{
    /// <summary>Every message arrives once, in the order sent (lost packets are sent again).</summary>
    ReliableOrdered = 0,
    /// <summary>A message may be lost; one that arrives is never a duplicate and never older than one already delivered.</summary>
    UnreliableSequenced = 1,
}
