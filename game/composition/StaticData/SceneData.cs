using Kavra;

namespace Infrastructure.StaticData;

/// <summary>One scene's set-up: camera range, damage factor, health, and which in-level controls are shown.</summary>
[Serializable]
public sealed class SceneData
{
    public Scenes Scenes;
    /// <summary>Far clipping distance of the player camera, m.</summary>
    public int CameraFar = 1500;
    /// <summary>Damage multiplier of the player car.</summary>
    public float DamageFactor = 1f;
    /// <summary>The player car gets a health component.</summary>
    public bool HaveHeal = true;
    public bool DisableInputIfCarDie;
    public bool RestoreCarButton = true;
    public bool ResetCarButton = true;
    public bool CameraViewButton = true;
    public bool MoneyDisplay = true;
}
