/*
 * Detector events, or Start, launch a coroutine that takes a log from the pool, places it at a
 * random spawn point, sets it moving and waits. The pool is built in Awake, so it exists before
 * the first throw. A log can be reused once it is inactive, which its PushToPool brings about.
 */
using System.Collections;
using Engine;
using Engine.Tasks;
using Kavra;

namespace Game.WipeOut;

/// <summary>
/// Rolls spiked logs across the course: from its start detector (or from the start, with
/// <see cref="awakeOnStart"/>) every <see cref="throwInterval"/> seconds a log from its pool sets off from a random
/// spawn point with <see cref="throwPower"/>, until the stop detector.
/// </summary>
public class LogThrower : Component
{
    public RollingSpikyLog? logPrefab;
    public PlayerDetectTrigger? startSpawnTrigger;
    public PlayerDetectTrigger? stopSpawnTrigger;
    /// <summary>
    /// Copies made inactive up front, not a limit: with 5 still rolling, the next throw makes a
    /// sixth. A negative count is taken as 0.
    /// </summary>
    public int preLoadedCount = 5;
    public float throwInterval = 1f;
    /// <summary>
    /// Divided by the log's mass to give its speed along world +x, whatever the spawn point's
    /// rotation: 50 on a mass of 10 gives 5.
    /// </summary>
    public float throwPower = 50f;
    public bool awakeOnStart;
    public List<Transform> spawnPoints = new();

    private ObstaclesPool<RollingSpikyLog>? _pool;
    [NonSerialized] public bool isSpawning;
    private Coroutine? _spawn;

    public ObstaclesPool<RollingSpikyLog>? Pool => _pool;

    protected override void Awake()
    {
        if (logPrefab is not null && logPrefab) _pool = new ObstaclesPool<RollingSpikyLog>(logPrefab, preLoadedCount);
        else Debug.LogError($"LogThrower '{name}' has no log template.");
    }

    protected override void OnEnable()
    {
        if (startSpawnTrigger is not null && startSpawnTrigger) startSpawnTrigger.OnPlayerDetected += StartSpawn;
        if (stopSpawnTrigger is not null && stopSpawnTrigger) stopSpawnTrigger.OnPlayerDetected += StopSpawn;
    }

    protected override void OnDisable()
    {
        if (startSpawnTrigger is not null && startSpawnTrigger) startSpawnTrigger.OnPlayerDetected -= StartSpawn;
        if (stopSpawnTrigger is not null && stopSpawnTrigger) stopSpawnTrigger.OnPlayerDetected -= StopSpawn;
    }

    protected override void Start()
    {
        if (awakeOnStart) StartSpawn(null);
    }

    public void StartSpawn(Collider? other)
    {
        isSpawning = true;
        _spawn = StartCoroutine(Spawn());
    }

    public void StopSpawn(Collider? other)
    {
        // Logs already rolling carry on; only further throws end.
        isSpawning = false;
        if (_spawn is not null) StopCoroutine(_spawn);
        _spawn = null;
    }

    private IEnumerator Spawn()
    {
        if (_pool is null) yield break;
        if (spawnPoints.Count == 0)
        {
            Debug.LogError($"LogThrower '{name}' has no spawn point; it throws nothing.");
            isSpawning = false;
            yield break;
        }
        while (isSpawning)
        {
            var log = _pool.Pop();
            var point = spawnPoints.GetRandomElement();
            // The log is placed while still kinematic, before StartMove frees it; otherwise a
            // reused one would set off from where it was retired.
            log.transform.SetPositionAndRotation(point.position, point.rotation);
            log.StartMove(throwPower);
            yield return new WaitForSeconds(throwInterval);
        }
    }
}
