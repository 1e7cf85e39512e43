using Content.Kit;
using Content.Levels;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Game.Cars;
using Game.Down;
using Game.Environment.Boosters;
using Scripts.Game.Down;
using Tarvo;

namespace Content.Scenes.Down;

/// <summary>
/// The Down scene: a square plaza in a ring of red rock, with four numbered tunnels leading off it, each ending
/// over its own bottomless shaft. A shaft is five holes 255 m deep, walled in banded concrete, with ledges and
/// beams to dodge and coins, nitro and repair kits on the way down; once the car has fallen past a hole below the
/// top one, the top one moves to the bottom, so the shaft never ends. Over each tunnel mouth a sign shows the
/// tunnel's deepest fall. The HUD adds the depth meter, the record panel and the stick that steers the fall.
/// </summary>
public static class DownScene
{
    public const string Name = "Down";
    public static readonly Vector3 Spawn = new(0f, 0.15f, -14f);
    public const float PlazaHalf = 30f;
    public const float TunnelLength = 30f;
    public const float TunnelWidth = 10f;
    public const float ShaftInner = 24f;
    public const float HoleDepth = DownTunnel.RecycleDrop / HolesPerShaft;
    public const int HolesPerShaft = 5;
    public const float MaxStuckSeconds = 4f;

    /// <summary>The middle of tunnel <paramref name="tunnel"/>'s shaft at the plaza's height.</summary>
    public static Vector3 ShaftCentre(TunnelEnum tunnel) => Along(Heading(tunnel), PlazaHalf + TunnelLength + ShaftInner / 2f);

    /// <summary>Which way tunnel <paramref name="tunnel"/> leads off the plaza (degrees; 1 north, then clockwise).</summary>
    public static float Heading(TunnelEnum tunnel) => ((int)tunnel - 1) * 90f;

    private static Vector3 Along(float heading, float distance)
        => new(MathF.Sin(heading * Mathf.Deg2Rad) * distance, 0f, MathF.Cos(heading * Mathf.Deg2Rad) * distance);

    private static readonly Color[] TunnelColors =
    [
        new(1f, 0.78f, 0.2f), new(0.3f, 0.75f, 1f), new(0.45f, 0.95f, 0.45f), new(1f, 0.4f, 0.35f),
    ];

    public static void Build(Scene scene)
    {
        var world = new LevelBuilder("Plaza");
        world.Sky(SkyPreset.Day);
        LevelScene.Basics(Spawn, 0f);
        BuildPlaza(world);

        var managerGo = new GameObject("DownManager");
        var tunnels = managerGo.AddComponent<DownTunnels>();
        for (int i = 1; i <= 4; i++) tunnels.downTunnels.Add(BuildTunnel(world, (TunnelEnum)i));
        world.Finish();

        var hud = BuildHud();
        var start = new GameObject("StartHeight");
        start.transform.position = Vector3.Zero;
        hud.counter.startDistance = start.transform;
        hud.counter.maxStuckTime = MaxStuckSeconds;

        var manager = managerGo.AddComponent<DownManager>();
        manager.downTunnels = tunnels;
        manager.deepCounter = hud.counter;
        manager.joystickController = hud.joystick;
        manager.tunnelRecordPanel = hud.record;
        var air = managerGo.AddComponent<FallCarControl>();
        air.joystickController = hud.joystick;
    }

    private static void BuildPlaza(LevelBuilder world)
    {
        world.Slab("Plaza", new Vector3(0f, 0f, 0f), new Vector2(PlazaHalf * 2f, PlazaHalf * 2f), Surface.Paving, depth: 2f, kind: GroundType.Asphalt);
        world.Slab(null, new Vector3(0f, 0.02f, 0f), new Vector2(18f, 18f), Surface.Asphalt, depth: 0.1f);
        for (int i = 0; i < 4; i++)
        {
            float h = i * 90f;
            world.Line(Along(h, 9.5f), Along(h, PlazaHalf), 0.4f, Surface.YellowPaint);
        }
        // Red rock in the four corners beyond the plaza; the tunnels and the shafts' rims close the ring.
        var rock = world.Tinted(Surface.Dirt, new Color(0.72f, 0.42f, 0.3f));
        float far = PlazaHalf + TunnelLength + ShaftInner + 8f;
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            float mid = (PlazaHalf + far) / 2f, size = far - PlazaHalf;
            world.Box(null, new Vector3(x * mid, 10f, z * mid), new Vector3(size, 20f, size), rock, new Vector2(6f, 6f));
            world.Box(null, new Vector3(x * (mid + 6f), 24f, z * (mid + 6f)), new Vector3(size - 20f, 8f, size - 20f), rock, new Vector2(6f, 6f));
        }
        // Desert beyond the rock, left open over the shafts.
        float edge = far + 400f;
        foreach (var (x, z, w, d) in new[] { (0f, (far + edge) / 2f, edge * 2f, edge - far), (0f, -(far + edge) / 2f, edge * 2f, edge - far),
                     ((far + edge) / 2f, 0f, edge - far, far * 2f), (-(far + edge) / 2f, 0f, edge - far, far * 2f) })
            world.Slab(null, new Vector3(x, -0.5f, z), new Vector2(w, d), Surface.Sand, depth: 1f);
        for (int i = 0; i < 6; i++)
            world.Tree(new Vector3(-PlazaHalf + 4f + i * 11f, 0f, -PlazaHalf + 3f), 6f);
    }

    private static DownTunnel BuildTunnel(LevelBuilder world, TunnelEnum which)
    {
        float h = Heading(which);
        var rot = Mathf.Euler(0f, h, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var color = TunnelColors[(int)which - 1];
        var roadMid = Along(h, PlazaHalf + TunnelLength / 2f);
        world.Box(null, roadMid + new Vector3(0f, -0.6f, 0f), new Vector3(TunnelWidth, 1.2f, TunnelLength), Surface.Asphalt, h, layer: LevelBuilder.GroundLayer, kind: GroundType.Asphalt);
        world.Line(Along(h, PlazaHalf), Along(h, PlazaHalf + TunnelLength), 0.3f, Surface.Paint, dash: 3f, gap: 3f);
        var wall = world.Tinted(Surface.Concrete, new Color(0.8f, 0.8f, 0.82f));
        foreach (int side in new[] { -1, 1 })
            world.Box(null, roadMid + right * side * (TunnelWidth / 2f + 0.5f) + new Vector3(0f, 3.5f, 0f), new Vector3(1f, 7f, TunnelLength), wall, new Vector2(4f, 4f), h);
        world.Box(null, roadMid + new Vector3(0f, 7.4f, 0f), new Vector3(TunnelWidth + 2f, 0.8f, TunnelLength), Surface.Concrete, h);
        // Lamps down the tunnel roof, in the tunnel's colour.
        var lamp = world.Tinted(Surface.Metal, color, color * 0.9f);
        for (float d = 3f; d < TunnelLength; d += 6f)
            world.Box(null, Along(h, PlazaHalf + d) + new Vector3(0f, 6.95f, 0f), new Vector3(2.4f, 0.1f, 0.8f), lamp, Vector2.One, h, solid: false);
        // The portal over the mouth and its sign.
        var mouth = Along(h, PlazaHalf);
        world.Box(null, mouth + new Vector3(0f, 8.4f, 0f), new Vector3(TunnelWidth + 4f, 2f, 1.2f), lamp, Vector2.One, h);

        var go = world.Trigger($"Tunnel {(int)which}", roadMid + Along(h, TunnelLength / 2f - 6f) + new Vector3(0f, 3f, 0f), new Vector3(TunnelWidth, 6f, 12f), h);
        var tunnel = go.AddComponent<DownTunnel>();
        tunnel.tunnelCount = which;
        tunnel.record = Sign(mouth + new Vector3(0f, 8.4f, 0f) - Along(h, 0.65f), h, $"TUNNEL {(int)which}", color);

        var shaft = ShaftCentre(which);
        BuildRim(world, shaft, h, rot);
        for (int k = 0; k < HolesPerShaft; k++) tunnel.holes.Add(BuildHole(world, which, k, shaft, rot, color));
        return tunnel;
    }

    /// <summary>
    /// The rock either side of a tunnel, from the plaza to the shaft (its face closes the plaza's edge), and round
    /// the shaft's three far sides; a warning kerb where the road ends.
    /// </summary>
    private static void BuildRim(LevelBuilder world, Vector3 shaft, float h, Quaternion rot)
    {
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var ahead = Vector3.Transform(Vector3.UnitZ, rot);
        float half = ShaftInner / 2f, wallOut = TunnelWidth / 2f + 1f;
        var rock = world.Tinted(Surface.Dirt, new Color(0.62f, 0.36f, 0.26f));
        float along = PlazaHalf + TunnelLength / 2f, width = PlazaHalf - wallOut;
        foreach (int side in new[] { -1, 1 })
            world.Box(null, Along(h, along) + right * side * (wallOut + width / 2f) + new Vector3(0f, 7f, 0f), new Vector3(width, 14f, TunnelLength), rock, new Vector2(6f, 6f), h);
        world.Box(null, shaft - ahead * (half - 0.3f) + new Vector3(0f, 0.05f, 0f), new Vector3(TunnelWidth, 0.1f, 0.6f), Surface.Warning, h, solid: false);
        world.Box(null, shaft + ahead * (half + 4f) + new Vector3(0f, 7f, 0f), new Vector3(ShaftInner + 16f, 14f, 8f), rock, new Vector2(6f, 6f), h);
        foreach (int side in new[] { -1, 1 })
            world.Box(null, shaft + right * side * (half + 4f) + new Vector3(0f, 7f, 0f), new Vector3(8f, 14f, ShaftInner), rock, new Vector2(6f, 6f), h);
    }

    /// <summary>
    /// Hole <paramref name="k"/> of a shaft: a piece whose top is <paramref name="k"/> holes below the plaza, with its
    /// four walls, the ledges and beams in it, its pick-ups and the trigger the car falls out of at its bottom.
    /// </summary>
    private static Hole BuildHole(LevelBuilder world, TunnelEnum which, int k, Vector3 shaft, Quaternion rot, Color color)
    {
        var piece = world.Piece($"Tunnel {(int)which} Hole {k}", shaft - new Vector3(0f, k * HoleDepth, 0f), rot, layer: LevelBuilder.GroundLayer);
        float half = ShaftInner / 2f, d = HoleDepth;
        var concrete = world.Tinted(Surface.Concrete, k % 2 == 0 ? new Color(0.78f, 0.76f, 0.74f) : new Color(0.66f, 0.68f, 0.72f));
        var band = world.Tinted(Surface.Metal, color, color * 0.8f);
        var ledge = world.Tinted(Surface.Warning, Color.white);
        for (int side = 0; side < 4; side++)
        {
            var q = Mathf.Euler(0f, side * 90f, 0f);
            var n = Vector3.Transform(Vector3.UnitZ, q);
            world.PieceBox(piece, n * (half + 1f) + new Vector3(0f, -d / 2f, 0f), new Vector3(ShaftInner + 4f, d, 2f), concrete, new Vector2(6f, 6f), q);
            for (float y = 12f; y < d; y += 25f)
                world.PieceBox(piece, n * (half - 0.02f) + new Vector3(0f, -y, 0f), new Vector3(ShaftInner, 1.2f, 0.1f), band, Vector2.One, q, solid: false);
        }
        // Obstacles: ledges out of alternating walls and beams across, none in the first stretch under the mouth.
        var rng = new Random(1000 * (int)which + k);
        for (float y = k == 0 ? 70f : 30f; y < d - 20f; y += 48f + (float)rng.NextDouble() * 12f)
        {
            int wallSide = rng.Next(4);
            var q = Mathf.Euler(0f, wallSide * 90f, 0f);
            var n = Vector3.Transform(Vector3.UnitZ, q);
            if (rng.Next(3) == 0)
            {
                // A beam right across, leaving room on both sides.
                world.PieceBox(piece, new Vector3(0f, -y, 0f), new Vector3(3f, 2.5f, ShaftInner), ledge, new Vector2(2f, 2f), q, name: "Beam");
            }
            else
            {
                float reach = 9f + (float)rng.NextDouble() * 4f;
                world.PieceBox(piece, n * (half - reach / 2f) + new Vector3(0f, -y, 0f), new Vector3(ShaftInner, 3f, reach), ledge, new Vector2(2f, 2f), q, name: "Ledge");
            }
        }
        // Pick-ups down the open middle.
        for (float y = 40f; y < d - 10f; y += 55f)
        {
            var side = Vector3.Transform(new Vector3((float)rng.NextDouble() * 12f - 6f, 0f, (float)rng.NextDouble() * 12f - 6f), rot);
            Pickup(piece, BoosterTemplates.MoneyPath, shaft - new Vector3(0f, k * d + y, 0f) + side);
        }
        Pickup(piece, BoosterTemplates.RepairPath, shaft - new Vector3(0f, k * d + d * 0.45f, 0f));
        var nitro = Pickup(piece, BoosterTemplates.NitroPath, shaft - new Vector3(0f, k * d + d * 0.8f, 0f) + Vector3.Transform(new Vector3(5f, 0f, 0f), rot));
        nitro.gameObject.AddComponent<HideBoosters>().CheckNitro = true;

        var end = new GameObject("End") { layer = LevelBuilder.TriggerLayer };
        end.transform.SetParent(piece.transform, false);
        end.transform.localPosition = new Vector3(0f, -d / 2f, 0f);
        var box = end.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(ShaftInner - 0.2f, d, ShaftInner - 0.2f);
        end.AddComponent<TriggerEndHandler>();
        var hole = piece.AddComponent<Hole>();
        hole.Collect();
        return hole;
    }

    private static Boosters Pickup(GameObject hole, string path, Vector3 at)
    {
        var booster = BoosterTemplates.Place<Boosters>(path, at);
        booster.transform.SetParent(hole.transform, true);
        return booster;
    }

    /// <summary>A lit sign facing <paramref name="yaw"/> with a title and, under it, the record label it returns.</summary>
    private static TextLabel Sign(Vector3 at, float yaw, string title, Color color)
    {
        var go = new GameObject($"{title} Sign", typeof(RectTransform), typeof(Canvas));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(1400f, 200f);
        rt.localScale = new Vector3(0.01f);
        go.transform.SetPositionAndRotation(at, Mathf.Euler(0f, yaw, 0f));
        var style = new HudStyle();
        style.Box(rt, "Back", new Color(0.05f, 0.05f, 0.07f, 0.9f));
        var t = style.Text(UiBuilder.Node("Title", rt, new Vector2(0f, 0.45f), new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero), title, 110, TextAnchor.MiddleCenter, color);
        t.raycastTarget = false;
        var record = style.Text(UiBuilder.Node("Record", rt, new Vector2(0.55f, 0.45f), new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero), ": 0.0m", 100, TextAnchor.MiddleLeft, HudStyle.Gold);
        record.raycastTarget = false;
        var hint = style.Text(UiBuilder.Node("Hint", rt, new Vector2(0f, 0f), new Vector2(1f, 0.45f), Vector2.Zero, Vector2.Zero), "deepest fall", 56, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.7f));
        hint.raycastTarget = false;
        return record;
    }

    /// <summary>The mode's HUD: the depth meter at the top, the record panel under it, and the stick at the bottom left (hidden until a run starts).</summary>
    private static (DeepCounter counter, TunnelRecordPanel record, JoystickController joystick) BuildHud()
    {
        var style = new HudStyle();
        var canvas = style.Canvas("DownHud", 5);
        var meterRt = UiBuilder.Node("Depth", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(280f, 74f));
        style.Box(meterRt, "Back", HudStyle.PanelColor, style.Pill);
        var depth = style.Text(meterRt, "0.0m", 46);
        var counter = meterRt.gameObject.AddComponent<DeepCounter>();
        counter.deep = depth;

        var recordRt = UiBuilder.Node("TunnelRecord", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 140f), new Vector2(340f, 56f));
        style.Box(recordRt, "Back", new Color(0.1f, 0.08f, 0.02f, 0.82f), style.Pill);
        var recordText = style.Text(recordRt, "", 28, TextAnchor.MiddleCenter, HudStyle.Gold);
        var record = recordRt.gameObject.AddComponent<TunnelRecordPanel>();
        record.rectTransform = recordRt;
        record.recordText = recordText;
        record.showPos = new Vector2(0f, -130f);
        record.hidePos = new Vector2(0f, 140f);

        var stickRt = UiBuilder.Node("Joystick", canvas.transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(190f, 190f), new Vector2(240f, 240f));
        var back = stickRt.gameObject.AddComponent<Image>();
        back.sprite = UiSprites.Disc(128);
        back.color = new Color(0.08f, 0.09f, 0.12f, 0.55f);
        var ring = UiBuilder.Fill("Ring", stickRt).gameObject.AddComponent<Image>();
        ring.sprite = style.Ring;
        ring.color = new Color(1f, 1f, 1f, 0.35f);
        ring.raycastTarget = false;
        var handleRt = UiBuilder.Node("Handle", stickRt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var handle = handleRt.gameObject.AddComponent<Image>();
        handle.sprite = UiSprites.Disc(96);
        handle.color = new Color(1f, 0.78f, 0.2f, 0.92f);
        handle.raycastTarget = false;
        var joystick = stickRt.gameObject.AddComponent<JoystickController>();
        joystick.background = stickRt;
        joystick.handle = handleRt;
        stickRt.gameObject.SetActive(false);
        return (counter, record, joystick);
    }
}
