namespace Kavra;

/// <summary>Told when the fade overlay begins to darken and when the screen is fully visible again.</summary>
public interface IFadeCallbackReceiver
{
    void OnScreenBeganToGetDark();
    void OnScreenBecameFullyVisible();
}
