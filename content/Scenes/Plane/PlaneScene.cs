using Content.Kit;
using Content.Levels;
using Engine;
using Engine.Scenes;
using Game.Plane;
using Game.Props;
using Scripts.Game.Plane;
using Tarvo;

namespace Content.Scenes.Plane;

/// <summary>
/// The plane drop: the car starts on a loading deck 2600 m over the desert, behind a cargo aircraft with its ramp
/// down. The tail door swings open, the lamp over it turns green with a chime, and once the car has driven up
/// into the hold the aircraft flies off with its ramp, the car rolls out of the open tail and falls. Cloud layers
/// under it keep making new aircraft and clouds below the falling car while it is still above 2000 m; a car that
/// slips through an aircraft's back is lifted onto it again. On the desert floor, sky pads send a car back up to
/// 600 m. The first wreck can be repaired with the HUD's repair button; the next one ends the run.
/// </summary>
public static class PlaneScene
{
    public const string Name = "Plane";
    public const float DeckY = 2600f;
    public const float CloudY = 2450f;
    public static readonly Vector3 Spawn = new(0f, DeckY + 0.15f, -30f);
    /// <summary>Where the aircraft stands: its hold floor is the deck's height plus <see cref="HoldFloor"/>.</summary>
    public static readonly Vector3 AircraftAt = new(0f, DeckY + HoldFloor, 22f);
    public const float HoldFloor = 1.6f;
    public const float HoldLength = 30f;
    public const float HoldWidth = 7f;
    public const float HoldHeight = 6f;

    /// <summary>The sky pads on the desert floor.</summary>
    public static readonly Vector3[] SkyPads = [new(60f, 0f, 40f), new(-80f, 0f, -20f), new(20f, 0f, -120f)];

    public static void Build(Scene scene)
    {
        VarStatic.Reset();
        var world = new LevelBuilder("Nevada");
        world.Sky(SkyPreset.Afternoon);
        LevelScene.Basics(Spawn, 0f);
        BuildDesert(world);

        // The loading deck and the aircraft with its ramp.
        world.Box("Deck", new Vector3(0f, DeckY - 0.6f, -22.5f), new Vector3(24f, 1.2f, 43f), Surface.Metal, layer: LevelBuilder.GroundLayer, kind: GroundType.Asphalt);
        world.Box(null, new Vector3(0f, DeckY - 1.6f, -22.5f), new Vector3(22f, 0.8f, 41f), Surface.Warning, solid: false);
        world.Line(new Vector3(0f, DeckY, -42f), new Vector3(0f, DeckY, -3f), 0.4f, Surface.YellowPaint, dash: 2f, gap: 2f);
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var aircraft = Aircraft(world, "Aircraft", AircraftAt, props: true);
        VarStatic.planeDel = aircraft;

        // The cloud layers: the first one under the deck, and the templates the layers copy.
        var planeTemplate = Aircraft(world, "AircraftCopy", Vector3.Zero, props: false, parent: templates.transform);
        var cloudTemplate = CloudLayer(world, "CloudLayer", Vector3.Zero, templates.transform);
        var first = CloudLayer(world, "CloudLayer", new Vector3(0f, CloudY, 0f), null);
        foreach (var layer in new[] { cloudTemplate, first })
        {
            var c = layer.GetComponentInChildren<ColliderCloud>(true)!;
            c.cloud = cloudTemplate;
            c.plane = planeTemplate;
        }
        world.Finish();

        var controller = new GameObject("PlaneLevelController").AddComponent<PlaneLevelController>();
        controller.restoreAvailableCount = 1;
    }

    private static void BuildDesert(LevelBuilder world)
    {
        world.Ground(Surface.Sand);
        var rock = world.Tinted(Surface.Dirt, new Color(0.78f, 0.46f, 0.32f));
        var rng = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            float a = i * 2.4f, r = 160f + (float)rng.NextDouble() * 700f;
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float w = 30f + (float)rng.NextDouble() * 60f, h = 15f + (float)rng.NextDouble() * 50f;
            world.Box(null, at + new Vector3(0f, h / 2f, 0f), new Vector3(w, h, w * 0.8f), rock, new Vector2(8f, 8f), yaw: i * 37f);
            world.Box(null, at + new Vector3(0f, h + 2f, 0f), new Vector3(w * 0.7f, 4f, w * 0.55f), rock, new Vector2(8f, 8f), yaw: i * 37f);
        }
        // The landing target under the drop, and a road across the desert.
        world.Slab("Target", new Vector3(0f, 0.02f, 0f), new Vector2(60f, 60f), Surface.Concrete, depth: 0.2f);
        world.Slab(null, new Vector3(0f, 0.05f, 0f), new Vector2(30f, 30f), Surface.Warning, depth: 0.2f);
        world.Slab(null, new Vector3(0f, 0.08f, 0f), new Vector2(10f, 10f), Surface.Concrete, depth: 0.2f);
        world.Slab("Road", new Vector3(0f, 0.01f, -300f), new Vector2(12f, 500f), Surface.Asphalt, depth: 0.2f, kind: GroundType.Asphalt);
        world.Line(new Vector3(0f, 0.12f, -540f), new Vector3(0f, 0.12f, -60f), 0.3f, Surface.YellowPaint, dash: 4f, gap: 4f);
        var glow = world.Tinted(Surface.Metal, new Color(0.3f, 0.8f, 1f), new Color(0.15f, 0.5f, 0.8f));
        for (int i = 0; i < SkyPads.Length; i++) SkyPad(world, i, SkyPads[i], glow);
    }

    /// <summary>
    /// A sky pad: a glowing disc with a light column over it (which goes once used) and a banner across its
    /// way in that tears when driven through; a car on it is sent up to 600 m at a sky start ring.
    /// </summary>
    private static void SkyPad(LevelBuilder world, int index, Vector3 at, Material glow)
    {
        world.Slab($"SkyPad {index}", at + new Vector3(0f, 0.1f, 0f), new Vector2(14f, 14f), Surface.Concrete, depth: 0.3f);
        var column = world.Piece($"SkyPad {index} Beacon", at, Quaternion.Identity);
        world.PieceCylinder(column, new Vector3(0f, 0.3f, 0f), Vector3.UnitY, 5f, 0.2f, glow, Vector2.One, 24);
        world.PieceCylinder(column, new Vector3(0f, 40f, 0f), Vector3.UnitY, 0.8f, 80f, glow, Vector2.One, 10);
        var sky = world.Trigger($"SkyPad {index} Lift", at + new Vector3(0f, 2f, 0f), new Vector3(10f, 4f, 10f)).AddComponent<InSky>();
        sky.delNevada = column;
        var ring = world.Piece($"SkyStart {index}", Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            world.PieceBox(ring, new Vector3(MathF.Cos(a) * 9f, -4f, MathF.Sin(a) * 9f), new Vector3(3.6f, 0.5f, 0.6f), glow, Vector2.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + MathF.PI / 2f), solid: false);
        }
        ring.SetActive(false);
        sky.Nevada = ring;
        var banner = world.Trigger($"SkyPad {index} Banner", at + new Vector3(0f, 1.5f, -8f), new Vector3(12f, 3f, 0.6f));
        banner.AddComponent<DestroyTrigger>();
        var cloth = world.Piece("Cloth", at + new Vector3(0f, 1.6f, -8f), Quaternion.Identity, banner.transform);
        world.PieceBox(cloth, Vector3.Zero, new Vector3(12f, 1f, 0.05f), Surface.Warning, solid: false);
    }

    /// <summary>
    /// A cargo aircraft, its hold floor at <paramref name="at"/>, nose along +Z, tail open. With
    /// <paramref name="props"/> it is the starting aircraft: a tail door that opens, a lamp that turns green, the
    /// trigger in its hold that sends it off and the ramp it takes along; the copies the clouds make are solid
    /// bodies with a trigger under their back that lifts a car that slipped through.
    /// </summary>
    private static GameObject Aircraft(LevelBuilder world, string name, Vector3 at, bool props, Transform? parent = null)
    {
        var plane = world.Piece(name, at, Quaternion.Identity, parent, LevelBuilder.GroundLayer);
        var hull = world.Tinted(Surface.Plaster, new Color(0.78f, 0.82f, 0.8f));
        var dark = world.Tinted(Surface.Metal, new Color(0.4f, 0.42f, 0.45f));
        float hl = HoldLength / 2f, hw = HoldWidth / 2f;
        world.PieceBox(plane, new Vector3(0f, -0.5f, 0f), new Vector3(HoldWidth + 2f, 1f, HoldLength), hull, new Vector2(4f, 4f), name: "Floor")!
            .gameObject.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        foreach (int side in new[] { -1, 1 })
            world.PieceBox(plane, new Vector3(side * (hw + 0.5f), HoldHeight / 2f, 0f), new Vector3(1f, HoldHeight, HoldLength), hull, new Vector2(4f, 4f));
        world.PieceBox(plane, new Vector3(0f, HoldHeight + 0.5f, 0f), new Vector3(HoldWidth + 2f, 1f, HoldLength), hull, new Vector2(4f, 4f), name: "Roof")!
            .gameObject.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        // Nose, cockpit glass, wings, engines and tail.
        world.PieceBox(plane, new Vector3(0f, HoldHeight / 2f, hl + 3f), new Vector3(HoldWidth + 2f, HoldHeight + 1f, 6f), hull, new Vector2(4f, 4f));
        world.PieceBox(plane, new Vector3(0f, HoldHeight - 0.6f, hl + 6.05f), new Vector3(HoldWidth - 1f, 1.4f, 0.1f), dark, Vector2.One, solid: false);
        world.PieceBox(plane, new Vector3(0f, HoldHeight + 0.2f, 2f), new Vector3(64f, 1f, 9f), hull, new Vector2(4f, 4f), name: "Wing");
        foreach (int side in new[] { -1, 1 })
            foreach (float x in new[] { 11f, 22f })
            {
                world.PieceCylinder(plane, new Vector3(side * x, HoldHeight - 1.2f, 4f), Vector3.UnitZ, 1.3f, 6f, dark, Vector2.One, 12);
                world.PieceBox(plane, new Vector3(side * x, HoldHeight - 1.2f, 7.1f), new Vector3(5f, 0.3f, 0.2f), hull, Vector2.One, solid: false);
            }
        world.PieceBox(plane, new Vector3(0f, HoldHeight + 4.5f, -hl + 2f), new Vector3(0.8f, 8f, 6f), hull, new Vector2(4f, 4f), name: "Fin");
        world.PieceBox(plane, new Vector3(0f, HoldHeight + 1f, -hl + 2f), new Vector3(20f, 0.6f, 5f), hull, new Vector2(4f, 4f), name: "Tailplane");
        var stripe = world.Tinted(Surface.Warning, Color.white);
        foreach (int side in new[] { -1, 1 })
            world.PieceBox(plane, new Vector3(side * (hw + 1.02f), HoldHeight * 0.55f, 0f), new Vector3(0.05f, 0.8f, HoldLength - 2f), stripe, Vector2.One, solid: false);

        var body = plane.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        if (!props)
        {
            // A car that falls through the aircraft's back at speed is lifted onto it again.
            var catcher = new GameObject("Catch") { layer = LevelBuilder.TriggerLayer };
            catcher.transform.SetParent(plane.transform, false);
            catcher.transform.localPosition = new Vector3(0f, -3f, 0f);
            var box = catcher.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(HoldWidth + 2f, 3f, HoldLength);
            catcher.AddComponent<RespawnInPlane>();
            return plane;
        }

        // The tail door, hinged at the top of the opening, swinging out and up.
        var hinge = world.Piece($"{name} Door", at + new Vector3(0f, HoldHeight, -hl), Quaternion.Identity, plane.transform, LevelBuilder.GroundLayer);
        world.PieceBox(hinge, new Vector3(0f, -HoldHeight / 2f, -0.3f), new Vector3(HoldWidth + 0.6f, HoldHeight, 0.5f), stripe, new Vector2(2f, 2f), name: "Panel");
        var door = hinge.AddComponent<OpenDoor>();
        door.EndRot = new Vector3(100f, 0f, 0f);
        door.TimeScale = 3f;
        door.Open = PropSounds.Source(hinge, PropSounds.Door, volume: 0.9f);
        door.enabled = false;

        // The lamp over the door: red until the door has been open a while.
        var lampGo = new GameObject("Lamp");
        lampGo.transform.SetParent(plane.transform, false);
        lampGo.transform.localPosition = new Vector3(0f, HoldHeight - 0.4f, -hl + 1f);
        lampGo.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(1.2f, 0.5f, 0.5f));
        var lamp = lampGo.AddComponent<MeshRenderer>();
        lamp.sharedMaterial = world.Tinted(Surface.Metal, new Color(1f, 0.15f, 0.1f), new Color(0.9f, 0.08f, 0.05f));
        var light = lampGo.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.15f, 0.1f);
        light.range = 14f;
        light.intensity = 2f;

        var hold = world.Trigger($"{name} Hold", at + new Vector3(0f, HoldHeight / 2f, hl * 0.35f), new Vector3(HoldWidth - 0.4f, HoldHeight - 0.5f, HoldLength * 0.5f), 0f);
        hold.transform.SetParent(plane.transform, true);
        var start = hold.AddComponent<StartAero>();
        start.openDoorTime = 2f;
        start.OpenDoor = door;
        start.green = world.Tinted(Surface.Metal, new Color(0.1f, 1f, 0.2f), new Color(0.05f, 0.9f, 0.1f));
        start.light = light;
        start.cube = lamp;
        start.audio = PropSounds.Source(hold, PropSounds.GreenLight, spatial: 0f);
        var translate = plane.AddComponent<TranslateAero>();
        translate.speed = 28f;
        translate.enabled = false;
        start.translate = translate;

        // The ramp from the deck up to the hold floor; the aircraft takes it along when it leaves.
        const float rampLength = 8f;
        float slope = MathF.Atan2(HoldFloor, rampLength);
        var ramp = world.Piece($"{name} Ramp", at + new Vector3(0f, -HoldFloor / 2f, -hl - rampLength / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope), layer: LevelBuilder.GroundLayer);
        world.PieceBox(ramp, new Vector3(0f, -0.2f, 0f), new Vector3(HoldWidth, 0.4f, rampLength / MathF.Cos(slope) + 0.3f), dark, new Vector2(2f, 2f), name: "Plank")!
            .gameObject.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        start.rampa = ramp;
        return plane;
    }

    /// <summary>A wide layer of cloud puffs round a trigger as wide as the drop zone, which carries the layer's <see cref="ColliderCloud"/>.</summary>
    private static GameObject CloudLayer(LevelBuilder world, string name, Vector3 at, Transform? parent)
    {
        var layer = world.Piece(name, at, Quaternion.Identity, parent, LevelBuilder.TriggerLayer);
        // The trigger removes itself once passed; the puffs stay in the sky.
        var trigger = new GameObject("Trigger") { layer = LevelBuilder.TriggerLayer };
        trigger.transform.SetParent(layer.transform, false);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(900f, 12f, 900f);
        trigger.AddComponent<ColliderCloud>();
        var white = world.Tinted(Surface.Plaster, new Color(1f, 1f, 1f), new Color(0.45f, 0.45f, 0.48f));
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 500f - 250f, (float)rng.NextDouble() * 8f - 4f, (float)rng.NextDouble() * 500f - 250f);
            if (MathF.Abs(p.X) < 22f && MathF.Abs(p.Z) < 40f) continue;
            float s = 18f + (float)rng.NextDouble() * 30f;
            world.PieceBox(layer, p, new Vector3(s, s * 0.3f, s * 0.8f), white, new Vector2(20f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 3f), solid: false);
            world.PieceBox(layer, p + new Vector3(s * 0.2f, s * 0.15f, 0f), new Vector3(s * 0.6f, s * 0.3f, s * 0.5f), white, new Vector2(20f, 20f), solid: false);
        }
        return layer;
    }
}
