using Engine;
using Engine.Audio;
using Engine.DI;
using Infrastructure.Signals;

namespace Game.Race;

/// <summary>
/// The state of a city race: an ordered list of gates driven <see cref="Loops"/> times. Only the current gate is
/// live; passing it lights the next; the last gate of the last lap is marked as the finish, and passing it
/// completes the race (<see cref="OnRaceCompleted"/>, then <see cref="FinishTriggerSignal"/>). Only the current
/// gate counts: driving into a gate already passed, or one still to come, changes nothing. With no laps the race
/// never completes.
/// </summary>
public class CheckPointController : Component
{
    public int loops = 1;
    /// <summary>The gate the level author copies to lay out a race; not used while playing.</summary>
    public GameObject? checkPointTemplate;
    public List<CheckPoint> checkPoints = new();
    /// <summary>Plays when a gate is passed.</summary>
    public AudioSource? audioSource;

    private int _counterPoint;
    private int _counterLoops;
    private CheckPoint? _currentPoint;
    private SignalBus? _signalBus;
    private bool _completed;

    public event Action? OnRaceStart;
    public event Action? OnRaceCompleted;
    public event Action? OnCheckPointCompleted;
    public event Action? OnLapCompleted;

    public IReadOnlyList<CheckPoint> CheckPoints => checkPoints;
    public int Loops => loops;
    public CheckPoint? CurrentPoint => _currentPoint;
    /// <summary>Gates passed in the current lap.</summary>
    public int CounterPoint => _counterPoint;
    /// <summary>Laps completed.</summary>
    public int CounterLoops => _counterLoops;
    public bool Completed => _completed;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    /// <summary>Starts the race over <paramref name="points"/>: every gate off, the first one appearing. An empty list starts nothing.</summary>
    public void Init(List<CheckPoint> points)
    {
        Unsubscribe();
        checkPoints = points.Where(p => p is not null && p).ToList();
        _counterPoint = 0;
        _counterLoops = 0;
        _completed = false;
        _currentPoint = null;
        if (checkPoints.Count == 0) return;
        foreach (var p in checkPoints) p.OnPointCompleted += ShowNextPoint;
        foreach (var p in checkPoints)
        {
            p.RemoveAllAnimation();
            p.DisablePoint();
        }
        var first = checkPoints[0];
        if (loops == 1 && checkPoints.Count == 1) first.SetFish();
        first.EnablePoint();
        _currentPoint = first;
        OnRaceStart?.Invoke();
    }

    /// <summary>The current gate was passed: light the next one, or end the lap, or complete the race.</summary>
    public void ShowNextPoint(CheckPoint point)
    {
        if (_completed || point is null || !ReferenceEquals(point, _currentPoint)) return;
        checkPoints[_counterPoint].DisablePoint();
        _counterPoint++;
        OnCheckPointCompleted?.Invoke();
        if (audioSource is not null && audioSource) audioSource.Play();

        if (_counterPoint <= checkPoints.Count - 1)
        {
            var next = checkPoints[_counterPoint];
            if (_counterLoops == loops - 1 && _counterPoint == checkPoints.Count - 1) next.SetFish();
            next.EnablePoint();
            _currentPoint = next;
            return;
        }

        _counterLoops++;
        if (_counterLoops == loops)
        {
            _completed = true;
            _currentPoint = null;
            OnLapCompleted?.Invoke();
            OnRaceCompleted?.Invoke();
            _signalBus?.Fire<FinishTriggerSignal>();
            return;
        }
        _counterPoint = 0;
        var first = checkPoints[0];
        if (_counterLoops == loops - 1 && checkPoints.Count == 1) first.SetFish();
        first.EnablePoint();
        _currentPoint = first;
        OnLapCompleted?.Invoke();
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        foreach (var p in checkPoints)
            if (p is not null && p) p.OnPointCompleted -= ShowNextPoint;
    }

    // ---- level authoring ----

    /// <summary>Turns each gate's arrows toward the following gate, and the last one's toward the first.</summary>
    public void SetArrowDirection()
    {
        for (int i = 0; i + 1 < checkPoints.Count; i++) checkPoints[i].InitDirection(checkPoints[i + 1].transform);
        if (checkPoints.Count >= 2) checkPoints[^1].InitDirection(checkPoints[0].transform);
    }

    public void EnableAllPoints()
    {
        foreach (var p in checkPoints) p.EnablePoint();
    }

    public void DisableAllPoints()
    {
        foreach (var p in checkPoints) p.DisablePoint();
    }

    public void RemoveAllPoints()
    {
        foreach (var p in checkPoints)
            if (p is not null && p) DestroyImmediate(p.gameObject);
        checkPoints.Clear();
    }
}
