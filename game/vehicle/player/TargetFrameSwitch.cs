using Engine;
using Engine.UI;

namespace Tarvo;

/// <summary>A button that toggles the frame-rate cap between 30 and 60 and shows it ("Max FPS: 60").</summary>
public class TargetFrameSwitch : Component, IPointerClickHandler
{
    public TextLabel? CurrentFpsText;

    protected override void Start()
    {
        Application.targetFrameRate = Application.isMobilePlatform ? 30 : 60;
        ShowRate();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Application.targetFrameRate = Application.targetFrameRate == 60 ? 30 : 60;
        ShowRate();
    }

    private void ShowRate()
    {
        if (CurrentFpsText is not null && CurrentFpsText) CurrentFpsText.text = $"Max FPS: {Application.targetFrameRate}";
    }
}
