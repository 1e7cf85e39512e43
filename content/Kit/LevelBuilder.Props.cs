using Engine;
using Engine.UI;
using Game.Environment;
using Game.Environment.Portals;
using Tarvo;

namespace Content.Kit;

/// <summary>What a breakable prop looks like.</summary>
public enum BreakableKind { Crate, Barrel, Barrier }

public sealed partial class LevelBuilder
{
    /// <summary>Height of a catapult's arm top above the ground it stands on, metres.</summary>
    public const float CatapultDeck = 0.6f;

    /// <summary>
    /// A catapult standing on <paramref name="foot"/> (the middle of the arm's back edge, at ground height) and
    /// throwing along <paramref name="yaw"/>: a short ramp up onto a hinged arm <paramref name="length"/> metres
    /// long whose hinge sits at its front end, and the launch pad over the arm's back half. A car that waits on the
    /// pad is flung forwards over the hinge. The arm is a body of its own (6 t), resting on a frame.
    /// </summary>
    public Catapult Catapult(string name, Vector3 foot, float yaw, float length = 9f, float width = 4.4f)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, yaw, 0));
        var hinge = CatapultArm($"{name} Arm", foot, yaw, length, width).GetComponent<HingeJoint>()!;
        var pad = Trigger(name, foot + fwd * (length * 0.3f) + new Vector3(0, CatapultDeck + 1.2f, 0), new Vector3(width - 0.6f, 2f, length * 0.5f), yaw);
        var catapult = pad.AddComponent<Catapult>();
        catapult.hingeJoint = hinge;
        catapult.trigger = pad.GetComponent<BoxCollider>();
        return catapult;
    }

    /// <summary>
    /// A prop that a car smashes at speed (above 10 m/s relative): a crate, a barrel or a striped barrier standing
    /// on <paramref name="foot"/>. Until then it is solid; once hit it flies off on the "DestroyObject" layer and
    /// shrinks away five seconds later.
    /// </summary>
    public DestructibleOnCollision Breakable(string? name, Vector3 foot, float yaw = 0, BreakableKind kind = BreakableKind.Crate)
    {
        var prop = Piece(name ?? $"{kind} {unnamed++}", foot, Mathf.Euler(0, yaw, 0));
        var wood = Tinted(Surface.Bark, new Color(0.95f, 0.72f, 0.45f));
        float mass;
        switch (kind)
        {
            case BreakableKind.Barrel:
            {
                var red = Tinted(Surface.Metal, new Color(0.85f, 0.18f, 0.12f));
                PieceCylinder(prop, new Vector3(0, 0.6f, 0), Vector3.UnitY, 0.45f, 1.2f, red, new Vector2(1, 1));
                PieceCylinder(prop, new Vector3(0, 0.35f, 0), Vector3.UnitY, 0.47f, 0.08f, Material(Surface.Metal), Vector2.One);
                PieceCylinder(prop, new Vector3(0, 0.85f, 0), Vector3.UnitY, 0.47f, 0.08f, Material(Surface.Metal), Vector2.One);
                // The exact round shape stands still as a mesh; once struck, the box takes over as the flying body.
                var dc = new GameObject(DestructibleOnCollision.StaticColliderName) { layer = prop.layer };
                dc.transform.SetParent(prop.transform, false);
                dc.transform.localPosition = new Vector3(0, 0.6f, 0);
                dc.AddComponent<MeshCollider>().sharedMesh = PrimitiveMeshes.Cylinder(0.45f, 1.2f, 10);
                var box = prop.AddComponent<BoxCollider>();
                box.center = new Vector3(0, 0.6f, 0);
                box.size = new Vector3(0.8f, 1.2f, 0.8f);
                mass = 60f;
                break;
            }
            case BreakableKind.Barrier:
                PieceBox(prop, new Vector3(0, 0.75f, 0), new Vector3(2.6f, 0.35f, 0.15f), Surface.Warning, solid: false);
                PieceBox(prop, new Vector3(-1.1f, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.12f), wood, Vector2.One, solid: false);
                PieceBox(prop, new Vector3(1.1f, 0.45f, 0), new Vector3(0.12f, 0.9f, 0.12f), wood, Vector2.One, solid: false);
                var bar = prop.AddComponent<BoxCollider>();
                bar.center = new Vector3(0, 0.5f, 0);
                bar.size = new Vector3(2.6f, 1f, 0.4f);
                mass = 25f;
                break;
            default:
                PieceBox(prop, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), wood, new Vector2(0.6f, 0.6f), solid: false);
                foreach (float y in new[] { 0.08f, 1.12f })
                    PieceBox(prop, new Vector3(0, y, 0), new Vector3(1.26f, 0.14f, 1.26f), Tinted(Surface.Bark, new Color(0.6f, 0.42f, 0.25f)), Vector2.One, solid: false);
                var crate = prop.AddComponent<BoxCollider>();
                crate.center = new Vector3(0, 0.6f, 0);
                crate.size = new Vector3(1.2f);
                mass = 40f;
                break;
        }
        var rb = prop.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = true;
        // The sensor: half a metre round the prop, so a car at speed breaks it before they touch.
        var solid = prop.GetComponent<BoxCollider>()!;
        var sensor = prop.AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        sensor.center = solid.center;
        sensor.size = solid.size + new Vector3(1f, 0.2f, 1f);
        return prop.AddComponent<DestructibleOnCollision>();
    }

    /// <summary>
    /// A see-through barrier across the way at <paramref name="foot"/>, facing <paramref name="yaw"/>,
    /// <paramref name="width"/> wide: a solid pane that glows faintly while the player car presses into it.
    /// </summary>
    public RoadPlayerBlocker RoadBlocker(string name, Vector3 foot, float yaw, float width, float height = 3f)
    {
        var go = Trigger(name, foot + new Vector3(0, height / 2, 0), new Vector3(width, height, 1.6f), yaw);
        var solid = new GameObject("Barrier") { layer = ObstacleLayer };
        solid.transform.SetParent(go.transform, false);
        var child = solid.AddComponent<BoxCollider>();
        child.size = new Vector3(1f, height, 0.3f);
        var pane = new GameObject("Pane");
        pane.transform.SetParent(go.transform, false);
        var sprite = pane.AddComponent<SpriteRenderer>();
        sprite.sprite = ForceFieldSprite();
        sprite.size = new Vector2(1f, height);
        sprite.color = new Color(1f, 0.35f, 0.2f, 0f);
        var blocker = go.AddComponent<RoadPlayerBlocker>();
        blocker.spriteRenderer = sprite;
        blocker.childCollider = child;
        return blocker;
    }

    private static Sprite? forceField;

    /// <summary>A white grid with a bright border, tinted by the barrier's pane.</summary>
    private static Sprite ForceFieldSprite()
    {
        if (forceField is not null) return forceField;
        const int n = 64;
        var tex = new Texture2D(n, n) { name = "ForceField" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool line = x % 16 < 2 || y % 16 < 2;
                tex.SetPixel(x, y, new Color(1, 1, 1, line ? 1f : 0.35f));
            }
        tex.Apply();
        return forceField = Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f), n);
    }

    /// <summary>
    /// A pair of portals of one colour: a ring standing at <paramref name="a"/> facing <paramref name="aYaw"/> and
    /// one at <paramref name="b"/>. A player car driving into one comes out of the other, five metres in front
    /// of it, heading the way that portal faces, at rest, with a shimmering sound.
    /// </summary>
    public PortalSystem Portals(string name, Vector3 a, float aYaw, Vector3 b, float bYaw, Color color, float radius = 3.2f)
    {
        var holder = Piece(name, (a + b) / 2, Quaternion.Identity);
        var system = holder.AddComponent<PortalSystem>();
        system.color = color;
        system.portalA = Portal($"{name} A", a, aYaw, color, radius);
        system.portalB = Portal($"{name} B", b, bYaw, color, radius);
        system.source = PropSounds.Source(holder, PropSounds.Teleport, spatial: 0f);
        return system;
    }

    private Portal Portal(string name, Vector3 foot, float yaw, Color color, float radius)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        var ring = Piece(name, foot, rot);
        var frame = Tinted(Surface.Metal, color * 0.8f, color * 0.6f);
        const int segments = 16;
        // The ring: flat segments round a circle standing on the ground, open at the bottom for the road.
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            float mid = (a0 + a1) / 2;
            if (MathF.Cos(mid) < -0.8f) continue;
            var c = new Vector3(MathF.Sin(mid) * radius, radius + MathF.Cos(mid) * radius, 0);
            float len = 2f * radius * MathF.Sin(MathF.PI / segments) + 0.1f;
            PieceBox(ring, c, new Vector3(len, 0.45f, 0.7f), frame, Vector2.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -mid), solid: true);
        }
        var trigger = new GameObject("Gate") { layer = TriggerLayer };
        trigger.transform.SetParent(ring.transform, false);
        trigger.transform.localPosition = new Vector3(0, radius, 0);
        var box = trigger.AddComponent<BoxCollider>();
        box.size = new Vector3(radius * 1.4f, radius * 1.7f, 1.2f);
        box.isTrigger = true;
        var portal = trigger.AddComponent<Portal>();
        var exit = new GameObject("Exit");
        exit.transform.SetParent(ring.transform, false);
        exit.transform.localPosition = new Vector3(0, 0.6f, 5f);
        portal.exitPoint = exit.transform;
        portal.particle = PropEffects.Swirl(ring.transform, new Vector3(0, radius, 0), radius * 0.8f, color);
        portal.colors.Add(portal.particle);
        var burst = PropEffects.Burst(exit.transform, Vector3.Zero, color);
        portal.colors.Add(burst);
        portal.exitParticles.Add(burst);
        return portal;
    }
}
