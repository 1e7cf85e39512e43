using System.Collections;
using Engine;
using Engine.Tasks;
using Ostrel;
using Tarvo;

namespace Content.Traffic;

/// <summary>
/// Starts a town's traffic once the player's car is there (the cars keep clear of it): the network is rebuilt, the
/// system takes the player, the cars are placed quickly, and <see cref="HoldSeconds"/> later they drive.
/// </summary>
public sealed class TownTraffic : Component
{
    /// <summary>Seconds the placed cars stand before they drive off.</summary>
    public const float HoldSeconds = 2f;

    public TrafficSystem? system;
    public GameControllerBase? gameController;

    [NonSerialized] private bool started;
    [NonSerialized] private bool subscribed;

    /// <summary>Whether the cars have been placed and told to drive.</summary>
    [NonSerialized] public bool Driving;

    protected override void OnEnable()
    {
        gameController ??= GameControllerBase.Instance;
        if (gameController is not null && gameController && !subscribed)
        {
            gameController.OnPlayerSpawned += Begin;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed && gameController is not null && gameController) gameController.OnPlayerSpawned -= Begin;
        subscribed = false;
    }

    protected override void Start()
    {
        if ((gameController ?? GameControllerBase.Instance)?.PlayerCar1 is { } car && car) Begin(car);
    }

    private void Begin(CarController car)
    {
        if (started || system is null || !system) return;
        started = true;
        StartCoroutine(Run(system, car.transform));
    }

    private IEnumerator Run(TrafficSystem traffic, Transform player)
    {
        traffic.UpdateAllWayPoints();
        traffic.InitTraffic(player);
        bool placed = false;
        traffic.SpawnCar(true, () => placed = true);
        while (!placed) yield return null;
        yield return new WaitForSeconds(HoldSeconds);
        traffic.AllowCarMove(true);
        Driving = true;
    }
}
