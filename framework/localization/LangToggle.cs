using Engine;
using Engine.UI;
using Language = Languages.Language;

namespace Kavra.Localization;

/// <summary>
/// A toggle that switches the application to its language when switched on. A toggle for a language the settings
/// do not offer hides itself.
/// </summary>
[RequireComponent(typeof(Toggle))]
public class LangToggle : Component
{
    public Language lang;
    private Toggle? toggle;

    protected override void Awake()
    {
        if (!Languages.IsAvailable(lang))
        {
            gameObject.SetActive(false);
            return;
        }
        toggle = GetComponent<Toggle>();
        if (toggle is null) return;
        // Switched on before listening, so showing the current language changes nothing.
        if (lang == Languages.GetLanguage()) toggle.isOn = true;
        toggle.onValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => toggle?.onValueChanged.RemoveListener(OnValueChanged);

    public void OnValueChanged(bool enabled)
    {
        if (enabled) Languages.SetLanguage(lang);
    }
}
