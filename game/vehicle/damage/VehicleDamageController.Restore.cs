using System.Collections;
using Engine;
using Engine.Tasks;

namespace Tarvo;

public partial class VehicleDamageController
{
    /// <summary>Full repair: smooth (lift, panels back one by one, dents eased out) or, with SmoothMeshRestore off, at once.</summary>
    public void RestoreCar()
    {
        Debug.Log("RestoreCar");
        StopAllCoroutines();
        // A hit cut off by the repair must not land its queued damage on the freshly repaired parts later.
        ClearQueuedDamage();
        if (SmoothMeshRestore) StartCoroutine(SmoothRestoreCar());
        else ForceRestoreCar(1f);
    }

    private void ClearQueuedDamage()
    {
        foreach (var data in DamageableObjects) data.Damage = 0f;
        inSetDamageAnimation = false;
    }

    public IEnumerator SmoothRestoreCar()
    {
        inHitMeshAnimation = true;
        var body = RB;
        if (body is not null && body)
        {
            body.mass = InitialMass > 0f ? InitialMass : body.mass;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        if (MoveCarWhileRestoring && body is not null && body)
        {
            body.isKinematic = true;
            var routine = ChangeRigidbody();
            while (routine.MoveNext()) yield return routine.Current;
        }

        foreach (var part in DetachableObjects)
        {
            if (part is null || !part) continue;
            if (part.IsDetached)
            {
                yield return new WaitForSeconds(0.1f);
                if (part is null || !part) continue;
            }
            part.RestoreObject(1f);
        }
        foreach (var part in MoveObjects)
            if (part is not null && part) part.RestoreObject(1f);

        var snapshots = new Vector3[DamageableMeshes.Length][];
        for (int r = 0; r < DamageableMeshes.Length; r++)
            snapshots[r] = DamageableMeshes[r] is { Owned: true, Mesh: { } mesh } && mesh ? mesh.vertices : [];

        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime * SmoothRestoreSpeed;
            float b = SmoothRestoreCurve.Evaluate(t);
            for (int r = 0; r < DamageableMeshes.Length; r++)
            {
                var rec = DamageableMeshes[r];
                // A mesh never dented is the template's own, undented already.
                if (!rec.Owned || rec.Mesh is null || !rec.Mesh) continue;
                var snap = snapshots[r];
                int n = Math.Min(snap.Length, Math.Min(rec.Verts.Length, rec.InitialVerts.Length));
                for (int k = 0; k < n; k++) rec.Verts[k] = snap[k] + b * (rec.InitialVerts[k] - snap[k]);
                Upload(rec, recalculate: false);
                if (rec.MeshCollider is not null && rec.MeshCollider) RebuildCollider(rec);
            }
            yield return null;
        }

        FinishMeshes();
        foreach (var data in DamageableObjects)
            if (data.DamageableObject is { } part && part) part.RestoreObject(1f);
        if (body is not null && body)
        {
            MoveClearOfWorld(body);
            body.isKinematic = false;
        }
        inHitMeshAnimation = false;
        BodyHealth = 1f;
        OnChangeBodyHealthAction.SafeInvoke(1f);
        OnRestoreAction.SafeInvoke();
    }

    /// <summary>Lifts the car one unit and sets it upright (heading kept), one physics step at a time.</summary>
    public IEnumerator ChangeRigidbody()
    {
        var body = RB;
        if (body is null || !body) yield break;
        var startPos = body.position;
        var targetPos = startPos + Vector3.UnitY;
        var startRot = TR.rotation;
        // Upright with the heading kept; a car standing on its nose or tail takes the heading of its roof.
        var flat = TR.forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f) flat = TR.up with { Y = 0f };
        var targetRot = flat.LengthSquared() < 1e-6f ? Quaternion.Identity : Mathf.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        float t = 0f;
        while (true)
        {
            t += Time.fixedDeltaTime * SmoothRestoreSpeed * 2f;
            float c = Math.Clamp(t, 0f, 1f);
            body.MovePosition(Vector3.Lerp(startPos, targetPos, c));
            body.MoveRotation(Quaternion.Normalize(Quaternion.Lerp(startRot, targetRot, c)));
            yield return new WaitForFixedUpdate();
            if (t >= 1f) break;
        }
    }

    /// <summary>Repairs at once by a fraction 0..1 of the damage.</summary>
    public void ForceRestoreCar(float restoreAmount)
    {
        OnRestoreAction.SafeInvoke();
        Debug.Log("ForceRestoreCar");
        float a = Math.Clamp(float.IsNaN(restoreAmount) ? 0f : restoreAmount, 0f, 1f);
        ClearQueuedDamage();
        foreach (var rec in DamageableMeshes)
        {
            if (!rec.Owned || rec.Mesh is null || !rec.Mesh) continue;
            int n = Math.Min(rec.Verts.Length, rec.InitialVerts.Length);
            for (int k = 0; k < n; k++) rec.Verts[k] += (rec.InitialVerts[k] - rec.Verts[k]) * a;
            rec.Damaged = false;
            Upload(rec, recalculate: true);
        }
        foreach (var rec in DamageableMeshes)
        {
            if (rec.MeshCollider is null || !rec.MeshCollider) continue;
            rec.MeshCollider.sharedMesh = null;
            rec.MeshCollider.sharedMesh = rec.Mesh;
        }
        foreach (var part in DetachableObjects)
            if (part is not null && part) part.RestoreObject(a);
        foreach (var data in DamageableObjects)
            if (data.DamageableObject is { } part && part) part.RestoreObject(a);
        foreach (var part in MoveObjects)
            if (part is not null && part) part.RestoreObject(a);
        if (RB is { } body && body) MoveClearOfWorld(body);
        inHitMeshAnimation = false;
        BodyHealth = 1f;
        OnChangeBodyHealthAction.SafeInvoke(1f);
    }

    /// <summary>How deep (m) the repaired colliders may sit in the world before the car is moved clear.</summary>
    public const float RestoreClearance = 0.03f;

    /// <summary>Farthest the repair moves the car (m) to find a free place.</summary>
    public const float MaxRestoreShift = 6f;

    private static readonly Vector3[] ClearDirections =
    [
        Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ,
        Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Normalize(new Vector3(-1, 0, 1)),
        Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Normalize(new Vector3(-1, 0, -1)),
    ];

    /// <summary>
    /// A repair gives the car back its whole colliders. Where they would sit inside the world (a car repaired against
    /// a wall or under a ramp), the car is first moved to the nearest free place (upwards first, then sideways), so
    /// the physics never has to push it out: it is moved, never thrown, and its velocity is left as it was.
    /// </summary>
    private void MoveClearOfWorld(Rigidbody body)
    {
        var pos = body.position;
        var rot = body.rotation;
        if (!Physics.BodyOverlaps(body, pos, rot, out _, RestoreClearance)) return;
        for (float r = 0.1f; r <= MaxRestoreShift + 1e-4f; r += 0.1f)
            foreach (var d in ClearDirections)
            {
                var at = pos + d * r;
                if (Physics.BodyOverlaps(body, at, rot, out _, RestoreClearance)) continue;
                body.position = at;
                return;
            }
        Debug.LogWarning($"[VehicleDamageController] {name}: no free place within {MaxRestoreShift} m of the repaired car; it stays where it is");
    }

    private void FinishMeshes()
    {
        foreach (var rec in DamageableMeshes)
        {
            if (!rec.Owned || rec.Mesh is null || !rec.Mesh) continue;
            rec.Verts = (Vector3[])rec.InitialVerts.Clone();
            rec.Damaged = false;
            Upload(rec, recalculate: true);
            if (rec.MeshCollider is not null && rec.MeshCollider) RebuildCollider(rec);
        }
    }
}
