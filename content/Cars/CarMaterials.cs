using Engine;

namespace Content.Cars;

/// <summary>The materials of one car model. The paint comes from outside when the type's paint is a shared asset.</summary>
public sealed class CarMaterials
{
    public required Material Paint { get; init; }
    public required Material Livery { get; init; }
    public required Material Trim { get; init; }
    public required Material Chrome { get; init; }
    public required Material Glass { get; init; }
    public required Material BrokenGlass { get; init; }
    public required Material Rubber { get; init; }
    public required Material Alloy { get; init; }
    public required Material Interior { get; init; }
    /// <summary>The inner skin of doors, hood and boot lid: what the driver sees of them from the seat.</summary>
    public required Material Lining { get; init; }
    private readonly Dictionary<CarLampGroup, (Material off, Material on)> lamps = new();
    private (Material off, Material on) policeRed, policeBlue;

    public (Material off, Material on) Lamp(CarLampGroup group) => lamps[group];
    public (Material off, Material on) PoliceLamp(bool left) => left ? policeRed : policeBlue;

    /// <summary>The paint of a car type: base colour with metallic and smoothness, named "Body".</summary>
    public static Material CreatePaint(CarDesign design) => new(design.Paint) { name = "Body", metallic = design.Metallic, smoothness = design.Smoothness, doubleSided = true };

    public static CarMaterials Create(CarDesign design, Material? paint)
    {
        var m = new CarMaterials
        {
            Paint = paint ?? CreatePaint(design),
            // The shell's own surfaces are drawn from both sides, so a camera inside the car sees its cabin walls,
            // roof and floor; the dark backing behind the windows stays one-sided, so the driver looks out through them.
            Livery = new Material(design.Livery ?? design.Paint) { name = "Livery", metallic = 0.3f, smoothness = 0.7f, doubleSided = true },
            Trim = new Material(new Color(0.07f, 0.07f, 0.08f)) { name = "Trim", metallic = 0f, smoothness = 0.25f, doubleSided = true },
            Chrome = new Material(new Color(0.86f, 0.87f, 0.9f)) { name = "Chrome", metallic = 1f, smoothness = 0.95f, doubleSided = true },
            Glass = new Material(new Color(0.12f, 0.16f, 0.2f, 0.45f)) { name = "Glass", transparent = true, metallic = 0.1f, smoothness = 0.97f, renderQueue = 3000 },
            // Cracks drawn over the tinted glass; the texture carries both colours and their see-through.
            BrokenGlass = new Material(Color.white) { name = "Glass Broken", mainTexture = GlassCracks(), transparent = true, smoothness = 0.4f, renderQueue = 3000 },
            Rubber = new Material(new Color(0.05f, 0.05f, 0.05f)) { name = "Tyre", smoothness = 0.15f },
            Alloy = new Material(new Color(0.72f, 0.73f, 0.76f)) { name = "Rim", metallic = 0.9f, smoothness = 0.8f },
            Interior = new Material(new Color(0.02f, 0.02f, 0.025f)) { name = "Interior", smoothness = 0.1f },
            Lining = new Material(new Color(0.36f, 0.34f, 0.31f)) { name = "Lining", smoothness = 0.15f },
        };
        m.lamps[CarLampGroup.Main] = LampPair("Headlight", new Color(0.85f, 0.87f, 0.9f), new Color(1f, 0.97f, 0.85f), 2.5f);
        m.lamps[CarLampGroup.Brake] = LampPair("Brake Light", new Color(0.45f, 0.03f, 0.03f), new Color(1f, 0.08f, 0.05f), 2f);
        m.lamps[CarLampGroup.TurnLeft] = LampPair("Turn Light", new Color(0.6f, 0.35f, 0.05f), new Color(1f, 0.55f, 0.05f), 2f);
        m.lamps[CarLampGroup.TurnRight] = m.lamps[CarLampGroup.TurnLeft];
        m.lamps[CarLampGroup.Reverse] = LampPair("Reverse Light", new Color(0.75f, 0.75f, 0.75f), new Color(1f, 1f, 1f), 1.5f);
        m.policeRed = LampPair("Police Red", new Color(0.4f, 0.02f, 0.02f), new Color(1f, 0.05f, 0.05f), 3f);
        m.policeBlue = LampPair("Police Blue", new Color(0.02f, 0.05f, 0.4f), new Color(0.1f, 0.2f, 1f), 3f);
        m.lamps[CarLampGroup.PoliceBar] = m.policeRed;
        return m;
    }

    /// <summary>The crack texture: one for every car type of the running game (the same pixels), else a new one.</summary>
    private static Texture2D GlassCracks()
        => (EngineRuntime.Current is not null ? Resources.Load<Texture2D>(CarModels.GlassCracksPath) : null) ?? Damage.GlassCracks.Build();

    private static (Material, Material) LampPair(string name, Color lens, Color lit, float intensity)
    {
        var off = new Material(lens) { name = name, smoothness = 0.9f, emissionColor = lens * 0.05f };
        var on = new Material(lit) { name = name + " On", smoothness = 0.9f, emissionColor = lit * intensity };
        off.EnableKeyword("_EMISSION");
        on.EnableKeyword("_EMISSION");
        return (off, on);
    }
}
