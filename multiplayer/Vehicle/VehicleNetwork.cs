using Engine;

namespace Tarvo;

/// <summary>
/// Spawns a player's car and keeps its copies in step with the owner: the owner streams the body's pose and
/// velocities and sends its hits and part events as calls; each copy follows the received pose (extrapolated by the
/// message's age, then eased towards it every physics step) and replays the events. Everything received is checked
/// first: non-finite or absurd values, unknown parts and stale stamps are dropped or bounded.
/// </summary>
public class VehicleNetwork : NetworkBehaviour, INetworkObserved
{
    /// <summary>Oldest message age used to extrapolate the pose, s; a larger or forged stamp counts as this.</summary>
    public const float MaxLag = 0.5f;
    /// <summary>Farthest from the origin a reported position may be, m.</summary>
    public const float MaxPosition = 100_000f;
    public const float MaxSpeed = 250f;
    public const float MaxAngularSpeed = 60f;
    /// <summary>Farthest from the car's origin a replayed hit may be, m.</summary>
    public const float MaxHitReach = 20f;
    public const float MaxDamageMultiplier = 10f;

    public float PositionLerpSpeed = 3f;
    public float RotationLerpSpeed = 10f;

    public CarController? SyncVehicle { get; set; }
    public VehicleDamageController? DamageController { get; set; }
    public DetachableObject[] DetachableObjects = [];
    public DamageableObject[] DamageableObjects = [];

    public bool isLocalPlayer => IsMine;

    private bool hasTarget;
    private Vector3 targetPosition, targetVelocity, targetAngularVelocity;
    private Quaternion targetRotation = Quaternion.Identity;
    private float lastDropLog = float.NegativeInfinity;

    protected override void Start()
    {
        var manager = Kelm_NetworkManager.Singleton;
        if (manager is null || !manager)
        {
            enabled = false;
            return;
        }
        transform.SetParent(manager.transform, true);
        if (!IsMine && NetworkObject?.Owner is { } owner
            && owner.CustomProperties.TryGetValue(PlayerCarKey, out var car) && car is string carName
            && owner.CustomProperties.TryGetValue(SpawnPosKey, out var p) && p is Vector3 pos && Finite(pos)
            && owner.CustomProperties.TryGetValue(SpawnRotKey, out var r) && r is Quaternion rot && Finite(rot))
            PRCSpawnVehicle(carName, pos, rot);
    }

    public const string PlayerCarKey = "PlayerCar", SpawnPosKey = "SpawnPos", SpawnRotKey = "SpawnRot";

    /// <summary>Owner only: records the spawn in the player's properties and spawns the car on every device.</summary>
    public virtual void SpawnVehicle(string vehicleName, Vector3 position, Quaternion rotation)
    {
        if (!IsMine || NetworkObject is not { } no) return;
        var me = QuenbyNetwork.LocalPlayer;
        me?.SetCustomProperties(PlayerCarKey, vehicleName);
        me?.SetCustomProperties(SpawnPosKey, position);
        me?.SetCustomProperties(SpawnRotKey, rotation);
        no.Rpc(nameof(PRCSpawnVehicle), RpcTarget.All, vehicleName, position, rotation);
    }

    [NetRpc]
    public virtual void PRCSpawnVehicle(string vehicleName, Vector3 position, Quaternion rotation)
    {
        if (SyncVehicle is { } old && old) Destroy(old.gameObject);
        SyncVehicle = null;
        DamageController = null;
        DetachableObjects = [];
        DamageableObjects = [];
        hasTarget = false;
        if (!Finite(position) || position.Length() > MaxPosition || !Finite(rotation))
        {
            Debug.LogError($"[VehicleNetwork] spawn pose {position} {rotation} refused");
            return;
        }
        var template = Kelm_NetworkManager.Singleton?.RoomManager?.FindCar(vehicleName);
        if (template is null)
        {
            Debug.LogError(string.Format("[VehicleNetwork] Vehicle with name ({0}) notFound", vehicleName));
            return;
        }
        var go = Instantiate(template.gameObject, position, Quaternion.Normalize(rotation));
        go.name = template.gameObject.name;
        var car = go.GetComponent<CarController>()!;
        car.IsLocalVehicle = isLocalPlayer;
        SyncVehicle = car;
        DamageController = go.GetComponent<VehicleDamageController>();
        DetachableObjects = go.GetComponentsInChildren<DetachableObject>();
        DamageableObjects = go.GetComponentsInChildren<DamageableObject>();
        if (DamageController is not null && DamageController)
        {
            // A copy takes its damage from the owner's hits only; its own contacts would dent it a second time.
            DamageController.TakesCollisionDamage = isLocalPlayer;
            if (isLocalPlayer)
            {
                DamageController.OnDamageAction += SendDamageData;
                DamageController.OnRestoreAction += SendRestoreDamage;
            }
        }
        if (!isLocalPlayer) return;
        for (int i = 0; i < DetachableObjects.Length; i++)
        {
            int index = i;
            DetachableObjects[i].OnLoseAction += () => SendLoseObject(index);
            DetachableObjects[i].OnDetachAction += () => SendDetachObject(index);
        }
        for (int i = 0; i < DamageableObjects.Length; i++)
        {
            int index = i;
            DamageableObjects[i].OnDeathAction += () => SendDeathObject(index);
        }
    }

    public virtual void OnSerializeView(NetStream stream, NetMessageInfo info)
    {
        var car = SyncVehicle;
        if (car is null || !car || car.RB is not { } rb) return;
        if (stream.IsWriting)
        {
            // The message is stamped with the frame's time, but the body's pose is that of the last physics step,
            // up to a step earlier: the pose is carried on to the stamp's moment, so stamp and pose agree.
            float age = PhysicsAge();
            stream.SendNext(rb.position + rb.velocity * age);
            stream.SendNext(Mathf.ToEuler(Turned(rb.rotation, rb.angularVelocity, age)));
            stream.SendNext(rb.velocity);
            stream.SendNext(rb.angularVelocity);
            return;
        }
        if (!stream.TryReceive(out Vector3 p) || !stream.TryReceive(out Vector3 euler)
            || !stream.TryReceive(out Vector3 v) || !stream.TryReceive(out Vector3 w))
        {
            Drop("a stream message without a whole pose");
            return;
        }
        if (!Finite(p) || !Finite(euler) || !Finite(v) || !Finite(w) || p.Length() > MaxPosition)
        {
            Drop($"pose {p} refused");
            return;
        }
        v = ClampLength(v, MaxSpeed);
        w = ClampLength(w, MaxAngularSpeed);
        // The pose is carried on by the message's age to the moment this copy's body is at: its last physics step,
        // which lies behind the frame's time. The physics steps that follow carry body and target on together.
        float lag = Math.Clamp((float)Math.Abs(QuenbyNetwork.Time - info.SentServerTime), 0f, MaxLag) - PhysicsAge();
        targetPosition = p + v * lag;
        targetRotation = Turned(Mathf.Euler(euler), w, lag);
        targetVelocity = v;
        targetAngularVelocity = w;
        if (!hasTarget) SyncRigidbody(targetPosition, targetRotation, v, w, snap: true);
        hasTarget = true;
    }

    /// <summary>Each physics step the copy's body eases towards its target, which moves on with the reported velocity.</summary>
    protected override void FixedUpdate()
    {
        if (IsMine || !hasTarget || SyncVehicle is not { } car || !car) return;
        // Eased towards where the owner's car is now; the step that follows carries both on by the velocity.
        SyncRigidbody(targetPosition, targetRotation, targetVelocity, targetAngularVelocity);
        float dt = Time.fixedDeltaTime;
        targetPosition += targetVelocity * dt;
        // A turning car's velocity turns with it, so a gap in the stream is bridged along the arc.
        targetRotation = Turned(targetRotation, targetAngularVelocity, dt);
        targetVelocity = Vector3.Transform(targetVelocity, Turn(targetAngularVelocity, dt));
    }

    /// <summary>How far the physics clock is behind the frame's clock, s (the pose of the bodies is that old).</summary>
    private static float PhysicsAge() => Math.Clamp((float)(Time.timeAsDouble - Time.fixedTime), 0f, MaxLag);

    /// <summary>The rotation of turning with the world angular velocity <paramref name="w"/> (rad/s) for <paramref name="t"/> seconds.</summary>
    private static Quaternion Turn(Vector3 w, float t)
    {
        float speed = w.Length();
        return speed > 1e-6f ? Quaternion.CreateFromAxisAngle(w / speed, speed * t) : Quaternion.Identity;
    }

    private static Quaternion Turned(Quaternion r, Vector3 w, float t) => Quaternion.Normalize(Turn(w, t) * r);

    /// <summary>Moves the copy's body: eased when closer than 10 m to the target, straight there otherwise.</summary>
    public void SyncRigidbody(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity, bool snap = false)
    {
        if (SyncVehicle is not { } car || !car || car.RB is not { } rb) return;
        var current = rb.position;
        float dt = Time.fixedDeltaTime;
        if (!snap && Vector3.DistanceSquared(position, current) < 100f)
        {
            rb.MovePosition(current + (position - current) * Math.Clamp(PositionLerpSpeed * dt, 0f, 1f));
            rb.MoveRotation(Quaternion.Normalize(Quaternion.Lerp(rb.rotation, rotation, Math.Clamp(RotationLerpSpeed * dt, 0f, 1f))));
        }
        else
        {
            rb.position = position;
            rb.rotation = rotation;
        }
        rb.velocity = velocity;
        rb.angularVelocity = angularVelocity;
    }

    public virtual void SendDamageData(DamageData data)
    {
        if (!IsMine || NetworkObject is not { } no || SyncVehicle is not { } car || !car) return;
        var t = car.transform;
        var rot = Quaternion.Inverse(t.rotation);
        no.Rpc(nameof(RPCSendDamageData), RpcTarget.Others, t.InverseTransformPoint(data.DamagePoint),
            Vector3.Transform(data.DamageForce, rot), Vector3.Transform(data.SurfaceNormal, rot), data.MassFactor, data.DamageMultiplier);
    }

    public void SendLoseObject(int index) { if (IsMine) NetworkObject?.Rpc(nameof(RPCSendLoseObject), RpcTarget.Others, index); }
    public void SendDetachObject(int index) { if (IsMine) NetworkObject?.Rpc(nameof(RPCSendDetachObject), RpcTarget.Others, index); }
    public void SendDeathObject(int index) { if (IsMine) NetworkObject?.Rpc(nameof(RPCSendDeathObject), RpcTarget.Others, index); }
    public void SendRestoreDamage() { if (IsMine) NetworkObject?.Rpc(nameof(SyncRestoreDamage), RpcTarget.Others); }

    [NetRpc]
    public virtual void RPCSendDamageData(Vector3 point, Vector3 force, Vector3 normal, float massFactor, float damageMultiplier)
    {
        if (IsMine || DamageController is not { } damage || !damage || SyncVehicle is not { } car || !car) return;
        if (!Finite(point) || !Finite(force) || !Finite(normal) || !float.IsFinite(massFactor) || !float.IsFinite(damageMultiplier)
            || point.Length() > MaxHitReach)
        {
            Drop("a hit with values out of range");
            return;
        }
        var t = car.transform;
        var hit = new DamageData(t.TransformPoint(point),
            ClampLength(Vector3.Transform(force, t.rotation), damage.MaxCollisionMagnitude),
            Vector3.Transform(normal, t.rotation), Math.Clamp(massFactor, 0f, 1f), Math.Clamp(damageMultiplier, 0f, MaxDamageMultiplier));
        damage.ApplyReplayedDamage(hit);
    }

    [NetRpc]
    public virtual void RPCSendLoseObject(int index) { if (!IsMine && Part(DetachableObjects, index) is { } part) part.SetAsLoose(); }

    [NetRpc]
    public virtual void RPCSendDetachObject(int index) { if (!IsMine && Part(DetachableObjects, index) is { } part) part.BreakJoint(); }

    [NetRpc]
    public virtual void RPCSendDeathObject(int index) { if (!IsMine && Part(DamageableObjects, index) is { } part) part.Kill(); }

    [NetRpc]
    public virtual void SyncRestoreDamage()
    {
        if (!IsMine && DamageController is { IsInited: true } damage && damage) damage.RestoreCar();
    }

    private static T? Part<T>(T[] parts, int index) where T : Component
        => index >= 0 && index < parts.Length && parts[index] is { } p && p ? p : null;

    protected override void OnDestroy()
    {
        if (SyncVehicle is { } car && car) Destroy(car.gameObject);
    }

    /// <summary>Logs a refused message, at most once a second per object.</summary>
    protected void Drop(string what)
    {
        if (Time.unscaledTime - lastDropLog < 1f) return;
        lastDropLog = Time.unscaledTime;
        Debug.LogWarning($"[VehicleNetwork] {name}: {what}; dropped");
    }

    protected static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    protected static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max ? v * (max / len) : v;
    }
}
