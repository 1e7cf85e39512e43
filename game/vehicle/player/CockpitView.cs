using Engine;

namespace Tarvo;

/// <summary>
/// The rig's switch between the HUD's gauges and the car's own instrument cluster: while the camera sits in the
/// driver's seat the cluster in front of it shows (bound to the car) and the HUD's gauges hide; in every other
/// view, and for a car without a cluster, the HUD's gauges show. A car that builds its cluster on demand
/// (<see cref="CockpitFitting"/>) gets it when the rig binds to it.
/// </summary>
public class CockpitView : InitializePlayer
{
    public CameraController? Camera;
    public GameObject? HudGauges;

    [NonSerialized] private CarStateUI? cluster;
    [NonSerialized] private bool shown;

    /// <summary>The bound car's instrument cluster, when it has one.</summary>
    public CarStateUI? Cluster => cluster is not null && cluster ? cluster : null;
    public bool ClusterShown => shown;

    public override bool Initialize(VehicleController? vehicle)
    {
        Show(false);
        bool ok = base.Initialize(vehicle);
        // A car builds its cluster only once a player sits in it.
        cluster = !ok ? null : vehicle!.GetComponent<CockpitFitting>() is { } fitting ? fitting.Cluster() : CockpitFitting.Find(vehicle.gameObject);
        return ok;
    }

    public override void Uninitialize()
    {
        Show(false);
        cluster = null;
        base.Uninitialize();
    }

    protected override void OnDestroy() => Show(false);

    protected override void LateUpdate()
    {
        bool firstPerson = IsInitialized && Cluster is not null && Camera is not null && Camera && Camera.ActivePreset is { IsFirstPerson: true };
        if (firstPerson != shown) Show(firstPerson);
    }

    private void Show(bool on)
    {
        if (on == shown) return;
        shown = on;
        if (Cluster is { } c)
        {
            if (on) c.Initialize(Vehicle);
            else if (c.IsInitialized) c.Uninitialize();
        }
        if (HudGauges is not null && HudGauges) HudGauges.SetActive(!on);
    }
}
