using Engine;
using Engine.UI;

namespace Kavra;

public static partial class Utils
{
    /// <summary>
    /// A task that moves the group's alpha to <paramref name="target"/> in <paramref name="duration"/> seconds of
    /// unscaled time (so it runs while paused), optionally switching the group's object on and off, then calls back.
    /// </summary>
    public static IEnumerator FadeAction(this CanvasGroup group, float target, float duration, Action? callback = null, bool toggle_object = true)
    {
        target = Math.Clamp(target, 0f, 1f);
        if (target > 0.99f && toggle_object) group.gameObject.SetActive(true);
        if (duration > 0f)
        {
            float rate = CalcMultiplier(group.alpha, target, duration);
            while (group && group.alpha != target)
            {
                float step = Time.unscaledDeltaTime * rate;
                float remaining = target - group.alpha;
                group.alpha = MathF.Abs(remaining) <= step ? target : group.alpha + MathF.Sign(remaining) * step;
                yield return null;
            }
        }
        else
        {
            group.alpha = target;
        }
        if (toggle_object && target < 0.01f && group) group.gameObject.SetActive(false);
        callback?.Invoke();
    }
}
