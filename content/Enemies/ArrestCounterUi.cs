using Content.Framework;
using Engine;
using Engine.UI;
using Game.Police;

namespace Content.Enemies;

/// <summary>
/// The arrest counter of the police scenes: its own screen canvas above the HUD with, at the top middle, a dark
/// disc, a red-and-blue badge and the ring that empties as the arrest countdown runs down. Hidden (scale 0) until
/// the countdown starts.
/// </summary>
public static class ArrestCounterUi
{
    public const int SortingOrder = 40;
    public const float Diameter = 132f;

    public static ArrestCounter Build()
    {
        var canvas = new UiBuilder().Screen("ArrestCounterCanvas", SortingOrder);
        var root = UiBuilder.Node("ArrestCounter", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(Diameter, Diameter));
        var disc = UiBuilder.Fill("Back", root).gameObject.AddComponent<Image>();
        disc.sprite = UiSprites.Disc(128);
        disc.color = new Color(0.06f, 0.06f, 0.09f, 0.85f);
        disc.raycastTarget = false;

        var track = UiBuilder.Fill("Track", root).gameObject.AddComponent<Image>();
        track.sprite = FrameworkLook.Ring();
        track.color = new Color(1f, 1f, 1f, 0.15f);
        track.raycastTarget = false;

        var ring = UiBuilder.Fill("Countdown", root).gameObject.AddComponent<Image>();
        ring.sprite = FrameworkLook.Ring();
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillAmount = 1f;
        ring.color = new Color(1f, 0.25f, 0.2f);
        ring.raycastTarget = false;

        // The badge: the two lamps of a police light bar.
        Lamp(root, "LampRed", -17f, new Color(0.95f, 0.15f, 0.12f));
        Lamp(root, "LampBlue", 17f, new Color(0.15f, 0.35f, 1f));

        var counter = root.gameObject.AddComponent<ArrestCounter>();
        counter.counterImage = ring;
        return counter;
    }

    private static void Lamp(RectTransform root, string name, float x, Color color)
    {
        var lamp = UiBuilder.Node(name, root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(30f, 30f)).gameObject.AddComponent<Image>();
        lamp.sprite = UiSprites.Disc(64);
        lamp.color = color;
        lamp.raycastTarget = false;
    }
}
