using Engine;
using Engine.UI;
using Game.Environment.Boosters.Ui;

namespace Content.Levels;

/// <summary>
/// The booster pop-up area ("Prefabs/Ui/BoosterInfoUi"): picked-up boosters float up in the upper middle of the
/// screen as their title and gain. And the stand-alone coin counter ("Prefabs/Ui/MoneyCounterUi").
/// </summary>
internal static class BoosterUiTemplates
{
    public static GameObject BoosterInfo()
    {
        var s = new HudStyle();
        var canvas = s.Canvas("BoosterInfoUi", 20);
        var area = UiBuilder.Fill("DisplayArea", canvas.transform).Anchor(UiAnchor.Center, 520, 220, 0, -150);
        var display = canvas.gameObject.AddComponent<BoosterDisplayArea>();
        display.displayArea = area;
        display.moveY = 120f;

        // The pop-up every booster copies: its title over its gain.
        var popupRt = UiBuilder.Node("PopupText", area, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(320, 90));
        var popup = popupRt.gameObject.AddComponent<PopupText>();
        popup.header = s.Text(popupRt, "", 26).Fill(0, 0, 0, 44);
        popup.additional = s.Text(popupRt, "", 38, TextAnchor.MiddleCenter, Color.green).Fill(0, 40, 0, 0);
        popupRt.gameObject.SetActive(false);
        display.popupTemplate = popup;
        return canvas.gameObject;
    }

    public static GameObject MoneyCounter()
    {
        var s = new HudStyle();
        var canvas = s.Canvas("MoneyCounterUi", 11);
        s.CoinCounter(canvas.transform, canvas.gameObject);
        return canvas.gameObject;
    }
}
