/*
 * Builds the trailer in code as a tree of game objects. Register hands Build to the host's
 * resources under Path, and Build returns the finished root. Build makes the root first, since
 * VehicleParts.Child copies the parent's layer and places parts relative to it. Meshes, colliders,
 * leg, coupling, rigid body and wheels follow, and the TrailerController comes last because it is
 * given references to those parts. The static positions and sizes are shared between the visible
 * parts, the wheels and the controller, so changing one moves all of them together.
 */
using Content.Cars;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Vehicles;

/// <summary>
/// The trailer template "Prefabs/Vehicles/Trailer": a single-axle flatbed with side boards, an A-frame drawbar
/// ending in the coupling head, a parking leg that carries the nose while parked, and a coupling trigger around
/// the head that cars notice. The root stands on the ground under the axle, the drawbar pointing along +Z.
/// </summary>
public static class TrailerTemplate
{
    public const string Path = "Prefabs/Vehicles/Trailer";
    /// <summary>
    /// Used twice: as the rigid body's mass and as the load the wheel springs and brakes are tuned
    /// for, so the two stay in step.
    /// </summary>
    public const float Mass = 320f;
    public const float WheelRadius = 0.33f;
    /// <summary>The coupling head, from the root.</summary>
    public static readonly Vector3 ConnectorPosition = new(0f, 0.5f, 2.4f);
    /// <summary>The parking leg: resting on the ground, and raised while coupled.</summary>
    public static readonly Vector3 LegDown = new(0f, 0.22f, 1.95f), LegUp = new(0f, 0.5f, 1.95f);

    public static void Register(EngineHost host) => host.Resources.RegisterTemplate(Path, Build);

    public static GameObject Build()
    {
        // An unknown layer name gives a negative index, which falls back to layer 0. The layer
        // must be set here, before any child is made, because children copy it.
        int layer = LayerMask.NameToLayer("Vehicle");
        var root = new GameObject("Trailer") { layer = layer < 0 ? 0 : layer };
        var t = root.transform;
        var paint = new Material(new Color(0.16f, 0.33f, 0.55f)) { name = "Trailer Paint", metallic = 0.35f, smoothness = 0.7f, doubleSided = true };
        var steel = new Material(new Color(0.62f, 0.64f, 0.66f)) { name = "Galvanised", metallic = 0.85f, smoothness = 0.55f };
        var dark = new Material(new Color(0.08f, 0.08f, 0.09f)) { name = "Chassis", smoothness = 0.3f };
        var rubber = new Material(new Color(0.05f, 0.05f, 0.05f)) { name = "Tyre", smoothness = 0.15f };
        var wood = new Material(new Color(0.45f, 0.33f, 0.2f)) { name = "Deck", smoothness = 0.2f };
        var red = new Material(new Color(0.6f, 0.04f, 0.03f)) { name = "Tail Light", smoothness = 0.9f, emissionColor = new Color(0.08f, 0f, 0f) };

        // Deck, boards and mudguards: one mesh per material slot.
        var body = new MeshData(4);
        body.AddBox(0, new Vector3(0f, 0.62f, -0.15f), new Vector3(1.6f, 0.06f, 2.6f));
        body.AddBox(1, new Vector3(-0.78f, 0.82f, -0.15f), new Vector3(0.04f, 0.34f, 2.6f));
        body.AddBox(1, new Vector3(0.78f, 0.82f, -0.15f), new Vector3(0.04f, 0.34f, 2.6f));
        body.AddBox(1, new Vector3(0f, 0.82f, 1.13f), new Vector3(1.6f, 0.34f, 0.04f));
        body.AddBox(1, new Vector3(0f, 0.82f, -1.43f), new Vector3(1.6f, 0.34f, 0.04f));
        body.AddBox(2, new Vector3(-0.82f, 0.99f, -0.15f), new Vector3(0.08f, 0.03f, 2.64f));
        body.AddBox(2, new Vector3(0.82f, 0.99f, -0.15f), new Vector3(0.08f, 0.03f, 2.64f));
        // These x values match the wheels' below, so each guard sits over its wheel. The wheel top
        // rests at 0.66 and the plate's underside is at 0.725.
        foreach (float x in new[] { -0.96f, 0.96f })
        {
            body.AddBox(2, new Vector3(x, 0.74f, 0f), new Vector3(0.26f, 0.03f, 0.86f));
            body.AddBox(2, new Vector3(x, 0.6f, 0.44f), new Vector3(0.26f, 0.28f, 0.03f));
            body.AddBox(2, new Vector3(x, 0.6f, -0.44f), new Vector3(0.26f, 0.28f, 0.03f));
        }
        // Chassis: side members, the axle beam and the A-frame to the head.
        body.AddBox(3, new Vector3(-0.55f, 0.54f, -0.15f), new Vector3(0.08f, 0.1f, 2.6f));
        body.AddBox(3, new Vector3(0.55f, 0.54f, -0.15f), new Vector3(0.08f, 0.1f, 2.6f));
        body.AddBox(3, new Vector3(0f, 0.42f, 0f), new Vector3(1.8f, 0.07f, 0.07f));
        body.AddBox(3, new Vector3(0f, 0.5f, 1.75f), new Vector3(0.1f, 0.09f, 1.3f));
        // Approximates two slanting beams with unrotated boxes. As k goes from 0 to 1, x shrinks
        // from 0.55 to 0 and z grows from 1.15 to 2.1, where the sides meet. Steps of 0.19 in z
        // with boxes 0.22 long leave a small overlap along the drawbar.
        for (int i = 0; i < 6; i++)
        {
            float k = i / 5f;
            float x = 0.55f * (1f - k);
            float z = 1.15f + 0.95f * k;
            body.AddBox(3, new Vector3(-x, 0.52f, z), new Vector3(0.08f, 0.08f, 0.22f));
            body.AddBox(3, new Vector3(x, 0.52f, z), new Vector3(0.08f, 0.08f, 0.22f));
        }
        body.AddBox(2, ConnectorPosition - new Vector3(0f, 0f, 0.06f), new Vector3(0.14f, 0.13f, 0.24f));
        VehicleParts.Shape(t, "Body", Vector3.Zero, body, wood, paint, steel, dark);

        var tail = new MeshData(1);
        tail.AddBox(0, new Vector3(-0.62f, 0.86f, -1.46f), new Vector3(0.22f, 0.1f, 0.03f));
        tail.AddBox(0, new Vector3(0.62f, 0.86f, -1.46f), new Vector3(0.22f, 0.1f, 0.03f));
        VehicleParts.Shape(t, "TailLights", Vector3.Zero, tail, red);

        // Colliders: the deck with its boards, the drawbar.
        VehicleParts.Box(root, new Vector3(0f, 0.8f, -0.15f), new Vector3(1.6f, 0.42f, 2.6f));
        // The child has no offset, so the box is given in root coordinates. It spans z 1.1 to 2.4,
        // ending at the coupling point.
        var drawbar = VehicleParts.Child(t, "DrawbarCollider", Vector3.Zero);
        VehicleParts.Box(drawbar, new Vector3(0f, 0.5f, 1.75f), new Vector3(0.3f, 0.14f, 1.3f));

        // The parking leg: a post with a foot; its collider carries the nose while parked.
        var legMesh = new MeshData(1);
        // The leg mesh is centred on its own origin, with the foot's underside at -0.205. At
        // LegDown that is 0.015 above the root's plane, and at LegUp it is 0.295.
        legMesh.AddBox(0, Vector3.Zero, new Vector3(0.07f, 0.4f, 0.07f));
        legMesh.AddBox(0, new Vector3(0f, -0.19f, 0f), new Vector3(0.16f, 0.03f, 0.16f));
        var leg = VehicleParts.Shape(t, "SupportLeg", LegDown, legMesh, dark);
        VehicleParts.Box(leg, Vector3.Zero, new Vector3(0.16f, 0.41f, 0.16f));

        var connector = VehicleParts.Child(t, "TrailerConnector", ConnectorPosition);
        var trigger = VehicleParts.Child(connector.transform, "ConnectorTrigger", Vector3.Zero);
        // Replaces the layer copied from the parent. Max turns the -1 of an unknown layer into 0.
        trigger.layer = Math.Max(0, LayerMask.NameToLayer("TrailerConnector"));
        var box = VehicleParts.Box(trigger, Vector3.Zero, new Vector3(2.2f, 1.4f, 2.4f));
        // Without this the 2.2 by 1.4 by 2.4 box around the head would be a solid obstacle to
        // approaching cars.
        box.isTrigger = true;

        // Lies 0.22 ahead of the axle, so weight acting here presses the nose down. With the leg
        // at z 1.95, the leg would bear 0.22 / 1.95, about 11 percent.
        var com = VehicleParts.Child(t, "CenterOfMass", new Vector3(0f, 0.55f, 0.22f));

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = Mass;
        rb.drag = 0.02f;
        rb.angularDrag = 0.1f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;

        var wheels = new List<Wheel>();
        foreach (var (name, x) in new[] { ("RL", -0.96f), ("RR", 0.96f) })
        {
            // The centre sits one radius up, so the tyre touches the ground plane. With 320 kg on
            // 2 wheels, VehicleParts.Wheel gets a share of 640, hence a spring of 19200 and a
            // damper of 2304.
            var w = VehicleParts.Wheel(t, name, new Vector3(x, WheelRadius, 0f), WheelRadius, 0.18f, Mass, 2, rubber, steel);
            // Half a turn makes the left rim show the same face outwards as the right one. The
            // lookup depends on the child name that VehicleParts.Wheel gives the view.
            if (x < 0f) w.transform.Find("WheelView")!.localRotation = Mathf.AngleAxis(180f, Vector3.UnitY);
            wheels.Add(w);
        }

        var trailer = root.AddComponent<TrailerController>();
        trailer.VehicleName = "Trailer";
        trailer.Wheels = wheels.ToArray();
        trailer.ZIZ = com.transform;
        trailer.TrailerConnectorPosition = connector.transform;
        // The leg was built at LegDown, so it already matches the disconnected position. Both
        // positions are relative to the root, the leg's parent.
        trailer.TrailerSupportObject = leg;
        trailer.DisconnectedSupportPosition = LegDown;
        trailer.ConnectedSupportPosition = LegUp;
        return root;
    }
}
