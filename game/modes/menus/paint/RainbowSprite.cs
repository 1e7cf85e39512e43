using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.MainMenu.ColorPanel;

/// <summary>Runs an image through the colours of the rainbow, again and again, each step over <see cref="duration"/> and the last one back to red over <see cref="transitionDuration"/>.</summary>
public class RainbowSprite : Component
{
    public Image? Image;
    public float duration = 1f;
    public float transitionDuration = 0.5f;

    private Sequence? _sequence;

    public static readonly Color[] Colors =
    [
        new(1f, 0f, 0f), new(1f, 0.5f, 0f), new(1f, 235f / 255f, 4f / 255f), new(0f, 1f, 0f), new(0f, 1f, 1f),
        new(0f, 0f, 1f), new(0.5f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, 0f),
    ];

    protected override void Start()
    {
        if (Image is null) return;
        var image = Image;
        _sequence = Tween.Sequence();
        for (int i = 1; i < Colors.Length; i++)
            _sequence.Append(image.TweenColor(Colors[i], i == Colors.Length - 1 ? transitionDuration : duration).SetEase(Ease.Linear));
        _sequence.SetLoops(-1, LoopType.Restart).SetTarget(image);
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
