using Content.Cars;
using Engine;
using Tarvo;

namespace Content.Damage;

/// <summary>
/// Gives a drivable car model its damage: the damage model on the root (meshes to dent, bendable sheet metal,
/// wheels left alone), a convex collider and a <see cref="DetachableObject"/> on every body panel, and a
/// <see cref="GlassDO"/> on every pane. Values scale with the panel's mass, so a bus door holds like a hatch door.
/// </summary>
public static class CarDamageAssembler
{
    /// <summary>Falloff of dents and part damage from the hit point (by squared distance ÷ squared radius).</summary>
    public static AnimationCurve DistanceCurve() => new(
        new Keyframe(0f, 1f, 0f, -0.6f),
        new Keyframe(0.5f, 0.55f, -1.2f, -1.2f),
        new Keyframe(1f, 0f, -0.8f, 0f));

    /// <summary>Resistance of a panel to coming loose, in the damage model's force units.</summary>
    public static float LooseForceFor(CarPanelKind kind) => kind switch
    {
        CarPanelKind.Bumper => 12f,
        CarPanelKind.Door => 22f,
        CarPanelKind.Hood => 18f,
        _ => 18f,
    };

    public const float GlassHealth = 12f;
    public const float BreakForcePerKg = 3000f;

    /// <summary>Speed (m/s, about 72 km/h) above which a hanging bumper tears off within a tenth of a second.</summary>
    public const float BumperTearOffSpeed = 20f;

    public static VehicleDamageController Assemble(GameObject root)
    {
        var info = root.GetComponent<CarModelInfo>() ?? throw new ArgumentException($"'{root.name}' is not a car model (no CarModelInfo).", nameof(root));
        var vdc = root.GetComponent<VehicleDamageController>() ?? root.AddComponent<VehicleDamageController>();
        vdc.bendableMaterials = info.BendableMaterials.ToArray();
        vdc.IgnoreFindInChildsMeshesAndColliders = info.DeformIgnoreRoots.Where(t => t is not null).ToList();
        vdc.DamageDistanceCurve = DistanceCurve();

        foreach (var panel in info.Panels)
        {
            if (panel.Transform is null) continue;
            var go = panel.Transform.gameObject;
            if (go.GetComponent<MeshFilter>() is { sharedMesh: { } mesh } && go.GetComponent<MeshCollider>() is null)
            {
                var mc = go.AddComponent<MeshCollider>();
                mc.convex = true;
                mc.sharedMesh = mesh;
            }
            // Eight hulls per car cost a bounding box and tree upkeep every step: they leave the broad phase
            // while nothing is near the car and are back before anything can touch them.
            if (go.GetComponent<MeshCollider>() is { } hull) hull.dormantWhenAlone = true;
            var part = go.GetComponent<DetachableObject>() ?? go.AddComponent<DetachableObject>();
            float mass = MathF.Max(panel.Mass, 1f);
            part.Mass = mass;
            part.Drag = 0.05f;
            part.AngularDrag = 0.2f;
            part.LooseForce = LooseForceFor(panel.Kind) * MathF.Sqrt(mass / 20f);
            part.BreakForce = mass * BreakForcePerKg;
            part.UseLoseHealth = true;
            part.DamageCheckPoints = panel.CheckPoints.Length > 0 ? (Vector3[])panel.CheckPoints.Clone() : [Vector3.Zero];
            part.Joints = Joints(panel);
        }

        foreach (var pane in info.Glass)
        {
            if (pane.Transform is null) continue;
            var glass = pane.Transform.gameObject.GetComponent<GlassDO>() ?? pane.Transform.gameObject.AddComponent<GlassDO>();
            glass.Health = GlassHealth;
            glass.GlassMaterialIndex = pane.MaterialIndex;
            glass.SoundShardsType = (GlassShardsType)Math.Clamp(pane.ShardsStrength, 0, 3);
            glass.BrokenGlassMaterial = info.BrokenGlassMaterial is { } broken ? [broken] : [];
        }
        return vdc;
    }

    private static PartJoint[] Joints(CarPanelInfo panel)
    {
        PartJoint Hinge(Vector3 anchor, float min, float max) => new()
        {
            hingeAnchor = anchor,
            hingeAxis = panel.HingeAxis,
            useLimits = true,
            minLimit = min,
            maxLimit = max,
            useSpring = false,
            springForce = panel.Mass * 2f,
            springDamper = panel.Mass * 0.5f,
        };
        if (panel.Kind == CarPanelKind.Bumper)
        {
            // A bumper hangs from one of its ends (the outer check points lie near them).
            var ends = panel.CheckPoints.Where(p => MathF.Abs(p.X) > 0.1f).Select(p => p with { Z = 0f }).ToArray();
            if (ends.Length == 0) return [Hinge(Vector3.Zero, panel.MinAngle, panel.MaxAngle)];
            return ends.Select(e =>
            {
                // A bumper hanging from one end is torn away by the air when the car drives fast (either way).
                var j = Hinge(e, e.X < 0f ? 0f : -60f, e.X < 0f ? 60f : 0f);
                j.UseDetachSpeed = true;
                j.maxDetachSpeed = BumperTearOffSpeed;
                j.DetachTime = 0.1f;
                j.carDirection = 0;
                j.springForceMaxSpeed = j.springForce;
                return j;
            }).ToArray();
        }
        var door = Hinge(Vector3.Zero, panel.MinAngle, panel.MaxAngle);
        if (panel.Kind == CarPanelKind.Door)
        {
            // An open door at speed is pushed shut by the wind and tears off when driven fast for long.
            door.UseDetachSpeed = true;
            door.maxDetachSpeed = 30f;
            door.DetachTime = 3f;
            door.carDirection = 1;
            door.springForceMaxSpeed = panel.Mass * 20f;
            door.springTargetPositionMaxSpeed = 0f;
            door.springTargetPosition = 0f;
        }
        return [door];
    }
}
