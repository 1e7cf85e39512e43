/*
 * Builds a small physics test scene from code-made boxes and lets the player drive a car through
 * it. PhysicsShowcase.Build places the fixed and loose props, then BuildCar assembles the car and
 * passes its wheels, wheel meshes and the camera to a ShowcaseCarDriver. PhysicsShowcaseMeshes
 * supplies the box geometry for props, car body and wheels alike. After that the driver does the
 * work: it turns keys into wheel torques in the fixed step, and moves the wheel meshes and camera
 * in the late update. The wheel and view arrays share one index order, front pair first.
 */
using Engine;
using Engine.Scenes;

namespace Content;

/// <summary>
/// A playground for the physics layer: a ramp, a stack of boxes, a hinged door and a ray-cast car with four wheel
/// colliders, driven with the arrow keys (up: throttle, down: brake then reverse, left/right: steer, space: hand brake).
/// </summary>
public static class PhysicsShowcase
{
    /// <summary>
    /// The car starts at the origin facing +Z, with the ramp straight ahead, the boxes to the left
    /// and the door to the right.
    /// </summary>
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().farClipPlane = 500f;
        cam.transform.position = new Vector3(0, 6, -14);
        cam.transform.LookAt(new Vector3(0, 1, 0));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(new Vector3(50, -30, 0));

        var groundMat = new Material(new Color(0.35f, 0.42f, 0.33f));
        var rampMat = new Material(new Color(0.55f, 0.5f, 0.45f));
        var boxMat = new Material(new Color(0.8f, 0.55f, 0.25f));
        var doorMat = new Material(new Color(0.3f, 0.4f, 0.7f));
        var carMat = new Material(new Color(0.75f, 0.1f, 0.1f));
        var tyreMat = new Material(new Color(0.1f, 0.1f, 0.1f));

        // One unit thick and centred at -0.5, so the surface lies at y = 0 and other heights can
        // be read from there.
        PhysicsShowcaseMeshes.Block("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), groundMat);

        var ramp = PhysicsShowcaseMeshes.Block("Ramp", new Vector3(0, 0.9f, 25), new Vector3(6, 0.4f, 10), rampMat);
        // The negative pitch lifts the far end. Half the length gives 5 × sin 10° ≈ 0.87, so the
        // near lower edge sinks to about -0.17, under the ground, and the far top edge reaches
        // about 1.97.
        ramp.transform.rotation = Mathf.Euler(new Vector3(-10, 0, 0));

        // A pyramid of boxes to knock over.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 4 - row; i++)
            {
                // Rows hold 4, 3, 2 and 1 boxes. The 1.05 pitch leaves a 0.05 gap, and the 0.52
                // shift per row centres each box over the joint below: row 1 starts at -7.48,
                // between -8 and -6.95.
                var b = PhysicsShowcaseMeshes.Block($"Box {row}.{i}", new Vector3(-8 + i * 1.05f + row * 0.52f, 0.5f + row * 1.0f, 12), Vector3.One, boxMat);
                b.AddComponent<Rigidbody>().mass = 20f;
            }

        // A door on a post: hinged about its left edge, limited and sprung shut.
        PhysicsShowcaseMeshes.Block("Door Post", new Vector3(6, 1.25f, 10), new Vector3(0.2f, 2.5f, 0.2f), rampMat);
        // The door spans x = 6.1 to 8.1, so it begins at the post's right face, and its bottom
        // edge clears the ground by 0.1.
        var door = PhysicsShowcaseMeshes.Block("Door", new Vector3(7.1f, 1.25f, 10), new Vector3(2f, 2.3f, 0.1f), doorMat);
        door.AddComponent<Rigidbody>().mass = 30f;
        var hinge = door.AddComponent<HingeJoint>();
        // In the door's local space: 7.1 - 1.05 = 6.05, just past the door's edge and inside the
        // post. Move the door or change its width and this must follow.
        hinge.anchor = new Vector3(-1.05f, 0, 0);
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -100f, max = 100f };
        hinge.useSpring = true;
        // Angle 0 is the pose the door was built in, so the spring pulls it back there from either
        // side and the damper calms the swing.
        hinge.spring = new JointSpring { spring = 60f, damper = 8f, targetPosition = 0f };

        BuildCar(new Vector3(0, 0.6f, 0), carMat, tyreMat, cam.transform);
    }

    /// <summary>
    /// The collider and rigid body sit on the root, the drawn shell on a child, and each wheel
    /// collider on its own child, so all the wheels act on one body.
    /// </summary>
    private static void BuildCar(Vector3 position, Material body, Material tyre, Transform camera)
    {
        var car = new GameObject("Car");
        car.transform.position = position;
        var shell = new GameObject("Body");
        shell.transform.SetParent(car.transform, false);
        shell.transform.localPosition = new Vector3(0, 0.35f, 0);
        shell.AddComponent<MeshFilter>().sharedMesh = PhysicsShowcaseMeshes.Cube(new Vector3(1.8f, 0.6f, 4f));
        shell.AddComponent<MeshRenderer>().sharedMaterial = body;
        var box = car.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.35f, 0);
        box.size = new Vector3(1.8f, 0.6f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        // Well below the box centre at 0.35, which makes the car harder to roll over.
        rb.centerOfMass = new Vector3(0, 0f, 0.1f);
        // Smooths the drawn pose between fixed steps; the camera follows this transform every
        // frame and would otherwise judder.
        rb.interpolation = RigidbodyInterpolation.Interpolate;

        var wheels = new WheelCollider[4];
        var views = new Transform[4];
        // Front left, front right, rear left, rear right. The driver steers the first two and
        // hand-brakes the rest, so this order must be kept.
        Vector3[] spots = [new(-0.85f, 0, 1.35f), new(0.85f, 0, 1.35f), new(-0.85f, 0, -1.3f), new(0.85f, 0, -1.3f)];
        string[] names = ["FL", "FR", "RL", "RR"];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i]);
            w.transform.SetParent(car.transform, false);
            w.transform.localPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.mass = 20f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
            wc.forceAppPointDistance = 0.25f;
            // Below a speed of 40 the wheels are simulated in 100 substeps, above it in 20; slow
            // rolling needs the finer steps to stay stable.
            wc.ConfigureVehicleSubsteps(40f, 100, 20);
            wheels[i] = wc;
            // Left unparented because the driver sets its world pose each frame. The box is 0.7
            // high and long, twice the wheel radius.
            var view = new GameObject(names[i] + " View");
            view.AddComponent<MeshFilter>().sharedMesh = PhysicsShowcaseMeshes.Cube(new Vector3(0.25f, 0.7f, 0.7f));
            view.AddComponent<MeshRenderer>().sharedMaterial = tyre;
            views[i] = view.transform;
        }
        var driver = car.AddComponent<ShowcaseCarDriver>();
        driver.Wheels = wheels;
        driver.Views = views;
        driver.Camera = camera;
    }
}

/// <summary>Box meshes and box-shaped scene blocks for the physics playground.</summary>
internal static class PhysicsShowcaseMeshes
{
    /// <summary>A static (or, with a rigid body added, dynamic) box with a drawn mesh and a matching collider.</summary>
    public static GameObject Block(string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = Cube(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin, with flat normals (24 vertices).</summary>
    public static Mesh Cube(Vector3 size)
    {
        // Sizes go into the vertices and the transform scale stays 1, so local values such as the
        // hinge anchor are in world units.
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        // Adds one side: n points outwards, u and v span it, and multiplying by h scales each to
        // the half size. For size (2, 4, 6) the +X side has its centre at (1, 0, 0) and its first
        // corner at (1, -2, -3).
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Taken before the corners are added, so the indices point at this side's own four
            // vertices; sharing them would break the flat normals.
            int start = verts.Count;
            var c = n * h;
            var du = u * h; var dv = v * h;
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) normals.Add(n);
            // Front faces satisfy (b − a) × (c − a) = n.
            if (Vector3.Dot(Vector3.Cross(u, v), n) > 0) tris.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
            else tris.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
        // Opposite sides reuse the same u and v, so the winding test keeps the order for the
        // positive side and flips it for the negative one.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh { name = $"Box {size.X}x{size.Y}x{size.Z}" };
        mesh.vertices = verts.ToArray();
        mesh.normals = normals.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>Arrow-key driving for the playground car; places the wheel meshes and follows with the camera.</summary>
internal sealed class ShowcaseCarDriver : Component
{
    /// <summary>
    /// Empty by default, so the loops do nothing until BuildCar fills the arrays.
    /// </summary>
    public WheelCollider[] Wheels = [];
    public Transform[] Views = [];
    public Transform? Camera;
    public float MotorTorque = 450f;
    public float BrakeTorque = 2500f;
    public float MaxSteer = 28f;

    private Rigidbody? body;
    /// <summary>
    /// Smoothed steering input from -1 (left) to 1 (right), kept between fixed steps.
    /// </summary>
    private float steer;

    protected override void Start() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body is null) return;
        float forwardSpeed = Vector3.Dot(body.velocity, transform.forward);
        bool up = Input.GetKey(KeyCode.UpArrow), down = Input.GetKey(KeyCode.DownArrow);
        float target = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        // Moves by 3 per second, so centre to full lock takes a third of a second. Both arrows
        // together give target 0.
        steer = Mathf.MoveTowards(steer, target, Time.fixedDeltaTime * 3f);
        // Narrows the steering with speed: 28° at rest, 14° at 20, and never under 8.4°, reached
        // from speed 28 on.
        float speedFactor = Math.Clamp(1f - MathF.Abs(forwardSpeed) / 40f, 0.3f, 1f);
        for (int i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            bool front = i < 2;
            if (front) w.steerAngle = steer * MaxSteer * speedFactor;
            float motor = 0f, brake = 0f;
            if (up) motor = MotorTorque;
            if (down)
            {
                // Down brakes while the car rolls forward faster than 0.5; otherwise it drives
                // backwards at 60 percent, 270, and overrides Up.
                if (forwardSpeed > 0.5f) brake = BrakeTorque;
                else motor = -MotorTorque * 0.6f;
            }
            // Comes after the Down check so the doubled brake wins on the rear wheels; motor
            // torque is left as it was.
            if (Input.GetKey(KeyCode.Space) && !front) brake = BrakeTorque * 2f;
            // Written every step, zeros included, so releasing the keys lets the car coast.
            w.motorTorque = motor;
            w.brakeTorque = brake;
        }
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < Wheels.Length && i < Views.Length; i++)
        {
            Wheels[i].GetWorldPose(out var pos, out var rot);
            Views[i].SetPositionAndRotation(pos, rot);
        }
        if (Camera is not null)
        {
            var target = transform.position - transform.forward * 9f + Vector3.UnitY * 4f;
            // Closes about 5 percent of the distance per frame at 60 frames a second. The clamp
            // makes a frame longer than a third of a second land on the target instead of
            // overshooting.
            Camera.position = Vector3.Lerp(Camera.position, target, Math.Clamp(Time.deltaTime * 3f, 0f, 1f));
            Camera.LookAt(transform.position + Vector3.UnitY);
        }
    }
}
