using Content.Kit;
using Engine;

namespace Content.Scenes.MainMenu;

/// <summary>
/// The garage the main menu shows: a concrete hall with a polished floor, panelled walls, a tool wall and tyre
/// stacks along the sides, ceiling lamps over a raised turntable in the middle, and an open door at the back
/// onto an evening street. The car spot stands on the turntable's centre.
/// </summary>
internal static class GarageRoom
{
    public const float HalfWidth = 11f, Depth = 22f, Height = 6f;
    /// <summary>The top of the turntable, where preview cars stand.</summary>
    public const float TurntableTop = 0.12f;
    public const float TurntableRadius = 5f;

    /// <summary>Builds the hall and returns the car spot (on the turntable, facing the camera side).</summary>
    public static Transform Build()
    {
        var level = new LevelBuilder("Garage");
        level.Sky(SkyPreset.Evening, shadows: true).intensity = 0.55f;
        level.Ground(Surface.Asphalt);
        var floor = level.Material(Surface.Concrete);
        floor.color = new Color(0.46f, 0.47f, 0.5f);
        floor.smoothness = 0.75f;
        level.Slab("Floor", new Vector3(0, 0.01f, 0), new Vector2(HalfWidth * 2, Depth), Surface.Concrete);

        // Walls: back wall with a wide door gap, side walls, a low front edge out of view.
        float back = -Depth / 2, front = Depth / 2;
        level.Wall("Back Wall Left", new Vector3(-HalfWidth, 0, back), new Vector3(-3.5f, 0, back), Height, 0.4f, Surface.Brick);
        level.Wall("Back Wall Right", new Vector3(3.5f, 0, back), new Vector3(HalfWidth, 0, back), Height, 0.4f, Surface.Brick);
        level.Box("Door Lintel", new Vector3(0, Height - 0.9f, back), new Vector3(7f, 1.8f, 0.4f), Surface.Brick);
        level.Wall("Left Wall", new Vector3(-HalfWidth, 0, back), new Vector3(-HalfWidth, 0, front), Height, 0.4f, Surface.Plaster);
        level.Wall("Right Wall", new Vector3(HalfWidth, 0, front), new Vector3(HalfWidth, 0, back), Height, 0.4f, Surface.Plaster);
        level.Wall("Front Wall", new Vector3(HalfWidth, 0, front), new Vector3(-HalfWidth, 0, front), Height, 0.4f, Surface.Plaster);
        level.Box("Ceiling", new Vector3(0, Height + 0.15f, 0), new Vector3(HalfWidth * 2, 0.3f, Depth), Surface.Concrete, solid: false);
        // A warning stripe along the walls' foot and a painted bay round the turntable.
        level.Box("Skirting Left", new Vector3(-HalfWidth + 0.25f, 0.3f, 0), new Vector3(0.1f, 0.6f, Depth - 0.6f), Surface.Warning, solid: false);
        level.Box("Skirting Right", new Vector3(HalfWidth - 0.25f, 0.3f, 0), new Vector3(0.1f, 0.6f, Depth - 0.6f), Surface.Warning, solid: false);
        level.Line(new Vector3(-6.2f, 0.02f, -6.2f), new Vector3(6.2f, 0.02f, -6.2f), 0.18f);
        level.Line(new Vector3(-6.2f, 0.02f, 6.2f), new Vector3(6.2f, 0.02f, 6.2f), 0.18f);
        level.Line(new Vector3(-6.2f, 0.02f, -6.2f), new Vector3(-6.2f, 0.02f, 6.2f), 0.18f);
        level.Line(new Vector3(6.2f, 0.02f, -6.2f), new Vector3(6.2f, 0.02f, 6.2f), 0.18f);

        // The turntable: a low round plate of metal (sixteen wedge-shaped boxes read as a disc) with a rim.
        var plate = level.Material(Surface.Metal);
        plate.color = new Color(0.32f, 0.33f, 0.36f);
        plate.metallic = 0.8f;
        plate.smoothness = 0.7f;
        for (int i = 0; i < 16; i++)
        {
            float yaw = i * 22.5f;
            level.Box(i == 0 ? "Turntable" : null, new Vector3(0, TurntableTop / 2, 0), new Vector3(TurntableRadius * 2 * MathF.Tan(MathF.PI / 16), TurntableTop, TurntableRadius * 2),
                Surface.Metal, yaw, solid: true, layer: 0, kind: Tarvo.GroundType.Asphalt);
        }

        // Along the left wall: a tool board and tyre stacks; along the right: shelves and barrels.
        level.Box("Tool Board", new Vector3(-HalfWidth + 0.3f, 2.2f, -3f), new Vector3(0.1f, 1.8f, 5f), Surface.Metal, solid: false);
        level.Box("Workbench", new Vector3(-HalfWidth + 0.8f, 0.45f, -3f), new Vector3(1f, 0.9f, 4.4f), Surface.Bark);
        for (int i = 0; i < 3; i++)
            for (int k = 0; k < 4; k++)
                level.Box(null, new Vector3(-HalfWidth + 1.1f, 0.15f + k * 0.3f, 3.5f + i * 1.05f), new Vector3(0.9f, 0.28f, 0.9f), Surface.Metal, k * 20f, solid: k == 0);
        for (int i = 0; i < 3; i++)
            level.Box(null, new Vector3(HalfWidth - 0.6f, 1.2f + i * 1.1f, -2.5f), new Vector3(0.8f, 0.08f, 6f), Surface.Metal, solid: false);
        for (int i = 0; i < 4; i++)
            level.Box(null, new Vector3(HalfWidth - 1f, 0.5f, 2.5f + i * 0.9f), new Vector3(0.7f, 1f, 0.7f), Surface.Warning);

        // The street beyond the door.
        level.Slab("Street", new Vector3(0, 0, back - 12), new Vector2(60, 20), Surface.Asphalt);
        level.Line(new Vector3(-30, 0.02f, back - 12), new Vector3(30, 0.02f, back - 12), 0.15f, dash: 3, gap: 4);
        level.Building(null, new Vector3(-12, 0, back - 30), new Vector2(18, 12), 16, 0, BuildingStyle.Brick);
        level.Building(null, new Vector3(8, 0, back - 32), new Vector2(20, 12), 24, 0, BuildingStyle.Office);
        var lamp = Emissive();
        for (int i = -1; i <= 1; i++)
            level.Box(null, new Vector3(i * 4f, Height - 0.05f, 0.5f), new Vector3(0.35f, 0.08f, 3f), lamp, Vector2.One, 0, solid: false);
        level.Finish();

        // Lamps: a warm key light over the turntable, two fills and a strip down the hall.
        Lamp("Key Lamp", new Vector3(0, Height - 0.3f, 0.5f), new Color(1f, 0.93f, 0.8f), 2.4f, 16f, spot: true);
        Lamp("Fill Lamp Left", new Vector3(-6f, Height - 0.5f, 3f), new Color(0.8f, 0.87f, 1f), 1.2f, 14f);
        Lamp("Fill Lamp Right", new Vector3(6f, Height - 0.5f, 3f), new Color(0.8f, 0.87f, 1f), 1.2f, 14f);
        Lamp("Hall Lamp", new Vector3(0, Height - 0.5f, -7f), new Color(1f, 0.85f, 0.65f), 1f, 12f);

        var spot = new GameObject("Car Spot");
        spot.transform.position = new Vector3(0, TurntableTop, 0);
        return spot.transform;
    }

    private static Material Emissive() => new(new Color(1f, 0.97f, 0.9f)) { name = "Lamp", emissionColor = new Color(1f, 0.95f, 0.85f), unlit = true };

    private static void Lamp(string name, Vector3 position, Color color, float intensity, float range, bool spot = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var light = go.AddComponent<Light>();
        light.type = spot ? LightType.Spot : LightType.Point;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        if (spot)
        {
            light.spotAngle = 70f;
            go.transform.rotation = Mathf.Euler(90f, 0f, 0f);
        }
    }
}
