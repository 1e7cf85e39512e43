using Engine;
using Tarvo;

namespace Multiplayer.Tests;

/// <summary>A small synchronised component: its owner streams a pose and a counter, and its calls set a gear and a light.</summary>
public sealed class TestCarSync : NetworkBehaviour, INetworkObserved
{
    public enum Light { Main = 0, TurnLeft = 2 }

    public Vector3 Pose;
    public int Counter;
    public double LastSentTime;
    public int Streams;
    public readonly List<string> Calls = new();

    [NetRpc]
    private void SetGear(byte value, NetMessageInfo info) => Calls.Add($"gear {value} from {info.Sender?.ActorNumber}");

    [NetRpc]
    private void SetLight(Light light, bool on) => Calls.Add($"light {light} {on}");

    /// <summary>Not marked as callable: the network must never reach it.</summary>
    public void Explode() => Calls.Add("explode");

    public void OnSerializeView(NetStream stream, NetMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Pose);
            stream.SendNext(Counter);
            return;
        }
        if (stream.TryReceive(out Vector3 pose) && stream.TryReceive(out int counter))
        {
            Pose = pose;
            Counter = counter;
            LastSentTime = info.SentServerTime;
            Streams++;
        }
    }
}
