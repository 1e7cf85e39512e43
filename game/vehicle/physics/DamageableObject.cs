using Engine;
using Kavra.Utility;

namespace Tarvo;

/// <summary>
/// A car part with health: takes clamped damage, dies once (until restored), and reports every change of health
/// and its death through events.
/// </summary>
public class DamageableObject : Component
{
    public float Health = 100f;
    public float MaxDamage = float.PositiveInfinity;

    /// <summary>Raised with −damage on a hit and +amount on a restore.</summary>
    public event Action<float>? OnChangeHealthAction;
    public event Action? OnDeathAction;

    public bool LocalCenterPointIsCalculated;
    private Vector3 localCenterPoint;
    private MeshFilter? meshFilter;

    public bool IsInited { get; private set; }
    public float InitHealth { get; private set; }
    public float HealthPercent { get; protected set; }
    public bool IsDead => Health <= 0f;

    public MeshFilter? MeshFilter => meshFilter is not null && meshFilter ? meshFilter : meshFilter = GetComponent<MeshFilter>();

    public Vector3 LocalCenterPoint
    {
        get => localCenterPoint;
        protected set => localCenterPoint = value;
    }

    protected override void Awake()
    {
        InitDamageObject();
        LocalCenterPoint = CalculateLocalCenterPoint();
    }

    public virtual void InitDamageObject()
    {
        if (IsInited) return;
        IsInited = true;
        InitHealth = Health;
        HealthPercent = 1f;
    }

    /// <summary>Mean of the shared mesh's vertices in the part's own space (zero without a mesh), computed once.</summary>
    public Vector3 CalculateLocalCenterPoint()
    {
        if (LocalCenterPointIsCalculated) return localCenterPoint;
        LocalCenterPointIsCalculated = true;
        var mesh = MeshFilter?.sharedMesh;
        if (mesh is null || mesh.vertexCount == 0) return localCenterPoint = Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var v in mesh.VertexSpan) sum += v;
        return localCenterPoint = sum / mesh.vertexCount;
    }

    public float GetClampedDamage(float damage) => Math.Clamp(damage, 0f, MaxDamage);

    public virtual void SetDamage(float damage)
    {
        damage = GetClampedDamage(damage);
        if (Health <= 0f) return;
        Health -= damage;
        if (damage > 0f)
            KavraDebug.Game.Log($"Part damage: {OwnerName()}/{name} took {damage:0.##}, health {MathF.Max(Health, 0f):0.##} of {InitHealth:0.##}");
        HealthPercent = InitHealth > 0f ? Math.Clamp(Health / InitHealth, 0f, 1f) : 0f;
        OnChangeHealthAction.SafeInvoke(-damage);
        if (Health <= 0f)
        {
            OnDeathAction.SafeInvoke();
            DoDeath();
        }
    }

    public virtual void DoDeath() { }

    /// <summary>The vehicle this part belongs to, for log lines ("?" for a part on its own).</summary>
    protected string OwnerName() => GetComponentInParent<VehicleController>(true)?.name ?? "?";

    public virtual void RestoreObject(float restoreAmount)
    {
        if (Health == InitHealth) return;
        float gain = Math.Clamp(restoreAmount, 0f, 1f) * (InitHealth - Health);
        Health = Math.Clamp(Health + gain, 0f, InitHealth);
        HealthPercent = InitHealth > 0f ? Health / InitHealth : 0f;
        OnChangeHealthAction.SafeInvoke(gain);
    }

    public void Kill()
    {
        if (Health <= 0f) return;
        float change = -Health;
        // The part is dead before anyone hears of the change: listeners read its health (the car's health, smoke).
        HealthPercent = 0f;
        Health = 0f;
        OnChangeHealthAction.SafeInvoke(change);
        OnDeathAction.SafeInvoke();
        DoDeath();
    }

    /// <summary>Raises the death event and runs the death look without touching health.</summary>
    public void Death()
    {
        OnDeathAction.SafeInvoke();
        DoDeath();
    }
}
