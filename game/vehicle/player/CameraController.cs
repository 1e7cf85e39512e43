using Engine;
using Engine.UI;
using Engine.Tasks;

namespace Tarvo;

/// <summary>
/// The follow camera of the player rig. Its own transform is the pivot, placed at the car every frame; under it
/// <see cref="HorizontalRotation"/> (yaw), <see cref="VerticalRotation"/> (pitch), <see cref="CameraParentTransform"/>
/// (the preset offset) and the main camera. It frames the car through one of several presets, lets the player
/// turn the view, looks back while reversing, widens the view with speed and boost, shakes at speed and pulls
/// itself in front of walls that would hide the car. The chosen preset is remembered per player.
/// </summary>
public partial class CameraController : InitializePlayer
{
    public const string PrefsKey = "CameraIndex";

    [Serializable]
    public class CameraPreset
    {
        public string PresetName = "";
        public bool IsFirstPerson;
        public bool CheckObstacles;
        public float LookingBackLimitAngle = 170f;
        public float LookingBackXOffset = 0.15f;
        public Transform? MinCameraLocalPosition;
        public Transform? MaxCameraLocalPosition;
        public float MinTargetVehicleSize = 5f;
        public float MaxTargetVehicleSize = 40f;
        public float VelocityMultiplier;
        public bool EnableGForceOffset;
        public float AccelerationGForceMultiplier = 20f;
        public float BrakeGForceMultiplier = 10f;
        public float GForceLerp = 0.01f;
        public bool EnableRotation;
        public bool OnlyYRotation;
        public float MinVerticalAngle = -15f;
        public float MaxVerticalAngle = 40f;
        public float SetRotationSpeed = 5f;
        public float AdditionalRotationMultiplier = 0.5f;
        public float StandardFOV = 60f;
        public float BoostFOV = 75f;
        public float SpeedFOVOffset = 30f;
        public float ChangeFovSpeed = 5f;
        public bool EnableShake = true;
        public Vector2 ShakeCameraRadius = new(0.08f, 0.08f);
        public float ShakeSpeed = 1f;
        public float MinSpeedForStartShake = 15f;
        public float MaxSpeedForMaxShake = 60f;
        public Vector3 GetMinLocalPosition;
        public Quaternion GetMinLocalRotation = Quaternion.Identity;
        public Vector3 GetMaxLocalPosition;
        public Quaternion GetMaxLocalRotation = Quaternion.Identity;

        /// <summary>Reads the two marker poses and removes the markers.</summary>
        public void Init()
        {
            if (IsFirstPerson)
            {
                if (MinCameraLocalPosition is not null && MinCameraLocalPosition) Destroy(MinCameraLocalPosition.gameObject);
                if (MaxCameraLocalPosition is not null && MaxCameraLocalPosition) Destroy(MaxCameraLocalPosition.gameObject);
                return;
            }
            if (MinCameraLocalPosition is not null && MinCameraLocalPosition)
            {
                GetMinLocalPosition = MinCameraLocalPosition.localPosition;
                GetMinLocalRotation = MinCameraLocalPosition.localRotation;
                Destroy(MinCameraLocalPosition.gameObject);
            }
            if (MaxCameraLocalPosition is null || !MaxCameraLocalPosition)
            {
                GetMaxLocalPosition = GetMinLocalPosition;
                GetMaxLocalRotation = GetMinLocalRotation;
                return;
            }
            GetMaxLocalPosition = MaxCameraLocalPosition.localPosition;
            GetMaxLocalRotation = MaxCameraLocalPosition.localRotation;
            Destroy(MaxCameraLocalPosition.gameObject);
        }

        private float SizeT(float targetSize)
        {
            if (float.IsNaN(targetSize)) return 0f;
            float span = MaxTargetVehicleSize - MinTargetVehicleSize;
            if (!(span > 0f)) return targetSize >= MaxTargetVehicleSize ? 1f : 0f;
            return Mathf.Clamp01((Math.Clamp(targetSize, MinTargetVehicleSize, MaxTargetVehicleSize) - MinTargetVehicleSize) / span);
        }

        public Vector3 GetLocalPosition(float targetSize)
            => IsFirstPerson ? Vector3.Zero : Vector3.Lerp(GetMinLocalPosition, GetMaxLocalPosition, SizeT(targetSize));

        public Quaternion GetLocalRotation(float targetSize)
            => IsFirstPerson ? Quaternion.Identity : Quaternion.Lerp(GetMinLocalRotation, GetMaxLocalRotation, SizeT(targetSize));
    }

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

    /// <summary>The preference key of this camera's player ("CameraIndex0" for player 0).</summary>
    public string PreferenceKey => PrefsKey + PlayerIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private Transform Pivot => transform;

    /// <summary>The point the pivot follows: the first-person anchor or the car's bounds centre; computed once per frame.</summary>
    public Vector3 TargetPoint
    {
        get
        {
            if (Car is null || !Car || Car.GetComponent<Rigidbody>() is null) return Pivot.position;
            if (CurrentFrame == Time.frameCount && CurrentFrame != 0) return targetPoint;
            CurrentFrame = Time.frameCount;
            targetPoint = ActivePreset is { IsFirstPerson: true } && Car.FirstPersonCameraPos is { } fp && fp
                ? fp.position
                : Car.transform.TransformPoint(Car.Bounds.center);
            return targetPoint;
        }
    }

    private float TargetSize
    {
        get
        {
            if (Car is null || !Car) return 0f;
            return Car.sizeForCamera;
        }
    }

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

    /// <summary>The stored preset of this player, wrapped into the preset list (a bad or foreign value gives 0).</summary>
    private int StoredPresetIndex()
    {
        int stored = KeyValueStore.GetInt(PreferenceKey, 0);
        int count = CameraPresets.Count;
        if (count == 0) return 0;
        if (stored < 0 || stored >= count)
        {
            Debug.LogWarning($"[{name}] stored camera index {stored} is outside the {count} presets; using {MathExtentions.Repeat(stored, 0, count - 1)}");
            stored = MathExtentions.Repeat(stored, 0, count - 1);
        }
        return stored;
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

    private void SetLabel()
    {
        if (CameraIndex is not null && CameraIndex) CameraIndex.text = ActivePresetIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateActiveCamera(bool fastCameraRotation) => UpdateActiveCamera(fastCameraRotation, 0);

    private void UpdateActiveCamera(bool fastCameraRotation, int skipped)
    {
        if (CameraPresets.Count == 0) return;
        ActivePresetIndex = MathExtentions.Repeat(ActivePresetIndex, 0, CameraPresets.Count - 1);
        ActivePreset = CameraPresets[ActivePresetIndex];
        SetLabel();
        if (ActivePreset.IsFirstPerson && Car is not null && Car && (Car.FirstPersonCameraPos is null || !Car.FirstPersonCameraPos))
        {
            // Cars without a driver's seat anchor skip first-person views (a list of first-person views only stops here).
            if (skipped < CameraPresets.Count) AdvancePreset(store: true, soft: false, skipped + 1, fastCameraRotation);
            return;
        }
        if (!fastCameraRotation) return;
        if (ActivePreset.EnableRotation)
        {
            TargetHorizontalRotation = TargetVerticalRotation = 0f;
            if (HorizontalRotation is not null) HorizontalRotation.localRotation = Quaternion.Identity;
            if (VerticalRotation is not null) VerticalRotation.localRotation = Quaternion.Identity;
        }
        if (CameraParentTransform is null) return;
        if (ActivePreset.IsFirstPerson)
        {
            CameraParentTransform.localPosition = Vector3.Zero;
            CameraParentTransform.localRotation = Quaternion.Identity;
            RayDistance = 0f;
            LocalCameraPos = Vector3.Zero;
        }
        else
        {
            float size = TargetSize;
            CameraParentTransform.localPosition = ActivePreset.GetLocalPosition(size);
            CameraParentTransform.localRotation = ActivePreset.GetLocalRotation(size);
            LocalCameraPos = CameraParentTransform.localPosition;
            RayDistance = LocalCameraPos.Length();
        }
    }

    /// <summary>The next preset, cyclic; remembered for this player.</summary>
    public void SetNextCamera() => AdvancePreset(store: true, soft: true, 0, false);

    private void AdvancePreset(bool store, bool soft, int skipped, bool fast)
    {
        if (CameraPresets.Count == 0) return;
        ActivePresetIndex = MathExtentions.Repeat(ActivePresetIndex + 1, 0, CameraPresets.Count - 1);
        SetLabel();
        LimitedHorizontalRotation = 0f;
        if (HorizontalRotation is not null) HorizontalRotation.localPosition = Vector3.Zero;
        if (store)
        {
            // Saved when chosen (at the end of this frame), so a crash or a kill does not lose the choice.
            KeyValueStore.SetInt(PreferenceKey, ActivePresetIndex);
            KeyValueStore.RequestSave();
        }
        if (soft) SoftMoveCamera(true);
        else UpdateActiveCamera(fast, skipped);
    }

    /// <summary>The first preset of that name; not remembered. An unknown name is reported and changes nothing.</summary>
    public void SetNextCamera(string cameraName)
    {
        int index = CameraPresets.FindIndex(p => p.PresetName == cameraName);
        if (index < 0)
        {
            Debug.LogError($"[{name}] no camera preset named \"{cameraName}\"");
            return;
        }
        ActivePresetIndex = index;
        SetLabel();
        LimitedHorizontalRotation = 0f;
        if (HorizontalRotation is not null) HorizontalRotation.localPosition = Vector3.Zero;
        SoftMoveCamera(true);
    }

    public void SetCameraDown(bool inTunnel)
    {
        if (inTunnel) SetNextCamera("TopDown");
        else if (CameraPresets.Count > 1) SetNextCamera(CameraPresets[1].PresetName);
    }

    public void SoftMoveCamera() => SoftMoveCamera(true);

    public void SoftMoveCamera(bool needCheckObstacles)
    {
        UpdateActiveCamera(false);
        if (SoftMoveCameraCoroutine is not null) StopCoroutine(SoftMoveCameraCoroutine);
        SoftMoveCameraCoroutine = null;
        if (!gameObject.activeInHierarchy) { UpdateActiveCamera(true); return; }
        SoftMoveCameraCoroutine = StartCoroutine(SoftMove(needCheckObstacles));
    }

    private IEnumerator SoftMove(bool needCheckObstacles)
    {
        if (CameraParentTransform is null || ActivePreset is null) { SoftMoveCameraCoroutine = null; yield break; }
        float size = TargetSize;
        var preset = ActivePreset;
        var targetPos = preset.GetLocalPosition(size) + new Vector3(0, Car is not null && Car ? Car.minYoffset : 0f, 0);
        if (preset.IsFirstPerson) targetPos = Vector3.Zero;
        var targetRot = preset.GetLocalRotation(size);
        var pos = CameraParentTransform.localPosition;
        var rot = CameraParentTransform.localRotation;
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (CameraParentTransform is null) yield break;
            if (Vector3.DistanceSquared(pos, targetPos) < 1e-10f && MathF.Abs(Quaternion.Dot(rot, targetRot)) > 0.999999f)
            {
                SoftMoveCameraCoroutine = null;
                RayDistance = CameraParentTransform.localPosition.Length() + DistanceToObstacle;
                yield break;
            }
            float k = Mathf.Clamp01(Time.deltaTime * ChangeCameraSpeed);
            pos = Vector3.Lerp(pos, targetPos, k);
            rot = Quaternion.Lerp(rot, targetRot, k);
            // Close enough: land on the target so the move ends.
            if (Vector3.DistanceSquared(pos, targetPos) < 1e-8f) pos = targetPos;
            if (MathF.Abs(Quaternion.Dot(rot, targetRot)) > 0.9999999f) rot = targetRot;
            CameraParentTransform.localPosition = pos;
            CameraParentTransform.localRotation = rot;
            LocalCameraPos = pos;
            RayDistance = pos.Length() + DistanceToObstacle;
            if (!needCheckObstacles || !CheckObstacles()) ApplyGForce();
        }
    }

    private void OnResetCar()
    {
        CurrentFrame = 0;
        Pivot.position = TargetPoint;
        if (ActivePreset is { EnableRotation: true } && TimerAfterMouseMove <= 0f) UpdateActiveCamera(true);
    }

    protected override void FixedUpdate()
    {
        if (Car is null || !Car || ActivePreset is null) return;
        float speed = Car.CurrentSpeed;
        CarSpeedDelta += (speed - PrevCarSpeed - CarSpeedDelta) * Mathf.Clamp01(ActivePreset.GForceLerp);
        PrevCarSpeed = speed;
    }

    /// <summary>The frame step of <see cref="LateUpdate"/>: follows the car with the active preset.</summary>
    private void Follow()
    {
        if (Car is null || !Car || ActivePreset is null || HorizontalRotation is null || VerticalRotation is null || CameraParentTransform is null) return;
        var preset = ActivePreset;
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        float speed = Car.CurrentSpeed;
        var body = Car.GetComponent<Rigidbody>();
        var velocity = body is not null ? body.velocity : Vector3.Zero;
        var flat = velocity with { Y = 0 };

        if (!preset.EnableRotation)
        {
            TargetHorizontalRotation = TargetVerticalRotation = 0f;
            Pivot.rotation = Quaternion.Lerp(Pivot.rotation, Quaternion.Identity, Mathf.Clamp01(preset.SetRotationSpeed * dt));
        }
        else
        {
            ApplyCameraTiltAndPosition();
            var delta = Vector2.Zero;
            if (UserControl is not null && UserControl)
            {
                delta = UserControl.ViewDelta;
                ManualRotation = UserControl.ManualCameraRotation;
            }

            if (ManualRotation)
            {
                if (TimerAfterMouseMove <= 0f) TargetHorizontalRotation = TargetVerticalRotation = 0f;
                TargetHorizontalRotation += delta.X;
                TargetVerticalRotation = Math.Clamp(TargetVerticalRotation - delta.Y, preset.MinVerticalAngle, preset.MaxVerticalAngle);
                TimerAfterMouseMove = DellayAfterMouseMove;
            }
            else if (TimerAfterMouseMove > 0f)
            {
                if (speed > 1f) TimerAfterMouseMove -= dt;
            }
            else
            {
                if (flat.LengthSquared() <= 0.1f || !Car.VehicleIsGrounded) TargetHorizontalRotation = 0f;
                else if (Car.CurrentGear < 0 && speed > 5f)
                    TargetHorizontalRotation = preset.IsFirstPerson && Car.FirstPersonCameraPos is { } fp && fp && fp.localPosition.X > 0f ? -180f : 180f;
                else if (speed > 1f)
                {
                    float a = Car.VelocityAngle, m = preset.AdditionalRotationMultiplier;
                    TargetHorizontalRotation = a * m + (a - a * m) * Mathf.Clamp01((MathF.Abs(a) - 90f) / 90f);
                }
                TargetVerticalRotation = 0f;
            }

            Quaternion goal;
            if (preset.IsFirstPerson && Car.FirstPersonCameraPos is { } anchor && anchor) goal = anchor.rotation;
            else if (preset.OnlyYRotation) goal = LookLevel(Car.transform.forward);
            else if (!Car.VehicleIsGrounded && speed > 1f && flat.LengthSquared() > 0.1f) goal = Mathf.LookRotation(velocity, Vector3.UnitY);
            else goal = Mathf.LookRotation(Car.transform.forward, GroundUp());
            Pivot.rotation = Quaternion.Lerp(Pivot.rotation, goal, Mathf.Clamp01(preset.SetRotationSpeed * dt));
        }

        if (preset.IsFirstPerson)
        {
            float limit = preset.LookingBackLimitAngle;
            if (MathF.Abs(TargetHorizontalRotation) != limit)
                LimitedHorizontalRotation = Mathf.Lerp(LimitedHorizontalRotation, Math.Clamp(TargetHorizontalRotation, -limit, limit), Mathf.Clamp01(udt * preset.SetRotationSpeed));
            HorizontalRotation.localRotation = Mathf.AngleAxis(LimitedHorizontalRotation, Vector3.UnitY);
            HorizontalRotation.localPosition = new Vector3(limit != 0f ? preset.LookingBackXOffset * LimitedHorizontalRotation / limit : 0f, 0, 0);
        }
        else
        {
            HorizontalRotation.localRotation = Quaternion.Lerp(HorizontalRotation.localRotation, Mathf.AngleAxis(TargetHorizontalRotation, Vector3.UnitY), Mathf.Clamp01(udt * preset.SetRotationSpeed));
        }
        VerticalRotation.localRotation = Quaternion.Lerp(VerticalRotation.localRotation, Mathf.AngleAxis(TargetVerticalRotation, Vector3.UnitX), Mathf.Clamp01(udt * preset.SetRotationSpeed));

        float s = Mathf.Clamp01(speed / 100f);
        var point = TargetPoint;
        if (preset.VelocityMultiplier > 0f) point += Car.transform.forward * preset.VelocityMultiplier * s;
        Pivot.position = point;

        if (MainCamera is not null && MainCamera)
        {
            float b = Car.InBoost ? Mathf.Clamp01(Car.CurrentAcceleration) : 0f;
            float fovGoal = preset.StandardFOV + (preset.BoostFOV - preset.StandardFOV) * b + s * preset.SpeedFOVOffset;
            MainCamera.fieldOfView = Mathf.Lerp(MainCamera.fieldOfView, fovGoal, Mathf.Clamp01(preset.ChangeFovSpeed * dt));
        }

        if (SoftMoveCameraCoroutine is null && !CheckObstacles()) ApplyGForce();
        UpdateEffects();
    }

    private static Quaternion LookLevel(Vector3 forward)
    {
        var f = forward with { Y = 0 };
        return f.LengthSquared() < 1e-8f ? Quaternion.Identity : Mathf.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }

    /// <summary>World up, turned toward the mean ground normal under the wheels once the slope passes 30 degrees.</summary>
    private Vector3 GroundUp()
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var w in Car!.Wheels)
        {
            if (w is null || !w || !w.IsGrounded) continue;
            sum += w.GetHit.normal;
            n++;
        }
        if (n == 0 || sum.LengthSquared() < 1e-8f) return Vector3.UnitY;
        var normal = Vector3.Normalize(sum);
        float t = Mathf.Clamp01((Mathf.Angle(normal, Vector3.UnitY) - 30f) / 60f);
        var up = Vector3.Lerp(Vector3.UnitY, normal, t);
        return up.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(up);
    }

    private void ApplyCameraTiltAndPosition()
    {
        if (MainCamera is null || !MainCamera || Car is null) return;
        var cam = MainCamera.transform;
        float k = Mathf.Clamp01(Time.deltaTime * 5f);
        float limit = Car.Steer.MaxDriftLimitAngle;
        float angle = Car.VelocityAngle;
        if (Car.CurrentSpeed > 10f && Car.CurrentGear > 0 && limit != 0f && float.IsFinite(limit) && float.IsFinite(angle))
        {
            float r = Mathf.Clamp01(MathF.Abs(angle) / limit);
            cam.localRotation = Quaternion.Lerp(cam.localRotation, Mathf.AngleAxis(r * 10f * MathF.Sign(angle), Vector3.UnitZ), k);
            cam.localPosition = Vector3.Lerp(cam.localPosition, new Vector3(0, -r * 0.1f, 0), k);
        }
        else
        {
            cam.localRotation = Quaternion.Lerp(cam.localRotation, Quaternion.Identity, k);
            cam.localPosition = Vector3.Lerp(cam.localPosition, Vector3.Zero, k);
        }
    }

    /// <summary>Pulls the camera in front of an obstacle between the car and the camera; false when nothing is in the way.</summary>
    public bool CheckObstacles()
    {
        if (CameraParentTransform is null) return false;
        if (ActivePreset is { CheckObstacles: true })
        {
            var from = Pivot.position;
            var to = CameraParentTransform.parent is { } parent ? parent.TransformPoint(LocalCameraPos + CurrentShakeCameraPos) : CameraParentTransform.position;
            var offset = to - from;
            var d = offset.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(offset);
            float length = RayDistance - 0.2f;
            if (d != Vector3.Zero && length > 0f)
            {
                int count = Physics.RaycastNonAlloc(from + d * 0.2f, d, Hits, length, ObstacleMask, QueryTriggerInteraction.Ignore);
                int best = -1;
                for (int i = 0; i < count; i++)
                {
                    var c = Hits[i].collider;
                    if (c is null || !c || c.isTrigger) continue;
                    if (best < 0 || Hits[i].distance < Hits[best].distance) best = i;
                }
                if (best >= 0)
                {
                    Hit = Hits[best];
                    var back = Hit.point - from;
                    CameraParentTransform.position = back.Length() <= DistanceToObstacle ? from : Hit.point - Vector3.Normalize(back) * DistanceToObstacle;
                    return true;
                }
            }
        }
        CameraParentTransform.localPosition = LocalCameraPos + CurrentShakeCameraPos;
        return false;
    }

    private void ApplyGForce()
    {
        if (ActivePreset is not { EnableGForceOffset: true } preset || CameraParentTransform is null) return;
        var p = CameraParentTransform.localPosition;
        p.Z -= CarSpeedDelta * (CarSpeedDelta > 0f ? preset.AccelerationGForceMultiplier : preset.BrakeGForceMultiplier);
        CameraParentTransform.localPosition = p;
    }

    private void UpdateEffects()
    {
        if (ActivePreset is not { } preset) return;
        if (!preset.EnableShake)
        {
            CurrentShakeCameraPos = Vector3.Zero;
            return;
        }
        float speed = Car is not null && Car ? Car.CurrentSpeed : 0f;
        float span = preset.MaxSpeedForMaxShake - preset.MinSpeedForStartShake;
        float k = span > 0f ? Mathf.Clamp01((speed - preset.MinSpeedForStartShake) / span) : 1f;
        if (speed < preset.MinSpeedForStartShake)
        {
            TargetShakeCameraPos = Vector3.Zero;
            k = 1f;
        }
        else if (Vector3.DistanceSquared(CurrentShakeCameraPos, TargetShakeCameraPos) < 1e-10f)
        {
            float x = k * Rand.Range(-preset.ShakeCameraRadius.X, preset.ShakeCameraRadius.X);
            float y = k * Rand.Range(-preset.ShakeCameraRadius.Y, preset.ShakeCameraRadius.Y);
            TargetShakeCameraPos = new Vector3(x, y, 0);
        }
        CurrentShakeCameraPos = Mathf.MoveTowards(CurrentShakeCameraPos, TargetShakeCameraPos, k * preset.ShakeSpeed * Time.deltaTime);
    }
}
