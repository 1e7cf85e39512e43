using Content.Cars;
using Engine;
using Tarvo;

namespace Content.Vehicles;

/// <summary>
/// Pieces shared by the vehicles that are not cars (trailer, bike): objects with one merged mesh per material set,
/// and a wheel object with its wheel collider, its tyre and rim views and a <see cref="Wheel"/> on it.
/// </summary>
internal static class VehicleParts
{
    public static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>An object drawing <paramref name="mesh"/> with one material per submesh.</summary>
    public static GameObject Shape(Transform parent, string name, Vector3 localPosition, MeshData mesh, params Material[] materials)
    {
        var go = Child(parent, name, localPosition);
        go.AddComponent<MeshFilter>().sharedMesh = mesh.ToMesh(name, false);
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        return go;
    }

    /// <summary>A square beam of <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Beam(MeshData mesh, int submesh, Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f) return;
        var piece = new MeshData(mesh.Submeshes.Length);
        piece.AddBox(submesh, Vector3.Zero, new Vector3(thickness, thickness, length));
        var up = MathF.Abs(Vector3.Dot(d / length, Vector3.UnitY)) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = Mathf.LookRotation(d / length, up);
        for (int i = 0; i < piece.Positions.Count; i++) piece.Positions[i] = Vector3.Transform(piece.Positions[i], turn);
        mesh.Append(piece, (from + to) * 0.5f);
    }

    /// <summary>A ball of <paramref name="radius"/> around <paramref name="center"/>.</summary>
    public static void Ball(MeshData mesh, int submesh, Vector3 center, float radius, float stretchY = 1f)
    {
        var profile = new List<Vector2>();
        for (int i = 0; i <= 10; i++)
        {
            float a = MathF.PI * i / 10f;
            profile.Add(new Vector2(-MathF.Cos(a) * radius, MathF.Max(MathF.Sin(a) * radius, 0.0005f)));
        }
        var piece = new MeshData(mesh.Submeshes.Length);
        piece.AddRevolved(submesh, profile, 16);
        for (int i = 0; i < piece.Positions.Count; i++)
        {
            var p = piece.Positions[i];
            piece.Positions[i] = new Vector3(p.X, p.Y * stretchY, p.Z);
        }
        mesh.Append(piece, center);
    }

    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        return c;
    }

    /// <summary>
    /// A wheel at <paramref name="position"/> (its centre at rest): collider tuned for a vehicle of
    /// <paramref name="bodyMass"/> resting on <paramref name="wheelCount"/> wheels (springs <paramref name="stiffness"/>
    /// times as stiff as a car's), and its view.
    /// </summary>
    public static Wheel Wheel(Transform root, string name, Vector3 position, float radius, float width, float bodyMass, int wheelCount,
        Material tyre, Material rim, int spokes = 6, float travel = 0.2f, float stiffness = 1f)
    {
        var go = Child(root, name, position);
        var wc = go.AddComponent<WheelCollider>();
        wc.radius = radius;
        wc.mass = 8f + 40f * radius * radius * MathF.Max(width, 0.1f) * 10f;
        wc.suspensionDistance = travel;
        float share = bodyMass / MathF.Max(1, wheelCount) * 4f * stiffness;
        wc.suspensionSpring = new JointSpring { spring = 30f * share, damper = 3.6f * share, targetPosition = 0.5f };
        // At rest the spring holds the wheel halfway: the cast starts above the wheel by half the travel.
        wc.center = new Vector3(0f, travel * 0.5f, 0f);
        wc.forceAppPointDistance = MathF.Min(0.15f, radius * 0.5f);
        wc.wheelDampingRate = 0.25f;
        wc.forwardFriction = WheelFrictionCurve.DefaultForward;
        wc.sidewaysFriction = WheelFrictionCurve.DefaultSideways;

        var view = Child(go.transform, "WheelView", Vector3.Zero);
        float rimRadius = radius * 0.62f;
        Shape(view.transform, "Tyre", Vector3.Zero, WheelMeshes.Tyre(radius, width, rimRadius), tyre);
        Shape(view.transform, "Rim", Vector3.Zero, WheelMeshes.Rim(rimRadius, width, spokes), rim, tyre);

        var w = go.AddComponent<Wheel>();
        w.WheelView = view.transform;
        w.Health = 100f;
        w.MaxDamage = 60f;
        w.MaxBrakeTorque = bodyMass / MathF.Max(1, wheelCount) * 4f * radius * 2.4f;
        return w;
    }
}
