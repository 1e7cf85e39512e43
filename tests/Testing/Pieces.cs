using Engine;

namespace Testing;

/// <summary>Small scene pieces for engine-level tests: static ground, boxes, a box mesh and a bare four-wheel body.</summary>
public static class Pieces
{
    /// <summary>A static box whose top face is at y = 0.</summary>
    public static GameObject Ground(float size = 400f)
    {
        var g = new GameObject("Ground");
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>A flat static triangle mesh (two triangles) at height y.</summary>
    public static GameObject MeshGround(float size = 50f, float y = 0f)
    {
        var mesh = new Mesh();
        mesh.vertices = [new(-size, y, -size), new(size, y, -size), new(size, y, size), new(-size, y, size)];
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        var g = new GameObject("MeshGround");
        g.AddComponent<MeshCollider>().sharedMesh = mesh;
        return g;
    }

    public static Rigidbody Box(Vector3 pos, float mass = 1f, float size = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A closed box mesh of the given size around the origin, outward faces.</summary>
    public static Mesh BoxMesh(Vector3 size)
    {
        var h = size / 2;
        var m = new Mesh();
        m.vertices = [new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z)];
        m.triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Where the bare body's wheels sit: front left, front right, rear left, rear right.</summary>
    public static readonly Vector3[] WheelSpots = [new(-0.8f, 0, 1.3f), new(0.8f, 0, 1.3f), new(-0.8f, 0, -1.3f), new(0.8f, 0, -1.3f)];

    /// <summary>
    /// A bare car body: a box of <paramref name="mass"/> kg with four wheel colliders (radius 0.35, spring 35,000,
    /// damper 4,500, travel 0.3, target 0.5). At rest its origin stands about 0.5 m above the ground.
    /// </summary>
    public static (Rigidbody body, WheelCollider[] wheels) WheelBox(Vector3 pos, float mass = 1200f)
    {
        var go = new GameObject("Car");
        go.transform.position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.5f, 4f);
        box.center = new Vector3(0, 0.25f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.centerOfMass = new Vector3(0, 0f, 0);
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(i < 2 ? "F" + i : "R" + i);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = WheelSpots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
            wc.forceAppPointDistance = 0.2f;
            wc.ConfigureVehicleSubsteps(40f, 100, 20);
            wheels[i] = wc;
        }
        return (rb, wheels);
    }

    /// <summary>0 fully extended … 1 fully compressed, measured from the wheel's pose as the game measures it.</summary>
    public static float SuspensionPosition(WheelCollider w)
    {
        w.GetWorldPose(out var pos, out _);
        float y = w.transform.InverseTransformPoint(pos).Y;
        float c = w.center.Y, d = w.suspensionDistance;
        return Math.Clamp((y - (c - d)) / d, 0f, 1f);
    }
}
