/*
 * Gives each preset button its own click handler in Awake and takes the same handlers off again on
 * destroy.
 */
using Engine;

namespace Game.MainMenu;

/// <summary>The row of preset paints: a click on one raises <see cref="OnColorChoose"/> with its colour.</summary>
public class CarColorPanel : Component
{
    public List<CarColorButton> carsColors = new();

    public event Action<Color32>? OnColorChoose;

    /// <summary>
    /// Removal needs the very delegate that was added, so each one is kept beside its button.
    /// </summary>
    private readonly List<(CarColorButton button, Action click)> bound = new();

    protected override void Awake()
    {
        foreach (var b in carsColors)
        {
            if (b?.Button is not { } button) continue;
            var preset = b;
            // The colour is read at the click, so a later change of the image's colour is
            // followed.
            Action click = () => OnColorChoose?.Invoke(preset.GetColor());
            button.onClick.AddListener(click);
            bound.Add((b, click));
        }
    }

    protected override void OnDestroy()
    {
        // Presets destroyed before the panel are skipped.
        foreach (var (b, click) in bound) if (b && b.Button is { } button) button.onClick.RemoveListener(click);
        bound.Clear();
    }
}
