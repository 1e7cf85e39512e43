using Engine.Tweens;
using Engine.DI;
using Additions.RandomWeight;
using Engine;
using Engine.Tasks;
using Game.Environment.Boosters;
using Infrastructure.Services;
using Infrastructure.Signals;
using Ostrel;

namespace TrafficMod.Obstacle;

/// <summary>What a road item is.</summary>
public enum TrafficObstacleType
{
    Nitro = 0,
    Money = 1,
    Fuel = 2,
    Barricade = 3,
}

/// <summary>A marker where a road element may place a barricade or a pick-up.</summary>
public class ObstaclePoint : Component
{
    protected override void OnDrawGizmos()
    {
        Gizmos.color = new Color(0f, 1f, 0f, 1f);
        Gizmos.DrawWireSphere(transform.position, 0.5f);
    }
}

/// <summary>One pooled road item: a barricade or a pick-up, and whether it may be placed again.</summary>
public sealed class TrafficPooledObj
{
    public TrafficObstacleType type;
    public ObstacleTrigger? trigger;
    public Boosters? booster;
    public bool isFree;

    public void Show(Transform point)
    {
        isFree = false;
        if (booster is not null && booster)
        {
            booster.transform.position = point.position + new Vector3(0f, 0.5f, 0f);
            booster.EnableBooster();
            booster.EnablePFX();
        }
        if (trigger is not null && trigger)
        {
            trigger.transform.position = point.position;
            trigger.gameObject.SetActive(true);
        }
    }

    public void Hide()
    {
        isFree = true;
        if (booster is not null && booster) booster.gameObject.SetActive(false);
        if (trigger is not null && trigger) trigger.gameObject.SetActive(false);
    }
}

/// <summary>
/// A barricade on the road: a traffic car that runs into it is taken off the road (it is destroyed, and its
/// traffic system passes over it from then on); the player's first pass through it raises
/// <see cref="OnHitObstacleTrigger"/> once for the scene.
/// </summary>
public class ObstacleTrigger : Component
{
    public string text = "";
    public int reward;
    [NonSerialized] private bool _obstacleCompleted;

    public static event Action<string, int>? OnHitObstacleTrigger;

    public Boosters? booster => null;
    public bool Completed => _obstacleCompleted;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody;
        var car = body is not null ? body.GetComponent<TrafficCar>() : other.GetComponentInParent<TrafficCar>();
        if (car is null || !car) return;
        Debug.Log("Obstacle removes " + car.name);
        if (car.tSystem is { } system && system) system.RemoveCar(car);
        EngineObject.Destroy(car.gameObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_obstacleCompleted || !Game.Race.PlayerColliders.IsPlayer(other)) return;
        _obstacleCompleted = true;
        OnHitObstacleTrigger?.Invoke(text, reward);
    }
}

/// <summary>
/// Places a road element's barricades and pick-ups on its free points: each placement a weighted draw from the
/// element's lists, on a point drawn at random, reusing a pooled item of that kind when one is free. A used
/// pick-up frees its item at once and hides a second later. Items are never destroyed; they move with the element.
/// </summary>
public class ObstacleAndBoosterSegmentController : Component
{
    /// <summary>Real seconds a used pick-up stays visible.</summary>
    public const float UsedHideDelay = 1f;

    public List<RandomWeightedObject<ObstacleTrigger, TrafficObstacleType>> obstacles = new();
    public List<RandomWeightedObject<Boosters, TrafficObstacleType>> boosters = new();
    public List<ObstaclePoint> points = new();
    public Component? fuelSystem;

    [NonSerialized] private readonly List<TrafficPooledObj> _pool = new();
    [NonSerialized] private readonly List<ObstaclePoint> _points = new();
    [NonSerialized] private SignalBus? _signalBus;
    [NonSerialized] private bool _started;

    public ICurrencyService? CurrencyService { get; private set; }
    public IReadOnlyList<TrafficPooledObj> Pool => _pool;
    public int FreePoints => _points.Count;

    public void Construct(SignalBus signalBus, ICurrencyService currencyService)
    {
        _signalBus = signalBus;
        CurrencyService = currencyService;
    }

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _points.Clear();
        _points.AddRange(points.Where(p => p is not null && p));
    }

    public void ClearItemOnRoad()
    {
        EnsureStarted();
        foreach (var item in _pool) item.Hide();
        _points.Clear();
        _points.AddRange(points.Where(p => p is not null && p));
    }

    public void AddObstacle(int n)
    {
        EnsureStarted();
        for (int i = 0; i < n; i++) RandomExtensions.RandomWithWeightList(obstacles, PlaceObstacle);
    }

    public void AddBooster(int n)
    {
        EnsureStarted();
        for (int i = 0; i < n; i++) RandomExtensions.RandomWithWeightList(boosters, PlaceBooster);
    }

    private ObstaclePoint? TakePoint()
    {
        if (_points.Count == 0) return null;
        int i = Rand.Range(0, _points.Count);
        var p = _points[i];
        _points.RemoveAt(i);
        return p;
    }

    private void PlaceObstacle(ObstacleTrigger template, TrafficObstacleType type)
    {
        if (template is null || !template) return;
        var point = TakePoint();
        if (point is null) return;
        var item = _pool.FirstOrDefault(o => o.isFree && o.type == type && o.trigger is not null && o.trigger);
        if (item is not null)
        {
            item.Show(point.transform);
            return;
        }
        var copy = EngineObject.Instantiate(template.gameObject, point.transform.position, Quaternion.Identity, transform);
        copy.SetActive(true);
        _pool.Add(new TrafficPooledObj { type = type, trigger = copy.GetComponent<ObstacleTrigger>(), isFree = false });
    }

    private void PlaceBooster(Boosters template, TrafficObstacleType type)
    {
        if (template is null || !template) return;
        var point = TakePoint();
        if (point is null) return;
        var item = _pool.FirstOrDefault(o => o.isFree && o.type == type && o.booster is not null && o.booster);
        if (item is not null)
        {
            item.Show(point.transform);
            return;
        }
        var copy = EngineObject.Instantiate(template.gameObject, point.transform.position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, transform);
        var booster = copy.GetComponent<Boosters>()!;
        if (_signalBus is not null && CurrencyService is not null) booster.FactoryConstruct(_signalBus, CurrencyService);
        var pooled = new TrafficPooledObj { type = type, booster = booster, isFree = false };
        booster.OnUse += _ =>
        {
            pooled.isFree = true;
            Engine.Tweens.Tween.DelayedCall(UsedHideDelay, () =>
            {
                // Placed again within the second: it stays.
                if (pooled.isFree && booster is not null && booster) booster.gameObject.SetActive(false);
            }).SetTarget(this);
        };
        copy.SetActive(true);
        booster.EnablePFX();
        _pool.Add(pooled);
    }
}
