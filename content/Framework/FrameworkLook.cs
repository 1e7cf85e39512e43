using Engine;
using Engine.UI;

namespace Content.Framework;

/// <summary>
/// What the framework's own boxes share: the UI builder's theme (the same colours and sizes as every code-built
/// screen), a fade-in/fade-out animator on real time, and the spinner ring of progress indicators.
/// </summary>
public static class FrameworkLook
{
    public static UiBuilder Builder() => new(new UiTheme());

    /// <summary>The boxes' body: the theme's panel colour, opaque, so nothing behind shows through the text.</summary>
    public static readonly Color BoxColor = new(0.11f, 0.12f, 0.17f, 1f);

    /// <summary>Alpha 0 → 1 on "Show" and 1 → 0 on "Hide" (the object needs a canvas group), in real time.</summary>
    public static Animator FadeAnimator(GameObject go, float showSeconds = 0.18f, float hideSeconds = 0.25f)
    {
        if (go.GetComponent<CanvasGroup>() is null) go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = new AnimatorController { name = "FadeShowHide" };
        controller.AddClip(new AnimationClip("Show", showSeconds).With(ClipProperty.Alpha, AnimationCurve.Linear(0, 0, showSeconds, 1)));
        controller.AddClip(new AnimationClip("Hide", hideSeconds).With(ClipProperty.Alpha, AnimationCurve.Linear(0, 1, hideSeconds, 0)));
        controller.AddTransition(new AnimatorTransition { to = "Show", trigger = "Show" });
        controller.AddTransition(new AnimatorTransition { to = "Hide", trigger = "Hide" });
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>A white ring with soft edges, for radial-fill spinners.</summary>
    public static Sprite Ring() => MakeRing(64, 0.32f);

    private static Sprite MakeRing(int size, float thickness)
    {
        var tex = new Texture2D(size, size) { name = "Ring" };
        float c = size * 0.5f, outer = c - 1f, inner = outer * (1f - thickness);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                float a = Mathf.Clamp01(outer - d + 0.5f) * Mathf.Clamp01(d - inner + 0.5f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        tex.Apply();
        var s = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f));
        s.name = "Ring";
        return s;
    }

    /// <summary>Binds a button's label to a framework text key (it follows the language).</summary>
    public static void BindLabel(Button button, string key, string fallback)
    {
        var label = button.GetComponentInChildren<TextLabel>(true)!;
        label.text = fallback;
        label.gameObject.AddComponent<Kavra.Localization.LanguageTextKey>().text_key = key;
    }
}
