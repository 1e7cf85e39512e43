using Engine;
using Engine.UI;

namespace Kavra.SceneManagement;

/// <summary>Shows the scene change's progress as the fill of an image on the same object.</summary>
public class LoadingIndicator : Component
{
    public Image? indicator;

    protected override void Awake() => indicator ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        if (indicator is not null) indicator.fillAmount = 0f;
        SceneLoaderBase.OnLoadProgressChange += UpdateIndicator;
    }

    protected override void OnDisable() => SceneLoaderBase.OnLoadProgressChange -= UpdateIndicator;

    public void UpdateIndicator(float p)
    {
        if (indicator is not null && indicator) indicator.fillAmount = p;
    }
}
