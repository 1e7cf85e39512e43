using Engine;
using Engine.UI;
using Kavra.Audio;

namespace Kavra;

/// <summary>
/// The click sound of a control: every tap plays the settings' click sound ("Button - Click" by default) in the FX
/// group, also while the game is paused, with a 20 ms vibration where the platform vibrates and the player has
/// vibration on.
/// </summary>
public class ButtonClickSound : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Play();

    public static void Play()
    {
        AudioControllerBase.Play([KavraSettings.settings.click_btn_sound]).Group(AudioGroupSettings.FX).IgnorePause(true).Start();
        Vibration.Vibrate(20);
    }
}
