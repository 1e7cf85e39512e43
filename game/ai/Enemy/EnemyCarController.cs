using Additions;
using Engine;
using Engine.DI;
using Game.Cars;
using Infrastructure.Signals;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// The enemy car's brain, on the enemy controller object below the car. Each frame, while alive, it chooses:
/// attack when the target is within <see cref="aggroRadius"/> and in plain sight, follow a navigation path towards
/// it when it is within the radius and a path exists, wait otherwise; the life cycle turns the choice into the
/// active driving mod. A dead car stops choosing for good. The car is removed when it has waited too long or when
/// the level's finish is signalled; a living car announces its removal first.
/// </summary>
public class EnemyCarController : Component
{
    /// <summary>Height above the car's origin (which lies on the ground) from which its sight rays are cast, m.</summary>
    public const float SightHeight = 0.7f;

    public int destroyAfterSecondsWait;
    public float aggroRadius = 60f;
    public bool drawAggroRadius;
    public bool drawPath;
    public EnemyState enemyState = EnemyState.None;
    public EnemyLifeCycleController? enemyLifeCycleController;
    public NavMeshPathFinder? navMeshPathFinder;
    public AIModSwitcher? aiModSwitcher;
    public EnemyCarHealthManager? enemyCarHealthManager;
    public LayerMask attackLayerMask = ~0;

    [NonSerialized] private SignalBus? signalBus;
    [NonSerialized] private bool init;
    [NonSerialized] private Transform? target;
    [NonSerialized] private NavMeshPath? path;
    [NonSerialized] private Vector3 lastTargetPosition;
    [NonSerialized] private float lastPathUpdateTime = float.NegativeInfinity;
    [NonSerialized] private float pathUpdateCooldown = 1f;
    [NonSerialized] private float minimumDistanceChangeForPathUpdate = 10f;
    [NonSerialized] private bool thisCarDie;
    [NonSerialized] private bool subscribedToFinish;
    [NonSerialized] private bool despawned;
    [NonSerialized] private EnemyCarHealthManager? dieSource;
    [NonSerialized] private readonly RaycastHit[] rayBuffer = new RaycastHit[8];

    /// <summary>The car this brain drives: the first car controller on its object or above.</summary>
    [NonSerialized] public Transform? Parent;

    /// <summary>A living car is being removed (the wait ran out or the level finished); not raised for a dead car.</summary>
    public event Action<EnemyCarController>? OnCarDeSpawn;
    /// <summary>The car died (raised once, before it switches to the dead state).</summary>
    public event Action<EnemyCarController>? OnCarExplosion;

    public int DestroyAfterSecondsWait => destroyAfterSecondsWait;
    public AIModSwitcher? AIModSwitcher => aiModSwitcher;
    public Transform? Target => target;
    public NavMeshPathFinder? NavMeshPathFinder => navMeshPathFinder;
    public bool ThisCarDie => thisCarDie;
    public bool IsInitialized => init;
    /// <summary>The last navigation path built.</summary>
    public NavMeshPath? Path => path;

    public void Construct(SignalBus signalBus) => this.signalBus = signalBus;

    protected override void Awake()
    {
        enemyLifeCycleController ??= GetComponent<EnemyLifeCycleController>();
        navMeshPathFinder ??= GetComponent<NavMeshPathFinder>();
        aiModSwitcher ??= GetComponent<AIModSwitcher>();
        enemyCarHealthManager ??= GetComponent<EnemyCarHealthManager>();
    }

    public void Init(CarHeals carHeals, Transform target)
    {
        Parent = GetComponentInParent<CarController>()?.transform;
        this.target = target;
        if (enemyCarHealthManager is not null && enemyCarHealthManager)
        {
            enemyCarHealthManager.InitComponents(carHeals);
            SubscribeDie(enemyCarHealthManager);
        }
        TestInit();
    }

    /// <summary>Builds the life cycle (waiting) and hands the target to the path finder; the target must be set already.</summary>
    public void TestInit()
    {
        Parent ??= GetComponentInParent<CarController>()?.transform;
        if (enemyLifeCycleController is not null && enemyLifeCycleController)
        {
            enemyLifeCycleController.InitLifecycle(this);
            enemyLifeCycleController.Wait();
        }
        if (navMeshPathFinder is not null && navMeshPathFinder) navMeshPathFinder.SetTarget(target);
        init = true;
    }

    private void SubscribeDie(EnemyCarHealthManager manager)
    {
        if (dieSource is not null) dieSource.OnCarDie -= CarDie;
        manager.OnCarDie += CarDie;
        dieSource = manager;
    }

    protected override void Start()
    {
        if (signalBus is null || subscribedToFinish) return;
        signalBus.Subscribe<FinishTriggerSignal>(DeSpawnCar);
        subscribedToFinish = true;
    }

    protected override void OnDisable()
    {
        if (dieSource is not null) dieSource.OnCarDie -= CarDie;
        dieSource = null;
    }

    protected override void OnDestroy()
    {
        if (subscribedToFinish && signalBus is not null) signalBus.TryUnsubscribe<FinishTriggerSignal>(DeSpawnCar);
        subscribedToFinish = false;
    }

    protected override void Update()
    {
        if (!init || thisCarDie || despawned || Parent is null || !Parent) return;
        if (drawAggroRadius) Draw.Circle(Parent.position, aggroRadius, Color.red, 0f);
        if (drawPath && path is not null) NavMeshPathFinder.DrawPath(path);
        var life = enemyLifeCycleController;

        if (InAggro() && AttackTest())
        {
            enemyState = EnemyState.Attack;
            life?.Attack();
            return;
        }
        if (InAggro() && PathTest())
        {
            enemyState = EnemyState.MoveToPath;
            life?.MoveToPath();
            return;
        }
        if (enemyState != EnemyState.Wait)
        {
            enemyState = EnemyState.Wait;
            life?.Wait();
        }
    }

    private bool InAggro() => target is not null && target && Vector3.Distance(Parent!.position, target.position) <= aggroRadius;

    /// <summary>Whether the first thing a ray towards the target meets within the radius is the target's marker.</summary>
    private bool AttackTest()
    {
        var lift = new Vector3(0f, SightHeight, 0f);
        var from = Parent!.position + lift;
        var to = target!.position + lift;
        var dir = to - from;
        if (dir.LengthSquared() < 1e-12f) return false;
        int n = Physics.RaycastNonAlloc(from, dir, rayBuffer, aggroRadius, attackLayerMask, QueryTriggerInteraction.Collide);
        var own = Parent.GetComponent<Rigidbody>();
        for (int i = 0; i < n; i++)
        {
            var hit = rayBuffer[i];
            if (hit.collider is null || (own is not null && ReferenceEquals(hit.rigidbody, own))) continue;
            Debug.DrawLine(from, hit.point, Color.yellow);
            return Game.Enemy.Target.IsTarget(hit.collider);
        }
        Debug.DrawRay(from, Vector3.Normalize(dir) * aggroRadius, Color.red);
        return false;
    }

    /// <summary>
    /// Rebuilds the path when a second has passed or the target has moved 10 m since the last build; passes when
    /// the path has two corners or more (a single corner is where the car already stands).
    /// </summary>
    private bool PathTest()
    {
        var finder = navMeshPathFinder;
        if (finder is null || !finder) return false;
        var targetPosition = target!.position;
        float now = Time.time;
        if (now - lastPathUpdateTime >= pathUpdateCooldown || Vector3.Distance(targetPosition, lastTargetPosition) >= minimumDistanceChangeForPathUpdate)
        {
            path = finder.CreatePathToTarget();
            lastPathUpdateTime = now;
            lastTargetPosition = targetPosition;
        }
        return path is not null && finder.Corners.Count >= 2;
    }

    /// <summary>Removes the whole car; a living one raises <see cref="OnCarDeSpawn"/> first.</summary>
    public void DeSpawnCar()
    {
        // The wait timer and the finish can both ask; the car goes once.
        if (despawned) return;
        despawned = true;
        enemyLifeCycleController?.None();
        if (!thisCarDie) OnCarDeSpawn.SafeInvoke(this);
        var car = Parent is not null && Parent ? Parent.gameObject : GetComponentInParent<CarController>()?.gameObject;
        if (car is not null && car) Destroy(car);
        Debug.Log("Enemy Despawn");
    }

    public void CarDie()
    {
        if (thisCarDie) return;
        thisCarDie = true;
        OnCarExplosion.SafeInvoke(this);
        enemyLifeCycleController?.None();
    }
}
