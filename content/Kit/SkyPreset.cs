using Engine;

namespace Content.Kit;

/// <summary>
/// A time of day: sky, horizon and ambient colours, fog (its colour is the horizon's, so the far ground melts into
/// the sky), and the sun's direction (pitch down from the horizon, yaw from +Z), colour and strength.
/// </summary>
public sealed record SkyPreset(Color Sky, Color Horizon, Color Ambient, float FogDensity, float SunPitch, float SunYaw, Color SunColor, float SunIntensity)
{
    /// <summary>Clear midday: a high white sun, blue sky.</summary>
    public static readonly SkyPreset Day = new(new(0.38f, 0.6f, 0.9f), new(0.82f, 0.88f, 0.95f), new(0.4f, 0.42f, 0.47f), 0.0022f, 62, -30, new(1f, 0.98f, 0.93f), 1.1f);

    /// <summary>Afternoon: a warmer, lower sun from the left front, long shadows.</summary>
    public static readonly SkyPreset Afternoon = new(new(0.45f, 0.65f, 0.9f), new(0.86f, 0.9f, 0.94f), new(0.38f, 0.4f, 0.45f), 0.0025f, 45, -35, new(1f, 0.95f, 0.86f), 1.15f);

    /// <summary>Evening: a low golden sun, an orange horizon.</summary>
    public static readonly SkyPreset Evening = new(new(0.32f, 0.42f, 0.66f), new(0.95f, 0.72f, 0.5f), new(0.34f, 0.3f, 0.32f), 0.003f, 14, -60, new(1f, 0.72f, 0.45f), 1.05f);

    /// <summary>Overcast: a grey sky, soft light from above, thicker fog.</summary>
    public static readonly SkyPreset Overcast = new(new(0.6f, 0.63f, 0.67f), new(0.74f, 0.76f, 0.78f), new(0.5f, 0.51f, 0.53f), 0.0045f, 70, -20, new(0.85f, 0.86f, 0.88f), 0.6f);

    /// <summary>Night: a dark blue sky and a faint cold moon; lamps and headlights do the rest.</summary>
    public static readonly SkyPreset Night = new(new(0.03f, 0.05f, 0.1f), new(0.1f, 0.12f, 0.18f), new(0.12f, 0.13f, 0.18f), 0.004f, 50, 30, new(0.55f, 0.62f, 0.8f), 0.25f);

    /// <summary>The sun's rotation: it shines along its forward axis.</summary>
    public Quaternion SunRotation => Mathf.Euler(SunPitch, SunYaw, 0);

    /// <summary>Sets the scene's sky, ambient light and fog.</summary>
    public void Apply()
    {
        RenderSettings.skyColor = Sky;
        RenderSettings.horizonColor = Horizon;
        RenderSettings.ambientLight = Ambient;
        RenderSettings.fog = FogDensity > 0;
        RenderSettings.fogColor = Horizon;
        RenderSettings.fogDensity = FogDensity;
    }
}
