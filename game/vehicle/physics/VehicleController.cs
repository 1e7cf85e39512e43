using Engine;

namespace Tarvo;

/// <summary>
/// Base of every simulated vehicle: its rigid body, wheels, measured bounds and size, motion values read every
/// step (speed, the angle between heading and motion, grounded), contact events, a trigger box that AI sensors
/// see, and the two recovery operations (an upward push and a repair).
/// </summary>
public class VehicleController : Component
{
    public bool ShowBoundsGizmo;
    public string VehicleName = "";
    public Wheel[] Wheels = [];
    /// <summary>Centre-of-mass marker; its local position becomes the body's centre of mass.</summary>
    public Transform? ZIZ;
    public MeshRenderer[] BaseViews = [];
    public Transform? FirstPersonCameraPos;

    public event Action<VehicleController, Collision>? CollisionAction;
    public event Action<VehicleController, Collision>? CollisionStayAction;
    public event Action? BeforeResetVehicleAction;
    public event Action? AfterResetVehicleAction;

    [NonSerialized] private Rigidbody? rb;
    [NonSerialized] private Bounds bounds;
    public float minYoffset;
    public float _sizeOffSet;
    [NonSerialized] private float size;
    public bool IsPlayerVehicle { get; set; }
    public bool IsLocalVehicle { get; set; } = true;
    [NonSerialized] public float LastCheckVisibleTime = float.NegativeInfinity;
    [NonSerialized] private bool vehicleIsVisible;

    public Rigidbody RB => rb!;
    public Bounds Bounds => bounds;
    public float Size => size;
    public float sizeForCamera => Size + _sizeOffSet;
    public bool VehicleIsGrounded { get; private set; }
    public float CurrentSpeed { get; private set; }
    public float VelocityAngle { get; private set; }
    public float PrevVelocityAngle { get; private set; }

    public float SpeedInHour => B.GameSettings.EnumMeasurementSystem == MeasurementSystem.KM ? CurrentSpeed * 3.6f : CurrentSpeed * 2.236936f;

    /// <summary>0 below 1 m/s, 1 moving forwards, −1 moving backwards (sliding exactly sideways counts as backwards).</summary>
    public int VehicleDirection => CurrentSpeed < 1f ? 0 : MathF.Abs(VelocityAngle) < 90f ? 1 : -1;

    /// <summary>Whether one of <see cref="BaseViews"/> is seen by a camera; polled at most every 0.5 s.</summary>
    public bool VehicleIsVisible
    {
        get
        {
            if (Time.time - LastCheckVisibleTime < 0.5f) return vehicleIsVisible;
            vehicleIsVisible = BaseViews.Any(r => r is not null && r && r.isVisible);
            LastCheckVisibleTime = Time.time;
            return vehicleIsVisible;
        }
    }

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is not null && ZIZ is not null) rb.centerOfMass = ZIZ.localPosition;

        var savedRotation = transform.rotation;
        transform.rotation = Quaternion.Identity;
        bool viewsGiven = BaseViews.Length > 0;

        MeshRenderer? largest = null;
        float largestSq = -1f;
        Bounds? all = null;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.bounds;
            if (all is null) all = b;
            else { var a = all.Value; a.Encapsulate(b); all = a; }
            float sq = b.size.LengthSquared();
            if (!viewsGiven && sq > largestSq) { largestSq = sq; largest = r; }
        }
        var box = all ?? new Bounds(transform.position, Vector3.Zero);
        bounds = new Bounds(transform.InverseTransformPoint(box.center), box.size);
        size = MathF.Max(box.size.X, MathF.Max(box.size.Y, box.size.Z)) + _sizeOffSet;

        var detection = new GameObject("Collider for AI detection");
        detection.transform.SetParent(transform, false);
        detection.transform.localPosition = Vector3.Zero;
        detection.transform.localRotation = Quaternion.Identity;
        detection.layer = Math.Clamp(B.GameSettings.LayerForAiDetection.value, 0, 31);
        var trigger = detection.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Only the drivers' rays look for it: out of the broad phase until one of them reaches it.
        trigger.dormantWhenAlone = true;
        trigger.size = bounds.extents * 2f;
        trigger.center = bounds.center;

        if (!viewsGiven && largest is not null) BaseViews = [largest];
        transform.rotation = savedRotation;
    }

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        PrevVelocityAngle = VelocityAngle;
        var velocity = rb.velocity;
        CurrentSpeed = velocity.Length();
        var local = transform.InverseTransformDirection(velocity).ZeroHeight();
        VelocityAngle = local.LengthSquared() > 0.01f ? Mathf.SignedAngle(Vector3.UnitZ, local, Vector3.UnitY) : 0f;
        bool grounded = false;
        foreach (var w in Wheels)
            if (w is not null && w && w.IsGrounded) { grounded = true; break; }
        VehicleIsGrounded = grounded;
    }

    protected override void OnCollisionEnter(Collision collision) => CollisionAction.SafeInvoke(this, collision);

    protected override void OnCollisionStay(Collision collision) => CollisionStayAction.SafeInvoke(this, collision);

    /// <summary>Rights a stuck or overturned vehicle with a random upward push.</summary>
    public virtual void ResetVehicle()
    {
        Debug.Log("ResetVehicle");
        BeforeResetVehicleAction.SafeInvoke();
        float r1 = Rand.value, r2 = Rand.value;
        var ownBody = GetComponent<Rigidbody>();
        float f = ownBody is not null && ownBody.mass >= 5000f ? 8000f : 5000f;
        if (rb is not null)
        {
            rb.AddForce(new Vector3(r1 * f, f, r2 * f), ForceMode.Impulse);
            rb.angularVelocity = new Vector3(r1 * 5f, 5f, r2 * 5f);
        }
        AfterResetVehicleAction.SafeInvoke();
    }

    /// <summary>Repairs the vehicle through its damage model (a vehicle without one has nothing to repair).</summary>
    public virtual void RestoreVehicle()
    {
        var damage = GetComponent<VehicleDamageController>();
        if (damage is null)
        {
            Debug.LogError("VehicleDamageController component not found");
            return;
        }
        damage.RestoreCar();
    }
}
