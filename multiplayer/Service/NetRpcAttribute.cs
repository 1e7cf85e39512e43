namespace Tarvo;

/// <summary>
/// Marks a method of a component on a network object as callable by remote calls, by its name. Only marked
/// methods can be called from the network. Its parameters take the call's arguments in order (an enum parameter
/// takes a defined value of it); a last parameter of type <see cref="NetMessageInfo"/> gets who sent the call.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NetRpcAttribute : Attribute;
