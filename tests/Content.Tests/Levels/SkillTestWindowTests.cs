using Engine;
using Engine.Hosting;
using Game.Ui;
using Game.Ui.WinPanel;
using Tarvo;

namespace Content.Tests.Levels;

/// <summary>The skill test in a real window: the course under the HUD, then the win panel over the course.</summary>
public class SkillTestWindowTests
{
    private static int Count(Color32[] px, int w, int x0, int y0, int x1, int y1, Func<Color32, bool> what)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (what(px[y * w + x])) n++;
        return n;
    }

    private static bool Gold(Color32 p) => p.r > 200 && p.g > 150 && p.b < 90;
    private static bool White(Color32 p) => p.r > 225 && p.g > 225 && p.b > 225;

    private static void RunFor(WindowHost host, float seconds)
    {
        float until = Time.time + seconds;
        for (int i = 0; i < 20000 && Time.time < until; i++) host.Step();
    }

    [SkippableFact]
    public void The_course_shows_under_the_hud_and_the_win_panel_over_the_course_at_the_finish()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        using var folder = new TempFolder("window");
        // No test ads: a banner at the top moves the win panel down to keep clear of it.
        using var host = new WindowHost(new HostOptions { DataDir = folder.Path, Flags = { "ads=nofill" } }) { Hidden = true, Title = "skilltest", FrameTime = 1.0 / 60.0, Uncapped = true };
        Content.GameContent.Install(host);
        Assert.True(host.Open(out var error), error);
        host.Start(Content.Scenes.SkillTest.SkillTestScene.Name);
        RunFor(host, 1f);
        Assert.True(GameObject.Find("Course 1")!.activeInHierarchy);

        string hud = Path.Combine(folder.Path, "hud.png"), bare = Path.Combine(folder.Path, "bare.png"), panel = Path.Combine(folder.Path, "panel.png");
        host.RequestScreenshot(hud);
        host.Step();
        var hudCanvas = EngineObject.FindObjectsOfType<HideUi>().Single().gameObject;
        hudCanvas.SetActive(false);
        host.RequestScreenshot(bare);
        host.Step();
        hudCanvas.SetActive(true);
        var a = Pictures.Load(hud, out int w, out int h);
        var b = Pictures.Load(bare, out _, out _);
        Assert.False(Pictures.IsBlank(b, out var blank), blank);
        Assert.True(Pictures.RoadPixels(b) > w * h / 8, "the course's deck fills too little of the view");
        // The coin counter's gold coin at the top left, and the gauges at the bottom centre.
        Assert.True(Count(a, w, 20 * w / 1280, 20 * h / 720, 70 * w / 1280, 70 * h / 720, Gold) > 200, "no coin in the counter");
        Assert.True(Pictures.Differing(a, b) > w * h / 20, "the HUD hardly shows");

        // Near the finish line, full throttle: the finish stops the car and the panel grows in.
        var car = GameController.Instance!.PlayerCar1!;
        car.RB.position = new Vector3(0f, 0.6f, 100f);
        car.RB.velocity = Vector3.UnitZ * 8f;
        host.Press(KeyCode.W);
        float until = Time.time + 10f;
        while (Time.time < until && LevelRun.ShownPanel() is null) host.Step();
        host.Release(KeyCode.W);
        Assert.NotNull(LevelRun.ShownPanel());
        RunFor(host, 0.3f);
        host.RequestScreenshot(panel);
        host.Step();
        var c = Pictures.Load(panel, out _, out _);
        Assert.False(Pictures.IsBlank(c, out blank), blank);
        // The card in the middle: its white header, the gold reward and record time, the green next button.
        int cx0 = w * 330 / 1280, cx1 = w * 950 / 1280, cy0 = h * 140 / 720, cy1 = h * 540 / 720;
        Assert.True(Count(c, w, cx0, cy0, cx1, h * 230 / 720, White) > 1500, "no header on the card");
        Assert.True(Count(c, w, cx0, cy0, cx1, cy1, Gold) > 2000, "no gold reward or time on the card");
        Assert.True(Count(c, w, cx0, h * 440 / 720, cx1, cy1, p => p.g > 140 && p.r < 90 && p.b < 110) > 1500, "no next button");
    }
}
