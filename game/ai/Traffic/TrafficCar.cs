using Additions.Pool;
using Engine;
using TrafficMod;

namespace Ostrel;

/// <summary>
/// One city traffic car, driver and body: it follows the lanes of the way network node by node, picks a random
/// continuation at each lane end, brakes for whatever its three forward rays see (cars, the player, the "Stop"
/// colliders of red lights), takes turns with other cars at lane entries through the ways' entry slots, blinks,
/// keeps to its speed limit, and goes back to the traffic pool once it has been near the player and is then far
/// away and out of the player's sight. It drives its wheel colliders directly (no vehicle simulation), and does
/// its driving work only every <see cref="_checkInterval"/> seconds; the wheel torques hold in between.
/// </summary>
public class TrafficCar : ComponentPoolObject
{
    /// <summary>Seconds between driving updates before each start's random jitter.</summary>
    public const float BaseCheckInterval = 0.15f;
    /// <summary>The random jitter added to <see cref="BaseCheckInterval"/> at each start, seconds either way.</summary>
    public const float CheckJitter = 0.05f;
    /// <summary>The brake demand of an obstacle right ahead.</summary>
    public const float FullBrake = 20000f;
    /// <summary>The brake demand of a car waiting at a lane entry.</summary>
    public const float JunctionBrake = 4000f;
    /// <summary>The brake demand of a car stopped at a dead end.</summary>
    public const float DeadEndBrake = 6000f;
    /// <summary>
    /// Seconds a car waits at a lane entry before it takes the entry slots (once nothing is right in front of it):
    /// cars that each hold a slot another one waits for would otherwise block the junction for good.
    /// </summary>
    public const float MaxSlotWait = 6f;

    /// <summary>The visual wheels.</summary>
    [Serializable]
    public sealed class CarWheelsTransform
    {
        public Transform? frontRight, frontLeft, backRight, backLeft, backRight2, backLeft2;
    }

    /// <summary>Driving tuning.</summary>
    [Serializable]
    public sealed class CarSetting
    {
        public Transform? carSteer;
        public float springs = 25000f;
        public float dampers = 1500f;
        public float carPower = 120f;
        public float brakePower = 8f;
        /// <summary>km/h.</summary>
        public float limitSpeed = 30f;
        /// <summary>Degrees.</summary>
        public float maxSteerAngle = 40f;
        public float curveAdjustment;
    }

    public TrafficCar() => preloadCount = 10;

    public LayerMask obstacleMask;
    public Transform? mRayC1, mRayC2;
    public Transform? myReference;
    public Rigidbody? myRigidbody;
    public GameObject? BreakLight, LightLeft, LightRight;
    public WheelCollider[] wCollider = [];
    public CarWheelsTransform wheelsTransforms = new();
    public CarSetting carSetting = new();
    public StatusCar status;
    public Transform?[] wheel = [];
    public int currentNode;
    public float distanceToNode;
    public Transform? atualWay;
    public int sideAtual;
    public OstrelWaypointsContainer? atualWayScript;
    public bool nodeSteerCarefully;
    public bool nodeSteerCarefully2;
    public Transform? myOldWay;
    public int myOldSideAtual;
    public OstrelWaypointsContainer? myOldWayScript;
    public Transform? player;
    public TrafficSystem? tSystem;
    public float distanceToSelfDestroy;
    public float steer;
    public float speed;
    public float brake;
    public float motorTorque;
    public Vector3 steerCurAngle;
    public Vector3 relativeVector;
    public float timeStoped;
    public float iRC;
    public float brake2;
    public int countWays;
    public Transform[] nodes = [];
    public bool lightDirection;
    public Vector3 mRayCenter;
    public Vector3 _avanceNode;
    public float countTimeToSignal;
    public bool toSignal, toSignalLeft, toSignalRight;
    public Transform? behind;
    public Vector3 shiftCentre = new(0f, -0.05f, 0f);
    [NonSerialized] public bool _carMove;
    [NonSerialized] public bool _sawPlayer;
    [NonSerialized] public float _checkInterval = BaseCheckInterval;
    [NonSerialized] public float _nextCheckTime;
    [NonSerialized] private float _slotWaitStarted = -1f;

    /// <summary>(Re)starts a placed car on its way; it drives once allowed (<see cref="CarMove"/>).</summary>
    public void Init()
    {
        iRC = 0;
        _slotWaitStarted = -1f;
        myOldWay = null;
        if (myReference is not null && myReference)
        {
            myReference.SetParent(transform, false);
            float z = wheelsTransforms.frontRight is { } fr && fr ? transform.InverseTransformPoint(fr.position).Z : 1f;
            myReference.localPosition = new Vector3(0f, 0f, 0.6f * z);
            myReference.localRotation = Quaternion.Identity;
        }
        // A fresh jitter each start: added up over starts it would drift towards an update every step or a sluggish car.
        _checkInterval = BaseCheckInterval + Rand.Range(-CheckJitter, CheckJitter);
        atualWayScript = atualWay is not null && atualWay ? atualWay.GetComponent<OstrelWaypointsContainer>() : null;
        if (myRigidbody is not null && myRigidbody) myRigidbody.centerOfMass = shiftCentre;
        DefineNewPath();
        if (currentNode == 0) currentNode = 1;
        distanceToNode = atualWayScript is not null ? Vector3.Distance(atualWayScript.Node(sideAtual, currentNode, 0f), LookAhead()) : 0f;
        status = StatusCar.transitingNormally;
        lightDirection = LightLeft is not null && LightLeft && LightRight is not null && LightRight;
        SetLamp(BreakLight, false);
        SetLamp(LightLeft, false);
        SetLamp(LightRight, false);
    }

    public void CarMove(bool move) => _carMove = move;

    public float GetSpeed() => speed;

    public Transform? GetBehind() => behind;

    public Vector3 GetNodePosition() => atualWayScript is not null ? atualWayScript.Node(sideAtual, currentNode, 0f) : transform.position;

    /// <summary>The car is in its pre-turn approach: entering a way by a careful turn, still heading for the point past its old lane.</summary>
    public bool Get_avanceNode() => currentNode == 0 && nodeSteerCarefully && _avanceNode.LengthSquared() >= 1e-10f;

    public override void Push() => TrafficPool.Instance.Push(this);

    /// <summary>
    /// The car leaves the road: its wheels let go, and what it was doing on this trip (a turn under way, a brake
    /// demand, a blinking signal, the lane it came from) is forgotten, so a copy handed out again starts clean.
    /// </summary>
    public override void OnPush()
    {
        _avanceNode = Vector3.Zero;
        _slotWaitStarted = -1f;
        nodeSteerCarefully = nodeSteerCarefully2 = false;
        toSignal = toSignalLeft = toSignalRight = false;
        countTimeToSignal = 0f;
        brake = brake2 = steer = speed = motorTorque = 0f;
        behind = null;
        myOldWay = null;
        myOldWayScript = null;
        foreach (var wc in wCollider)
        {
            if (wc is null || !wc) continue;
            wc.motorTorque = 0f;
            wc.brakeTorque = 0f;
            wc.steerAngle = 0f;
        }
        base.OnPush();
    }

    /// <summary>Makes the car's list of nodes from its current way's children.</summary>
    public void DefineNewPath()
    {
        if (atualWay is null || !atualWay)
        {
            nodes = [];
            countWays = 0;
            return;
        }
        nodes = new Transform[atualWay.childCount];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = atualWay.GetChild(i);
        countWays = nodes.Length;
    }

    protected override void OnDisable()
    {
        _carMove = false;
        _sawPlayer = false;
        ReleaseSlots();
    }

    protected override void OnDestroy() => ReleaseSlots();

    /// <summary>A car that leaves the road (pool, disable, destruction) gives up every lane entry it holds.</summary>
    private void ReleaseSlots()
    {
        if (tSystem is not null && tSystem) tSystem.ReleaseSlots(transform);
        else
        {
            atualWayScript?.ReleaseSlotsOf(transform);
            myOldWayScript?.ReleaseSlotsOf(transform);
        }
    }

    protected override void FixedUpdate()
    {
        if (!_carMove || Time.time < _nextCheckTime) return;
        float b = FixedRaycasts();
        if (b == 0f || speed > 0f) MoveCar(b);
        CheckDespawn();
        _nextCheckTime = Time.time + _checkInterval;
    }

    private Vector3 LookAhead()
    {
        var r = myReference is not null && myReference ? myReference : transform;
        return r.position + r.forward * (carSetting.curveAdjustment * 0.5f);
    }

    /// <summary>The brake demand of what the forward rays see (0 without a hit); also notes what is ahead and copies a queue's state.</summary>
    public float FixedRaycasts()
    {
        float length = speed < 3f ? 4f : 6f;
        var turn = Mathf.Euler(0f, steer, 0f);
        if (mRayC1 is not null && mRayC1) mRayC1.localRotation = turn;
        if (mRayC2 is not null && mRayC2) mRayC2.localRotation = turn;
        var forward = mRayC1 is not null && mRayC1 ? mRayC1.forward : transform.forward;
        RaycastHit hit = default;
        bool found = false;
        if (mRayC1 is not null && mRayC1 && mRayC2 is not null && mRayC2)
            found = Ray((mRayC1.position + mRayC2.position) * 0.5f, forward, length, out hit);
        if (!found && mRayC1 is not null && mRayC1)
            found = Ray(mRayC1.position, mRayC1.forward, length, out hit);
        if (!found && mRayC2 is not null && mRayC2)
            found = Ray(mRayC2.position, mRayC2.forward, length, out hit);
        float d = found ? hit.distance : 0f;
        behind = d > 0f ? hit.transform : null;
        if (d > 0f && speed < 2f && status is not (StatusCar.waitingForAnotherVehicleToPass or StatusCar.stoppedAtTrafficLights or StatusCar.Undefined))
        {
            if (hit.collider is { } c && (c.gameObject.name == "Stop" || hit.transform?.name == "Stop")) status = StatusCar.stoppedAtTrafficLights;
            else if (behind is not null && behind.GetComponent<TrafficCar>() is { } other
                     && other.status is StatusCar.waitingForAnotherVehicleToPass or StatusCar.stoppedAtTrafficLights)
                status = other.status;
            else status = StatusCar.Undefined;
        }
        if (d <= 0f) return 0f;
        if (d < 1f || speed < 0.5f) return FullBrake;
        return 216f * speed / d;
    }

    private bool Ray(Vector3 origin, Vector3 direction, float length, out RaycastHit hit)
        => Physics.Raycast(origin, direction, out hit, length, obstacleMask) && !PassesBy(hit);

    /// <summary>
    /// A red light's stop box holds the cars that come towards it. A car already in the crossing that sees the box
    /// of another arm from the side, or of the arm it leaves by, drives on: stopping there would block the crossing.
    /// </summary>
    private bool PassesBy(in RaycastHit hit)
        => hit.collider is { } c && c.gameObject.name == "Stop" && Vector3.Dot(transform.forward, c.transform.forward) > -0.5f;

    /// <summary>One driving update: signals, node progress, steering, the junction check, brakes and torques.</summary>
    public void MoveCar(float b)
    {
        if (status == StatusCar.bloked) return;
        if (lightDirection)
        {
            countTimeToSignal += 1f;
            if (countTimeToSignal > 16f)
            {
                countTimeToSignal = 0f;
                toSignal = !toSignal;
            }
            if (toSignalLeft) SetLamp(LightLeft, toSignal);
            else if (toSignalRight) SetLamp(LightRight, toSignal);
            else { SetLamp(LightLeft, false); SetLamp(LightRight, false); }
        }

        speed = myRigidbody is not null && myRigidbody ? myRigidbody.velocity.Length() * 3.6f : 0f;
        VerificaPoints();
        var way = atualWayScript;
        if (way is null || !way) return;

        var reference = myReference is not null && myReference ? myReference : transform;
        distanceToNode = Vector3.Distance(way.Node(sideAtual, currentNode, 0f), LookAhead());
        if (_avanceNode.LengthSquared() >= 1e-10f)
        {
            relativeVector = transform.InverseTransformPoint(_avanceNode);
            if (Vector3.Distance(_avanceNode, reference.position) < 4f) _avanceNode = Vector3.Zero;
        }
        else
        {
            float o = currentNode == 0 && nodeSteerCarefully ? 3f : 0f;
            relativeVector = transform.InverseTransformPoint(way.Node(sideAtual, currentNode, o));
        }
        float len = relativeVector.Length();
        steer = len > 1e-5f ? relativeVector.X / len * carSetting.maxSteerAngle : 0f;

        iRC += 1f;
        if (iRC >= 4f)
        {
            iRC = 0f;
            float s = currentNode == 0 ? JunctionCheck(way) : 0f;
            brake2 = s;
            if (speed > 2f) status = StatusCar.transitingNormally;
            if (s > 0f && (behind is null || !behind)) status = StatusCar.waitingForAnotherVehicleToPass;
        }
        // What the rays see is acted on at every update: taken only at the junction checks (every fourth update),
        // a car would cover 5 m before braking, running red lights and into the car ahead. A car held at a lane
        // entry with nothing ahead keeps its brake.
        if (!(brake2 > 0f && (behind is null || !behind))) brake = b;
        ApplyDrive();
    }

    /// <summary>
    /// The lane-entry check of a car at node 0 of its new way: the brake it must keep (0 when it may enter).
    /// Something ahead holds it; else it needs its lane's entry slot and, on a careful turn, the slot of the lane it
    /// crosses and those of every lane its old lane leads into. What it cannot get all of it gives back; after
    /// <see cref="MaxSlotWait"/> seconds of waiting it takes them.
    /// </summary>
    private float JunctionCheck(OstrelWaypointsContainer way)
    {
        if (behind is not null && behind)
        {
            // A red light or the player holds the car: its wait for the slots starts when they clear. Another
            // traffic car does not: one that waits for this car's slots may stand half in front of it, seen now
            // and then, and starting the wait again at each glimpse would keep both for good.
            if (behind.GetComponent<TrafficCar>() is null) _slotWaitStarted = -1f;
            else if (_slotWaitStarted < 0f) _slotWaitStarted = Time.time;
            return JunctionBrake;
        }
        if (_slotWaitStarted < 0f) _slotWaitStarted = Time.time;
        bool force = Time.time - _slotWaitStarted >= MaxSlotWait;
        bool careful = (nodeSteerCarefully && myOldWayScript is not null && !myOldWayScript.oneway) || nodeSteerCarefully2;
        bool granted;
        if (force)
        {
            way.SetNodeZero(sideAtual == 0 ? 0 : 1, myOldWay, transform, true);
            if (careful && myOldWayScript is not null)
            {
                if (!nodeSteerCarefully2 && myOldWay is not null) myOldWayScript.SetNodeZero(myOldSideAtual != 1 ? 1 : 0, myOldWay, transform, true);
                Book(myOldWayScript, myOldSideAtual, true);
            }
            granted = true;
        }
        else granted = way.BookNodeZero(this) && (!careful || BookCarefulTurn());
        if (granted)
        {
            _slotWaitStarted = -1f;
            return 0f;
        }
        return JunctionBrake;
    }

    /// <summary>The slots of a careful turn, all or none.</summary>
    private bool BookCarefulTurn()
    {
        var old = myOldWayScript;
        if (old is null || !old) return false;
        int crossed = myOldSideAtual != 1 ? 1 : 0;
        bool heldBefore = old.GetNodeZeroCar(crossed) == transform;
        bool w = nodeSteerCarefully2 || (myOldWay is not null && old.SetNodeZero(crossed, myOldWay, transform, false));
        if (!w) return false;
        if (CheckBookAllPathOptions(old, myOldSideAtual) && BookAllPathOptions(old, myOldSideAtual, true)) return true;
        if (!nodeSteerCarefully2 && !heldBefore) old.UnSetNodeZero(crossed, transform, false);
        return false;
    }

    private void ApplyDrive()
    {
        var cs = carSetting;
        brake = MathF.Max(brake2, brake);
        SetLamp(BreakLight, brake > 200f);
        if (speed > cs.limitSpeed) brake = MathF.Max(brake, 100f + 900f * MathF.Min((speed - cs.limitSpeed) / 10f, 1f));
        motorTorque = cs.carPower * 30f * (1f - Mathf.Clamp01(cs.limitSpeed > 0f ? speed / cs.limitSpeed : 1f));
        int n = Math.Min(4, wCollider.Length);
        for (int i = 0; i < n; i++)
        {
            var wc = wCollider[i];
            if (wc is null || !wc) continue;
            if (brake == 0f) wc.brakeTorque = 0f;
            else
            {
                wc.motorTorque = 0f;
                wc.brakeTorque = brake * cs.brakePower;
            }
        }
        for (int i = 0; i < Math.Min(2, wCollider.Length); i++)
        {
            var wc = wCollider[i];
            if (wc is null || !wc) continue;
            wc.motorTorque = motorTorque;
            wc.steerAngle = steer;
        }
        UpdateWheelViews();
        if (cs.carSteer is not null && cs.carSteer) cs.carSteer.localEulerAngles = steerCurAngle - new Vector3(0f, 0f, steer);
    }

    private void UpdateWheelViews()
    {
        for (int i = 0; i < wCollider.Length && i < wheel.Length; i++)
        {
            var view = wheel[i];
            if (view is null || !view || wCollider[i] is not { } wc || !wc) continue;
            wc.GetWorldPose(out var pos, out var rot);
            view.SetPositionAndRotation(pos, rot);
        }
        var wt = wheelsTransforms;
        if (wt.backRight2 is not null && wt.backRight2 && wt.backRight is not null && wt.backRight)
        {
            wt.backRight2.rotation = wt.backRight.rotation;
            if (wt.backLeft2 is not null && wt.backLeft2) wt.backLeft2.rotation = wt.backRight.rotation;
        }
    }

    /// <summary>Node progress: the next node once the look-ahead point is within 5 m of it; at a lane's end, the next way.</summary>
    public void VerificaPoints()
    {
        var way = atualWayScript;
        if (way is null || !way || distanceToNode >= 5f) return;
        if (currentNode < countWays - 1)
        {
            int was = currentNode;
            currentNode++;
            if (was != 0) return;
            way.UnSetNodeZero(sideAtual, transform, false);
            status = StatusCar.transitingNormally;
            if (nodeSteerCarefully && myOldWayScript is not null && myOldWayScript)
            {
                myOldWayScript.UnSetNodeZero(myOldSideAtual != 1 ? 1 : 0, transform, false);
                BookAllPathOptions(myOldWayScript, myOldSideAtual, false);
            }
            nodeSteerCarefully = false;
            nodeSteerCarefully2 = false;
            if (lightDirection)
            {
                toSignalLeft = toSignalRight = false;
                SetLamp(LightLeft, false);
                SetLamp(LightRight, false);
            }
            return;
        }

        var (next, nextSides) = Successors(way, sideAtual);
        if (next.Length == 0)
        {
            // A lane that nothing continues is a dead end: stop here for good and keep later cars off this way. Where
            // another system's ways will join (an endless road's front), the car only waits: the way stays open.
            if (way.trafficSystem is not { openEnds: true }) way.bloked = true;
            brake2 = DeadEndBrake;
            status = StatusCar.bloked;
            return;
        }
        int i = TestWay();
        bool onlyAndBlocked = next.Length == 1 && next[i] is { } only && only && only.bloked;
        bool oldSingle = way.oneway && !way.doubleLine;
        myOldWay = atualWay;
        myOldSideAtual = sideAtual;
        myOldWayScript = way;
        sideAtual = nextSides.Length > i ? nextSides[i] : 1;
        atualWayScript = next[i];
        atualWay = atualWayScript is not null && atualWayScript ? atualWayScript.transform : null;
        if (onlyAndBlocked)
        {
            way.bloked = true;
            brake2 = DeadEndBrake;
            status = StatusCar.bloked;
        }
        DefineNewPath();
        currentNode = 0;
        if (atualWayScript is null || !atualWayScript) return;
        float a = GetAngulo(transform, atualWayScript.Node(sideAtual, 0, 0f));
        bool left = a > 270f && a < 340f, right = a > 20f && a < 90f;
        nodeSteerCarefully = !oldSingle && (atualWayScript.rightHand == 0 ? left : right);
        if (lightDirection)
        {
            toSignalLeft = left;
            toSignalRight = right;
        }
        if (nodeSteerCarefully) _avanceNode = way.AvanceNode(myOldSideAtual, way.waypoints.Count - 1, 7f);
    }

    /// <summary>The continuations of lane <paramref name="side"/> of <paramref name="way"/>.</summary>
    private static (OstrelWaypointsContainer[] ways, int[] sides) Successors(OstrelWaypointsContainer way, int side)
        => side != 0 || (way.oneway && !way.doubleLine) ? (way.nextWay1, way.nextWaySide1) : (way.nextWay0, way.nextWaySide0);

    /// <summary>Which continuation to take: a random one when it is open and free, else the freest one that is not a dead end.</summary>
    public int TestWay()
    {
        var way = atualWayScript;
        if (way is null) return 0;
        var (next, _) = Successors(way, sideAtual);
        int n = next.Length;
        int i = Rand.Range(0, n);
        if (n < 2) return i;
        if (!Blocked(next[i]) && VerifyTraffic(i, 30) >= 30 && !VerifyNodeSteerCarefully2(i)) return i;
        int result = i;
        float best = 0f;
        for (int j = 0; j < n; j++)
        {
            if (Blocked(next[j])) continue;
            float v = VerifyTraffic(j, 30);
            if (v >= 30f) return j;
            if (v > best) { best = v; result = j; }
        }
        return result;
    }

    private static bool Blocked(OstrelWaypointsContainer? w) => w is null || !w || w.bloked;

    /// <summary>Free metres on continuation <paramref name="i"/>: a ray along its first segment; a slow car on it shortens the answer.</summary>
    public float VerifyTraffic(int i, float max)
    {
        var way = atualWayScript;
        if (way is null) return max;
        var (next, sides) = Successors(way, sideAtual);
        if (i < 0 || i >= next.Length || next[i] is not { } w || !w) return max;
        int s = sides.Length > i ? sides[i] : 1;
        var from = w.Node(s, 0, 0f) + Vector3.UnitY * 0.5f;
        var to = w.Node(s, 1, 0f) + Vector3.UnitY * 0.5f;
        var dir = to - from;
        if (dir.LengthSquared() < 1e-8f) return max;
        if (Physics.Raycast(from, Vector3.Normalize(dir), out var hit, max, obstacleMask) && hit.transform?.GetComponent<TrafficCar>() is { } car)
            return car.GetSpeed() < 8f ? hit.distance : max - 1f;
        return max;
    }

    /// <summary>On a one-way road with two lanes: whether continuation <paramref name="i"/> turns across the neighbouring lane.</summary>
    public bool VerifyNodeSteerCarefully2(int i)
    {
        var way = atualWayScript;
        if (way is null || !way.oneway || !way.doubleLine) return false;
        var (next, sides) = Successors(way, sideAtual);
        if (i < 0 || i >= next.Length || next[i] is not { } w || !w) return false;
        float a = GetAngulo(transform, w.Node(sides.Length > i ? sides[i] : 1, 0, 0f));
        return sideAtual == 0 ? a > 20f && a < 90f : a > 270f && a < 340f;
    }

    /// <summary>The heading of <paramref name="point"/> seen from <paramref name="from"/>: degrees in [0, 360), clockwise from its forward.</summary>
    public static float GetAngulo(Transform from, Vector3 point)
    {
        var local = from.InverseTransformPoint(point);
        float a = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Whether every lane that lane <paramref name="side"/> of <paramref name="w"/> leads into is free of cars from elsewhere.</summary>
    public bool CheckBookAllPathOptions(OstrelWaypointsContainer w, int side)
    {
        var (next, sides) = Successors(w, side);
        for (int k = 0; k < next.Length; k++)
        {
            var n = next[k];
            if (n is null || !n)
            {
                Debug.LogWarning("wScript Error");
                continue;
            }
            int ks = sides.Length > k ? sides[k] : 1;
            var holder = n.GetNodeZeroCar(ks);
            if (holder is null || !holder || holder == transform) continue;
            if (n.GetNodeZeroWay(ks) == myOldWay) continue;
            if (Get_avanceNode() && holder.GetComponent<TrafficCar>() is { } holderCar && holderCar.Get_avanceNode()) continue;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Claims (or, without <paramref name="book"/>, releases) the entry slots of every lane that lane
    /// <paramref name="side"/> of <paramref name="w"/> leads into. A claim that fails gives back the slots this call
    /// took, so a car never sits on part of a junction while it waits for the rest.
    /// </summary>
    public bool BookAllPathOptions(OstrelWaypointsContainer w, int side, bool book) => book ? Book(w, side, false) : Release(w, side);

    private bool Book(OstrelWaypointsContainer w, int side, bool force)
    {
        var (next, sides) = Successors(w, side);
        var taken = new List<(OstrelWaypointsContainer way, int side)>();
        for (int k = 0; k < next.Length; k++)
        {
            var n = next[k];
            if (n is null || !n) continue;
            int ks = sides.Length > k ? sides[k] : 1;
            var holder = n.GetNodeZeroCar(ks);
            if (holder == transform) continue;
            bool take = force || (holder is not null && holder && holder.GetComponent<TrafficCar>() is { } h && h.Get_avanceNode());
            if (n.SetNodeZero(ks, w.transform, transform, take))
            {
                taken.Add((n, ks));
                continue;
            }
            foreach (var (tw, ts) in taken) tw.UnSetNodeZero(ts, transform, false);
            return false;
        }
        return true;
    }

    private bool Release(OstrelWaypointsContainer w, int side)
    {
        var (next, sides) = Successors(w, side);
        for (int k = 0; k < next.Length; k++)
            if (next[k] is { } n && n) n.UnSetNodeZero(sides.Length > k ? sides[k] : 1, transform, false);
        return true;
    }

    /// <summary>Once near the player, a car that is then far and out of the player's sight goes back to the pool.</summary>
    private void CheckDespawn()
    {
        if (player is null || !player) return;
        float d = Vector3.Distance(transform.position, player.position);
        if (!_sawPlayer)
        {
            if (d < distanceToSelfDestroy) _sawPlayer = true;
            return;
        }
        if (d <= distanceToSelfDestroy || PlayerSees()) return;
        var system = tSystem;
        Push();
        if (system is not null && system) system.RemoveCar(this);
    }

    private bool PlayerSees()
    {
        if (player is null) return false;
        var from = transform.position + Vector3.UnitY;
        var to = player.position + Vector3.UnitY;
        if (!Physics.Linecast(from, to, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return true;
        var t = hit.transform;
        return t is not null && (t == player || t.root == player);
    }

    private static void SetLamp(GameObject? lamp, bool on)
    {
        if (lamp is not null && lamp && lamp.activeSelf != on) lamp.SetActive(on);
    }
}
