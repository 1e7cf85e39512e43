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

    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        return c;
    }

    /// <summary>
    /// A wheel at <paramref name="position"/> (its centre at rest): collider tuned for a vehicle of
    /// <paramref name="bodyMass"/> resting on <paramref name="wheelCount"/> wheels, and its view.
    /// </summary>
    public static Wheel Wheel(Transform root, string name, Vector3 position, float radius, float width, float bodyMass, int wheelCount,
        Material tyre, Material rim, int spokes = 6, float travel = 0.2f)
    {
        var go = Child(root, name, position);
        var wc = go.AddComponent<WheelCollider>();
        wc.radius = radius;
        wc.mass = 8f + 40f * radius * radius * MathF.Max(width, 0.1f) * 10f;
        wc.suspensionDistance = travel;
        float share = bodyMass / MathF.Max(1, wheelCount) * 4f;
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
