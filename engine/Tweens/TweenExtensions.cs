using Engine.UI;

namespace Engine.Tweens;

/// <summary>Shortcuts that tween common properties; each tween's target is the object it changes.</summary>
public static class TweenExtensions
{
    private static T On<T>(this T t, object target) where T : Tween { t.SetTarget(target); return t; }

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) => Tween.To(() => t.localScale, v => t.localScale = v, end, duration).On(t);
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) => Tween.To(() => t.position, v => t.position = v, end, duration).On(t);
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) => Tween.To(() => t.localPosition, v => t.localPosition = v, end, duration).On(t);
    /// <summary>Turns the local Euler angles to <paramref name="endEuler"/> (numbers tweened, so turns over 180 degrees are kept).</summary>
    public static Tweener<float> TweenRotate(this Transform t, Vector3 endEuler, float duration)
    {
        Vector3 from = Vector3.Zero;
        var tw = Tween.To(() => 0f, v => t.localEulerAngles = from + (endEuler - from) * v, 1f, duration);
        tw.OnStart(() => from = t.localEulerAngles);
        return tw.On(t);
    }

    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Quaternion end, float duration) => Tween.To(() => t.localRotation, v => t.localRotation = v, end, duration).On(t);
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 end, float duration) => Tween.To(() => t.anchoredPosition, v => t.anchoredPosition = v, end, duration).On(t);
    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 end, float duration) => Tween.To(() => t.sizeDelta, v => t.sizeDelta = v, end, duration).On(t);
    public static Tweener<float> TweenAlpha(this CanvasGroup g, float end, float duration) => Tween.To(() => g.alpha, v => g.alpha = v, end, duration).On(g);
    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration) => Tween.To(() => g.color.a, v => g.color = g.color.WithAlpha(v), end, duration).On(g);
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) => Tween.To(() => g.color, v => g.color = v, end, duration).On(g);
    public static Tweener<float> TweenFillAmount(this Image i, float end, float duration) => Tween.To(() => i.fillAmount, v => i.fillAmount = v, end, duration).On(i);
    public static Tweener<float> TweenValue(this Slider s, float end, float duration) => Tween.To(() => s.value, v => s.value = v, end, duration).On(s);
    public static Tweener<float> TweenVolume(this Audio.AudioSource s, float end, float duration) => Tween.To(() => s.volume, v => s.volume = v, end, duration).On(s);
    public static Tweener<float> TweenPitch(this Audio.AudioSource s, float end, float duration) => Tween.To(() => s.pitch, v => s.pitch = v, end, duration).On(s);

    /// <summary>Kills the tweens whose target is this object.</summary>
    public static int KillTweens(this object target, bool complete = false) => Tween.Kill(target, complete);
}

/// <summary>Tweens that shake a value and come back to where they began.</summary>
public static class PunchTweens
{
    /// <summary>
    /// Pushes the local scale by <paramref name="punch"/> and lets it swing back and forth around its start
    /// <paramref name="vibrato"/> times in <paramref name="duration"/> seconds, dying away, to end exactly at the start
    /// scale. <paramref name="elasticity"/> (0…1) is how far each swing overshoots to the other side.
    /// </summary>
    public static Tweener<float> TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(t);
        int swings = Math.Max(1, vibrato);
        float back = Math.Clamp(elasticity, 0f, 1f);
        Vector3? start = null;
        // The start scale is read at the first step (also inside a sequence, where start callbacks do not run).
        var tw = Tween.To(() => 0f, k => t.localScale = (start ??= t.localScale) + punch * PunchAt(k, swings, back), 1f, duration).SetEase(Ease.Linear);
        tw.SetTarget(t);
        return tw;
    }

    /// <summary>The share of the punch at progress <paramref name="k"/>: out to 1 first, then decaying swings, 0 at the end.</summary>
    internal static float PunchAt(float k, int swings, float elasticity)
    {
        if (k <= 0f || k >= 1f) return 0f;
        float phase = k * swings * MathF.PI;
        float s = MathF.Sin(phase);
        if (s < 0) s *= elasticity;
        return s * (1f - k);
    }
}
