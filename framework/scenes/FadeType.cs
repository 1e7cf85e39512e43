namespace Kavra.SceneManagement;

/// <summary>How a scene change darkens the screen. Every kind other than <see cref="Standard"/> is the filled-image wipe.</summary>
public enum FadeType
{
    Standard = 0,
    FillAmount = 1,
    Animation = 2,
}
