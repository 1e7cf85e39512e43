namespace Tarvo;

/// <summary>
/// A component of a network object whose state travels in the object's stream: on the owner it writes the state
/// (<see cref="NetStream.IsWriting"/>) several times a second, on every other device it reads what the owner wrote,
/// in the same order.
/// </summary>
public interface INetworkObserved
{
    void OnSerializeView(NetStream stream, NetMessageInfo info);
}
