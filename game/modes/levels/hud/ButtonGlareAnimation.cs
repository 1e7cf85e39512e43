/*
 * Enabling the component starts a coroutine that calls MoveGlare once per lap; disabling it stops
 * the coroutine and kills the running sweep. MoveGlare is public and does not need the coroutine,
 * so a single sweep can also be started while useAutoAnimation is off.
 */
using Engine;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;

namespace Game.Ui;

/// <summary>A glare that sweeps across a button every 2 s (each sweep 0.8 s from <see cref="startPos"/> to <see cref="endPos"/>).</summary>
public class ButtonGlareAnimation : Component
{
    public const float SweepSeconds = 0.8f, LapSeconds = 2f;

    public Vector2 startPos = new(-360f, -2f);
    public Vector2 endPos = new(360f, -2f);
    public bool useAutoAnimation = true;
    public Image? glare;

    private Coroutine? _lap;
    private Tween? _sweep;

    protected override void OnEnable()
    {
        if (useAutoAnimation) _lap = StartCoroutine(GlareLap());
    }

    protected override void OnDisable()
    {
        if (_lap is not null) StopCoroutine(_lap);
        _lap = null;
        _sweep?.Kill();
    }

    public void MoveGlare()
    {
        if (glare is null || !glare) return;
        var rt = glare.rectTransform;
        _sweep?.Kill();
        rt.anchoredPosition = startPos;
        _sweep = rt.TweenAnchorPos(endPos, SweepSeconds);
    }

    private IEnumerator GlareLap()
    {
        while (true)
        {
            MoveGlare();
            // The wait begins together with the sweep, so the glare rests at endPos for 2 - 0.8 =
            // 1.2 s.
            yield return new WaitForSeconds(LapSeconds);
        }
    }
}
