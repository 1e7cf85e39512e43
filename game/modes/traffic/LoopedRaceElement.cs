using System.Collections;
using Engine;
using Engine.Tasks;
using Ostrel;
using Tarvo;
using TrafficMod.Obstacle;

namespace Game.Race;

/// <summary>
/// One piece of the endless road. When the camera has gone <see cref="_xToMove"/> metres past the piece's x, the
/// piece jumps <see cref="_xDistanse"/> metres ahead along x: the cars on it go back to the pool, its traffic starts
/// anew (rebuild, a fresh spawn of <see cref="_maxSpawnedCars"/>, then driving) and its barricades and pick-ups are
/// placed again, three more barricades each time up to <see cref="_obstacleMaxCount"/>. The pieces leapfrog for
/// as long as the scene runs.
/// </summary>
public class LoopedRaceElement : Component
{
    public Camera? _playerCamera;
    public float _xDistanse = 1200f;
    public float _xToMove = -250f;
    public CarController? _spawnedPlayer;
    public int _maxSpawnedCars = 20;
    public TrafficSystem? _trafficSystem;
    public ObstacleAndBoosterSegmentController? _obstacleAndBoosterSegmentController;
    public int _obstacleMaxCount = 20;
    public int _obstacleCurrent = 5;
    public int _obstacleCountPerLevel = 3;
    public int _bonusCount = 7;

    [NonSerialized] private Coroutine? _trafficRoutine;
    [NonSerialized] private int _jumps;

    /// <summary>How many times the piece has jumped ahead.</summary>
    public int Jumps => _jumps;

    protected override void Start() => SpawnObstacles();

    public void InitPlayer(CarController car) => _spawnedPlayer = car;

    public void InitTraffick()
    {
        if (_trafficSystem is null || !_trafficSystem) return;
        if (_trafficRoutine is not null) StopCoroutine(_trafficRoutine);
        _trafficRoutine = StartCoroutine(TrafficRoutine(_trafficSystem));
    }

    private IEnumerator TrafficRoutine(TrafficSystem system)
    {
        system.UpdateAllWayPoints();
        system.InitTraffic(_spawnedPlayer is not null && _spawnedPlayer ? _spawnedPlayer.transform : null);
        yield return new WaitForSeconds(0.1f);
        system.maxVehiclesSpawn = _maxSpawnedCars;
        yield return new WaitForSeconds(0.1f);
        system.SpawnCar(true, () => { });
        yield return new WaitForSeconds(2f);
        system.AllowCarMove(true);
        _trafficRoutine = null;
    }

    protected override void Update()
    {
        if (_playerCamera is null || !_playerCamera) _playerCamera = Camera.main;
        if (_playerCamera is null || !_playerCamera) return;
        if (!(_playerCamera.transform.position.X > transform.position.X + _xToMove)) return;
        Jump();
    }

    /// <summary>Moves the piece ahead and starts it again.</summary>
    public void Jump()
    {
        _jumps++;
        // The cars on the piece (its own and those that drove onto it) leave with it, to the pool.
        if (_trafficSystem is not null && _trafficSystem) _trafficSystem.ClearCarsOnWays();
        transform.position += new Vector3(_xDistanse, 0f, 0f);
        InitTraffick();
        SpawnObstacles();
    }

    public void SpawnObstacles()
    {
        var placer = _obstacleAndBoosterSegmentController;
        if (placer is null || !placer) return;
        placer.ClearItemOnRoad();
        placer.AddBooster(_bonusCount);
        placer.AddObstacle(_obstacleCurrent);
        _obstacleCurrent = Math.Min(_obstacleMaxCount, _obstacleCurrent + _obstacleCountPerLevel);
    }
}

/// <summary>Hands the player's car to every piece of the endless road once it has spawned, which starts their traffic.</summary>
public class TrafficSystemInitializer : Component
{
    public GameControllerBase? _gameControll;
    public LoopedRaceElement[] _LoopedRaceElement = [];
    public CarController? _spawnedPlayer;
    public int _maxSpawnedCars = 20;

    [NonSerialized] private bool _subscribed;

    protected override void OnEnable()
    {
        _gameControll ??= GameControllerBase.Instance;
        if (_gameControll is not null && _gameControll && !_subscribed)
        {
            _gameControll.OnPlayerSpawned += PlayerSpawned;
            _subscribed = true;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void Start()
    {
        if (_spawnedPlayer is null && (_gameControll ?? GameControllerBase.Instance)?.PlayerCar1 is { } car && car) PlayerSpawned(car);
    }

    private void PlayerSpawned(CarController car)
    {
        Unsubscribe();
        if (_spawnedPlayer is not null) return;
        _spawnedPlayer = car;
        foreach (var element in _LoopedRaceElement)
        {
            if (element is null || !element) continue;
            element.InitPlayer(car);
            element.InitTraffick();
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_gameControll is not null && _gameControll) _gameControll.OnPlayerSpawned -= PlayerSpawned;
    }
}
