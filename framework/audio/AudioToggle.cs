using Engine;
using Kavra.Audio;

namespace Kavra.Audio;

/// <summary>
/// A settings toggle for sound: the whole sound (master volume, stored), vibration (stored; shown only where the
/// platform vibrates), or one group's mute (FX, music, voice; not stored). The toggle is on when the sound or the
/// vibration is off.
/// </summary>
public class AudioToggle : ToggleButton
{
    public enum Toggles
    {
        MusicDeprecated = 0,
        Sounds = 1,
        Vibro = 2,
        FX = 3,
        Music = 4,
        Voice = 5,
    }

    public Toggles ToggleType = Toggles.Sounds;
    private bool active;

    protected override void Awake()
    {
        if (ToggleType == Toggles.MusicDeprecated || (ToggleType == Toggles.Vibro && !Vibration.IsAllowPlatform(Application.platform)))
        {
            gameObject.SetActive(false);
            return;
        }
        base.Awake();
    }

    protected override void OnEnable() => SetValues();

    private void SetValues()
    {
        active = false;
        bool on = ToggleType switch
        {
            Toggles.Sounds => AudioControllerBase.GetVolume() == 0f,
            Toggles.Vibro => !Vibration.IsEnabled(),
            Toggles.FX => AudioControllerBase.GetGroup(AudioGroupSettings.FX).IsMuted(),
            Toggles.Music => AudioControllerBase.GetGroup(AudioGroupSettings.MUSIC).IsMuted(),
            Toggles.Voice => AudioControllerBase.GetGroup(AudioGroupSettings.VOICE).IsMuted(),
            _ => false,
        };
        SetToggle(on);
        active = true;
    }

    protected override void OnValueChanged(bool value)
    {
        if (!active) return;
        switch (ToggleType)
        {
            case Toggles.Sounds: AudioControllerBase.Mute(value, true); break;
            case Toggles.Vibro: Vibration.SetEnabled(!value, true); break;
            case Toggles.FX: AudioControllerBase.GetGroup(AudioGroupSettings.FX).Mute(value); break;
            case Toggles.Music: AudioControllerBase.GetGroup(AudioGroupSettings.MUSIC).Mute(value); break;
            case Toggles.Voice: AudioControllerBase.GetGroup(AudioGroupSettings.VOICE).Mute(value); break;
        }
    }
}
