namespace Engine;

public enum ShadowQuality { Disable = 0, HardOnly = 1, All = 2 }

/// <summary>
/// What one quality level lets the window presenter spend: sun shadows, lights per object, particles drawn per
/// frame and how far objects are drawn. Headless runs only record the choice.
/// </summary>
public sealed class QualityLevel
{
    /// <summary>The lights the lighting shader takes per object at most.</summary>
    public const int ShaderLightLimit = 8;

    public QualityLevel(string name) { this.name = name ?? throw new ArgumentNullException(nameof(name)); }

    public string name { get; }
    /// <summary>Whether the sun casts shadows.</summary>
    public ShadowQuality shadows { get; set; } = ShadowQuality.All;
    /// <summary>Point, spot and directional lights lighting one object, nearest first (1 … <see cref="ShaderLightLimit"/>).</summary>
    public int pixelLightCount { get; set; } = ShaderLightLimit;
    /// <summary>Most particles drawn in one frame (all systems together); the rest are thinned out evenly.</summary>
    public int particleBudget { get; set; } = 4000;
    /// <summary>Metres from the camera beyond which whole objects are not drawn.</summary>
    public float drawDistance { get; set; } = 1000f;

    public QualityLevel Clone() => new(name) { shadows = shadows, pixelLightCount = pixelLightCount, particleBudget = particleBudget, drawDistance = drawDistance };

    /// <summary>"Low", "Medium" and "High": the levels a host has unless its options name others.</summary>
    public static QualityLevel[] Defaults() => Ladder("Low", "Medium", "High");

    /// <summary>
    /// Levels of the given names from cheapest to richest: the first draws no shadows, four lights an object, 300
    /// particles and 200 m; the last all shadows, eight lights, 4,000 particles and 1,000 m; levels between step
    /// evenly (shadows from the middle on).
    /// </summary>
    public static QualityLevel[] Ladder(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Length == 0) throw new ArgumentException("A quality ladder needs at least one level.", nameof(names));
        var levels = new QualityLevel[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float k = names.Length == 1 ? 1f : (float)i / (names.Length - 1);
            levels[i] = new QualityLevel(names[i])
            {
                shadows = k < 0.25f ? ShadowQuality.Disable : k < 0.75f ? ShadowQuality.HardOnly : ShadowQuality.All,
                pixelLightCount = (int)MathF.Round(4 + 4 * k),
                particleBudget = (int)MathF.Round(300 + 3700 * k * k),
                drawDistance = 200f + 800f * k,
            };
        }
        return levels;
    }
}
