using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>A tap opens <see cref="URL"/> (on iOS <see cref="overrideForIOS"/> when that is set).</summary>
public class OpenURL : PointerClickBase
{
    public string URL = "";
    public string overrideForIOS = "";

    protected override void Click(PointerEventData eventData)
    {
        bool ios = Application.platform == RuntimePlatform.IPhonePlayer;
        Application.OpenURL(ios && !string.IsNullOrEmpty(overrideForIOS) ? overrideForIOS : URL);
    }
}
