using System.Collections;
using Engine;
using Kavra.Utility;
using Engine.Tasks;

namespace Tarvo;

/// <summary>
/// The per-car damage model. Contacts dent the car's meshes vertex by vertex (with noise and random bending), lower
/// the body health, queue damage for the damageable parts near the hit, push the movable parts out of place and
/// hand impact forces to the detachable panels. Dented meshes are uploaded (normals, bounds and mesh colliders
/// rebuilt) once the burst of contacts has been applied. Repairs live in the other half of this class.
/// </summary>
public partial class VehicleDamageController : Component
{
    public const float MinMeshDamageFactor = 25f;
    private const float Epsilon = 0.00001f;

    public float DamageFactor = 1f;
    public float MaxCollisionMagnitude = 50f;
    public float MaxImpulseMagnitude = 35f;
    public float MaxDeformRadiusInMaxMag = 3f;
    public float DeformMultiplier = 0.3f;
    /// <summary>Falloff by (squared distance ÷ squared radius); a straight 1 − x when the template sets none.</summary>
    public AnimationCurve? DamageDistanceCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public int MaxContactPoints = 3;
    public int MaxDamageQueueCount = 200;
    public bool UseBendDistortion = true;
    public float BendChance = 0.7f;
    public float BendStrengthFactor = 0.3f;
    public bool UseNoise = true;
    public int NoiseSize = 10;
    public bool CalculateNormals = true;
    public bool MoveCarWhileRestoring = true;
    public bool SmoothMeshRestore = true;
    public Material[] bendableMaterials = [];
    public AnimationCurve SmoothRestoreCurve = DefaultSmoothRestoreCurve();
    public float SmoothRestoreSpeed = 2f;
    public List<MeshFilter> IgnoreDeformMeshes = new();
    public List<MeshCollider> IgnoreDeformColliders = new();
    public List<Transform> IgnoreFindInChildsMeshesAndColliders = new();
    public bool EnableLogAndGizmo;

    [Serializable]
    public struct GizmoData
    {
        public Vector3 ContactPoint;
        public Vector3 Normal;
        public Vector3 Force;
    }

    [NonSerialized] private float _meshDamageFactor;
    [NonSerialized] private float bodyHealth = 1f;
    [NonSerialized] public bool inHitMeshAnimation;
    [NonSerialized] public bool inSetDamageAnimation;
    [NonSerialized] public float InitialMass;
    [NonSerialized] public Vector3 LocalCenterPoint;
    [NonSerialized] public int CurrentGizmoIndex;
    [NonSerialized] public GizmoData[] GizmosData = new GizmoData[20];
    [NonSerialized] private Rigidbody? rb;
    [NonSerialized] private VehicleController? vehicleController;
    [NonSerialized] public DamageMeshData[] DamageableMeshes = [];
    [NonSerialized] public DetachableObject[] DetachableObjects = [];
    [NonSerialized] public DamageableObjectData[] DamageableObjects = [];
    [NonSerialized] public MoveableDO[] MoveObjects = [];

    /// <summary>After a hit's forces reached every detachable part in range; the hit as <see cref="SetDamage"/> got it.</summary>
    public event Action<DamageData>? OnDamageAction;
    /// <summary>A repair happened (first thing of a forced repair, last thing of a smooth one).</summary>
    public event Action? OnRestoreAction;
    /// <summary>The body health after every accepted hit, and 1 after every repair.</summary>
    public event Action<float>? OnChangeBodyHealthAction;

    public float BodyHealth { get => bodyHealth; set => bodyHealth = value; }
    public Transform TR => transform;
    public Rigidbody? RB => rb is not null && rb ? rb : rb = GetComponent<Rigidbody>();
    public VehicleController? VehicleController => vehicleController is not null && vehicleController ? vehicleController : vehicleController = GetComponent<VehicleController>();
    public Vector3 CenterPoint => TR.TransformPoint(LocalCenterPoint);
    public bool IsInited { get; private set; }
    public float MeshDamageFactor => _meshDamageFactor;

    public static AnimationCurve DefaultSmoothRestoreCurve() => new(
        new Keyframe(0f, 0f, -0.8f, -0.8f),
        new Keyframe(1f, 1f, -1.4f, -1.4f));

    protected override void Start() => Init();

    protected override void OnEnable()
    {
        // A car taken from a pool may have been switched off in the middle of a hit or a repair: it must not come
        // back deaf to contacts.
        ClearRunningState();
    }

    protected override void OnDisable() => ClearRunningState();

    private void ClearRunningState()
    {
        if (inHitMeshAnimation && RB is { } body && body && body.isKinematic) body.isKinematic = false;
        inHitMeshAnimation = false;
        inSetDamageAnimation = false;
    }

    private void Init()
    {
        if (IsInited) return;
        _meshDamageFactor = DamageFactor * MinMeshDamageFactor;
        if (DamageFactor < 1f)
        {
            DeformMultiplier *= DamageFactor;
            Debug.Log("<color=blue> DeformMultiplier = " + DeformMultiplier + "</color>");
        }
        InitialMass = RB is { } body ? body.mass : 0f;

        var records = new List<DamageMeshData>();
        var usedColliders = new HashSet<MeshCollider>();
        foreach (var filter in GetComponentsInChildren<MeshFilter>())
        {
            if (IgnoreDeformMeshes.Contains(filter) || filter.sharedMesh is null || IsIgnoredByParent(filter.transform)) continue;
            // Shared with the template (and every other copy of it) until the first dent writes it.
            var mesh = filter.sharedMesh;
            var rec = new DamageMeshData { Transform = filter.transform, Mesh = mesh, Filter = filter };
            var mc = filter.GetComponent<MeshCollider>();
            if (mc is not null && !IgnoreDeformColliders.Contains(mc))
            {
                if (!ReferenceEquals(mc.sharedMesh, mesh)) mc.sharedMesh = mesh;
                rec.MeshCollider = mc;
                usedColliders.Add(mc);
            }
            rec.InitialVerts = PristineVertices(mesh);
            rec.Verts = rec.InitialVerts;
            if (filter.GetComponent<MeshRenderer>() is { } renderer && bendableMaterials.Length > 0)
            {
                var mats = renderer.sharedMaterials;
                var bendable = new bool[Math.Min(mesh.subMeshCount, mats.Length)];
                for (int i = 0; i < bendable.Length; i++) bendable[i] = mats[i] is not null && Array.IndexOf(bendableMaterials, mats[i]) >= 0;
                rec.Bendable = BendableVertices(mesh, bendable);
            }
            records.Add(rec);
        }
        if (records.Count == 0) Debug.LogError("DeformMeshes not found (Maybe the 'Read/Write Enabled' checkbox is disabled)");
        foreach (var mc in GetComponentsInChildren<MeshCollider>())
        {
            if (IgnoreDeformColliders.Contains(mc) || usedColliders.Contains(mc) || mc.sharedMesh is null || IsIgnoredByParent(mc.transform)) continue;
            var shared = PristineVertices(mc.sharedMesh);
            records.Add(new DamageMeshData { Transform = mc.transform, MeshCollider = mc, Mesh = mc.sharedMesh, InitialVerts = shared, Verts = shared });
        }
        DamageableMeshes = records.ToArray();

        DetachableObjects = GetComponentsInChildren<DetachableObject>();
        MoveObjects = GetComponentsInChildren<MoveableDO>(includeInactive: true);
        DamageableObjects = GetComponentsInChildren<DamageableObject>().Select(p => new DamageableObjectData(p)).ToArray();

        long total = 0;
        foreach (var r in DamageableMeshes) total += r.Verts.Length;
        var sum = Vector3.Zero;
        var toLocal = TR.worldToLocalMatrix;
        foreach (var r in DamageableMeshes)
        {
            r.MeshWeight = total > 0 ? (float)r.Verts.Length / total : 0f;
            // Every vertex is taken into the car's own space, so nested and rotated meshes count where they are.
            var m = r.Transform!.localToWorldMatrix * toLocal;
            foreach (var v in r.Mesh!.VertexSpan) sum += Vector3.Transform(v, m);
        }
        LocalCenterPoint = total > 0 ? sum / total : Vector3.Zero;
        IsInited = true;
    }

    private sealed record Pristine(int Version, Vector3[] Verts);
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Pristine> pristine = new();

    /// <summary>The vertices of an undented mesh, one array for every car that shares it (never written).</summary>
    private static Vector3[] PristineVertices(Mesh mesh)
    {
        if (pristine.TryGetValue(mesh, out var p) && p.Version == mesh.vertexVersion) return p.Verts;
        var verts = mesh.vertices;
        pristine.AddOrUpdate(mesh, new Pristine(mesh.vertexVersion, verts));
        return verts;
    }

    private sealed record BendableSet(int Topology, bool[] Submeshes, bool[] Vertices);
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, BendableSet> bendableSets = new();

    /// <summary>
    /// The vertices of the submeshes flagged in <paramref name="submeshes"/>, one array for every car that shares the
    /// mesh and those surfaces (never written); empty when there are none.
    /// </summary>
    private static bool[] BendableVertices(Mesh mesh, bool[] submeshes)
    {
        if (bendableSets.TryGetValue(mesh, out var set) && set.Topology == mesh.topologyVersion && set.Submeshes.AsSpan().SequenceEqual(submeshes))
            return set.Vertices;
        bool[] flags = [];
        for (int s = 0; s < submeshes.Length; s++)
        {
            if (!submeshes[s]) continue;
            foreach (int index in mesh.GetTriangles(s))
            {
                if (flags.Length == 0) flags = new bool[mesh.vertexCount];
                flags[index] = true;
            }
        }
        bendableSets.AddOrUpdate(mesh, new BendableSet(mesh.topologyVersion, submeshes, flags));
        return flags;
    }

    private bool IsIgnoredByParent(Transform t)
    {
        foreach (var root in IgnoreFindInChildsMeshesAndColliders)
        {
            if (root is null || !root || root == t) continue;
            if (t.IsChildOf(root)) return true;
        }
        return false;
    }

    protected override void OnCollisionEnter(Collision collision) => OnCollision(collision, false);

    protected override void OnCollisionStay(Collision collision) => OnCollision(collision, true);

    public void SetDamageFactor(float factor) => DamageFactor = factor;

    public float GetMassFactor(Rigidbody? other)
    {
        if (other is null || !other || other.isKinematic) return 1f;
        float own = RB is { } body ? body.mass : 0f;
        if (own <= 0f) return 1f;
        float r = Math.Clamp(other.mass / own, 0f, 1f);
        return r <= 0.1f ? MathF.Sqrt(r) : 1f;
    }

    /// <summary>Handles one contact report; a persisting contact (<paramref name="fromStayCollision"/>) may count its impulse.</summary>
    public void OnCollision(Collision collision, bool fromStayCollision)
    {
        if (!TakesCollisionDamage || inHitMeshAnimation || !IsInited || collision is null) return;
        int contactCount = collision.contactCount;
        // A report without contact points has nowhere to dent; taking it would only shut out the next real one.
        if (contactCount == 0) return;
        var impulse = collision.impulse;
        float impulseMagnitude = Math.Clamp(impulse.Length() * 0.001f, 0f, MaxImpulseMagnitude);
        var relativeVelocity = collision.relativeVelocity;
        float relativeSpeed = relativeVelocity.Length();
        if (MathF.Max(relativeSpeed, fromStayCollision ? impulseMagnitude : 0f) * DamageFactor <= 1f) return;
        float massFactor = GetMassFactor(collision.rigidbody);

        Vector3 preparedForce = Vector3.Zero, preparedNormal = Vector3.Zero;
        if (fromStayCollision && impulseMagnitude > relativeSpeed)
        {
            preparedForce = ClampLength(impulse * 0.001f, MaxImpulseMagnitude);
            float len = impulse.Length();
            preparedNormal = len > Epsilon ? impulse / len : Vector3.Zero;
        }
        int n = Math.Min(contactCount, MaxContactPoints);
        var center = CenterPoint;
        for (int i = 0; i < n; i++)
        {
            var contact = collision.GetContact(i);
            Vector3 force, normal;
            if (!fromStayCollision)
            {
                force = relativeVelocity;
                normal = contact.normal;
            }
            else
            {
                if (impulseMagnitude < relativeSpeed) { force = relativeVelocity; normal = contact.normal; }
                else { force = preparedForce; normal = preparedNormal; }
                if (Vector3.Dot(force, contact.point - center) > 0f) { force = -force; normal = -normal; }
            }
            SetDamage(new DamageData(contact.point, force, normal, massFactor, 0f));
            LogAndStoreGizmo(contact.point, force, normal);
        }
        LogCollision(relativeSpeed, impulseMagnitude, fromStayCollision);
        // One line per crash: the first hit of it, not every contact report of the pile-up that follows.
        if (!fromStayCollision && Time.time - lastCrashLogTime >= CrashLogInterval)
        {
            lastCrashLogTime = Time.time;
            KavraDebug.Game.Log($"Crash: {name} hit {collision.gameObject?.name ?? "?"} at {relativeSpeed:0.0} m/s, body health {BodyHealth:0.00}");
        }
        inHitMeshAnimation = true;
        StartCoroutine(IE_FinalizeDamage());
    }

    /// <summary>Seconds within which further hits count as the same crash in the log.</summary>
    public const float CrashLogInterval = 0.5f;
    [NonSerialized] private float lastCrashLogTime = float.NegativeInfinity;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }

    private float Curve(float x) => DamageDistanceCurve is { length: > 0 } c ? c.Evaluate(x) : 1f - x;

    /// <summary>One hit as the damage steps see it: where, how hard, how much of it counts and how far it reaches.</summary>
    private readonly record struct HitShape(Vector3 Point, Vector3 Force, float Magnitude, Vector3 Direction, float Factor, float Amount, float Radius, float Scale)
    {
        public float Radius2 => Radius * Radius;
    }

    /// <summary>False on a car whose damage comes from elsewhere (a network copy): its own contacts then dent nothing.</summary>
    [NonSerialized] public bool TakesCollisionDamage = true;

    /// <summary>Applies a hit reported from elsewhere and shows it at once: dents uploaded, colliders and parts updated.</summary>
    public void ApplyReplayedDamage(DamageData damage)
    {
        if (!IsInited) return;
        SetDamage(damage);
        inHitMeshAnimation = true;
        StartCoroutine(IE_FinalizeDamage());
    }

    /// <summary>Applies one hit: dents the working vertices, lowers body health and queues part damage.</summary>
    public void SetDamage(DamageData damage)
    {
        if (!MeasureHit(damage, out var hit)) return;
        float bodyLoss = DentMeshes(hit);
        LowerBodyHealth(bodyLoss);
        QueuePartDamage(hit);
        PushMovableParts(hit);
        HandForcesToDetachables(hit, damage);
    }

    /// <summary>
    /// The hit's force (clamped), its direction and how squarely it strikes toward the car's centre; false for a
    /// glancing hit that does nothing.
    /// </summary>
    private bool MeasureHit(DamageData damage, out HitShape hit)
    {
        var P = damage.DamagePoint;
        var N = damage.SurfaceNormal;
        // A non-finite value would dent every vertex and push every part to NaN; such a report is no hit.
        if (!Finite(P) || !Finite(N) || !Finite(damage.DamageForce) || !float.IsFinite(damage.MassFactor))
        {
            hit = default;
            return false;
        }
        var F = ClampLength(damage.DamageForce, MaxCollisionMagnitude);
        float m = F.Length();
        var D = m > Epsilon ? F / m : Vector3.Zero;

        var toCenter = CenterPoint - P;
        float cd = toCenter.Length();
        var C = cd > Epsilon ? toCenter / cd : Vector3.Zero;
        float factor = (MathF.Min(MathF.Abs(Vector3.Dot(N, D)), 1f) * 0.5f + 0.5f) * (Vector3.Dot(D, C) + 1f) * 0.3f;
        if (factor <= 0.01f)
        {
            hit = default;
            return false;
        }

        float amount = m * DamageFactor * damage.MassFactor;
        float R = MaxDeformRadiusInMaxMag * amount / MaxCollisionMagnitude;
        float scale = factor * 0.01f * DamageFactor;
        hit = new HitShape(P, F, m, D, factor, amount, R, scale);
        return true;
    }

    /// <summary>Dents every mesh the hit reaches (falloff, noise and random bending); the body health it costs.</summary>
    private float DentMeshes(in HitShape hit)
    {
        var P = hit.Point;
        var F = hit.Force;
        float m = hit.Magnitude, R = hit.Radius, R2 = hit.Radius2, scale = hit.Scale;
        float bodyLoss = 0f;
        foreach (var rec in DamageableMeshes)
        {
            if (rec.Transform is null || !rec.Transform || rec.Mesh is null) continue;
            var L = rec.Transform.InverseTransformPoint(P);
            var b = rec.Mesh.bounds;
            var half = new Vector3(R * 0.5f);
            var min = b.min; var max = b.max;
            if (L.X + half.X < min.X || L.X - half.X > max.X || L.Y + half.Y < min.Y || L.Y - half.Y > max.Y
                || L.Z + half.Z < min.Z || L.Z - half.Z > max.Z) continue;

            var localDir = rec.Transform.InverseTransformDirection(F);
            float ldl = localDir.Length();
            var G = ldl > Epsilon ? localDir * (scale * m / ldl) : Vector3.Zero;
            float g = G.Length();
            var Ghat = g > Epsilon ? G / g : Vector3.Zero;
            float sum = 0f; int count = 0;
            var verts = rec.Verts;
            bool bend = UseBendDistortion && rec.Bendable.Length > 0;
            for (int i = 0; i < verts.Length; i++)
            {
                var v = verts[i];
                float d2 = Vector3.DistanceSquared(v, L);
                if (d2 >= R2) continue;
                float w = Curve(d2 / R2);
                float noise = UseNoise ? (Mathf.PerlinNoise(v.X * NoiseSize, v.Y * NoiseSize) - 0.5f) * 0.2f + 0.95f : 1f;
                var offset = G * (DeformMultiplier * w * noise);
                if (!rec.Owned) { rec.MakeOwned(); verts = rec.Verts; }
                if (bend && rec.IsBendable(i) && Rand.value < BendChance)
                {
                    var r = Rand.onUnitSphere;
                    r -= Ghat * Vector3.Dot(r, Ghat);
                    float rl = r.Length();
                    if (rl > Epsilon) offset += r / rl * (g * DeformMultiplier * w * BendStrengthFactor);
                }
                verts[i] = v + offset;
                rec.Damaged = true;
                sum += offset.Length();
                count++;
            }
            float mean = count > 0 ? sum / count : 0f;
            bodyLoss += rec.MeshWeight * g * mean * _meshDamageFactor;
        }
        return bodyLoss;
    }

    private void LowerBodyHealth(float loss)
    {
        BodyHealth = Math.Clamp(BodyHealth - loss, 0f, 1f);
        OnChangeBodyHealthAction.SafeInvoke(BodyHealth);
    }

    /// <summary>Queues damage, by distance, for the damageable parts whose centre the hit reaches (applied after the dents).</summary>
    private void QueuePartDamage(in HitShape hit)
    {
        float R2 = hit.Radius2;
        foreach (var data in DamageableObjects)
        {
            var part = data.DamageableObject;
            if (part is null || !part || part.IsDead) continue;
            float d2 = Vector3.DistanceSquared(part.transform.TransformPoint(part.LocalCenterPoint), hit.Point);
            if (d2 < R2) data.TrySetMaxDamage(hit.Factor * hit.Amount * Curve(d2 / R2));
        }
    }

    /// <summary>Pushes the movable parts in reach along the hit's direction.</summary>
    private void PushMovableParts(in HitShape hit)
    {
        float R2 = hit.Radius2;
        foreach (var part in MoveObjects)
        {
            if (part is null || !part || part.IsDead) continue;
            float d2 = Vector3.DistanceSquared(part.transform.TransformPoint(part.LocalCenterPoint), hit.Point);
            if (d2 >= R2) continue;
            var localD = part.transform.InverseTransformDirection(hit.Direction);
            part.MoveObject(localD * (Curve(d2 / R2) * hit.Scale * hit.Magnitude * DeformMultiplier));
        }
    }

    /// <summary>Hands a force to every detachable panel for each of its check points in reach, a few a frame.</summary>
    private void HandForcesToDetachables(in HitShape hit, DamageData damage)
    {
        float R2 = hit.Radius2;
        var parts = new List<DetachableObject>();
        var forces = new List<float>();
        foreach (var part in DetachableObjects)
        {
            if (part is null || !part) continue;
            var Lp = part.transform.InverseTransformPoint(hit.Point);
            foreach (var cp in part.DamageCheckPoints)
            {
                float d2 = Vector3.DistanceSquared(cp, Lp);
                if (d2 >= R2) continue;
                parts.Add(part);
                forces.Add(hit.Factor * hit.Amount * Curve(d2 / R2));
            }
        }
        StartCoroutine(IE_DetachableObjects(parts, forces, damage));
    }

    public IEnumerator IE_DetachableObjects(List<DetachableObject> detachable, List<float> force, DamageData data)
    {
        inSetDamageAnimation = true;
        for (int i = 0; i < detachable.Count; i++)
        {
            if (detachable[i] is { } part && part) part.SetDamageForce(force[i]);
            if (i % 2 == 0) yield return null;
        }
        inSetDamageAnimation = false;
        OnDamageAction.SafeInvoke(data);
        yield return null;
    }

    public IEnumerator IE_FinalizeDamage()
    {
        while (inSetDamageAnimation) yield return null;
        for (int i = 0; i < DamageableMeshes.Length; i++)
        {
            var rec = DamageableMeshes[i];
            if (!rec.Damaged) continue;
            if (rec.Mesh is not null && rec.Mesh)
            {
                Upload(rec, recalculate: true);
                if (i % 2 == 0) yield return null;
            }
            if (rec.MeshCollider is not null && rec.MeshCollider && rec.Mesh is not null && rec.Mesh) RebuildCollider(rec);
            rec.Damaged = false;
        }
        foreach (var data in DamageableObjects) data.ApplyDamage();
        yield return new WaitForSeconds(0.05f);
        inHitMeshAnimation = false;
    }

    private void Upload(DamageMeshData rec, bool recalculate)
    {
        rec.Mesh!.SetVertices(rec.Verts);
        if (!recalculate) return;
        if (CalculateNormals) rec.Mesh.RecalculateNormals();
        rec.Mesh.RecalculateBounds();
    }

    private static void RebuildCollider(DamageMeshData rec)
    {
        // The collider took the car's mesh copy at start-up (or takes it now): assigning it rebuilds the hull.
        rec.MeshCollider!.sharedMesh = rec.Mesh;
    }

    /// <summary>Copies the tuning of another car's damage model (not the bend settings or the ignore lists).</summary>
    public void CopySettings(VehicleDamageController other)
    {
        DamageFactor = other.DamageFactor;
        MaxCollisionMagnitude = other.MaxCollisionMagnitude;
        MaxImpulseMagnitude = other.MaxImpulseMagnitude;
        MaxDeformRadiusInMaxMag = other.MaxDeformRadiusInMaxMag;
        DeformMultiplier = other.DeformMultiplier;
        DamageDistanceCurve = other.DamageDistanceCurve;
        MaxContactPoints = other.MaxContactPoints;
        MaxDamageQueueCount = other.MaxDamageQueueCount;
        UseNoise = other.UseNoise;
        NoiseSize = other.NoiseSize;
        CalculateNormals = other.CalculateNormals;
        MoveCarWhileRestoring = other.MoveCarWhileRestoring;
        SmoothMeshRestore = other.SmoothMeshRestore;
        SmoothRestoreSpeed = other.SmoothRestoreSpeed;
        SmoothRestoreCurve = new AnimationCurve(other.SmoothRestoreCurve.keys);
    }

    public void LogAndStoreGizmo(Vector3 contactPoint, Vector3 force, Vector3 normal)
    {
        if (!EnableLogAndGizmo) return;
        CurrentGizmoIndex = (CurrentGizmoIndex + 1) % GizmosData.Length;
        GizmosData[CurrentGizmoIndex] = new GizmoData { ContactPoint = contactPoint, Normal = normal, Force = force };
    }

    public void LogCollision(float relativeVelocity, float impuls, bool fromStayCollision)
    {
        if (!EnableLogAndGizmo) return;
        if (fromStayCollision && impuls > relativeVelocity) Debug.Log(string.Format("impuls {0}", impuls));
        else Debug.Log(string.Format("relativeVelocity {0}", relativeVelocity));
    }
}
