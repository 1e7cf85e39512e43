using Engine;

namespace Tarvo;

public enum MeasurementSystem { KM = 0, Mile = 1 }

/// <summary>The vehicle settings asset (resource "Settings").</summary>
public sealed class Settings : DataAsset
{
    public GameSettings GameSettings = new();
    public ResourcesSettings ResourcesSettings = new();
}

public sealed class GameSettings : DataAsset
{
    public MeasurementSystem EnumMeasurementSystem = MeasurementSystem.KM;
    public Layer LayerForAiDetection;
    /// <summary>Vehicle templates a scene without a car picks its player car from (the first car).</summary>
    public List<VehicleController> AvailableVehicles = new();

    public static bool IsMobilePlatform => Application.isMobilePlatform;
}

public sealed class ResourcesSettings : DataAsset
{
    public GameObject? PlayerControllerPrefab;
    public GameObject? PlayerControllerPrefab_ForMobile;
    public GameObject? KelmMainCamera;
    public GroundDetection? DefaultGroundDetection;
}

/// <summary>Layer masks used by some level pieces; not reachable from <see cref="Settings"/>.</summary>
public sealed class LayerSettings : DataAsset
{
    public LayerMask ResetCarTrigger;
    public LayerMask RoadMask;
    public LayerMask VehicleMask;
}

/// <summary>Static access to the vehicle settings asset, loaded from resources on first use.</summary>
public static class B
{
    private static Settings? settings;

    public static Settings Settings
    {
        get
        {
            if (settings is null || !settings || !ReferenceEquals(loadedIn, EngineRuntime.Current))
            {
                settings = Resources.Load<Settings>("Settings");
                loadedIn = EngineRuntime.Current;
                if (settings is null) Debug.LogError("Vehicle settings asset \"Settings\" is missing from resources.");
            }
            return settings!;
        }
    }

    // A new game run (a new host in the same process) loads its own asset.
    private static EngineRuntime? loadedIn;

    public static GameSettings GameSettings => Settings.GameSettings;
    public static ResourcesSettings ResourcesSettings => Settings.ResourcesSettings;
}
