/*
 * Builds the object tree of the loading overlay once per call and returns its root. Build
 * stretches the root over its parent, then uses Child to place the wipe, text, bar and percentage
 * by anchors alone, so the layout follows any screen size. The root starts transparent and its
 * direct children inactive, so whoever shows the screen must raise the group's alpha and activate
 * the children it needs.
 */
using Engine;
using Engine.UI;
using Kavra;
using Kavra.Linker;
using Kavra.SceneManagement;

namespace Content.Framework;

/// <summary>
/// The template "FadeScreen": a full-screen dark overlay (group alpha and background on the root) whose children are
/// the filled image of the wipe and the loading UI (a "Loading…" text, a progress bar and a percentage).
/// </summary>
public static class FadeScreenTemplate
{
    /// <summary>
    /// Opaque in itself: transparency comes from the root's group alpha. The background and the
    /// wipe share it, so they match.
    /// </summary>
    public static readonly Color OverlayColor = new(0.02f, 0.02f, 0.04f, 1f);
    public const string LoadingText = "Loading...";

    public static GameObject Build()
    {
        var root = new GameObject(ServiceFade.TemplatePath, typeof(RectTransform));
        var rt = (RectTransform)root.transform;
        Stretch(rt);
        // Group alpha multiplies into the children too, so at 0 even an activated child stays
        // invisible.
        root.AddComponent<CanvasGroup>().alpha = 0f;
        var background = root.AddComponent<Image>();
        background.color = OverlayColor;
        root.AddComponent<ServiceFadeScreen>();

        // First child: the filled image of the wipe.
        var fill = Child(rt, "FillAmount", new Vector2(0, 0), new Vector2(1, 1));
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = OverlayColor;
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        // Full from the start, so once activated the wipe covers the whole screen until the amount
        // is lowered.
        fillImage.fillAmount = 1f;
        fill.gameObject.SetActive(false);

        var label = Child(rt, "LoadingText", new Vector2(0.3f, 0.14f), new Vector2(0.7f, 0.22f));
        var text = label.gameObject.AddComponent<TextLabel>();
        text.text = LoadingText;
        text.color = Color.white;
        text.fontSize = 28;
        text.alignment = TextAnchor.MiddleCenter;
        label.gameObject.SetActive(false);

        var bar = Child(rt, "ProgressBar", new Vector2(0.3f, 0.1f), new Vector2(0.7f, 0.12f));
        bar.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.2f);
        // Both x anchors are 0 and the size delta is zero, so the bar starts with no width; a
        // right anchor of 0.5 would fill half of it.
        var filled = Child(bar, "Progress", new Vector2(0, 0), new Vector2(0, 1));
        filled.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.75f, 0.2f, 1f);
        filled.gameObject.AddComponent<LoadingProgressRect>();
        bar.gameObject.SetActive(false);

        // Starts at 0.7, where the bar ends, and is centred on the same height: 0.08 to 0.14 and
        // 0.10 to 0.12 both have their middle at 0.11.
        var percent = Child(rt, "Percent", new Vector2(0.7f, 0.08f), new Vector2(0.8f, 0.14f));
        var percentText = percent.gameObject.AddComponent<TextLabel>();
        percentText.color = Color.white;
        percentText.fontSize = 20;
        percentText.alignment = TextAnchor.MiddleLeft;
        percent.gameObject.AddComponent<LoadingPercent>();
        percent.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// With the anchors in the parent's corners, a zero size delta means exactly the parent's size.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Anchors are fractions of the parent: 0.3 to 0.7 on a 1000-unit-wide parent gives 400 units.
    /// Siblings draw in creation order, so later children appear over earlier ones.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }
}
