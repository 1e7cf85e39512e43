using Engine;
using Engine.Tasks;
using Kavra;
using TrafficMod;

namespace Ostrel;

/// <summary>
/// A city's traffic: the ways below it, the traffic hand with its hand-dependent scenery (traffic-light sets and
/// road marks), spawn points along the lanes, and the traffic cars it places there from the traffic pool. The usual
/// sequence is <see cref="UpdateAllWayPoints"/>, <see cref="InitTraffic"/>, a spawn count, <see cref="SpawnCar"/>,
/// then <see cref="AllowCarMove"/>. Cars leave by despawning themselves (<see cref="RemoveCar"/>) or all at once
/// (<see cref="ClearVehicles"/>). Main thread only; the spawn routine runs across frames in scaled time.
/// </summary>
public class TrafficSystem : Component
{
    /// <summary>The lane-start table shared with every way: entry 2i is lane 0 of way i, entry 2i + 1 its lane 1.</summary>
    public sealed class WpData
    {
        public bool[] tsActive = [];
        public Vector3[] tf01 = [];
        public OstrelWaypointsContainer?[] tsParent = [];
        public bool[] tsOneway = [];
        public bool[] tsOnewayDoubleLine = [];
        public int[] tsSide = [];
    }

    /// <summary>One spawn point: where on which lane of which way.</summary>
    [Serializable]
    public sealed class WpDataSpawn
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        public int side;
        public int node;
        public float locate;
        public OstrelWaypointsContainer? wayScript;
        public bool isBlock;
        public bool isPriority;
    }

    /// <summary>Segments are given one spawn point per this many metres.</summary>
    public const float SpawnSpacing = 20f;
    /// <summary>Half-extents of the box that must be free of obstacles for a car to be placed, metres.</summary>
    public static readonly Vector3 SpawnBoxHalfExtents = new(5f, 5f, 5f);

    public Transform? player;
    /// <summary>0 right-hand traffic, 1 left-hand, 2 the left-hand variant.</summary>
    public int trafficLightHand;
    public TrafficCar[] IaCars = [];
    public int nVehicles;
    public int maxVehiclesSpawn = 50;
    /// <summary>The despawn distance handed to each car, metres.</summary>
    public float around = 150f;
    public List<OstrelWaypointsContainer> blockWayPoint = new();
    public List<OstrelWaypointsContainer> priorWayPoint = new();
    public OstrelWaypointsContainer[] ts = [];
    public LayerMask _obstacleLayer;
    /// <summary>
    /// Half-extents of the box that must be free for a car to be placed (across the lane, up, along it), turned
    /// with the lane. The 10 m cube fits roads of one lane each way; on a wider road it reaches into the
    /// neighbouring lanes, so that a car there (or a barricade) takes the place of one beside it.
    /// </summary>
    public Vector3 spawnBoxHalfExtents = SpawnBoxHalfExtents;
    /// <summary>
    /// Systems whose ways meet this one's end to end (the pieces of a road laid in a row): a rebuild links the lane
    /// ends and lane starts across them too, and relinks theirs.
    /// </summary>
    public List<TrafficSystem> joinedSystems = new();
    /// <summary>
    /// The ways' open lane ends are where another system's ways will join (the pieces of an endless road): a way
    /// is not a dead end for a lane end that nothing continues yet; a car that gets there waits until one does.
    /// </summary>
    public bool openEnds;
    [NonSerialized] public GameObject? _carContainer;
    [NonSerialized] private readonly List<WpDataSpawn> _wpDataSpawn = new();
    [NonSerialized] private readonly List<TrafficCar> _allCar = new();
    [NonSerialized] private WpData _wpData = new();
    [NonSerialized] private Coroutine? _spawnRoutine;

    public IReadOnlyList<WpDataSpawn> SpawnPoints => _wpDataSpawn;
    public IReadOnlyList<TrafficCar> Cars => _allCar;
    public WpData Data => _wpData;

    /// <summary>Takes the player, makes (or reuses) the car container, applies the traffic hand and lays out the spawn points.</summary>
    public void InitTraffic(Transform? playerTransform)
    {
        player = playerTransform;
        // One container per system: a second start reuses it rather than leaving an empty one behind.
        if (_carContainer is null || !_carContainer)
        {
            _carContainer = new GameObject("CarContainer_" + name);
        }
        DeffineDirection(trafficLightHand);
        LoadCars(trafficLightHand);
    }

    /// <summary>Sets the traffic hand: the hand switches, the ways' lane offsets and the road marks follow it; then the network is rebuilt.</summary>
    public void DeffineDirection(int hand)
    {
        trafficLightHand = hand;
        var switches = GetComponentsInChildren<TFShiftHand2>();
        if (switches.Length == 0 && GameObject.Find("Traffic-Light-T") is not null)
        {
            Debug.LogError("It is not compatible with the previous traffic system.\nTo use the new system you need to generate the city again");
            UpdateAllWayPoints();
            return;
        }
        foreach (var s in switches) s.RightHand(hand);
        foreach (var way in GetComponentsInChildren<OstrelWaypointsContainer>())
        {
            way.rightHand = hand;
            way.widthToUse = hand != 0 ? -MathF.Abs(way.width) : MathF.Abs(way.width);
        }
        ShowRoadMarks(transform, hand);
        UpdateAllWayPoints();
    }

    private static void ShowRoadMarks(Transform t, int hand)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == "Road-Mark" && c.Find("RoadMark") is { } mark) mark.gameObject.SetActive(hand == 0);
            else if (c.name == "Road-Mark-Rev" && c.Find("RoadMarkRev") is { } rev) rev.gameObject.SetActive(hand != 0);
            ShowRoadMarks(c, hand);
        }
    }

    /// <summary>
    /// Rebuilds the network: every active way collects its waypoints, the lane-start table is made, then every way
    /// with waypoints is linked, direct continuations first. Entry slots are cleared: no car holds one across a rebuild.
    /// </summary>
    public void UpdateAllWayPoints()
    {
        var active = GetComponentsInChildren<OstrelWaypointsContainer>();
        if (ts.Length == 0 || ts.Any(w => w is null || !w)) ts = GetComponentsInChildren<OstrelWaypointsContainer>(true);
        foreach (var way in active)
        {
            way.ResetWay();
            way.GetWaypoints();
            way.ClearSlots();
        }
        GetWpData();
        LinkWays(JoinedData());
        foreach (var other in joinedSystems)
            if (other is not null && other && other != this) other.RelinkWays();
    }

    /// <summary>
    /// Links this system's ways again against its own and its joined systems' lane starts, keeping the entry slots
    /// (a joined piece moved); a car held at a lane end that now goes on drives on.
    /// </summary>
    public void RelinkWays()
    {
        foreach (var way in GetComponentsInChildren<OstrelWaypointsContainer>()) way.ResetWay();
        LinkWays(JoinedData());
        foreach (var system in joinedSystems.Prepend(this).Distinct())
        {
            if (system is null || !system) continue;
            foreach (var car in system._allCar)
            {
                if (car is null || !car || !car.gameObject.activeInHierarchy || car.status != StatusCar.bloked) continue;
                if (car.atualWayScript is { } w && w && w.trafficSystem == this && !w.bloked) car.Init();
            }
        }
    }

    private void LinkWays(WpData data)
    {
        var linked = GetComponentsInChildren<OstrelWaypointsContainer>().Where(w => w.transform.childCount > 1).ToList();
        foreach (var way in linked) way.wpData = data;
        foreach (var way in linked) way.NextWaysCloseOnly();
        foreach (var way in linked) way.NextWays();
    }

    /// <summary>The lane-start table of this system's ways followed by its joined systems' (only its own without any).</summary>
    private WpData JoinedData()
    {
        var others = joinedSystems.Where(o => o is not null && o && o != this && o.isActiveAndEnabled).ToList();
        if (others.Count == 0) return _wpData;
        return BuildWpData(ts.Concat(others.SelectMany(o => o.ts)).ToArray());
    }

    /// <summary>Fills the lane-start table from <see cref="ts"/>.</summary>
    public void GetWpData() => _wpData = BuildWpData(ts);

    private static WpData BuildWpData(OstrelWaypointsContainer[] ts)
    {
        int n = ts.Length * 2;
        var d = new WpData
        {
            tsActive = new bool[n],
            tf01 = new Vector3[n],
            tsParent = new OstrelWaypointsContainer?[n],
            tsOneway = new bool[n],
            tsOnewayDoubleLine = new bool[n],
            tsSide = new int[n],
        };
        for (int i = 0; i < ts.Length; i++)
        {
            var way = ts[i];
            for (int side = 0; side < 2; side++)
            {
                int e = 2 * i + side;
                d.tsSide[e] = side;
                if (way is null || !way) continue;
                d.tsParent[e] = way;
                d.tsOneway[e] = way.oneway;
                d.tsOnewayDoubleLine[e] = way.oneway && way.doubleLine;
                bool hasLane = way.waypoints.Count >= 2 && way.isActiveAndEnabled && (!way.oneway || way.doubleLine || side == 1);
                d.tsActive[e] = hasLane;
                if (hasLane) d.tf01[e] = way.Node(side, 0, 0f);
            }
        }
        return d;
    }

    /// <summary>Lays out the spawn points: one per <see cref="SpawnSpacing"/> metres of each segment of every way that is not a dead end, on a random lane.</summary>
    public void LoadCars(int hand)
    {
        if (maxVehiclesSpawn == 0)
        {
            Debug.LogError("You need to set the maximum number of vehicles in the Traffic System");
            return;
        }
        _wpDataSpawn.Clear();
        foreach (var way in ts)
        {
            if (way is null || !way || way.bloked || way.waypoints.Count <= 1) continue;
            bool block = blockWayPoint.Contains(way);
            bool priority = priorWayPoint.Contains(way);
            for (int i = 0; i < way.waypoints.Count - 1; i++)
            {
                float len = Vector3.Distance(way.Node(0, i, 0f), way.Node(0, i + 1, 0f));
                int c = (int)MathF.Floor(len / SpawnSpacing);
                for (int j = 0; j < c; j++)
                    PlaceSpawnPoint(way, Rand.Range(0, 2), i, len / c * j, block, priority);
            }
        }
    }

    public void PlaceSpawnPoint(OstrelWaypointsContainer way, int side, int node, float locate, bool block, bool priority)
    {
        _wpDataSpawn.Add(new WpDataSpawn
        {
            position = way.AvanceNode(side, node, locate),
            rotation = way.NodeRotation(side, node),
            side = side,
            node = node,
            locate = locate,
            wayScript = way,
            isBlock = block,
            isPriority = priority,
        });
    }

    /// <summary>Places up to <see cref="maxVehiclesSpawn"/> cars on free spawn points, one per step, priority ways first; then <paramref name="onCompleted"/>.</summary>
    public void SpawnCar(bool fastSpawn, Action? onCompleted)
    {
        if (_spawnRoutine is not null) StopCoroutine(_spawnRoutine);
        _spawnRoutine = StartCoroutine(SpawnRoutine(fastSpawn, onCompleted));
    }

    /// <summary>Seconds the spawn routine waits after each spawn point.</summary>
    public float SpawnDelay(bool fastSpawn) => fastSpawn ? 0.02f : maxVehiclesSpawn < 2 ? 0f : 2f / (maxVehiclesSpawn - 1);

    private IEnumerator SpawnRoutine(bool fastSpawn, Action? onCompleted)
    {
        var candidates = _wpDataSpawn.Where(p => !p.isBlock).ToList();
        candidates.ShuffleThis();
        candidates = candidates.Where(p => p.isPriority).Concat(candidates.Where(p => !p.isPriority)).ToList();
        float delay = SpawnDelay(fastSpawn);
        int placed = 0;
        foreach (var point in candidates)
        {
            if (placed >= maxVehiclesSpawn) break;
            if (SpawnAt(point) is not null) placed++;
            if (delay > 0f) yield return new WaitForSeconds(delay);
            else yield return null;
        }
        _spawnRoutine = null;
        onCompleted?.Invoke();
        if (ts.Length == 0) Debug.Log("Need to generate the city again to use the updated traffic system");
    }

    /// <summary>
    /// Places one car of a random template at <paramref name="point"/> when its spawn box is free: from the pool,
    /// under the car container, on the point's lane, started but not yet moving. Null when nothing was placed.
    /// </summary>
    public TrafficCar? SpawnAt(WpDataSpawn point)
    {
        var way = point.wayScript;
        if (way is null || !way || IaCars.Length == 0) return null;
        var p = way.AvanceNode(point.side, point.node, point.locate) + Vector3.UnitY * 0.1f;
        if (!CanSpawnVehicle(p, point.rotation)) return null;
        var template = IaCars.GetRandomElement();
        if (template is null || !template) return null;
        var car = TrafficPool.Instance.Pop(template, _carContainer is not null && _carContainer ? _carContainer.transform : null);
        car.gameObject.SetActive(false);
        car.transform.SetPositionAndRotation(p, point.rotation);
        int side = point.side;
        if (way.oneway && way.doubleLine && way.rightHand != 0) side = side == 0 ? 1 : 0;
        car.sideAtual = side;
        car.atualWay = way.transform;
        car.atualWayScript = way;
        car.currentNode = point.node + 1;
        car.player = player;
        car.tSystem = this;
        car.distanceToSelfDestroy = around;
        _allCar.Add(car);
        car.gameObject.SetActive(true);
        car.Init();
        nVehicles++;
        return car;
    }

    /// <summary>True when no collider on <see cref="_obstacleLayer"/> overlaps the spawn box round <paramref name="point"/>, turned to <paramref name="rotation"/>.</summary>
    public bool CanSpawnVehicle(Vector3 point, Quaternion rotation)
        => Physics.OverlapBox(point, spawnBoxHalfExtents, rotation, _obstacleLayer, QueryTriggerInteraction.Ignore).Length == 0;

    /// <summary>True when no collider on <see cref="_obstacleLayer"/> overlaps the spawn box round <paramref name="point"/>, along the world axes.</summary>
    public bool CanSpawnVehicle(Vector3 point) => CanSpawnVehicle(point, Quaternion.Identity);

    /// <summary>Every car still present is (re)started and allowed (or not) to drive.</summary>
    public void AllowCarMove(bool allow)
    {
        foreach (var car in _allCar)
        {
            if (car is null || !car) continue;
            car.Init();
            car.CarMove(allow);
        }
    }

    /// <summary>Every present car goes back to the pool; the list is emptied.</summary>
    public void ClearVehicles()
    {
        if (_spawnRoutine is not null)
        {
            StopCoroutine(_spawnRoutine);
            _spawnRoutine = null;
        }
        foreach (var car in _allCar.ToArray())
            if (car is not null && car && car.gameObject.activeSelf) car.Push();
        _allCar.Clear();
        nVehicles = 0;
    }

    /// <summary>
    /// Every car on this system's ways goes back to the pool, whichever system placed it (the piece of road is
    /// leaving); cars of this system that drove on to a joined system's ways stay there. The spawn routine stops.
    /// </summary>
    public void ClearCarsOnWays()
    {
        if (_spawnRoutine is not null)
        {
            StopCoroutine(_spawnRoutine);
            _spawnRoutine = null;
        }
        foreach (var system in joinedSystems.Prepend(this).Distinct())
        {
            if (system is null || !system) continue;
            foreach (var car in system._allCar.ToArray())
            {
                if (car is null || !car)
                {
                    system.RemoveCar(car!);
                    continue;
                }
                var w = car.atualWayScript;
                bool mine = w is null || !w ? system == this : w.trafficSystem == this;
                if (!mine) continue;
                if (car.gameObject.activeSelf) car.Push();
                system.RemoveCar(car);
            }
        }
    }

    /// <summary>Called by a car that went back to the pool by itself.</summary>
    public void RemoveCar(TrafficCar car)
    {
        if (_allCar.Remove(car)) nVehicles--;
    }

    public void SetMaxCarSpawn(int count) => maxVehiclesSpawn = count;

    /// <summary>Frees every entry slot a car holds on this system's ways (a car leaving the road must not keep a lane entry closed).</summary>
    public void ReleaseSlots(Transform car)
    {
        foreach (var way in ts)
            if (way is not null && way) way.ReleaseSlotsOf(car);
    }
}
