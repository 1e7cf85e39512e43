using Content.Levels;
using Engine;
using Engine.UI;
using TrafficMod.RushTime;
using UI.TrafficMod;

namespace Content.Scenes.Traffic;

/// <summary>
/// The HUD panels of the endless-road modes, each on its own canvas above the rig's HUD and hidden above the top
/// edge until the mode slides it in: the countdown (a dark pill with the time left and a green "+mm:ss" for added
/// time) and the fuel gauge (its name and a bar from green to red).
/// </summary>
public static class TrafficHud
{
    public const int SortingOrder = 30;
    /// <summary>Where the panels sit when shown, below the top edge, and where they wait hidden above it.</summary>
    public static readonly Vector2 Shown = new(0f, -16f), Hidden = new(0f, 160f);

    public static ReverseTimer Countdown(float seconds = 120f)
    {
        var s = new HudStyle();
        var canvas = s.Canvas("CountdownCanvas", SortingOrder);
        var panel = s.Box(canvas.transform, "Countdown", HudStyle.PanelColor, s.Pill).Anchor(UiAnchor.Top, 220f, 64f, 0f, 16f);
        var text = s.Text(panel.transform, ReverseTimer.Format(seconds), 38);
        text.name = "Time";
        var added = s.Text(panel.transform, "+00:20", 30, TextAnchor.MiddleCenter, ReverseTimer.Added);
        added.name = "Added";
        added.Anchor(UiAnchor.Bottom, 160f, 40f, 0f, -46f);
        var timer = panel.gameObject.AddComponent<ReverseTimer>();
        timer.timeInSeconds = seconds;
        timer.timerText = text;
        timer.addTime = added;
        timer.showPos = Shown;
        timer.hidePos = Hidden;
        timer.MoveToHidePosition();
        return timer;
    }

    public static GasBar FuelGauge()
    {
        var s = new HudStyle();
        var canvas = s.Canvas("FuelCanvas", SortingOrder);
        var panel = s.Box(canvas.transform, "Fuel", HudStyle.PanelColor, s.Pill).Anchor(UiAnchor.Top, 340f, 52f, 0f, 16f);
        s.Localized(panel.transform, Game.MainMenu.AliasNames.Gas, 18, TextAnchor.MiddleLeft, new Color(0.95f, 0.55f, 0.25f)).Anchor(UiAnchor.Left, 70f, 40f, 18f);
        var track = s.Box(panel.transform, "Track", HudStyle.Track, s.Pill).Fill(92f, 15f, 18f, 15f);
        var fill = s.Box(track.transform, "Fill", new Color(0f, 1f, 0f, 1f), s.Pill);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillRect = fill.Rect();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(1f);
        var bar = panel.gameObject.AddComponent<GasBar>();
        bar.gasSlider = slider;
        bar.gasBarImage = fill;
        bar.showPos = Shown;
        bar.hidePos = Hidden;
        bar.MoveToHidePosition();
        return bar;
    }
}
