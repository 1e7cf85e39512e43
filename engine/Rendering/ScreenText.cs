namespace Engine;

/// <summary>
/// A plain label on the screen, drawn by the window presenter over the 3D picture with the default font (ASCII).
/// <see cref="position"/> is in window pixels from the top left corner; <see cref="size"/> is the font height in pixels.
/// </summary>
public sealed class ScreenText : Component
{
    public string text { get; set; } = "";
    public Vector2 position { get; set; } = new(16, 16);
    public int size { get; set; } = 20;
    public Color color { get; set; } = Color.white;
    /// <summary>Draws a dark copy one pixel down and right, so the label reads on any background.</summary>
    public bool shadow { get; set; } = true;
}
