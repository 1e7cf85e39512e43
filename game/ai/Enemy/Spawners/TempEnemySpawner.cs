using System.Collections;
using Engine;
using Engine.Tasks;
using Game.Cars;
using Kavra;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// The arena's enemy pool: cars placed inactive in the scene, driven by the pursuit driver. At the start the first
/// car and <see cref="startSpawnCar"/> random others are brought in, each set up by its
/// <see cref="EnemyInitializer"/> and aimed at the player (or, with <see cref="randomTarget"/>, at the player or
/// another active car, chosen again every 15 s). Each death brings in one more car until the pool is used up.
/// </summary>
public class TempEnemySpawner : Component
{
    public const float ChoosePlayerChance = 0.35f;
    public const float RetargetSeconds = 15f;

    public int startSpawnCar = 4;
    public GameControllerBase? gameController;
    public List<CarController> cars = new();
    public bool randomTarget;
    [NonSerialized] public List<CarController> activeCars = new();
    [NonSerialized] public List<CarController> lastCars = new();
    [NonSerialized] private readonly Dictionary<CarHeals, CarController> watched = new();
    [NonSerialized] private Coroutine? retarget;

    /// <summary>The player's car, when the scene's game controller has one.</summary>
    public CarController? Player => gameController is not null && gameController ? gameController.PlayerCar1 : null;

    protected override void Start()
    {
        gameController ??= GameControllerBase.Instance;
        lastCars = cars.Where(c => c is not null && c).ToList();
        activeCars.Clear();
        if (Player is { } player && player) activeCars.Add(player);
        if (lastCars.Count > 0)
        {
            var special = lastCars[0];
            SelectCar(special);
            TargetCar(special);
        }
        for (int i = 0; i < startSpawnCar && lastCars.Count > 0; i++)
        {
            var car = lastCars.GetRandomElement();
            SelectCar(car);
            TargetCar(car);
        }
        if (randomTarget) retarget = StartCoroutine(Retarget());
    }

    private IEnumerator Retarget()
    {
        while (true)
        {
            yield return new WaitForSeconds(RetargetSeconds);
            foreach (var car in activeCars.ToArray()) TargetCar(car);
        }
    }

    protected override void OnDestroy()
    {
        if (retarget is not null) StopCoroutine(retarget);
        retarget = null;
        foreach (var heals in watched.Keys) if (heals) heals.OnCarDie -= NewCar;
        watched.Clear();
    }

    private void SelectCar(CarController car)
    {
        lastCars.Remove(car);
        activeCars.Add(car);
        car.gameObject.SetActive(true);
        var initializer = car.GetComponent<EnemyInitializer>();
        if (initializer is not null) initializer.Init();
        var heals = car.CarHeals ?? car.GetComponentInChildren<CarHeals>();
        if (heals is null) return;
        heals.OnCarDie += NewCar;
        watched[heals] = car;
    }

    private void TargetCar(CarController car)
    {
        var pursuit = car.GetComponent<PursuitAIControl>();
        if (pursuit is null) return;
        var target = randomTarget ? RandomTarget(car) : Player;
        if (target is not null && target) pursuit.TargetRB = target.RB;
    }

    /// <summary>The player with a chance of 0.35, else any other active car (the player's among them), else the player.</summary>
    private CarController? RandomTarget(CarController car)
    {
        if (Rand.value < ChoosePlayerChance) return Player;
        var others = activeCars.Where(c => c is not null && c && !ReferenceEquals(c, car)).ToList();
        return others.Count > 0 ? others.GetRandomElement() : Player;
    }

    private void NewCar(VehicleController dead)
    {
        var car = dead as CarController;
        if (car is not null) activeCars.Remove(car);
        foreach (var (heals, c) in watched.Where(p => ReferenceEquals(p.Value, dead)).ToList())
        {
            heals.OnCarDie -= NewCar;
            watched.Remove(heals);
        }
        if (lastCars.Count == 0) return;
        var next = lastCars.GetRandomElement();
        SelectCar(next);
        TargetCar(next);
    }
}
