/*
 * Assembles vehicle test scenes entirely from code. Host registers the Settings asset and starts a
 * scene whose content comes from the caller's build callback, in which Ground and Car can be
 * called. Car puts together the body views, a collider, a Rigidbody and four linked wheels, using
 * BoxMesh for the meshes. It creates no ground, so a car that is meant to land needs Ground as
 * well.
 */
using Engine;
using Engine.Scenes;
using Tarvo;

namespace Game.Tests.Vehicle;

/// <summary>Scene pieces for vehicle tests: settings, flat ground with its ground kinds, and a four-wheel car.</summary>
internal static class VehicleKit
{
    /// <summary>
    /// Shares its order with WheelNames: front left, front right, rear left, rear right. Car relies
    /// on it, treating indices below 2 as the front axle.
    /// </summary>
    public static readonly Vector3[] WheelSpots = [new(-0.8f, 0, 1.3f), new(0.8f, 0, 1.3f), new(-0.8f, 0, -1.3f), new(0.8f, 0, -1.3f)];
    private static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    public static SceneTestHost Host(Action<Scene> build)
    {
        var t = new SceneTestHost().Scene("Test", build);
        // Registered before Start, so the asset is available as soon as the scene comes up.
        t.Host.Resources.RegisterAsset("Settings", () => new Settings());
        t.Host.Start("Test");
        return t;
    }

    public static GroundDetection Ground(float size = 600f)
    {
        var g = new GameObject("Ground");
        // The box is 1 m thick, so lowering its centre by 0.5 puts the surface at y = 0.
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        g.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        var d = new GameObject("GroundDetection").AddComponent<GroundDetection>();
        d.Configs =
        [
            new GroundConfig { Caption = "asphalt", GroundType = GroundType.Asphalt, WheelStiffness = 1f },
            new GroundConfig { Caption = "sand", GroundType = GroundType.Sand, WheelStiffness = 0.6f },
        ];
        return d;
    }

    /// <summary>
    /// Builds a box centred on its origin from eight shared corners and twelve triangles, wound so
    /// that the faces point outwards. A width of 1.8 gives corners at -0.9 and 0.9.
    /// </summary>
    public static Mesh BoxMesh(Vector3 size)
    {
        var h = size / 2;
        var m = new Mesh();
        // Corners 0 to 3 are the -Z side and 4 to 7 the +Z side; the triangle indices depend on
        // this order.
        m.vertices = [new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z)];
        m.triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A car of <paramref name="mass"/> kg: body view 1.8 × 1.2 × 4.2, four wheels of radius 0.35.</summary>
    public static VehicleController Car(Vector3 pos, float mass = 1200f, Quaternion? rotation = null)
    {
        var go = new GameObject("Car");
        go.transform.position = pos;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        var view = new GameObject("Body");
        view.transform.SetParent(go.transform, false);
        view.transform.localPosition = new Vector3(0, 0.5f, 0);
        view.AddComponent<MeshFilter>().sharedMesh = BoxMesh(new Vector3(1.8f, 1.2f, 4.2f));
        view.AddComponent<MeshRenderer>();
        // A second, much smaller renderer, so that picking the largest one has something to
        // reject.
        var small = new GameObject("Mirror");
        small.transform.SetParent(go.transform, false);
        small.transform.localPosition = new Vector3(1f, 0.8f, 1f);
        small.AddComponent<MeshFilter>().sharedMesh = BoxMesh(new Vector3(0.2f, 0.2f, 0.2f));
        small.AddComponent<MeshRenderer>();
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.6f, 4f);
        // The collider spans 0.1 to 0.7 in height while the wheels reach down to -0.35 before
        // suspension travel, so the wheels carry the car and the box stays off flat ground.
        box.center = new Vector3(0, 0.4f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        var ziz = new GameObject("ZIZ");
        ziz.transform.SetParent(go.transform, false);
        ziz.transform.localPosition = new Vector3(0, 0.1f, 0);
        var vc = go.AddComponent<VehicleController>();
        vc.ZIZ = ziz.transform;
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(WheelNames[i]);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = WheelSpots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.mass = 20f;
            wc.suspensionDistance = 0.3f;
            // At the default 1200 kg each wheel bears roughly 2940 N, which compresses a spring of
            // this strength by about 0.08 m. A much heavier car sinks further.
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
            wc.forceAppPointDistance = 0.2f;
            var wheelView = new GameObject(WheelNames[i] + "_View");
            wheelView.transform.SetParent(w.transform, false);
            var tyre = new GameObject("Tyre");
            tyre.transform.SetParent(wheelView.transform, false);
            // The height and length of 0.7 match the wheel's diameter, twice the radius of 0.35.
            tyre.AddComponent<MeshFilter>().sharedMesh = BoxMesh(new Vector3(0.25f, 0.7f, 0.7f));
            tyre.AddComponent<MeshRenderer>();
            var loose = new GameObject("LooseCollider");
            loose.transform.SetParent(wheelView.transform, false);
            var sc = loose.AddComponent<SphereCollider>();
            sc.radius = 0.35f;
            // Disabled, so that this sphere does not touch the ground in place of the
            // WheelCollider.
            sc.enabled = false;
            var wheel = w.AddComponent<Wheel>();
            wheel.WheelView = wheelView.transform;
            wheel.MaxBrakeTorque = 3000f;
            // The rear axle drives and takes the handbrake, while the front axle steers fully.
            wheel.DriveWheel = i >= 2;
            wheel.HandBrakeWheel = i >= 2;
            wheel.SteerPercent = i < 2 ? 1f : 0f;
            wheels[i] = wheel;
        }
        // Links the wheels across each axle in both directions. This has to wait until the loop
        // has created all four.
        wheels[0].AntiRollWheel = wheels[1]; wheels[1].AntiRollWheel = wheels[0];
        wheels[2].AntiRollWheel = wheels[3]; wheels[3].AntiRollWheel = wheels[2];
        vc.Wheels = wheels;
        return vc;
    }
}
