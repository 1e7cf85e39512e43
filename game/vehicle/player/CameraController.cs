using Engine;
using Engine.UI;
using Engine.Tasks;

namespace Tarvo;

/// <summary>
/// The follow camera of the player rig. Its own transform is the pivot, placed at the car every frame; under it
/// <see cref="HorizontalRotation"/> (yaw), <see cref="VerticalRotation"/> (pitch), <see cref="CameraParentTransform"/>
/// (the preset offset) and the main camera. It frames the car through one of several presets, lets the player
/// turn the view, looks back while reversing, widens the view with speed and boost, shakes at speed and pulls
/// itself in front of walls that would hide the car. The chosen preset is remembered per player. The presets and
/// their storage, the follow step, the obstacle check, the motion effects and the pose guard sit in partial files of
/// their own; set-up and the rig's life cycle are here.
/// </summary>
public partial class CameraController : InitializePlayer
{
    public const string PrefsKey = "CameraIndex";

    public CarControllerInput? UserControl;
    public List<CameraPreset> CameraPresets = new();
    public Transform? HorizontalRotation;
    public Transform? VerticalRotation;
    public Transform? CameraParentTransform;
    public Camera? MainCamera;
    public float ChangeCameraSpeed = 5f;
    public float DellayAfterMouseMove = 5f;
    public LayerMask ObstacleMask;
    public float DistanceToObstacle = 0.1f;
    public TextLabel? CameraIndex;
    public int ActivePresetIndex = -1;
    public int CurrentFrame;
    public float TimerAfterMouseMove;
    public float TargetHorizontalRotation, LimitedHorizontalRotation, TargetVerticalRotation;
    [NonSerialized] public Coroutine? SoftMoveCameraCoroutine;
    public float CarSpeedDelta, PrevCarSpeed;
    public int PlayerIndex;
    public float PreInitializedFOV = 60f;
    public Vector3 LocalCameraPos;
    public Vector3 CurrentShakeCameraPos, TargetShakeCameraPos;
    public float RayDistance;
    public RaycastHit Hit;
    [NonSerialized] public RaycastHit[] Hits = new RaycastHit[4];
    public bool ManualRotation;

    public CameraPreset? ActivePreset { get; private set; }

    private Vector3 targetPoint;
    private CarController? subscribedTo;

    private Transform Pivot => transform;

    protected override void Awake()
    {
        foreach (var p in CameraPresets) p.Init();
        ActivePresetIndex = 0;
        if (CameraPresets.Count > 0) UpdateActiveCamera(true);
        else Debug.LogError($"[{name}] CameraController has no camera presets");
    }

    protected override void Start()
    {
        base.Start();
        if (UserControl is not null && UserControl)
        {
            UserControl.OnChangeViewAction -= SetNextCamera;
            UserControl.OnChangeViewAction += SetNextCamera;
        }
    }

    protected override void OnDestroy()
    {
        if (UserControl is not null) UserControl.OnChangeViewAction -= SetNextCamera;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.OnConnectTrailer -= SoftMoveCamera;
            subscribedTo.AfterResetVehicleAction -= OnResetCar;
        }
        subscribedTo = null;
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        Unsubscribe();
        base.Initialize(vehicle);
        if (!IsInitialized || Car is null) return IsInitialized;

        CurrentFrame = 0;
        Car.OnConnectTrailer += SoftMoveCamera;
        Car.AfterResetVehicleAction += OnResetCar;
        subscribedTo = Car;

        TargetHorizontalRotation = TargetVerticalRotation = 0f;
        if (HorizontalRotation is not null) HorizontalRotation.localRotation = Quaternion.Identity;
        if (VerticalRotation is not null) VerticalRotation.localRotation = Quaternion.Identity;
        Pivot.SetPositionAndRotation(TargetPoint, Car.transform.rotation);

        if (MainCamera is null || !MainCamera) MainCamera = FindOrMakeMainCamera();
        if (MainCamera is not null) PreInitializedFOV = MainCamera.fieldOfView;

        ActivePresetIndex = StoredPresetIndex();
        SetLabel();
        UpdateActiveCamera(true);
        return IsInitialized;
    }

    private Camera? FindOrMakeMainCamera()
    {
        var cam = Camera.main ?? FindObjectsOfType<Camera>(true).FirstOrDefault(c => c.gameObject.CompareTag("MainCamera"));
        if (cam is null)
        {
            var template = B.ResourcesSettings.KelmMainCamera;
            if (template is null || !template)
            {
                Debug.LogError($"[{name}] no main camera in the scene and no main camera template in the vehicle settings");
                return null;
            }
            var copy = Instantiate(template);
            copy.tag = "MainCamera";
            cam = copy.GetComponent<Camera>() ?? copy.AddComponent<Camera>();
        }
        // A camera taken from the scene is put under the rig as well, or it would not follow the car.
        if (CameraParentTransform is not null && !cam.transform.IsChildOf(CameraParentTransform))
        {
            cam.transform.SetParent(CameraParentTransform, false);
            cam.transform.localPosition = Vector3.Zero;
            cam.transform.localRotation = Quaternion.Identity;
        }
        return cam;
    }

    public override void Uninitialize()
    {
        Unsubscribe();
        if (MainCamera is not null && MainCamera) MainCamera.fieldOfView = PreInitializedFOV;
        base.Uninitialize();
    }

}
