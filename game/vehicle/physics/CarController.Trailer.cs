using Engine;

namespace Tarvo;

/// <summary>The car's side of a trailer coupling, and its hooks for a player getting in and out.</summary>
public partial class CarController
{
    /// <summary>The coupled trailer, or none.</summary>
    [NonSerialized] public TrailerController? ConnectedTrailer;
    /// <summary>The trailer whose connector the car is in, or none.</summary>
    [NonSerialized] public TrailerController? NearestTrailer;

    // Connector triggers the car's colliders overlap, with how many of its colliders are in each: a car of
    // several colliders leaves a connector only when the last of them has left it.
    [NonSerialized] private readonly Dictionary<Collider, int> connectorsInReach = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsTrailerConnector(other)) return;
        connectorsInReach[other] = connectorsInReach.GetValueOrDefault(other) + 1;
        CanConnectTrailer = true;
        NearestTrailer = other.attachedRigidbody!.GetComponent<TrailerController>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsTrailerConnector(other)) return;
        int left = connectorsInReach.GetValueOrDefault(other) - 1;
        if (left > 0) { connectorsInReach[other] = left; return; }
        connectorsInReach.Remove(other);
        // While a trailer hangs on the hitch the car keeps what it had in reach.
        if (ConnectedTrailer is not null && ConnectedTrailer) return;
        NearestTrailer = null;
        CanConnectTrailer = false;
    }

    private bool IsTrailerConnector(Collider other)
        => other is not null && other && other.isTrigger && TrailerConnectorMask.LayerInMask(other.gameObject.layer) && other.attachedRigidbody is not null;

    /// <summary>
    /// Releases the coupled trailer, or couples the trailer in reach, then raises <see cref="OnConnectTrailer"/>.
    /// Nothing happens (and nothing is raised) with neither: a connector whose body carries no trailer is not a
    /// trailer in reach.
    /// </summary>
    public virtual void TryConnectDisconnectTrailer()
    {
        bool coupled = ConnectedTrailer is not null && ConnectedTrailer;
        bool reachable = NearestTrailer is not null && NearestTrailer;
        if (!coupled && !reachable) return;
        if (coupled)
        {
            var trailer = ConnectedTrailer!;
            ConnectedTrailer = null;
            trailer.ConnectVehicle(null);
        }
        else
        {
            ConnectedTrailer = NearestTrailer;
            NearestTrailer!.ConnectVehicle(this);
        }
        OnConnectTrailer.SafeInvoke();
    }

    /// <summary>Hands the car to the player rig (made from the rig template when the scene has none).</summary>
    public virtual void EnterInCar()
    {
        var rig = PlayerController.GetOrCreatePlayerController();
        if (rig is not null) rig.EnterInCar(this);
    }

    /// <summary>Takes the car back from the player rig, when there is one.</summary>
    public virtual void ExitFromCar() => PlayerController.Instance?.ExitFromCar();
}
