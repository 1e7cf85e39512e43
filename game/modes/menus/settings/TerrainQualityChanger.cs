/*
 * Compares the current quality level with a threshold, once at start and again on each quality
 * signal, and sets the terrain's instancing from the result.
 */
using Engine;
using Engine.DI;
using Infrastructure.Signals;

namespace Scripts.Game;

/// <summary>Draws the terrain instanced from quality level <see cref="levelToDrawInstanced"/> up.</summary>
public class TerrainQualityChanger : Component
{
    public Terrain? terrain;
    public int levelToDrawInstanced = 1;

    private SignalBus? _signalBus;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void Start()
    {
        _signalBus?.Subscribe<ChangeSettingQualitySignal>(OnQualityChange);
        // The signal reports only later changes, so the level already in force is applied here.
        // With the default threshold of 1, level 0 turns instancing off.
        OnQualityChange();
    }

    protected override void OnDestroy() => _signalBus?.TryUnsubscribe<ChangeSettingQualitySignal>(OnQualityChange);

    public void OnQualityChange()
    {
        if (terrain is not null && terrain) terrain.drawInstanced = QualitySettings.GetQualityLevel() >= levelToDrawInstanced;
    }
}
