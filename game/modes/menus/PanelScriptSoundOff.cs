using Engine;
using Kavra.Audio;

namespace Game.Ui;

/// <summary>Silences the game while its panel is shown: the master volume is held at 0 and given back when the panel goes (nothing is stored).</summary>
public class PanelScriptSoundOff : Component
{
    public float saved;
    private bool _holding;

    protected override void OnEnable()
    {
        saved = AudioControllerBase.GetVolume();
        _holding = true;
        AudioControllerBase.SetVolume(0f);
    }

    protected override void Update()
    {
        if (_holding) AudioControllerBase.SetVolume(0f);
    }

    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        AudioControllerBase.SetVolume(saved);
    }
}
