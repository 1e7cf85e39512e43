using Content.Cars;
using Content.Vehicles;
using Engine;
using Engine.Hosting;
using Ostrel;

namespace Content.Traffic;

/// <summary>
/// The traffic car templates ("Prefabs/Traffic/…"): the shipped car models, each in a few everyday paints, as
/// light traffic bodies: a rigid body with the model's box colliders, four wheel colliders (the front two steer and
/// drive), two ray origins at the front corners, a look-ahead marker, and brake and turn lamp groups that light the
/// model's own lenses. No vehicle simulation, no damage: a <see cref="TrafficCar"/> drives the wheels directly.
/// </summary>
public static class TrafficCars
{
    public const string Folder = "Prefabs/Traffic/";
    /// <summary>The traffic's speed limit, km/h.</summary>
    public const float LimitSpeed = 25f;
    /// <summary>Height above the ground of the lowest part of a traffic car's body collider, metres (kerb tops are 0.2 m).</summary>
    public const float KerbClearance = 0.28f;
    /// <summary>Stiffness of the traffic cars' tyre friction curves.</summary>
    public const float TyreGrip = 1.5f;

    /// <summary>The everyday cars of the catalogue that drive in traffic, each with the paints it comes in.</summary>
    public static readonly (string type, (string name, Color paint, float metallic)[] paints)[] Fleet =
    [
        ("CityHatch", [("Red", new Color(0.72f, 0.08f, 0.07f), 0.5f), ("White", new Color(0.92f, 0.92f, 0.9f), 0.2f)]),
        ("ClassicSedan", [("Blue", new Color(0.12f, 0.24f, 0.55f), 0.6f), ("Cream", new Color(0.88f, 0.82f, 0.66f), 0.3f)]),
        ("ModernSedan", [("Silver", new Color(0.66f, 0.68f, 0.7f), 0.8f), ("Black", new Color(0.05f, 0.05f, 0.06f), 0.7f)]),
        ("FamilySedan", [("Green", new Color(0.16f, 0.36f, 0.22f), 0.5f), ("Grey", new Color(0.38f, 0.39f, 0.41f), 0.6f)]),
        ("BudgetSedan", [("Yellow", new Color(0.93f, 0.72f, 0.12f), 0.3f), ("Teal", new Color(0.1f, 0.45f, 0.48f), 0.5f)]),
        ("BoxVan", [("White", new Color(0.93f, 0.93f, 0.9f), 0.1f)]),
    ];

    /// <summary>Every traffic template path, in <see cref="Fleet"/> order.</summary>
    public static IEnumerable<string> Paths() => Fleet.SelectMany(f => f.paints.Select(p => Path(f.type, p.name)));

    public static string Path(string type, string paint) => Folder + type + "_" + paint;

    public static void Register(EngineHost host)
    {
        foreach (var (type, paints) in Fleet)
            foreach (var (name, colour, metallic) in paints)
                host.Resources.RegisterTemplate(Path(type, name), () => Build(type, name, colour, metallic));
    }

    /// <summary>The traffic car templates of the fleet, loaded (each is built on its first load).</summary>
    public static TrafficCar[] Load(IEnumerable<string>? paths = null)
        => (paths ?? Paths()).Select(p => Resources.Load<GameObject>(p)?.GetComponent<TrafficCar>()
                                          ?? throw new InvalidOperationException($"No traffic car template at {p}.")).ToArray();

    /// <summary>Builds one traffic car from the car model of <paramref name="typeName"/> in the given paint.</summary>
    public static GameObject Build(string typeName, string paintName, Color paint, float metallic)
    {
        var design = CarCatalog.Get(typeName);
        var material = new Material(paint) { name = "Body", metallic = metallic, smoothness = 0.75f, doubleSided = true };
        var root = CarBuilder.Build(design, material);
        root.name = "Traffic " + typeName + " " + paintName;
        var info = root.GetComponent<CarModelInfo>()!;
        float mass = MathF.Max(info.Mass, 100f);

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = 0.05f;
        rb.angularDrag = 0.5f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        foreach (var box in info.ColliderBoxes)
        {
            if (box.Marker is null) continue;
            var collider = box.Marker.gameObject.AddComponent<BoxCollider>();
            collider.size = box.Size;
            // The body starts above a kerb: a car that cuts a corner of a small crossing rides up onto the kerb on
            // its wheels instead of pressing its bumper against the kerb's face for good.
            float bottom = box.Marker.localPosition.Y - box.Size.Y / 2f;
            if (bottom < KerbClearance && box.Size.Y - (KerbClearance - bottom) > 0.2f)
            {
                float lift = KerbClearance - bottom;
                collider.size = box.Size - new Vector3(0f, lift, 0f);
                collider.center = new Vector3(0f, lift / 2f, 0f);
            }
        }

        var car = root.AddComponent<TrafficCar>();
        car.myRigidbody = rb;
        car.obstacleMask = (1 << GameLayers.Vehicle) | (1 << GameLayers.AIDetection) | (1 << GameLayers.TrafficSensor);
        var cs = car.carSetting;
        cs.springs = 30f * mass;
        cs.dampers = 3.6f * mass;
        // Kit junctions have square kerb corners: at 25 km/h, on tyres that grip a little more than the player's,
        // a traffic car makes its turns without running onto the sidewalk.
        cs.limitSpeed = LimitSpeed;

        // Front wheels first: they steer and drive.
        var ordered = info.Wheels.Where(w => w.Wheel is not null).OrderBy(w => w.Front ? 0 : 1).ThenBy(w => w.Left ? 0 : 1).ToList();
        var colliders = new List<WheelCollider>();
        var views = new List<Transform?>();
        float travel = info.SuspensionDistance > 0f ? info.SuspensionDistance : 0.2f;
        foreach (var wi in ordered)
        {
            var wc = wi.Wheel!.gameObject.AddComponent<WheelCollider>();
            wc.radius = wi.Radius;
            wc.mass = 15f + 40f * wi.Radius;
            wc.suspensionDistance = travel;
            wc.center = new Vector3(0f, travel * 0.5f, 0f);
            wc.suspensionSpring = new JointSpring { spring = cs.springs, damper = cs.dampers, targetPosition = 0.5f };
            wc.forceAppPointDistance = MathF.Min(0.2f, wi.Radius * 0.6f);
            wc.wheelDampingRate = 0.5f;
            wc.forwardFriction = WheelFrictionCurve.DefaultForward with { stiffness = TyreGrip };
            wc.sidewaysFriction = WheelFrictionCurve.DefaultSideways with { stiffness = TyreGrip };
            colliders.Add(wc);
            views.Add(wi.View);
            // The views turn and steer with the wheels: the presenter keeps them out of the body's joined mesh and
            // shows them at one shared pose in the coarse copies, so the copies of a template share those.
            if (wi.View is not null)
                foreach (var r in wi.View.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.articulated = true;
            if (wi.Front && !wi.Left) car.wheelsTransforms.frontRight = wi.View;
            else if (wi.Front) car.wheelsTransforms.frontLeft = wi.View;
            else if (!wi.Left) car.wheelsTransforms.backRight = wi.View;
            else car.wheelsTransforms.backLeft = wi.View;
        }
        car.wCollider = colliders.ToArray();
        car.wheel = views.ToArray();

        // Ray origins inside the front corners, at bumper height (a ray does not see the body it starts in, so an
        // obstacle touching the bumper is still seen); the look-ahead marker on the centre line.
        var b = new Bounds(info.RendererBoundsCenter, info.RendererBoundsSize);
        float front = b.max.Z - 0.3f, halfWidth = MathF.Max(0.3f, b.extents.X - 0.2f);
        float rayHeight = Math.Clamp(design.RideHeight + 0.35f, 0.45f, 0.9f);
        car.mRayC1 = Marker(root, "RayC1", new Vector3(-halfWidth, rayHeight, front));
        car.mRayC2 = Marker(root, "RayC2", new Vector3(halfWidth, rayHeight, front));
        car.myReference = Marker(root, "Center", Vector3.Zero);

        car.BreakLight = LampGroup(root, info, "BreakLight", CarLampGroup.Brake);
        car.LightLeft = LampGroup(root, info, "LightLeft", CarLampGroup.TurnLeft);
        car.LightRight = LampGroup(root, info, "LightRight", CarLampGroup.TurnRight);

        int layer = GameLayers.Vehicle;
        foreach (var t in root.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;

        // What the race and police drivers' rays look for: a box round the car on the AI detection layer (the
        // traffic car's own rays start inside it and do not see it).
        var detection = new GameObject("Collider for AI detection") { layer = GameLayers.AIDetection };
        detection.transform.SetParent(root.transform, false);
        var sensor = detection.AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        // Only rays look for it: out of the broad phase until one of them (or a body that may meet it) comes near.
        sensor.dormantWhenAlone = true;
        sensor.size = b.size;
        sensor.center = b.center;
        return root;
    }

    private static Transform Marker(GameObject root, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    /// <summary>An object that, while shown, lights the model's lenses of <paramref name="group"/>.</summary>
    private static GameObject? LampGroup(GameObject root, CarModelInfo info, string name, CarLampGroup group)
    {
        var lamps = info.Lamps.Where(l => l.Group == group && l.Transform is not null && l.OnMaterial is not null).ToList();
        if (lamps.Count == 0) return null;
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.SetActive(false);
        var sw = go.AddComponent<LampSwitch>();
        sw.onMaterial = lamps[0].OnMaterial;
        foreach (var l in lamps)
        {
            if (l.Transform!.GetComponent<MeshRenderer>() is not { } r) continue;
            sw.lenses.Add(r);
            sw.offMaterials.Add(l.OffMaterial ?? r.sharedMaterial!);
        }
        return go;
    }
}
