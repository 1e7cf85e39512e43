using System.Collections;
using Engine;
using Engine.DI;
using Engine.Tasks;
using Game.AI;
using Infrastructure.Signals;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// Keeps police cars around the player: <see cref="enemyCount"/> spawn attempts at the start (one a second), and one
/// more whenever a car it made dies or is removed. A spawn point lies on the navigation surface in an arc ahead of
/// the player (behind with <see cref="backStepSpawn"/>) and is joined to the player by a complete path; a failed
/// attempt, or one while the player is slow, retries 1 to 4 s later. The finish stops it for good. Each spawner
/// answers only for its own cars, so two spawners in a level do not replace one death twice.
/// </summary>
public class EnemySpawner : Component
{
    public const int SearchPasses = 5;
    public const int CandidatesPerPass = 50;
    /// <summary>Radius of the player's own look-up on the navigation surface, m.</summary>
    public const float PlayerSampleDistance = 50f;
    /// <summary>Radius of a candidate's look-up on the navigation surface, m.</summary>
    public const float CandidateSampleDistance = 100f;
    public const float MinSearchDistance = 20f;
    /// <summary>Layers the sight test from a new car to the player does not see (the arrest trigger's and the traffic sensors').</summary>
    public const int SightIgnoredLayers = (1 << 21) | (1 << 22);

    public CarType enemyCarType = CarType.PatrolSedan;
    public bool backStepSpawn;
    public float minPlayerSpeed = 15f;
    public float minSpawnDistance = 15f;
    public float spawnDistance = 90f;
    public float spawnAngle = 120f;
    public int enemyCount = 1;
    /// <summary>Damage scale of every car made (their damage model's factor); 1 is a normal car, 0 an indestructible one.</summary>
    public float damageFactor = 1f;

    [NonSerialized] private bool stopSpawn;
    [NonSerialized] private Transform? player;
    [NonSerialized] private CarController? carController;
    [NonSerialized] private Vector3 lastSpawnPoint = new(float.MaxValue);
    [NonSerialized] private NavMeshPath? validityPath;
    [NonSerialized] private float startSpawnDistance;
    [NonSerialized] private float startSpawnAngle;
    [NonSerialized] private Coroutine? startRoutine;
    [NonSerialized] private ICarFactory? carFactory;
    [NonSerialized] private SignalBus? signalBus;
    [NonSerialized] private bool subscribedToFinish;
    [NonSerialized] private readonly List<EnemyCarController> cars = new();
    [NonSerialized] private readonly RaycastHit[] rayBuffer = new RaycastHit[8];

    /// <summary>The living cars this spawner made.</summary>
    public IReadOnlyList<EnemyCarController> Cars => cars;
    public bool IsStopped => stopSpawn;
    public float SpawnDistance => spawnDistance;
    public float SpawnAngle => spawnAngle;
    public Vector3 LastSpawnPoint => lastSpawnPoint;

    /// <summary>Raised for every car made, after it was set up.</summary>
    public event Action<EnemyCarController>? OnEnemySpawned;

    public void Construct(ICarFactory carFactory, SignalBus signalBus)
    {
        this.carFactory = carFactory;
        this.signalBus = signalBus;
    }

    protected override void Start()
    {
        validityPath = new NavMeshPath();
        lastSpawnPoint = new Vector3(float.MaxValue);
        startSpawnDistance = spawnDistance;
        startSpawnAngle = spawnAngle;
        carController = GameControllerBase.Instance?.PlayerCar1;
        player = carController is not null && carController ? carController.transform : null;
        if (player is null) Debug.LogError("EnemySpawner: the scene has no player car to keep enemies around");
        if (signalBus is not null && !subscribedToFinish)
        {
            signalBus.Subscribe<FinishTriggerSignal>(StopSpawn);
            subscribedToFinish = true;
        }
        startRoutine = StartCoroutine(SpawnAtStart());
    }

    private IEnumerator SpawnAtStart()
    {
        for (int i = 0; i < enemyCount; i++)
        {
            yield return new WaitForSeconds(1f);
            SpawnEnemy();
        }
        startRoutine = null;
    }

    protected override void OnDisable()
    {
        if (startRoutine is not null) StopCoroutine(startRoutine);
        startRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (subscribedToFinish && signalBus is not null) signalBus.TryUnsubscribe<FinishTriggerSignal>(StopSpawn);
        subscribedToFinish = false;
        foreach (var car in cars.ToArray()) Forget(car);
    }

    /// <summary>No more cars, from any attempt already scheduled either; the cars made stop being watched.</summary>
    public void StopSpawn()
    {
        stopSpawn = true;
        CancelInvoke(nameof(SpawnEnemy));
        foreach (var car in cars.ToArray()) Forget(car);
    }

    /// <summary>One spawn attempt; a failed one schedules the next.</summary>
    public void SpawnEnemy()
    {
        if (stopSpawn || !isActiveAndEnabled) return;
        var p = player is not null && player ? FindSpawnPoint() : Vector3.Zero;
        if (p.LengthSquared() < 1e-10f || carController is null || !carController || carController.CurrentSpeed < minPlayerSpeed)
        {
            Debug.Log("Enemy Fail Spawn");
            Invoke(nameof(SpawnEnemy), 1f + 3f * Rand.value);
            return;
        }
        SpawnAt(p);
        lastSpawnPoint = p;
        Debug.Log("Enemy Spawn");
    }

    /// <summary>
    /// The spawn-point search: up to <see cref="SearchPasses"/> passes of <see cref="CandidatesPerPass"/> candidates,
    /// each pass after a failed one closer (× 0.8, down to 20 m) and wider (× 1.2, up to 360°); the first valid
    /// candidate's surface point, or the zero vector when none was found. A success restores the arc.
    /// </summary>
    public Vector3 FindSpawnPoint()
    {
        var own = player!.position;
        if (NavMesh.SamplePosition(own, out var playerHit, PlayerSampleDistance, NavMesh.AllAreas)) own = playerHit.position;
        else Debug.Log("Игрок находится вне NavMesh. Ищем ближайшую доступную точку...");
        for (int pass = 0; pass < SearchPasses; pass++)
        {
            for (int i = 0; i < CandidatesPerPass; i++)
            {
                if (!TryFindSpawnPoint(own, out var point)) continue;
                spawnDistance = startSpawnDistance;
                spawnAngle = startSpawnAngle;
                return point;
            }
            spawnDistance = MathF.Max(spawnDistance * 0.8f, MinSearchDistance);
            spawnAngle = MathF.Min(spawnAngle * 1.2f, 360f);
        }
        Debug.LogWarning("Не удалось найти ближайшую точку на навмеш за максимальное число попыток.");
        return Vector3.Zero;
    }

    private bool TryFindSpawnPoint(Vector3 playerMeshPoint, out Vector3 point)
    {
        var candidate = RandomPointInCircle(spawnDistance, spawnAngle);
        return IsValidSpawnPoint(candidate, playerMeshPoint, out point);
    }

    /// <summary>A point of the arc around the player: θ uniform across <paramref name="angleRange"/> degrees, 0 straight ahead (behind with <see cref="backStepSpawn"/>).</summary>
    public Vector3 RandomPointInCircle(float radius, float angleRange)
    {
        float theta = Rand.Range(-angleRange / 2f, angleRange / 2f) + (backStepSpawn ? 180f : 0f);
        float r = theta * Mathf.Deg2Rad;
        return player!.TransformPoint(new Vector3(MathF.Sin(r) * radius, 1f, MathF.Cos(r) * radius));
    }

    /// <summary>On the surface within 100 m, joined to the player by a complete path, and far enough from the last spawn.</summary>
    public bool IsValidSpawnPoint(Vector3 candidate, Vector3 playerMeshPoint, out Vector3 point)
    {
        point = Vector3.Zero;
        if (!NavMesh.SamplePosition(candidate, out var hit, CandidateSampleDistance, NavMesh.AllAreas)) return false;
        validityPath ??= new NavMeshPath();
        if (!NavMesh.CalculatePath(hit.position, playerMeshPoint, NavMesh.AllAreas, validityPath) || validityPath.status != NavMeshPathStatus.PathComplete) return false;
        if (Vector3.DistanceSquared(hit.position, lastSpawnPoint) <= minSpawnDistance * minSpawnDistance) return false;
        point = hit.position;
        return true;
    }

    private void SpawnAt(Vector3 p)
    {
        if (carFactory is null)
        {
            Debug.LogError("EnemySpawner: no car factory was injected; no enemy can be made");
            return;
        }
        var position = p + Vector3.UnitY;
        // Facing the player across the ground: a car made on a slope towards the player must not start pitched.
        var toPlayer = new Vector3(player!.position.X - position.X, 0f, player.position.Z - position.Z);
        var rotation = toPlayer.LengthSquared() > 1e-12f ? Mathf.LookRotation(toPlayer) : player.rotation;
        var enemy = carFactory.CreateEnemyCar(enemyCarType, position, rotation, player);
        var car = enemy.Parent is { } parent ? parent.GetComponent<CarController>() : null;
        if (car?.GetComponent<VehicleDamageController>() is { } damage) damage.DamageFactor = damageFactor;
        Watch(enemy);
        if (car is not null) SightLaunch(car, position);
        OnEnemySpawned?.Invoke(enemy);
    }

    /// <summary>A car made where the player can see it starts at the player's speed, facing the player.</summary>
    private void SightLaunch(CarController car, Vector3 position)
    {
        var toPlayer = player!.position - position;
        float distance = toPlayer.Length();
        if (distance < 1e-4f) return;
        int n = Physics.RaycastNonAlloc(position, toPlayer, rayBuffer, distance, ~SightIgnoredLayers, QueryTriggerInteraction.Collide);
        var own = car.RB;
        for (int i = 0; i < n; i++)
        {
            var hit = rayBuffer[i];
            if (hit.collider is null || ReferenceEquals(hit.rigidbody, own)) continue;
            if (Target.IsTarget(hit.collider) && carController!.RB is { } playerBody && own is not null)
                own.velocity = car.transform.forward * playerBody.velocity.Length();
            return;
        }
    }

    private void Watch(EnemyCarController enemy)
    {
        cars.Add(enemy);
        enemy.OnCarDeSpawn += CarDeSpawn;
        if (enemy.enemyCarHealthManager is { } health) health.OnCarDie += OwnCarDied;
    }

    private void Forget(EnemyCarController enemy)
    {
        cars.Remove(enemy);
        enemy.OnCarDeSpawn -= CarDeSpawn;
        if (enemy.enemyCarHealthManager is { } health) health.OnCarDie -= OwnCarDied;
    }

    private void CarDeSpawn(EnemyCarController enemy)
    {
        Forget(enemy);
        SpawnEnemy();
    }

    private void OwnCarDied()
    {
        // The dead car no longer counts; its wreck stays until it shrinks away or the level ends.
        foreach (var car in cars.ToArray())
            if (car.enemyCarHealthManager is { carDie: true }) Forget(car);
        SpawnEnemy();
    }
}
