using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>A tap opens the privacy policy (or, with <see cref="openTermsOfUse"/>, the terms of use) of the settings; without an address the link hides itself.</summary>
public class OpenPolicyURL : PointerClickBase
{
    public bool openTermsOfUse;

    public string GetURL()
    {
        var s = KavraSettings.settings;
        if (Application.platform == RuntimePlatform.IPhonePlayer) return openTermsOfUse ? s.ios_terms_url : s.ios_policy_url;
        return openTermsOfUse ? s.android_terms_url : s.android_policy_url;
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(GetURL())) gameObject.SetActive(false);
    }

    protected override void Click(PointerEventData eventData) => Application.OpenURL(GetURL());
}
