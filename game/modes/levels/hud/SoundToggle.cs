using Engine;
using Engine.UI;
using Kavra.Audio;

namespace Game.Ui;

/// <summary>The HUD's sound button: it mutes or unmutes the game's master volume (remembered across runs) and shows which.</summary>
public class SoundToggle : Component
{
    public Button? button;
    /// <summary>Shown while the sound is on, and while it is off.</summary>
    public GameObject? onIcon;
    public GameObject? offIcon;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(Toggle);
    }

    protected override void OnEnable() => Refresh();

    public void Toggle()
    {
        AudioControllerBase.SetVolume(AudioControllerBase.IsMuted() ? 1f : 0f, save_prefs: true);
        Refresh();
    }

    private void Refresh()
    {
        bool muted = AudioControllerBase.IsMuted();
        if (onIcon is not null && onIcon) onIcon.SetActive(!muted);
        if (offIcon is not null && offIcon) offIcon.SetActive(muted);
    }
}
