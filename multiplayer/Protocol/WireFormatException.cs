namespace Tarvo;

/// <summary>A message that does not follow the room protocol: cut short, too long, or holding a value it may not.</summary>
public sealed class WireFormatException(string message) : Exception(message);
