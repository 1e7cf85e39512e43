using Engine;

namespace Ostrel;

/// <summary>
/// One way of the city traffic: a road piece whose child transforms are its waypoints, with one lane (one-way
/// single-lane road) or two (a two-way road, or a one-way road with two lanes). A lane's node n is the waypoint it
/// passes n-th; node 0 is its start. The traffic system links the end of every lane to the starts of the lanes
/// that continue it, and each lane has one entry slot through which traffic cars take turns when they enter it.
/// Links and lane offsets are valid after the traffic system's rebuild; the entry slots change while cars drive.
/// </summary>
public class OstrelWaypointsContainer : Component
{
    /// <summary>Lane starts closer than this to a lane end continue it directly; junction links start here, metres.</summary>
    public const float DirectConnectDistance = 3f;

    public TrafficSystem? trafficSystem;
    public bool oneway;
    /// <summary>A one-way road with two lanes (meaningful only with <see cref="oneway"/>).</summary>
    public bool doubleLine;
    /// <summary>Lateral distance of a lane from the waypoint line, metres.</summary>
    public float width = 2f;
    public OstrelWaypointsContainer[] doNotConnectTo = [];
    /// <summary>The largest gap between a lane end and a lane start that may still be linked, metres.</summary>
    public float limitNodeDistance = 30f;
    /// <summary>The signed lateral offset applied to the lanes (set by the traffic hand and by the rebuild).</summary>
    public float widthToUse = 2f;
    public List<Transform> waypoints = new();
    public OstrelWaypointsContainer[] nextWay0 = [];
    public OstrelWaypointsContainer[] nextWay1 = [];
    public int[] nextWaySide0 = [];
    public int[] nextWaySide1 = [];
    /// <summary>Traffic hand: 0 drives on the right; 1 (and 2, a left-hand variant) on the left.</summary>
    public int rightHand;
    /// <summary>A dead end: no spawn points on it, and traffic avoids it.</summary>
    public bool bloked;
    public Transform? nodeZeroCar0;
    public Transform? nodeZeroCar1;
    public Transform? nodeZeroWay0;
    public Transform? nodeZeroWay1;
    /// <summary>The way that directly continues lane 0 / lane 1, if any.</summary>
    public OstrelWaypointsContainer?[] directConnectSide = new OstrelWaypointsContainer?[2];
    public Vector3 nodeBegin;
    public Vector3 nodeEnd;
    [NonSerialized] public TrafficSystem.WpData? wpData;
    public Vector3 oldPosition;
    [NonSerialized] private float _timer = float.NegativeInfinity;

    private int N => waypoints.Count;

    /// <summary>Whether a lane of this way runs from the first waypoint to the last.</summary>
    private bool RunsForward(int side) => oneway ? rightHand == 0 : side != 0;

    private int Index(int side, int node) => RunsForward(side) ? node : N - 1 - node;

    private Transform Waypoint(int index) => waypoints[Math.Clamp(index, 0, N - 1)];

    /// <summary>The point of lane <paramref name="side"/>'s node; on a two-way road, node 0 is moved back before the lane start by <paramref name="offset"/>.</summary>
    public Vector3 Node(int side, int node, float offset)
    {
        if (N == 0) return transform.position;
        var w = Waypoint(Index(side, node));
        var p = w.position;
        if (oneway)
        {
            if (!doubleLine) return p;
            return p + w.right * (side == 1 ? widthToUse : -widthToUse);
        }
        p += w.right * (side == 1 ? widthToUse : -widthToUse);
        if (node == 0 && offset > 0f) p += w.forward * (side == 1 ? -offset : offset);
        return p;
    }

    /// <summary>The point <paramref name="distance"/> ahead of a lane node along its waypoint's axis.</summary>
    public Vector3 AvanceNode(int side, int node, float distance)
    {
        if (N == 0) return transform.position;
        float s = widthToUse;
        if (side == 0 && doubleLine) s = -s;
        bool forward = oneway ? rightHand == 0 : side != 0;
        if (forward)
        {
            var w = Waypoint(node);
            return w.position + w.forward * distance + w.right * s;
        }
        var b = Waypoint(N - 1 - node);
        return b.position - b.forward * distance - b.right * s;
    }

    /// <summary>The rotation looking along segment <paramref name="node"/> of the lane.</summary>
    public Quaternion NodeRotation(int side, int node)
    {
        if (N < 2) return transform.rotation;
        bool forward = oneway ? rightHand == 0 : side == 1;
        Vector3 from, to;
        if (forward) { from = Waypoint(node).position; to = Waypoint(node + 1).position; }
        else { from = Waypoint(N - 1 - node).position; to = Waypoint(N - 2 - node).position; }
        var d = to - from;
        return d.LengthSquared() > 1e-8f ? Mathf.LookRotation(d, Vector3.UnitY) : Waypoint(node).rotation;
    }

    /// <summary>Forgets the links and makes the width positive again (the rebuild's first step).</summary>
    public void ResetWay()
    {
        nextWay0 = [];
        nextWay1 = [];
        directConnectSide = new OstrelWaypointsContainer?[2];
        width = MathF.Abs(width);
    }

    /// <summary>Collects every active transform below the way (hierarchy order) as its waypoints and turns them along the road.</summary>
    public void GetWaypoints()
    {
        var list = new List<Transform>();
        Collect(transform, list);
        waypoints = list;
        WaypointsSetAngle();
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            into.Add(c);
            Collect(c, into);
        }
    }

    /// <summary>Turns each waypoint along the road: the first towards the second, inner ones along their neighbours, the last away from the one before.</summary>
    public void WaypointsSetAngle()
    {
        int n = N;
        if (n < 2) return;
        Look(waypoints[0], waypoints[1].position - waypoints[0].position);
        for (int i = 1; i < n - 1; i++) Look(waypoints[i], waypoints[i + 1].position - waypoints[i - 1].position);
        Look(waypoints[n - 1], waypoints[n - 1].position - waypoints[n - 2].position);
    }

    private static void Look(Transform t, Vector3 direction)
    {
        if (direction.LengthSquared() > 1e-8f) t.rotation = Mathf.LookRotation(direction, Vector3.UnitY);
    }

    public bool TestDoNotConnectTo(OstrelWaypointsContainer? way)
        => way is not null && Array.IndexOf(doNotConnectTo, way) >= 0;

    private bool Excluded(OstrelWaypointsContainer other) => TestDoNotConnectTo(other) || other.TestDoNotConnectTo(this);

    /// <summary>Whether this way has the lane <paramref name="side"/> (a one-way single-lane road has only lane 1).</summary>
    private bool HasSide(int side) => side == 1 || !oneway || doubleLine;

    /// <summary>Links each lane end to a lane start closer than <see cref="DirectConnectDistance"/> on a way of the same kind.</summary>
    public void NextWaysCloseOnly()
    {
        var data = wpData;
        if (data is null || N < 2) return;
        for (int side = 1; side >= 0; side--)
        {
            if (!HasSide(side) || directConnectSide[side] is not null) continue;
            var end = Node(side, N - 1, 0f);
            for (int k = 0; k < data.tsActive.Length; k++)
            {
                var other = data.tsParent[k];
                if (!data.tsActive[k] || other is null || !other || other == this) continue;
                if (Vector3.Distance(end, data.tf01[k]) >= DirectConnectDistance) continue;
                if (Excluded(other) || data.tsOneway[k] != oneway || data.tsOnewayDoubleLine[k] != (oneway && doubleLine)) continue;
                if (side == 0) { nextWay0 = [other]; nextWaySide0 = [data.tsSide[k]]; }
                else { nextWay1 = [other]; nextWaySide1 = [data.tsSide[k]]; }
                directConnectSide[side] = other;
                if (oneway) other.directConnectSide[0] = this;
                break;
            }
        }
    }

    /// <summary>
    /// Links each lane end that has no direct continuation to the lane starts of other ways between
    /// <see cref="DirectConnectDistance"/> and <see cref="limitNodeDistance"/> away (a junction), then sets the
    /// lane offset and whether the way is a dead end.
    /// </summary>
    public void NextWays()
    {
        var data = wpData;
        if (data is not null && N >= 2)
        {
            for (int side = 1; side >= 0; side--)
            {
                if (!HasSide(side) || directConnectSide[side] is not null) continue;
                var ways = new List<OstrelWaypointsContainer>();
                var sides = new List<int>();
                var end = Node(side, N - 1, 0f);
                if (data.tsActive.Length >= 2)
                {
                    var otherEnd = Node(side == 1 ? 0 : 1, N - 1, 0f);
                    for (int k = 0; k < data.tsActive.Length; k++)
                    {
                        if (!data.tsActive[k]) continue;
                        var p = data.tsParent[k];
                        float d = Vector3.Distance(end, data.tf01[k]);
                        if (!(d >= DirectConnectDistance && d < limitNodeDistance)) continue;
                        if (p is null || !p || p == this) continue;
                        int ks = data.tsSide[k];
                        bool startOneway = data.tsOneway[k];
                        bool startSingle = startOneway && !data.tsOnewayDoubleLine[k];
                        if (startSingle && ks != 0 && p.directConnectSide[0] is not null) continue;
                        if (Excluded(p)) continue;
                        if (!startOneway)
                        {
                            if (p.directConnectSide[ks == 0 ? 1 : 0] is not null) continue;
                            if (!(Vector3.Distance(p.Node(ks == 0 ? 1 : 0, 0, 0f), end) > d)) continue;
                        }
                        if (!(d < Vector3.Distance(otherEnd, data.tf01[k]) || oneway)) continue;
                        ways.Add(p);
                        sides.Add(ks);
                    }
                }
                if (side == 0) { nextWay0 = ways.ToArray(); nextWaySide0 = sides.ToArray(); }
                else { nextWay1 = ways.ToArray(); nextWaySide1 = sides.ToArray(); }
            }
        }
        SetLaneState();
    }

    private void SetLaneState()
    {
        if (!oneway)
        {
            widthToUse = rightHand != 0 ? -MathF.Abs(width) : MathF.Abs(width);
            bloked = nextWay0.Length == 0 || nextWay1.Length == 0;
        }
        else if (doubleLine)
        {
            widthToUse = rightHand != 0 ? -MathF.Abs(width) : MathF.Abs(width);
            bloked = nextWay0.Length == 0 && nextWay1.Length == 0;
        }
        else
        {
            widthToUse = 0f;
            bloked = nextWay0.Length == 0 && nextWay1.Length == 0;
        }
        // Where another system's ways will join, a lane end that nothing continues yet is no dead end.
        if (bloked && trafficSystem is not null && trafficSystem && trafficSystem.openEnds) bloked = false;
    }

    public Transform? GetNodeZeroCar(int side) => side == 0 ? nodeZeroCar0 : nodeZeroCar1;

    public Transform? GetNodeZeroWay(int side) => side == 0 ? nodeZeroWay0 : nodeZeroWay1;

    /// <summary>The way the car holding lane <paramref name="side"/>'s slot came from.</summary>
    public Transform? GetNodeZeroOldWay(int side)
        => GetNodeZeroCar(side) is { } c && c && c.GetComponent<TrafficCar>() is { } car ? car.myOldWay : null;

    /// <summary>Gives the slot to <paramref name="car"/> when it is free (or by force); true when the car holds it now.</summary>
    public bool SetNodeZero(int side, Transform? oldWay, Transform car, bool force)
    {
        var holder = GetNodeZeroCar(side);
        if (holder is null || !holder || force)
        {
            if (side == 0) { nodeZeroCar0 = car; nodeZeroWay0 = oldWay; }
            else { nodeZeroCar1 = car; nodeZeroWay1 = oldWay; }
        }
        return GetNodeZeroCar(side) == car;
    }

    /// <summary>Frees the slot when <paramref name="car"/> holds it (or by force); true when the slot is free.</summary>
    public bool UnSetNodeZero(int side, Transform? car, bool force)
    {
        var holder = GetNodeZeroCar(side);
        if ((car is not null && holder == car) || force)
        {
            if (side == 0) { nodeZeroCar0 = null; nodeZeroWay0 = null; }
            else { nodeZeroCar1 = null; nodeZeroWay1 = null; }
        }
        holder = GetNodeZeroCar(side);
        return holder is null || !holder;
    }

    /// <summary>Frees every slot of this way that <paramref name="car"/> holds.</summary>
    public void ReleaseSlotsOf(Transform car)
    {
        if (nodeZeroCar0 == car) { nodeZeroCar0 = null; nodeZeroWay0 = null; }
        if (nodeZeroCar1 == car) { nodeZeroCar1 = null; nodeZeroWay1 = null; }
    }

    /// <summary>Frees both slots (the network is rebuilt).</summary>
    public void ClearSlots()
    {
        nodeZeroCar0 = nodeZeroCar1 = null;
        nodeZeroWay0 = nodeZeroWay1 = null;
    }

    /// <summary>
    /// A car asks for the entry slot of its current lane: it gets it when free, takes it over from a holder still in
    /// its pre-turn approach, or may follow a holder that left the same lane of the same way.
    /// </summary>
    public bool BookNodeZero(TrafficCar car)
    {
        int s = car.sideAtual == 0 ? 0 : 1;
        var me = car.transform;
        if (SetNodeZero(s, car.myOldWay, me, false)) return true;
        bool careful = s == 1 ? car.nodeSteerCarefully : car.nodeSteerCarefully2 || car.nodeSteerCarefully;
        var holder = GetNodeZeroCar(s);
        var holderCar = holder is not null && holder ? holder.GetComponent<TrafficCar>() : null;
        if (!careful && holderCar is not null && holderCar.Get_avanceNode() && car.behind != holder)
            SetNodeZero(s, car.myOldWay, me, true);
        if (GetNodeZeroCar(s) == me) return true;
        if (GetNodeZeroWay(s) is { } w && w == car.myOldWay)
            return holderCar is not null && holderCar.myOldSideAtual == car.myOldSideAtual;
        return false;
    }

    public int GetTotalNodes() => N - 1;

    /// <summary>Sets the traffic hand and the lane offset that goes with it.</summary>
    public void InvertNodesDirection(int hand)
    {
        rightHand = hand;
        widthToUse = hand == 0 ? MathF.Abs(width) : -MathF.Abs(width);
    }

    /// <summary>Names the waypoints "{way} - {index}".</summary>
    public void RenameChildObjects()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).name = string.Format("{0} - {1}", name, i);
    }

    /// <summary>Rebuilds the whole network through the traffic system, at most once per 0.2 s (an authoring aid).</summary>
    public void RefreshAllWayPoints()
    {
        if (Time.realtimeSinceStartup - _timer < 0.2f) return;
        _timer = Time.realtimeSinceStartup;
        trafficSystem ??= FindObjectOfType<TrafficSystem>();
        if (trafficSystem is null || !trafficSystem)
        {
            Debug.LogError("There is no TrafficSystem in the scene.");
            return;
        }
        trafficSystem.UpdateAllWayPoints();
    }

    /// <summary>The signed angle in degrees (−180…180] of <paramref name="point"/> from <paramref name="from"/>'s forward, positive to the right.</summary>
    public static float GetAngulo180(Transform from, Vector3 point)
    {
        var local = from.InverseTransformPoint(point);
        return MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
    }
}
