/*
 * Listens to the car switcher while enabled and, at each selection, rewrites the label from the
 * switcher's current car type.
 */
using Engine;
using Engine.UI;

namespace Game.MainMenu;

/// <summary>Shows the name of the garage's shown car, spaced out from its type name ("ClassicSedan" reads "CLASSIC SEDAN").</summary>
public class ShownCarName : Component
{
    public CarSwitcher? carSwitcher;
    public TextLabel? label;

    public void Bind(CarSwitcher switcher, TextLabel text)
    {
        carSwitcher = switcher;
        label = text;
    }

    protected override void OnEnable()
    {
        if (carSwitcher is not null) carSwitcher.OnCarSelected += Show;
    }

    protected override void OnDisable()
    {
        if (carSwitcher is not null) carSwitcher.OnCarSelected -= Show;
    }

    private void Show(Tarvo.CarController car)
    {
        // ActivateCar sets the type before it raises the event, so the type read here already
        // belongs to the new car.
        if (label is not null && carSwitcher is not null) label.text = Spaced(carSwitcher.CarType.ToString());
    }

    public static string Spaced(string typeName)
    {
        var sb = new System.Text.StringBuilder(typeName.Length + 4);
        for (int i = 0; i < typeName.Length; i++)
        {
            // A space goes in only where a capital follows a non-capital, so a run of capitals
            // stays whole: "GTRacer" gives "GTRACER", while "Model3X" gives "MODEL3 X".
            if (i > 0 && char.IsUpper(typeName[i]) && !char.IsUpper(typeName[i - 1])) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(typeName[i]));
        }
        return sb.ToString();
    }
}
