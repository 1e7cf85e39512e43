/*
 * Carries one configuration from CarDriveConfig to the player and back: Init stores it and hooks
 * the click, and a click passes this button to the OnConfigSelected subscribers. The button never
 * tints itself on a click; its owner calls UnSelected on the whole row, then Selected on the
 * chosen one.
 */
using Engine;
using Engine.UI;
using Infrastructure.StaticData;

namespace Game.MainMenu;

/// <summary>One drive configuration's button: its type as the label; green while it is the chosen one.</summary>
public class DriveConfigButton : Component
{
    public static readonly Color SelectedTint = new(0f, 1f, 0f, 1f);
    public static readonly Color NormalTint = new(1f, 1f, 1f, 1f);

    public TextLabel? text;
    public Button? button;
    public Image? image;

    private CarConfig? _config;

    public CarConfig? Config => _config;

    public event Action<DriveConfigButton>? OnConfigSelected;

    public void Init(string label, CarConfig config)
    {
        if (text is not null) text.text = label;
        _config = config;
        // Each call adds a listener, so Init belongs once per instance.
        button?.onClick.AddListener(Click);
    }

    private void Click() => OnConfigSelected?.Invoke(this);

    protected override void OnDestroy() => button?.onClick.RemoveListener(Click);

    public void Selected()
    {
        if (image is not null) image.color = SelectedTint;
    }

    public void UnSelected()
    {
        if (image is not null) image.color = NormalTint;
    }
}
