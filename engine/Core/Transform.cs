using System.Numerics;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object tree.
/// Y up, Z forward, X right; positive yaw turns right. Matrices use row vectors (v * M).
/// </summary>
public class Transform : Component
{
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Matrix4x4 inverseMatrix = Matrix4x4.Identity;
    private Quaternion worldRot = Quaternion.Identity;

    /// <summary>Writes to this transform's own pose (a change of parent counts as one too).</summary>
    private int ownWrites;
    /// <summary>The <see cref="version"/> the cached world and inverse matrices were made at.</summary>
    private int worldAt = int.MinValue, inverseAt = int.MinValue;
    private bool changedFlag = true;
    private int changedClearedAt;

    /// <summary>
    /// Counts the writes that moved this transform: its own pose, its parent or any transform above it (the sum of
    /// the own writes along the parent chain, so a write costs nothing below it and the world matrices below are
    /// only made again when read). It only ever grows; the difference to an ancestor's version moves only with
    /// writes between the two. Physics compares it with the version it last synced a collider at, and the
    /// presenter with the version it last joined a part at, so unmoved parts cost nothing.
    /// </summary>
    internal int version
    {
        get
        {
            int v = ownWrites;
            for (var p = parentTransform; p is not null; p = p.parentTransform) v = unchecked(v + p.ownWrites);
            return v;
        }
    }

    /// <summary>Set whenever the pose changes (its own, or a parent's); cleared by whoever consumes it.</summary>
    public bool hasChanged
    {
        get => changedFlag || version != changedClearedAt;
        set
        {
            changedFlag = value;
            if (!value) changedClearedAt = version;
        }
    }

    // ---- local pose ----
    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(localRot);
        set => localRotation = Mathf.Euler(value);
    }

    // ---- world pose ----
    public Vector3 position
    {
        get { UpdateWorld(); return worldMatrix.Translation; }
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRot; }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    /// <summary>Sets the world pose in one write (one pass over the children).</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (parentTransform is null)
        {
            localRot = Quaternion.Normalize(rot);
            localPos = pos;
        }
        else
        {
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * rot);
            localPos = parentTransform.InverseTransformPoint(pos);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 forward
    {
        get => Axis(2);
        set => rotation = Mathf.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Axis(0);
        set => rotation = Mathf.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Axis(1);
        set => rotation = Mathf.FromToRotation(Vector3.UnitY, value);
    }

    private Vector3 axisX, axisY, axisZ;
    private int axesAt = int.MinValue, axesMade;

    /// <summary>World right (0), up (1) or forward (2), each turned once per version of the pose (wheels read them often).</summary>
    private Vector3 Axis(int which)
    {
        int v = version;
        UpdateWorld(v);
        if (axesAt != v) { axesAt = v; axesMade = 0; }
        int bit = 1 << which;
        if ((axesMade & bit) == 0)
        {
            axesMade |= bit;
            switch (which)
            {
                case 0: axisX = Vector3.Transform(Vector3.UnitX, worldRot); break;
                case 1: axisY = Vector3.Transform(Vector3.UnitY, worldRot); break;
                default: axisZ = Vector3.Transform(Vector3.UnitZ, worldRot); break;
            }
        }
        return which switch { 0 => axisX, 1 => axisY, _ => axisZ };
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { UpdateWorld(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            int v = version;
            UpdateWorld(v);
            if (inverseAt != v)
            {
                inverseMatrix = Matrix4x4.Invert(worldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                inverseAt = v;
            }
            return inverseMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Rotate(Vector3 eulers, Space space = Space.Self)
    {
        var q = Mathf.Euler(eulers);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ----
    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent is not null && newParent.destroyed) newParent = null;
        if (ReferenceEquals(newParent, parentTransform)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var rt = go.isTemplate ? null : EngineRuntime.Current;
        var oldScene = root.gameObject.sceneRef;
        int before = version;
        if (parentTransform is not null) parentTransform.children.Remove(this);
        else rt?.RemoveRoot(go);

        parentTransform = newParent;
        // Versions only grow: under the new parent this subtree stands one write past where it stood.
        ownWrites = unchecked(before + 1 - (newParent?.version ?? 0));
        if (newParent is not null)
        {
            newParent.children.Add(this);
            go.sceneRef = null;
        }
        else
        {
            go.sceneRef = oldScene;
            rt?.AddRoot(go, oldScene);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            rotation = wr;
            position = wp;
        }
        OnParentChanged(worldPositionStays);
        MarkDirty();
        bool nowActive = go.activeInHierarchy;
        if (rt is not null)
        {
            if (wasActive != nowActive) rt.OnHierarchyActiveChanged(go, nowActive);
            rt.NotifyParentChanged(this);
        }
    }

    /// <summary>Lets a subclass re-base its own layout state after <see cref="SetParent(Transform?, bool)"/>.</summary>
    internal virtual void OnParentChanged(bool worldPositionStays) { }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parentTransform is not null) return parentTransform.children.IndexOf(this);
        return EngineRuntime.Current?.RootIndex(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is not null)
        {
            var list = parentTransform.children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else EngineRuntime.Current?.SetRootIndex(gameObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a slash-separated path of child names ("Body/Hood"), or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (!c.destroyed && c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (this object excluded) for a child with this name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.destroyed) continue;
            if (c.gameObject.name == childName) return c;
            var hit = c.FindDeep(childName);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Visits this transform and its descendants depth-first (pre-order). The visitor returns false to stop the whole walk.
    /// Subtrees of inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    internal bool VisitDepthFirst(Func<Transform, bool> visitor, bool includeInactive)
    {
        if (destroyed) return true;
        if (!includeInactive && !gameObject.activeSelf) return true;
        if (!visitor(this)) return false;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].VisitDepthFirst(visitor, includeInactive)) return false;
        return true;
    }

    // ---- internals ----
    /// <summary>A write to this transform's pose: it and everything below it now stand at a newer version.</summary>
    private void MarkDirty()
    {
        ownWrites = unchecked(ownWrites + 1);
        if (writeWatch is { } w) w.Written = true;
    }

    /// <summary>Told of every write to this transform's pose, when someone watches it (see <see cref="WriteWatch"/>).</summary>
    internal WriteWatch? writeWatch;

    private void UpdateWorld() => UpdateWorld(version);

    /// <summary>Makes the world matrix again if it was made at another version than <paramref name="v"/> (this transform's).</summary>
    private void UpdateWorld(int v)
    {
        if (v == worldAt) return;
        var local = LocalMatrix();
        if (parentTransform is not { } p)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            p.UpdateWorld(unchecked(v - ownWrites));
            worldMatrix = local * p.worldMatrix;
            worldRot = Quaternion.Normalize(p.worldRot * localRot);
        }
        worldAt = v;
    }

    /// <summary>
    /// Scale, then rotation, then translation, composed in place: the same numbers as the product of the three
    /// matrices (the terms that product adds are exact zeros), without two full matrix products.
    /// </summary>
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRot);
        if (localScl != Vector3.One)
        {
            m.M11 *= localScl.X; m.M12 *= localScl.X; m.M13 *= localScl.X;
            m.M21 *= localScl.Y; m.M22 *= localScl.Y; m.M23 *= localScl.Y;
            m.M31 *= localScl.Z; m.M32 *= localScl.Z; m.M33 *= localScl.Z;
        }
        m.M41 = localPos.X; m.M42 = localPos.Y; m.M43 = localPos.Z;
        return m;
    }

    /// <summary>Takes over another transform's place in the tree (used when a rectangle transform replaces the plain one).</summary>
    internal void ReplaceTransform(Transform old)
    {
        AttachTo(old.gameObject);
        parentTransform = old.parentTransform;
        if (parentTransform is not null)
        {
            int i = parentTransform.children.IndexOf(old);
            parentTransform.children[i] = this;
        }
        children.AddRange(old.children);
        foreach (var c in children) c.parentTransform = this;
        old.children.Clear();
        localPos = old.localPos; localRot = old.localRot; localScl = old.localScl;
        // The children's versions go on from where the old transform left them; whoever watched it watches this.
        ownWrites = old.ownWrites;
        writeWatch = old.writeWatch;
        MarkDirty();
        awoken = true;
    }

    /// <summary>Copies the local pose (not the tree) from another transform.</summary>
    internal virtual void CopyPoseFrom(Transform other)
    {
        localPos = other.localPos; localRot = other.localRot; localScl = other.localScl;
        MarkDirty();
    }
}
