using Engine;

namespace Tarvo;

/// <summary>
/// How a car builds its instrument cluster: the cluster is made the first time a player's rig sits in the car, so
/// the many cars nobody drives carry none. The car's content supplies the build.
/// </summary>
public abstract class CockpitFitting : Component
{
    /// <summary>The car's cluster, built (switched off, under the car) on the first call; null when the car can have none.</summary>
    public CarStateUI? Cluster()
    {
        if (Existing() is { } built) return built;
        if (GetComponent<CarController>() is not { } car) return null;
        Build(car);
        return Existing();
    }

    /// <summary>Builds the cluster under <paramref name="car"/>, switched off.</summary>
    protected abstract void Build(CarController car);

    private CarStateUI? Existing() => Find(gameObject);

    /// <summary>The cluster already under a vehicle: the gauges next to its needles.</summary>
    public static CarStateUI? Find(GameObject vehicle) => vehicle.GetComponentsInChildren<DashboardInsideCar>(includeInactive: true)
        .Select(d => d.GetComponent<CarStateUI>()).FirstOrDefault(c => c is not null);
}
