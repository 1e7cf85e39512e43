using Content.Kit;
using Engine;
using Engine.Effects;
using Game.Race;

namespace Content.Race;

/// <summary>
/// A race gate over a road: the kit's gate (posts, banner, trigger) with the race's <see cref="CheckPoint"/> on
/// its trigger, three effects (sparks rising across the opening while it waits, a burst as it appears, another
/// as it is passed) and glowing chevrons lying on the road in the opening that point on to the next gate.
/// </summary>
public static class RaceGate
{
    /// <summary>How deep the gate's trigger reaches along the road, so a fast car cannot pass it between two physics steps.</summary>
    public const float TriggerDepth = 4f;

    public static CheckPoint Build(LevelBuilder level, string name, Vector3 position, float yaw, float width, Material arrows, float height = 5.5f)
    {
        var trigger = level.Gate(name, position, yaw, width, height, Surface.Metal, Surface.Warning);
        var box = trigger.GetComponent<BoxCollider>()!;
        box.size = new Vector3(width, height, TriggerDepth);
        var gate = trigger.AddComponent<CheckPoint>();
        gate.collider = box;
        gate.idle = Effect(trigger.transform, "Idle", width, height, new Color(0.35f, 1f, 0.55f), 40f, true, 1.2f);
        gate.show = Effect(trigger.transform, "Show", width, height, new Color(1f, 0.9f, 0.3f), 160f, false, 0.8f);
        gate.hide = Effect(trigger.transform, "Hide", width, height, new Color(0.4f, 0.8f, 1f), 220f, false, 0.6f);
        gate.arrowsDirection = Arrows(trigger.transform, height, arrows);
        gate.arrowsDirection.gameObject.SetActive(false);
        return gate;
    }

    private static ParticleSystem Effect(Transform gate, string name, float width, float height, Color color, float rate, bool loop, float lifetime)
    {
        var go = new GameObject(name);
        go.transform.SetParent(gate, false);
        go.transform.localPosition = new Vector3(0f, -height * 0.5f + 0.2f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.playOnAwake = false;
        main.loop = loop;
        main.duration = loop ? 1f : 0.35f;
        main.startLifetime = new MinMaxCurve(lifetime * 0.6f, lifetime);
        main.startSpeed = loop ? new MinMaxCurve(2.5f, 4.5f) : new MinMaxCurve(4f, 9f);
        main.startSize = new MinMaxCurve(0.12f, 0.3f);
        main.startColor = new MinMaxGradient(color, Color.white);
        main.gravityModifier = loop ? -0.05f : 0.4f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = loop ? 80 : 120;
        ps.emission.rateOverTime = rate;
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        ps.shape.scale = new Vector3(width, 0.3f, 0.6f);
        ps.shape.angle = loop ? 8f : 60f;
        return ps;
    }

    /// <summary>Three chevrons flat in their own x-y plane, pointing along +y, lit from within.</summary>
    private static Transform Arrows(Transform gate, float height, Material material)
    {
        var go = new GameObject("Arrows");
        go.transform.SetParent(gate, false);
        go.transform.localPosition = new Vector3(0f, -height * 0.5f + 0.35f, 0f);
        go.transform.localRotation = Mathf.Euler(90f, 0f, 0f);
        var mesh = ChevronMesh();
        for (int i = 0; i < 3; i++)
        {
            var c = new GameObject($"Chevron{i}");
            c.transform.SetParent(go.transform, false);
            c.transform.localPosition = new Vector3(0f, -2.2f + i * 2.2f, 0f);
            c.AddComponent<MeshFilter>().sharedMesh = mesh;
            c.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        return go.transform;
    }

    /// <summary>The glowing amber of the chevrons; one per scene, shared by its gates.</summary>
    public static Material ArrowMaterial() => new(new Color(1f, 0.78f, 0.1f)) { name = "RaceArrow", emissionColor = new Color(0.9f, 0.6f, 0.05f), doubleSided = true, smoothness = 0.2f };

    private static Mesh ChevronMesh()
    {
        // A "^" of two bars, 3.6 m across and 1.5 m tall, in the x-y plane.
        Vector3[] v =
        [
            new(-1.8f, -0.75f, 0f), new(-1.1f, -0.75f, 0f), new(0f, 0.75f, 0f), new(0f, 0.05f, 0f),
            new(1.1f, -0.75f, 0f), new(1.8f, -0.75f, 0f),
        ];
        var mesh = new Mesh { name = "Chevron" };
        mesh.vertices = v;
        mesh.triangles = [0, 2, 1, 1, 2, 3, 3, 2, 4, 4, 2, 5];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
