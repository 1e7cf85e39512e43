using Engine;
using Engine.DI;
using Infrastructure.Signals;

namespace Game.Cars;

/// <summary>
/// Sets a reflection probe's mode from the quality level, and again on every quality change: off at the lowest
/// level, rendered once when it starts at levels 1 and 2, rendered every frame at level 3.
/// </summary>
public class ReflectionProbeController : Component
{
    public const string UnknownQualityWarning = "Неизвестный уровень качества.";

    public ReflectionProbe? reflectionProbe;
    private SignalBus? _signalBus;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void Awake()
    {
        if (reflectionProbe is null || !reflectionProbe) reflectionProbe = GetComponent<ReflectionProbe>();
        SetReflectionProbeMode();
    }

    protected override void Start() => _signalBus?.Subscribe<ChangeSettingQualitySignal>(SetReflectionProbeMode);

    protected override void OnDestroy() => _signalBus?.TryUnsubscribe<ChangeSettingQualitySignal>(SetReflectionProbeMode);

    public void SetReflectionProbeMode()
    {
        var probe = reflectionProbe;
        if (probe is null || !probe) return;
        switch (QualitySettings.GetQualityLevel())
        {
            case 0:
                probe.enabled = false;
                break;
            case 1:
            case 2:
                probe.enabled = true;
                probe.mode = ReflectionProbeMode.Realtime;
                probe.refreshMode = ReflectionProbeRefreshMode.OnAwake;
                break;
            case 3:
                probe.enabled = true;
                probe.mode = ReflectionProbeMode.Realtime;
                probe.refreshMode = ReflectionProbeRefreshMode.EveryFrame;
                break;
            default:
                Debug.LogWarning(UnknownQualityWarning);
                break;
        }
    }
}
