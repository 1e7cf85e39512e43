using Content.Scenes.CityRace;
using Engine;
using Game.Race;
using Tarvo;

namespace Content.Tests.Levels;

/// <summary>The city race in a real (hidden) window: the race HUD is drawn over the town, and the pointer's arrow points where the gate is.</summary>
public sealed class CityRaceWindowTests
{
    private static bool Gold(Color32 p) => p.r > 200 && p.g > 150 && p.g < 230 && p.b < 90;

    /// <summary>
    /// The gold arrow's pixels inside the pointer's disc, counted in its upper, lower, left and right halves: the
    /// arrow's wide head lies on the side it points to, so that half holds far more of them.
    /// </summary>
    private static (int up, int down, int left, int right) ArrowHalves(Color32[] px, int w, int h, Vector2 centre, float radius)
    {
        int up = 0, down = 0, left = 0, right = 0;
        for (int y = (int)(centre.Y - radius); y <= centre.Y + radius; y++)
            for (int x = (int)(centre.X - radius); x <= centre.X + radius; x++)
            {
                if (x < 0 || y < 0 || x >= w || y >= h || !Gold(px[y * w + x])) continue;
                if (y < centre.Y) up++; else down++;
                if (x < centre.X) left++; else right++;
            }
        Assert.True(up + down > 30, $"only {up + down} gold pixels in the pointer");
        return (up, down, left, right);
    }

    [SkippableFact]
    public void The_race_hud_is_drawn_over_the_town_and_its_pointer_points_at_the_gate()
    {
        using var window = Pictures.OpenScene(CityRaceScene.Name, "cityrace");
        var host = window.Host;
        Pictures.Settle(host, CityRaceScene.Name, 30);
        var race = EngineObject.FindObjectOfType<CheckPointController>()!;
        var gate = race.CurrentPoint!;
        Assert.Equal("Gate 1", gate.name);
        var car = GameController.Instance!.PlayerCar1!;
        var pointer = EngineObject.FindObjectOfType<CheckPointPointer>()!;
        var disc = UiPieces.WindowPoint(pointer.pointerImage!.transform.parent!.GetComponent<RectTransform>()!);

        string ahead = Path.Combine(window.Dir, "ahead.png"), right = Path.Combine(window.Dir, "right.png");
        host.RequestScreenshot(ahead);
        host.Run(1);
        var a = Pictures.Load(ahead, out int w, out int h);
        Assert.False(Pictures.IsBlank(a, out var blank), blank);
        // The gate counter's gold figures (" 0/4") on its panel.
        var counter = EngineObject.FindObjectOfType<CheckPointInfo>()!.texts!;
        var at = UiPieces.WindowPoint(counter);
        int figures = 0;
        for (int y = (int)at.Y - 14; y <= at.Y + 14; y++)
            for (int x = (int)at.X - 120; x <= at.X + 120; x++)
                if (x >= 0 && y >= 0 && x < w && y < h && Gold(a[y * w + x])) figures++;
        Assert.True(figures > 40, $"only {figures} gold pixels where the gate counter is");
        // The gate straight ahead: the arrow points up the screen.
        var up = ArrowHalves(a, w, h, disc, 30);
        Assert.True(up.up > 1.4f * up.down && up.left < 1.3f * up.right && up.right < 1.3f * up.left, $"arrow pixels {up} with the gate ahead");

        // The car held west of the gate, facing north: the gate is to its right and the arrow points right.
        car.RB.isKinematic = true;
        car.transform.SetPositionAndRotation(gate.transform.position + new Vector3(-30f, -2.6f, 0f), Quaternion.Identity);
        host.Run(3);
        host.RequestScreenshot(right);
        host.Run(1);
        var r = ArrowHalves(Pictures.Load(right, out _, out _), w, h, disc, 30);
        Assert.True(r.right > 1.4f * r.left && r.up < 1.3f * r.down && r.down < 1.3f * r.up, $"arrow pixels {r} with the gate to the right");
    }
}
