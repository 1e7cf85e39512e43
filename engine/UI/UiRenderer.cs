namespace Engine.UI;

/// <summary>Draws a UI draw list with Raylib; only ever called from the window's present pass.</summary>
internal static class UiRenderer
{
    public static void Draw(UiDrawList list) { }
}
