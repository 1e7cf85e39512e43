using System.Globalization;
using Engine;
using Engine.UI;

namespace Kavra.SceneManagement;

/// <summary>Shows the scene change's progress as a percentage with one decimal in a text label on the same object.</summary>
public class LoadingPercent : Component
{
    public TextLabel? percent_field;

    protected override void Awake() => percent_field ??= GetComponent<TextLabel>();

    protected override void OnEnable()
    {
        if (percent_field is not null) percent_field.text = "";
        SceneLoaderBase.OnLoadProgressChange += UpdatePercent;
    }

    protected override void OnDisable() => SceneLoaderBase.OnLoadProgressChange -= UpdatePercent;

    public void UpdatePercent(float p)
    {
        if (percent_field is not null && percent_field) percent_field.text = p.ToString("P1", CultureInfo.CurrentCulture);
    }
}
