/*
 * Keeps the network objects of a room and carries their remote calls and streams. Instantiate (for
 * this client's own objects) and MakeCopy (for objects the server reports) both go through Make,
 * which registers the object in objects; incoming calls and streams find their target there.
 * Removal runs through the engine: DestroyObject only destroys, and the object's OnDestroy calls
 * ObjectDestroyed, which unregisters it and, for an own object, tells the server. Ownership is
 * checked when a call or stream is sent and again when one is received. Outgoing messages are
 * built in the shared writer w, cleared before use.
 */
using System.Reflection;
using Engine;
using Engine.Net;

namespace Tarvo;

public sealed partial class QuenbyClient
{
    private readonly Dictionary<int, NetworkObject> objects = new();
    private readonly List<NetworkObjectRecord> pendingObjects = new();
    /// <summary>
    /// Static, so shared between clients and used under a lock. A null entry records that the type
    /// has no such method, which spares a second search.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> rpcMethods = new();
    private int nextView = 1;
    private double nextStreamAt;

    /// <summary>The network objects this client holds, by number.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => objects;

    // ---- making and removing ----

    internal GameObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation)
    {
        if (!InRoom || LocalPlayer is null) { Debug.LogError($"Cannot make the network object '{templatePath}' outside a room"); return null; }
        if (!QuenbyClient.IsSendable(position) || !QuenbyClient.IsSendable(rotation)) { Debug.LogError($"Cannot make the network object '{templatePath}' at a pose that is not finite"); return null; }
        int view = 0;
        // Tries each count once, going on from the last one used, so a number just freed is tried
        // late. With a ViewBlock of 1000, player 3 gets 3001 to 3999; after count 999 comes 999 %
        // 999 + 1 = 1, so count 0 is not used. A view of 0 means none found yet.
        for (int i = 0; i < RoomLimits.ViewBlock - 1 && view == 0; i++)
        {
            int candidate = LocalActor * RoomLimits.ViewBlock + nextView;
            nextView = nextView % (RoomLimits.ViewBlock - 1) + 1;
            if (!objects.ContainsKey(candidate)) view = candidate;
        }
        if (view == 0) { Debug.LogError("Cannot make another network object: every number is taken"); return null; }
        // Made here first: if the template is missing or unfit, Make returns null and the server
        // is told nothing.
        var go = Make(new NetworkObjectRecord(view, LocalActor, templatePath, position, rotation));
        if (go is null) return null;
        Send(w.Clear().Byte(RoomMessage.Instantiate).Int(view).String(templatePath).Vector3(position).Quaternion(rotation));
        return go;
    }

    private void MakeCopy(NetworkObjectRecord o)
    {
        if (objects.ContainsKey(o.View)) return;
        // Integer division gives back the owner: with blocks of 1000, 3017 / 1000 = 3, so the
        // report must name player 3. Otherwise an object could occupy a number that player 3's own
        // client gives out.
        if (o.View / RoomLimits.ViewBlock != o.Owner) { ReportDrop($"object {o.View} reported for player {o.Owner}, whose numbers it is not"); return; }
        Make(o);
    }

    private GameObject? Make(NetworkObjectRecord o)
    {
        if (Resources.Load<GameObject>(o.Template) is not { } template)
        {
            Debug.LogError($"Network object template '{o.Template}' not found");
            return null;
        }
        if (template.GetComponent<NetworkObject>() is null)
        {
            Debug.LogError($"The template '{o.Template}' carries no NetworkObject");
            return null;
        }
        var go = EngineObject.Instantiate(template, null, copy =>
        {
            copy.transform.SetPositionAndRotation(o.Position, o.Rotation);
            var no = copy.GetComponent<NetworkObject>()!;
            no.client = this;
            no.ViewId = o.View;
            no.OwnerActorNr = o.Owner;
            no.TemplateName = o.Template;
            objects[o.View] = no;
        });
        go.name = $"{template.name} [{o.View}]";
        return go;
    }

    internal void DestroyObject(GameObject go)
    {
        if (go?.GetComponent<NetworkObject>() is not { } no || no.client != this) { Debug.LogError("Not a network object of this client"); return; }
        if (!no.IsMine) { Debug.LogError($"Network object {no.ViewId} belongs to player {no.OwnerActorNr}: only its owner can remove it"); return; }
        // Nothing is sent here: the destruction leads to ObjectDestroyed, which reports it, so
        // removal by the scene takes the same path.
        EngineObject.Destroy(go);
    }

    /// <summary>A network object went (removed by its owner, by the scene, or because its owner left).</summary>
    internal void ObjectDestroyed(NetworkObject no)
    {
        // The number may already be gone or, after reuse, belong to another object, whose entry
        // must stay.
        if (!objects.TryGetValue(no.ViewId, out var known) || !ReferenceEquals(known, no)) return;
        objects.Remove(no.ViewId);
        if (no.OwnerActorNr == LocalActor && InRoom) Send(w.Clear().Byte(RoomMessage.Destroy).Int(no.ViewId));
    }

    private void DestroyAllObjects()
    {
        var all = objects.Values.ToArray();
        // Cleared before destroying, so ObjectDestroyed finds no entry and sends no Destroy for
        // these objects. The snapshot above keeps them for the loop.
        objects.Clear();
        foreach (var no in all) if (no) EngineObject.Destroy(no.gameObject);
    }

    // ---- remote calls ----

    internal void SendRpc(NetworkObject no, string method, RpcTarget target, object?[] args)
    {
        if (!no.IsMine) { Debug.LogError($"Only the owner of network object {no.ViewId} can call \"{method}\" on it"); return; }
        if (args.Length > RoomLimits.RpcArguments || !args.All(IsSendable))
        {
            Debug.LogError($"The call \"{method}\" cannot be sent: its arguments are too many or not finite");
            return;
        }
        // Sending needs a room and a registered object, but the local call for RpcTarget.All below
        // runs without them.
        if (InRoom && objects.ContainsKey(no.ViewId))
        {
            w.Clear().Byte(RoomMessage.Rpc).Int(no.ViewId).Byte((byte)target).String(method).Byte((byte)args.Length);
            foreach (var a in args) w.Value(a);
            Send(w);
        }
        if (target == RpcTarget.All) Invoke(no, method, args, new NetMessageInfo(LocalPlayer, ServerTime, no));
    }

    private void ReceiveRpc(ref WireReader r)
    {
        int view = r.Int(), sender = r.Int();
        string method = r.String(RoomLimits.MethodChars);
        int n = r.Byte();
        if (n > RoomLimits.RpcArguments) throw new WireFormatException($"a call of {n} arguments");
        var args = new object?[n];
        for (int i = 0; i < n; i++) args[i] = r.Value(RoomLimits.RpcTextChars * 4);
        r.End();
        // A call for an unknown object is dropped without a report. This includes an object still
        // waiting in pendingObjects, so calls that arrive during a join do not reach it.
        if (!InRoom || !objects.TryGetValue(view, out var no) || !no) return;
        if (sender != no.OwnerActorNr) { ReportDrop($"the call \"{method}\" for object {view} from player {sender}, who does not own it"); return; }
        // The message carries no time, so the info holds this client's ServerTime on receipt.
        Invoke(no, method, args, new NetMessageInfo(PlayerOf(sender), ServerTime, no));
    }

    private void Invoke(NetworkObject no, string method, object?[] args, NetMessageInfo info)
    {
        foreach (var component in no.gameObject.GetComponents<Component>())
        {
            // The first component with a marked method of that name takes the call. If the
            // arguments do not fit it, later components are not tried.
            var m = RpcMethod(component.GetType(), method);
            if (m is null) continue;
            if (!Bind(m, args, info, out var bound))
            {
                ReportDrop($"the call \"{method}\" for object {no.ViewId}: its arguments do not fit {component.GetType().Name}.{method}");
                return;
            }
            try { m.Invoke(component, bound); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
            return;
        }
        ReportDrop($"the call \"{method}\" for object {no.ViewId}: no component takes it");
    }

    private static MethodInfo? RpcMethod(Type type, string name)
    {
        lock (rpcMethods)
        {
            if (rpcMethods.TryGetValue((type, name), out var m)) return m;
            // The search covers inherited public and protected methods but not private ones of a
            // base class. Of several marked overloads the first found is used, whatever the
            // arguments.
            m = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(x => x.Name == name && x.GetCustomAttribute<NetRpcAttribute>() is not null);
            rpcMethods[(type, name)] = m;
            return m;
        }
    }

    /// <summary>Matches the call's arguments to the method's parameters, strictly by kind (an enum takes only its defined numbers).</summary>
    private static bool Bind(MethodInfo m, object?[] args, NetMessageInfo info, out object?[] bound)
    {
        var ps = m.GetParameters();
        bool wantsInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetMessageInfo);
        int count = ps.Length - (wantsInfo ? 1 : 0);
        bound = new object?[ps.Length];
        if (args.Length != count) return false;
        for (int i = 0; i < count; i++)
        {
            // Nothing is converted: an int for a float parameter is refused, and null fits only
            // reference types.
            var t = ps[i].ParameterType;
            var a = args[i];
            if (t.IsEnum)
            {
                // An enum travels as its int, so the caller must pass the number, not the enum
                // value.
                if (a is not int number || !Enum.IsDefined(t, Enum.ToObject(t, number))) return false;
                bound[i] = Enum.ToObject(t, number);
            }
            else if (a is null ? t.IsValueType : !t.IsInstanceOfType(a)) return false;
            else bound[i] = a;
        }
        if (wantsInfo) bound[^1] = info;
        return true;
    }

    // ---- streams ----

    private void SendStreams()
    {
        if (!InRoom || objects.Count == 0) return;
        double now = Time.unscaledTimeAsDouble;
        if (now < nextStreamAt) return;
        // Keeps an even pace: at 10 a second, a round due at 5.0 and sent at 5.03 makes the next
        // due at 5.1. After a stall until 9.0 the later time wins, so missed rounds are not made
        // up in a burst.
        nextStreamAt = Math.Max(nextStreamAt + 1.0 / SendRate, now);
        var payload = new WireWriter(128);
        foreach (var no in objects.Values.ToArray())
        {
            if (!no || !no.IsMine) continue;
            var observed = no.gameObject.GetComponents<INetworkObserved>();
            if (observed.Length == 0) continue;
            var stream = new NetStream(writing: true);
            var info = new NetMessageInfo(LocalPlayer, ServerTime, no);
            foreach (var o in observed)
            {
                // Components share one stream and the reader skips its disabled ones too, so the
                // same components must be enabled on both sides, or values reach the wrong one.
                if (o is Component { enabled: false }) continue;
                try { o.OnSerializeView(stream, info); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            if (stream.Count == 0) continue;
            payload.Clear();
            try
            {
                foreach (var v in stream.Values)
                {
                    if (!IsSendable(v)) throw new WireFormatException($"the value {Describe(v)} cannot be sent");
                    payload.Value(v);
                }
            }
            catch (WireFormatException ex) { ReportDrop($"the stream of object {no.ViewId}: {ex.Message}"); continue; }
            if (payload.Length > RoomLimits.StreamBytes) { ReportDrop($"the stream of object {no.ViewId}: {payload.Length} bytes is over {RoomLimits.StreamBytes}"); continue; }
            Send(w.Clear().Byte(RoomMessage.Stream).Int(no.ViewId).Double(info.SentServerTime).Bytes(payload.Span), NetChannel.UnreliableSequenced);
        }
    }

    private void ReceiveStream(ref WireReader r)
    {
        int view = r.Int(), sender = r.Int();
        double sentAt = r.Double();
        byte[] payload = r.Bytes(RoomLimits.StreamBytes);
        r.End();
        if (!InRoom || !objects.TryGetValue(view, out var no) || !no) return;
        if (sender != no.OwnerActorNr) { ReportDrop($"a stream for object {view} from player {sender}, who does not own it"); return; }
        // Decoded in full before a component sees any of it, so a malformed payload is dropped as
        // a whole by OnReceived.
        var values = new List<object?>();
        var pr = new WireReader(payload);
        while (!pr.AtEnd) values.Add(pr.Value(RoomLimits.TextChars * 4));
        var stream = new NetStream(writing: false, values);
        var info = new NetMessageInfo(PlayerOf(sender), sentAt, no);
        foreach (var o in no.gameObject.GetComponents<INetworkObserved>())
        {
            if (o is Component { enabled: false }) continue;
            // Reads on from where the component before stopped, so each must take exactly as many
            // values as it wrote on the owner.
            try { o.OnSerializeView(stream, info); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
