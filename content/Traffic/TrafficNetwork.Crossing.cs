using Content.Kit;
using Content.Vehicles;
using Engine;
using Ostrel;

namespace Content.Traffic;

// Traffic-light crossings: poles in the level, and per traffic hand a set of light heads with their lamps and stop
// colliders, road marks for both hands, and the hand switch that shows the set of the city's hand.
public sealed partial class TrafficNetwork
{
    /// <summary>Height of the stop boxes, metres (from the road up).</summary>
    public const float StopBoxHeight = 2f;

    private Material? housing, lensOff, red, yellow, green, walk;

    private Material Housing => housing ??= new Material(new Color(0.11f, 0.12f, 0.13f)) { name = "Signal Housing", metallic = 0.4f, smoothness = 0.35f };
    private Material LensOff => lensOff ??= new Material(new Color(0.05f, 0.05f, 0.05f)) { name = "Signal Lens", smoothness = 0.9f };
    private Material Red => red ??= Lit("Signal Red", new Color(1f, 0.12f, 0.08f));
    private Material Yellow => yellow ??= Lit("Signal Yellow", new Color(1f, 0.72f, 0.05f));
    private Material Green => green ??= Lit("Signal Green", new Color(0.15f, 1f, 0.45f));
    private Material Walk => walk ??= Lit("Signal Walk", new Color(0.9f, 1f, 0.95f));

    private static Material Lit(string name, Color c) => new(c) { name = name, smoothness = 0.9f, emissionColor = c * 2.2f };

    /// <summary>
    /// Traffic lights at a kit crossing built with <c>stopLines: false</c>: a pole by each arm (solid, in the level),
    /// then under the traffic root a hand switch with a right-hand set (heads right of the arriving lanes), a
    /// left-hand set and a left-hand variant with horizontal heads, each a <see cref="TrafficLights2"/> whose heads
    /// hold back the arriving lanes with a "Stop" box and the pedestrians with a "StopPedestrian" box; and the stop
    /// lines of both hands as road marks. Arms ahead and back are the controller's north and south.
    /// </summary>
    public TFShiftHand2 Crossing(LevelBuilder level, RoadJunction junction, RoadStyle style)
    {
        var root = new GameObject($"Crossing {junction.Centre.X:0},{junction.Centre.Z:0}");
        root.transform.SetParent(Root.transform, false);
        var sw = root.AddComponent<TFShiftHand2>();
        var arms = junction.Exits.Keys.Order().ToArray();
        float hw = style.HalfWidth, q = style.OuterHalfWidth, lanes = style.LanesEachWay * style.LaneWidth;
        var centre = junction.Centre;
        RoadPose Out(int angle) => new(centre, junction.Yaw + angle);

        // A pole at each side of every arm's mouth (each hand uses one of them per arm).
        foreach (int a in arms)
            foreach (int side in new[] { -1, 1 })
            {
                var foot = PolePlace(Out(a), side, hw, q);
                level.Box(null, foot + new Vector3(0f, 1.9f, 0f), new Vector3(0.16f, 3.8f, 0.16f), Surface.Metal);
            }

        sw.rightHandObjects = LightSet(root.transform, "RightHand", junction, arms, hw, q, lanes, rightHand: true, horizontal: false);
        sw.leftHandObjects = LightSet(root.transform, "LeftHand", junction, arms, hw, q, lanes, rightHand: false, horizontal: false);
        sw.leftHandObjectsJapan = LightSet(root.transform, "LeftHandVariant", junction, arms, hw, q, lanes, rightHand: false, horizontal: true);

        // Stop lines across the arriving lanes: on the left of each arm seen going out for right-hand traffic, on the right for left-hand.
        RoadMark(level, root.transform, "Road-Mark", "RoadMark", junction, arms, q, lanes, rightHand: true);
        RoadMark(level, root.transform, "Road-Mark-Rev", "RoadMarkRev", junction, arms, q, lanes, rightHand: false);
        return sw;
    }

    /// <summary>The foot of the pole on <paramref name="side"/> (−1 left, +1 right, seen going out) of an arm's mouth.</summary>
    private static Vector3 PolePlace(RoadPose arm, int side, float hw, float q)
        => arm.Ahead(q + 0.8f).Beside(side * (hw + MathF.Min(2f, MathF.Max(0.6f, (q - hw) * 0.6f)))) + Vector3.UnitY * (LevelBuilder.RoadLift + 0.15f);

    private TrafficLights2 LightSet(Transform parent, string name, RoadJunction junction, int[] arms, float hw, float q, float lanes, bool rightHand, bool horizontal)
    {
        var set = new GameObject(name);
        set.transform.SetParent(parent, false);
        var controller = set.AddComponent<TrafficLights2>();
        var body = new LevelMesh();
        foreach (int a in arms)
        {
            var arm = new RoadPose(junction.Centre, junction.Yaw + a);
            // The arriving lanes lie left of the arm seen going out with right-hand traffic.
            int side = rightHand ? -1 : 1;
            var head = Head(set.transform, body, arm, side, hw, q, lanes, horizontal);
            switch (a)
            {
                case 0: controller.trafficLight_N = head; break;
                case 180: controller.trafficLight_S = head; break;
                case 90: controller.trafficLight_E = head; break;
                default: controller.trafficLight_W = head; break;
            }
        }
        var housing = new GameObject("Heads");
        housing.transform.SetParent(set.transform, false);
        housing.AddComponent<MeshFilter>().sharedMesh = body.ToMesh(name + " Heads");
        housing.AddComponent<MeshRenderer>().sharedMaterial = Housing;
        return controller;
    }

    /// <summary>One head facing the lanes arriving at an arm: its housing into <paramref name="body"/>, its lamps and stop boxes as objects.</summary>
    private TrafficLight Head(Transform set, LevelMesh body, RoadPose arm, int side, float hw, float q, float lanes, bool horizontal)
    {
        var go = new GameObject($"Head {arm.Yaw:0}");
        go.transform.SetParent(set, false);
        var light = go.AddComponent<TrafficLight>();
        var foot = PolePlace(arm, side, hw, q);
        // The lenses look out along the arm, at the cars coming in; the walk signal looks across the arm.
        var facing = arm.Rotation;
        var across = Mathf.Euler(0f, arm.Yaw - side * 90f, 0f);
        var up = Vector3.UnitY;
        var carHead = foot + up * (horizontal ? 3.5f : 3.1f) + arm.Forward * 0.15f;
        var pedHead = foot + up * 2.2f + arm.Right * (-side * 0.15f);
        Vector3 size = horizontal ? new Vector3(0.95f, 0.34f, 0.26f) : new Vector3(0.34f, 0.95f, 0.26f);
        body.Box(carHead, size, facing, Vector2.One);
        body.Box(pedHead, new Vector3(0.3f, 0.6f, 0.22f), across, Vector2.One);
        // Lamp places: red, yellow, green top to bottom (left to right on a horizontal head); walk signal: stop over walk.
        Vector3 Slot(int i) => carHead + Vector3.Transform(horizontal ? new Vector3(-0.3f + 0.3f * i, 0f, 0.135f) : new Vector3(0f, 0.3f - 0.3f * i, 0.135f), facing);
        Vector3 PedSlot(int i) => pedHead + Vector3.Transform(new Vector3(0f, 0.14f - 0.28f * i, 0.115f), across);
        for (int i = 0; i < 3; i++) body.Box(Slot(i) - Vector3.Transform(new Vector3(0, 0, 0.004f), facing), new Vector3(0.2f, 0.2f, 0.01f), facing, Vector2.One);
        var lens = new Vector3(0.2f, 0.2f, 0.012f);
        var pedLens = new Vector3(0.2f, 0.2f, 0.012f);
        light.Red = Lamps(go.transform, "Red", (Slot(0), facing, lens, Red), (PedSlot(0), across, pedLens, Red));
        light.Yellow = Lamps(go.transform, "Yellow", (Slot(1), facing, lens, Yellow), (PedSlot(0), across, pedLens, Red));
        light.Green = Lamps(go.transform, "Green", (Slot(2), facing, lens, Green), (PedSlot(0), across, pedLens, Red));
        light.Pedestrians = Lamps(go.transform, "Pedestrians", (Slot(0), facing, lens, Red), (PedSlot(1), across, pedLens, Walk));

        // The stop box just beyond the stop line, across the arriving lanes; the pedestrians' over the zebra.
        var stopPose = arm.Ahead(q + 0.2f);
        light.StopCollider = Sensor(go.transform, "Stop", stopPose.Beside(side * lanes * 0.5f) + up * (LevelBuilder.RoadLift + StopBoxHeight * 0.5f + 0.2f),
            new Vector3(lanes, StopBoxHeight, 0.4f), arm.Rotation, GameLayers.TrafficSensor);
        light.StopPedestrianCollider = Sensor(go.transform, "StopPedestrian", arm.Ahead((hw + q) * 0.5f).Position + up * 1f,
            new Vector3(hw * 2f, 2f, MathF.Max(q - hw - 1f, 1f)), arm.Rotation, LevelBuilder.TriggerLayer);
        light.SetStatus("1");
        return light;
    }

    private static GameObject Lamps(Transform parent, string name, params (Vector3 at, Quaternion rot, Vector3 size, Material m)[] lenses)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        foreach (var (at, rot, size, m) in lenses)
        {
            var lens = new GameObject(m.name);
            lens.transform.SetParent(go.transform, false);
            lens.transform.SetPositionAndRotation(at, rot);
            lens.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(size);
            var r = lens.AddComponent<MeshRenderer>();
            r.sharedMaterial = m;
            r.castShadows = false;
        }
        go.SetActive(false);
        return go;
    }

    private static GameObject Sensor(Transform parent, string name, Vector3 centre, Vector3 size, Quaternion rotation, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(centre, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    /// <summary>The stop lines of one traffic hand as one object <paramref name="name"/> with the mesh child <paramref name="child"/>.</summary>
    private static void RoadMark(LevelBuilder level, Transform parent, string name, string child, RoadJunction junction, int[] arms, float q, float lanes, bool rightHand)
    {
        var mark = new GameObject(name);
        mark.transform.SetParent(parent, false);
        var mesh = new LevelMesh();
        float y = LevelBuilder.RoadLift + LevelBuilder.PaintLift;
        foreach (int a in arms)
        {
            var arm = new RoadPose(junction.Centre + Vector3.UnitY * y, junction.Yaw + a).Ahead(q - 0.4f);
            float x0 = rightHand ? -lanes : 0f, x1 = rightHand ? 0f : lanes;
            Vector3 p00 = arm.Beside(x0) - arm.Forward * 0.2f, p10 = arm.Beside(x1) - arm.Forward * 0.2f;
            Vector3 p01 = arm.Beside(x0) + arm.Forward * 0.2f, p11 = arm.Beside(x1) + arm.Forward * 0.2f;
            mesh.Quad(p00, p01, p11, p10, Vector2.One);
        }
        var go = new GameObject(child);
        go.transform.SetParent(mark.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh.ToMesh(child);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = level.Material(Surface.Paint);
        r.castShadows = false;
    }
}
