using Engine;

namespace Tarvo;

/// <summary>One hit on a car: where, how hard and from which side, and how much the other body's mass counts.</summary>
[Serializable]
public struct DamageData
{
    /// <summary>World position of the contact point.</summary>
    public Vector3 DamagePoint;
    /// <summary>The hit vector in world axes (relative velocity, or the scaled impulse of a persisting contact).</summary>
    public Vector3 DamageForce;
    /// <summary>Contact normal (or impulse direction) in world axes.</summary>
    public Vector3 SurfaceNormal;
    /// <summary>0..1 weight from the other body's mass.</summary>
    public float MassFactor;
    /// <summary>Carried over the network unchanged; the damage model does not read it.</summary>
    public float DamageMultiplier;

    public DamageData(Vector3 point, Vector3 force, Vector3 normal, float massFactor, float damageMultiplier = 0f)
    {
        DamagePoint = point;
        DamageForce = force;
        SurfaceNormal = normal;
        MassFactor = massFactor;
        DamageMultiplier = damageMultiplier;
    }
}

/// <summary>
/// One deformable mesh of a car: its working and initial vertices, its mesh and its collider. Until the first dent
/// the record shares the template's mesh and vertices with every other copy of the car (<see cref="Owned"/> is
/// false, <see cref="Verts"/> is <see cref="InitialVerts"/>, both read-only); <see cref="MakeOwned"/> gives the car
/// its own copies before anything writes them.
/// </summary>
[Serializable]
public sealed class DamageMeshData
{
    public Transform? Transform;
    public MeshCollider? MeshCollider;
    /// <summary>The filter that draws the mesh, or null for a collider-only record.</summary>
    public MeshFilter? Filter;
    public bool Damaged;
    public Vector3[] InitialVerts = [];
    public Vector3[] Verts = [];
    public Mesh? Mesh;
    public float MeshWeight;
    /// <summary>
    /// Per vertex, whether it lies on a bendable surface (a dent may also push it aside); empty when none does.
    /// Shared by every car with the same mesh and bendable surfaces, and never written.
    /// </summary>
    public bool[] Bendable = [];

    public bool IsBendable(int vertex) => (uint)vertex < (uint)Bendable.Length && Bendable[vertex];

    /// <summary>True once the car has its own mesh and working vertices (the first dent).</summary>
    public bool Owned { get; private set; }

    /// <summary>Gives the car its own mesh and working vertices; the collider takes the mesh when it is next rebuilt.</summary>
    public void MakeOwned()
    {
        if (Owned) return;
        Owned = true;
        if (Mesh is null) return;
        Mesh = Filter is not null && Filter ? Filter.mesh : (Mesh)Mesh.CloneAsset();
        Verts = (Vector3[])InitialVerts.Clone();
    }
}

/// <summary>A damageable part of a car with the largest damage queued for it since the last finalisation.</summary>
[Serializable]
public sealed class DamageableObjectData
{
    public DamageableObject? DamageableObject;
    public float Damage;

    public DamageableObjectData(DamageableObject part) { DamageableObject = part; }

    public void TrySetMaxDamage(float damage) { if (damage > Damage) Damage = damage; }

    public void ApplyDamage()
    {
        if (Damage > 0f && DamageableObject is not null && DamageableObject) DamageableObject.SetDamage(Damage);
        Damage = 0f;
    }
}
