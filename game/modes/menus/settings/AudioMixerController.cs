using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game.Ui.PauseMenu;

/// <summary>
/// The car-sound and music sliders: each drives an exposed mixer parameter in decibels, 60 × log10(value), and is
/// kept in the preferences. A slider at 0 is silence: −80 dB, the mixers' floor, never minus infinity.
/// </summary>
public class AudioMixerController : Component
{
    public const string CarVolumePrefKey = "CarVolumeSetting";
    public const string MusicVolumePrefKey = "MusicVolumeSetting";
    public const string CarMixerParameter = "CarSFX";
    public const string MusicMixerParameter = "Music";
    public const float DefaultVolumeLevel = 0.7f;
    public const float DefaultMusicVolumeLevel = 0.7f;
    public const float VolumeMultiplier = 60f;
    /// <summary>The quietest a mixer parameter goes: silence.</summary>
    public const float SilentDecibels = -80f;

    public AudioMixer? carMixer;
    public Slider? carVolumeSlider;
    public AudioMixer? musicMixer;
    public Slider? musicVolumeSlider;

    /// <summary>The mixer level of a slider value: 60 × log10(value), floored at <see cref="SilentDecibels"/>.</summary>
    public static float ToDecibels(float value)
        => value > 0f && float.IsFinite(value) ? MathF.Max(SilentDecibels, VolumeMultiplier * MathF.Log10(value)) : SilentDecibels;

    protected override void Start()
    {
        if (carVolumeSlider is not null)
        {
            carVolumeSlider.onValueChanged.AddListener(CarSetVolume);
            CarLoadVolumeSetting(CarVolumePrefKey);
        }
        if (musicVolumeSlider is not null)
        {
            musicVolumeSlider.onValueChanged.AddListener(MusicSetVolume);
            MusicLoadVolumeSetting(MusicVolumePrefKey);
        }
    }

    protected override void OnDestroy()
    {
        carVolumeSlider?.onValueChanged.RemoveListener(CarSetVolume);
        musicVolumeSlider?.onValueChanged.RemoveListener(MusicSetVolume);
    }

    public void CarLoadVolumeSetting(string key) => Load(key, carVolumeSlider, carMixer, CarMixerParameter, DefaultVolumeLevel);

    public void MusicLoadVolumeSetting(string key) => Load(key, musicVolumeSlider, musicMixer, MusicMixerParameter, DefaultMusicVolumeLevel);

    public void CarSetVolume(float value) => SetVolume(value, carMixer, CarMixerParameter, CarVolumePrefKey);

    public void MusicSetVolume(float value) => SetVolume(value, musicMixer, MusicMixerParameter, MusicVolumePrefKey);

    private static void Load(string key, Slider? slider, AudioMixer? mixer, string parameter, float fallback)
    {
        if (slider is null) return;
        // Setting the slider may raise its change event, which stores the value again.
        slider.value = KeyValueStore.HasKey(key) ? KeyValueStore.GetFloat(key, fallback) : fallback;
        mixer?.SetFloat(parameter, ToDecibels(slider.value));
    }

    private static void SetVolume(float value, AudioMixer? mixer, string parameter, string key)
    {
        mixer?.SetFloat(parameter, ToDecibels(value));
        KeyValueStore.SetFloat(key, value);
        KeyValueStore.RequestSave();
    }
}
