using Content.Levels;
using Engine;
using Engine.UI;
using Game.MainMenu;
using Game.Race;
using Game.Ui;

namespace Content.Race;

/// <summary>
/// The race's part of the HUD, over the top middle of the screen: the gate counter ("Checkpoint 2/6"), the lap
/// counter ("Lap 1/3", hidden in a one-lap race) and, below them, an arrow that turns toward the gate to drive
/// through next. It fades with the rest of the HUD at the finish and on a lost run.
/// </summary>
public static class RaceHud
{
    public sealed record Parts(CheckPointInfo Gates, LapInfo Laps, CheckPointPointer Pointer);

    public static Parts Build(CheckPointController race)
    {
        var s = new HudStyle();
        var canvas = s.Canvas("RaceHud", 11);
        var root = canvas.transform;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        canvas.gameObject.AddComponent<HideUi>().canvasGroup = group;

        var gatesPanel = s.Box(root, "Checkpoints", HudStyle.PanelColor, s.Pill).Anchor(UiAnchor.Top, 250, 44, -135, 18);
        s.Localized(gatesPanel.transform, AliasNames.Checkpoint, 20, TextAnchor.MiddleLeft).Fill(18, 0, 80, 0);
        var gatesText = s.Text(gatesPanel.transform, " 0/0", 24, TextAnchor.MiddleRight, HudStyle.Gold).Fill(0, 0, 18, 0);
        var gates = canvas.gameObject.AddComponent<CheckPointInfo>();
        gates.texts = gatesText;
        gates.panel = gatesPanel.transform;
        gates.checkPointController = race;

        var lapsPanel = s.Box(root, "Laps", HudStyle.PanelColor, s.Pill).Anchor(UiAnchor.Top, 180, 44, 110, 18);
        s.Localized(lapsPanel.transform, AliasNames.Lap, 20, TextAnchor.MiddleLeft).Fill(18, 0, 70, 0);
        var lapsText = s.Text(lapsPanel.transform, " 0/0", 24, TextAnchor.MiddleRight, HudStyle.Gold).Fill(0, 0, 18, 0);
        var laps = canvas.gameObject.AddComponent<LapInfo>();
        laps.texts = lapsText;
        laps.panel = lapsPanel.transform;
        laps.checkPointController = race;

        var disc = s.Box(root, "PointerDisc", HudStyle.PanelColor, UiSprites.Disc(64)).Anchor(UiAnchor.Top, 72, 72, 0, 72);
        var arrow = UiBuilder.Fill("Pointer", disc.transform).gameObject.AddComponent<Image>();
        arrow.sprite = ArrowSprite(64);
        arrow.color = HudStyle.Gold;
        arrow.raycastTarget = false;
        arrow.Fill(10, 10, 10, 10);
        var pointer = canvas.gameObject.AddComponent<CheckPointPointer>();
        pointer.pointerImage = arrow;
        pointer.checkPointController = race;
        return new Parts(gates, laps, pointer);
    }

    /// <summary>A white arrow pointing down the image (the pointer's turn of 180° then points it up, straight ahead).</summary>
    private static Sprite ArrowSprite(int size)
    {
        var tex = new Texture2D(size, size) { name = "RacePointer" };
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Rows from the top of the image (v 1) to its tip at the bottom (v 0): a head over the lower part, a shaft above it.
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size;
                float head = v < 0.55f ? Mathf.Clamp01((0.42f * (v / 0.55f) - MathF.Abs(u)) * size) : 0f;
                float shaft = v >= 0.5f && v < 0.95f ? Mathf.Clamp01((0.12f - MathF.Abs(u)) * size) : 0f;
                tex.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(head, shaft)));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f));
    }
}
