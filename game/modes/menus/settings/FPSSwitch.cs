using Engine;

namespace Game.Ui.PauseMenu;

/// <summary>The frame-rate cap, 30 or 60 frames a second. The choice is not kept: every start of the panel sets 30.</summary>
public class FPSSwitch : Component
{
    public const bool SaveFPS = false;

    public ToggleSwitcher? toggleSwitcher;

    protected override void OnEnable()
    {
        if (toggleSwitcher is not null) toggleSwitcher.OnOptionChanged += SetFPS;
    }

    protected override void OnDisable()
    {
        if (toggleSwitcher is not null) toggleSwitcher.OnOptionChanged -= SetFPS;
    }

    protected override void Start()
    {
        toggleSwitcher?.Initialize(["30", "60"]);
        SetFPS(0);
        toggleSwitcher?.SetStartToggle(0);
    }

    public void SetFPS(int index) => Application.targetFrameRate = index == 0 ? 30 : 60;
}
