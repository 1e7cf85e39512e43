using Engine;
using Engine.DI;
using Infrastructure.Signals;

namespace Scripts.Helpers;

/// <summary>
/// Switches its object by the graphics quality: active exactly when (quality &lt; <see cref="minLevelToActivate"/>)
/// equals <see cref="activateIfQualityIsLower"/>. A switched-off object stays subscribed and comes back on a later change.
/// </summary>
public class QualityLevelActivator : Component
{
    public bool activateIfQualityIsLower;
    public int minLevelToActivate = 2;

    private SignalBus? _signalBus;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void Start()
    {
        _signalBus?.Subscribe<ChangeSettingQualitySignal>(OnQualityChange);
        OnQualityChange();
    }

    protected override void OnDestroy() => _signalBus?.TryUnsubscribe<ChangeSettingQualitySignal>(OnQualityChange);

    public void OnQualityChange() => gameObject.SetActive((QualitySettings.GetQualityLevel() < minLevelToActivate) == activateIfQualityIsLower);
}
