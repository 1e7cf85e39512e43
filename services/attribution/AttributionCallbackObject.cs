using Engine;

namespace Kavra.AttributionAnalytics;

/// <summary>Forwards the application's pause notifications to the attribution start-up (it connects again on resume).</summary>
public class AttributionCallbackObject : Component
{
    protected override void OnApplicationPause(bool paused) => AttributionProvider.OnApplicationPause(paused);
}
