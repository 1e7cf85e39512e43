/*
 * Builds the object tree that RateMeContent registers under the rate-me module's template path.
 * Build nests canvas, backdrop, box and column, then attaches a behaviour script to each
 * interactive part; the code here decides only layout, look and which stars count as positive.
 * RateMePanelBuilder, which makes the game's own panel, borrows the star colour.
 */
using Content.Framework;
using Engine;
using Engine.UI;
using Kavra;
using Kavra.Localization;
using RateMePlugin;

namespace Content.RateMe;

/// <summary>
/// The framework's rate-me dialog, "RateMeModuleRes/RateMeCanvas": a canvas with a dimming panel (it fades in and
/// plays the voice), a box with the question, five stars (the last two rate positively), a rate button that waits
/// for a star, and a close button. Every star and button clicks.
/// </summary>
public static class RateMeDialogTemplate
{
    public const int Stars = 5;
    /// <summary>
    /// Zero-based index: with 3, "Star 4" and "Star 5" are positive and the first three are not.
    /// </summary>
    public const int FirstPositiveStar = 3;
    public const float Width = 640, Height = 330;
    public static readonly Color StarColor = new(1f, 0.78f, 0.18f, 1f);

    public static GameObject Build()
    {
        var ui = FrameworkLook.Builder();
        var root = new GameObject("RateMeCanvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster));
        root.layer = 5;
        root.GetComponent<Canvas>()!.sortingOrder = 300;
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ui.Theme.ReferenceResolution;
        scaler.matchWidthOrHeight = ui.Theme.MatchWidthOrHeight;

        var panel = ui.Backdrop(root.transform, "Panel", new Color(0f, 0f, 0f, 0f));
        panel.gameObject.AddComponent<PanelScript>().order = 10;

        var box = ui.Panel(panel.transform, "Dialog", FrameworkLook.BoxColor).Anchor(UiAnchor.Center, Width, Height);
        box.gameObject.AddComponent<PointerClickHandler>();
        // Rows of 90, 72 and 60 plus two gaps of 18 and padding of 28 at top and bottom come to
        // 314, which fits the box height of 330.
        var column = ui.Column(box.transform, spacing: 18, padding: 28);

        var text = ui.Label(column, "", 28, TextAnchor.MiddleCenter).Size(height: 90);
        text.name = "Text";
        text.gameObject.AddComponent<TextScript>();

        var row = ui.Row(column, spacing: 14, align: TextAnchor.MiddleCenter).Size(height: 72);
        row.name = "Stars";
        // Keeps the stars together in the middle; forced expansion would spread them over the
        // spare width. They need 5 × 72 + 4 × 14 = 416.
        if (row.GetComponent<HorizontalLayoutGroup>() is { } stars) stars.childForceExpandWidth = false;
        // Drawn once and shared by the five images, because each call rasterises a new texture.
        var star = StarPicture.Filled();
        for (int i = 0; i < Stars; i++)
        {
            var image = ui.Image(row, star, StarColor).Size(72, 72);
            image.name = "Star " + (i + 1);
            image.raycastTarget = true;
            image.gameObject.AddComponent<StarScript>().positive = i >= FirstPositiveStar;
            image.gameObject.AddComponent<ButtonClickSound>();
        }

        var rate = ui.Button(column, "Rate now", null, UiTone.Primary).Size(height: 60);
        rate.name = "Rate";
        FrameworkLook.BindLabel(rate, "RateNow", "Rate now");
        rate.gameObject.AddComponent<RateButtonScript>();
        rate.gameObject.AddComponent<ButtonClickSound>();

        // A child of the box rather than of the column, so the layout does not stack it under the
        // rate button.
        var close = ui.Button(box.transform, "X", null, UiTone.Neutral).Anchor(UiAnchor.TopRight, 48, 48, 12, 12);
        close.name = "Close";
        close.gameObject.AddComponent<CloseButton>();
        close.gameObject.AddComponent<ButtonClickSound>();
        return root;
    }
}
