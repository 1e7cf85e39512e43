using Engine;
using Engine.Tweens;
using Engine.UI;

namespace UI.TrafficMod;

/// <summary>
/// The countdown of the timer mode: a sliding HUD panel that shows the time left as "mm:ss", pulses and turns
/// yellow from 30 s down and red from 10 s down, and shows added time as a green "+mm:ss" that flies into the
/// clock. When the time is up it raises <see cref="OnTimerComplete"/> once and switches itself off, so time added
/// afterwards does not restart it.
/// </summary>
public class ReverseTimer : RetractableBase
{
    public static readonly Color Normal = new(1f, 1f, 1f, 1f);
    public static readonly Color Warning = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Danger = new(1f, 0f, 0f, 1f);
    public static readonly Color Added = new(0f, 1f, 0f, 1f);
    /// <summary>Real seconds between a bonus and the time it adds.</summary>
    public const float AddDelay = 0.4f;

    public float timeInSeconds = 120f;
    public TextLabel? timerText;
    public TextLabel? addTime;

    [NonSerialized] private float _timeRemaining;
    [NonSerialized] private bool _isRunning;
    [NonSerialized] private Tween? _pulseTween;
    [NonSerialized] private Sequence? _addSequence;
    [NonSerialized] private Vector3 _addStart;
    [NonSerialized] private bool _addStartKnown;

    public event Action? OnTimerComplete;

    public float TimeRemaining => _timeRemaining;
    public bool IsRunning => _isRunning;
    public bool IsPulsing => _pulseTween is { isActive: true };

    protected override void Awake()
    {
        base.Awake();
        if (addTime is not null && addTime)
        {
            _addStart = addTime.transform.localPosition;
            _addStartKnown = true;
            addTime.gameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _pulseTween?.Kill();
        _addSequence?.Kill();
    }

    public void StartTimer() => _isRunning = true;

    public void StopTimer() => _isRunning = false;

    public void ResetTimer()
    {
        _timeRemaining = timeInSeconds;
        Refresh();
    }

    /// <summary>Adds <paramref name="seconds"/> after <see cref="AddDelay"/> real seconds, with the added-time animation.</summary>
    public void AddTime(float seconds)
    {
        if (!float.IsFinite(seconds)) return;
        Tween.DelayedCall(AddDelay, () =>
        {
            if (this is null || !this) return;
            _timeRemaining += seconds;
            ShowAddedTimeAnimation(seconds);
        }).SetTarget(this);
    }

    protected override void Update()
    {
        if (!_isRunning) return;
        if (_timeRemaining > 0f)
        {
            _timeRemaining -= Time.deltaTime;
            Refresh();
            return;
        }
        OnTimerComplete?.Invoke();
        enabled = false;
    }

    /// <summary>The label shows the time left and its colour band.</summary>
    public void Refresh()
    {
        if (timerText is null || !timerText) return;
        timerText.text = Format(_timeRemaining);
        if (_timeRemaining <= 30f)
        {
            if (_pulseTween is not { isActive: true })
                _pulseTween = timerText.transform.TweenScale(new Vector3(1.2f, 1.2f, 1f), 0.5f).SetLoops(-1, LoopType.Yoyo);
            timerText.color = _timeRemaining <= 10f ? Danger : Warning;
        }
        else
        {
            timerText.color = Normal;
            if (_pulseTween is { isActive: true })
            {
                _pulseTween.Kill();
                timerText.transform.localScale = Vector3.One;
            }
            _pulseTween = null;
        }
    }

    /// <summary>"mm:ss" of a time in seconds (whole seconds, never negative).</summary>
    public static string Format(float seconds)
    {
        var span = TimeSpan.FromSeconds(MathF.Max(0f, float.IsFinite(seconds) ? seconds : 0f));
        return span.ToString(@"mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowAddedTimeAnimation(float seconds)
    {
        if (addTime is null || !addTime) return;
        var t = addTime.transform;
        if (!_addStartKnown) { _addStart = t.localPosition; _addStartKnown = true; }
        _addSequence?.Kill();
        t.localPosition = _addStart;
        addTime.text = "+" + Format(seconds);
        addTime.color = Added;
        addTime.gameObject.SetActive(true);
        var scale = t.localScale;
        var target = timerText is not null && timerText ? timerText.transform.position : t.position;
        _addSequence = Tween.Sequence();
        _addSequence.Append(t.TweenMove(target, 1f));
        _addSequence.Join(t.TweenScale(scale * 1.5f, 0.5f).SetLoops(2, LoopType.Yoyo));
        _addSequence.Join(addTime.TweenAlpha(0f, 1f));
        _addSequence.SetUpdate(true);
        _addSequence.OnComplete(() =>
        {
            if (addTime is null || !addTime) return;
            addTime.gameObject.SetActive(false);
            t.localPosition = _addStart;
            t.localScale = scale;
            addTime.color = Added;
        });
    }
}
