/*
 * Start renders the first probe and schedules a repeating tick that renders the probe at the
 * shared index, then flips it, until destruction cancels the tick.
 */
using Engine;

namespace Game.Cars;

/// <summary>Renders two reflection probes in turn, one each second; with any other number of probes it does nothing.</summary>
public class ReflectionProbeUpdater : Component
{
    public ReflectionProbe[] reflectionProbes = [];
    private int _currentProbeIndex;

    public int CurrentProbeIndex => _currentProbeIndex;

    protected override void Start()
    {
        // A null array fails this pattern too.
        if (reflectionProbes is not { Length: 2 }) return;
        _currentProbeIndex = 0;
        var first = reflectionProbes[0];
        if (first is not null && first)
        {
            first.timeSlicingMode = ReflectionProbeTimeSlicingMode.IndividualFaces;
            first.RenderProbe();
        }
        // The index is still 0, so probe 0 renders again at 1 s and probe 1 at 2 s.
        InvokeRepeating(nameof(UpdateReflectionProbe), 1f, 1f);
    }

    public void UpdateReflectionProbe()
    {
        var probe = reflectionProbes[_currentProbeIndex];
        if (probe is not null && probe) probe.RenderProbe();
        // Advances even past a missing probe, so the other keeps its two-second turn.
        _currentProbeIndex = (_currentProbeIndex + 1) % 2;
    }

    protected override void OnDestroy() => CancelInvoke(nameof(UpdateReflectionProbe));
}
