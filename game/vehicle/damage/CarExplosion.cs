using Engine;
using Engine.Tasks;
using Engine.Audio;
using Engine.Effects;
using Engine.Tweens;
using Kavra;
using Tarvo;

namespace Game.Cars;

/// <summary>
/// Blows a wrecked car apart when its health announces the death: effect and sound, an upward throw, the named
/// panels and the wheels flying off sideways as free bodies, and 8 s (real time) later the pieces and then the
/// car shrink away and are removed.
/// </summary>
public class CarExplosion : Component
{
    public const float ShrinkSeconds = 0.5f;

    public CarHeals? carHeals;
    public VehicleController? carController;
    public ParticleSystem? particleExplosion;
    public AudioSource? sound;
    public Rigidbody? rb;
    public List<GameObject> rigidBodyObjects = new();
    public bool explosionOnCarDie = true;
    public float jumpForce = 8f;
    public float timeToRemoveDetails = 8f;
    [NonSerialized] private Coroutine? removal;
    [NonSerialized] private bool subscribed;
    public List<string> rigidBodyObjectNames = new()
    {
        "Bumper_Front", "Bumper_Rear", "Trunk", "Hood", "Door_FL", "Door_RL", "Door_FR", "Door_RR", "RL", "FL", "FR", "RR",
    };

    /// <summary>Raised once per explosion, after the pieces were thrown.</summary>
    public event Action? OnExplosionAction;

    public void Init()
    {
        LookUp();
        Collect();
        Subscribe();
    }

    private void LookUp()
    {
        carController = GetComponentInParent<VehicleController>();
        rb = GetComponentInParent<Rigidbody>();
        particleExplosion = GetComponentInChildren<ParticleSystem>();
        carHeals = carController is not null ? carController.GetComponentInChildren<CarHeals>() : null;
        sound = GetComponent<AudioSource>();
        jumpForce = 8f;
        timeToRemoveDetails = 8f;
    }

    private void Collect()
    {
        rigidBodyObjects.Clear();
        var parent = transform.parent;
        if (parent is null) return;
        foreach (var n in rigidBodyObjectNames) AddObjectsWithName(parent, n);
    }

    /// <summary>Appends every object below <paramref name="parent"/> named exactly <paramref name="name"/>, depth first.</summary>
    public void AddObjectsWithName(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.name == name) rigidBodyObjects.Add(child.gameObject);
            AddObjectsWithName(child, name);
        }
    }

    private void Subscribe()
    {
        if (subscribed || carHeals is null || !carHeals) return;
        carHeals.OnCarDie += ExplosionOnCarDie;
        subscribed = true;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (subscribed && carHeals is not null) carHeals.OnCarDie -= ExplosionOnCarDie;
        subscribed = false;
        DelayedCallHandler.StopDelayedCall(removal);
        removal = null;
    }

    public void ExplosionOnCarDie(VehicleController car)
    {
        if (explosionOnCarDie) Explosion();
    }

    public void Explosion()
    {
        if (sound is not null && sound) sound.Play();
        if (particleExplosion is not null && particleExplosion) particleExplosion.Play();
        if (rb is not null && rb) rb.AddForce(Vector3.UnitY * (rb.mass * jumpForce), ForceMode.Impulse);
        AddRigidBody();
        OnExplosionAction.SafeInvoke();
        DelayedCallHandler.StopDelayedCall(removal);
        removal = DelayedCallHandler.DelayedCall(RemoveBrokenDetails, timeToRemoveDetails, true);
    }

    public void AddRigidBody()
    {
        foreach (var piece in rigidBodyObjects)
        {
            if (piece is null || !piece) continue;
            // A wheel that flies off stops being a wheel: it must not keep pushing or reading its old car.
            if (piece.GetComponent<Wheel>() is { } wheel && wheel)
            {
                wheel.enabled = false;
                if (piece.GetComponent<WheelCollider>() is { } wc) wc.enabled = false;
                var loose = piece.GetComponentsInChildren<Collider>(includeInactive: true).FirstOrDefault(c => c is not WheelCollider && !c.isTrigger);
                if (loose is not null) { loose.gameObject.SetActive(true); loose.enabled = true; }
            }
            if (piece.GetComponent<DetachableObject>() is { } panel && panel && !panel.IsDetached) panel.BreakJoint();
            if (piece.transform.parent is not null) piece.transform.SetParent(null, true);
            var body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
            float x = Rand.Range(-1f, 1f), z = Rand.Range(-1f, 1f);
            var dir = new Vector3(x, 0f, z);
            float len = dir.Length();
            dir = len > 0.00001f ? dir / len : Vector3.Zero;
            float strength = Rand.Range(5f, 10f);
            body.AddForce(dir * strength, ForceMode.Impulse);
        }
    }

    public void RemoveBrokenDetails()
    {
        removal = null;
        var pieces = rigidBodyObjects.Where(p => p is not null && p).ToList();
        var car = carController is not null && carController ? carController.gameObject : null;
        // The car goes once its pieces have gone; a car without pieces stays.
        if (pieces.Count == 0) return;
        int left = pieces.Count;
        foreach (var piece in pieces)
        {
            var target = piece;
            target.transform.TweenScale(0f, ShrinkSeconds).OnComplete(() =>
            {
                // Shrunk pieces are removed: a long run of wrecked cars must not pile up invisible bodies.
                if (target is not null && target) Destroy(target);
                if (--left == 0) ShrinkCar(car);
            });
        }
    }

    private static void ShrinkCar(GameObject? car)
    {
        if (car is null || !car) return;
        car.transform.TweenScale(0f, ShrinkSeconds).OnComplete(() => { if (car is not null && car) Destroy(car); });
    }
}
