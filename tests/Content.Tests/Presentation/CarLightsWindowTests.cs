using Content.Kit;
using Engine;
using Tarvo;

namespace Content.Tests.Presentation;

/// <summary>The test track at dusk in a real window: the headlights light the road ahead and glow on the car.</summary>
public class CarLightsWindowTests
{
    /// <summary>Just after sunset: a deep blue sky, a faint warm glow low in the west, little light on the ground.</summary>
    private static readonly SkyPreset Dusk = new(new(0.12f, 0.16f, 0.3f), new(0.45f, 0.32f, 0.34f), new(0.15f, 0.15f, 0.2f), 0.004f, 4, -80, new(0.9f, 0.55f, 0.4f), 0.2f);

    [SkippableFact]
    public void At_dusk_L_switches_on_headlights_that_light_the_road_ahead_of_the_car()
    {
        using var track = Pictures.OpenTrack("dusk-test");
        var (host, dir) = (track.Host, track.Dir);
        Dusk.Apply();
        var sun = GameObject.Find("Sun")!.GetComponent<Light>()!;
        sun.transform.rotation = Dusk.SunRotation;
        sun.color = Dusk.SunColor;
        sun.intensity = Dusk.SunIntensity;
        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<CarController>()!;
        var lights = car.GetComponent<CarLighting>()!;
        // The chase camera settles behind the car.
        float until = Time.time + 1.5f;
        for (int i = 0; i < 2000 && Time.time < until; i++) host.Step();

        string off = Path.Combine(dir, "dusk-lights-off.png"), on = Path.Combine(dir, "dusk-lights-on.png");
        host.RequestScreenshot(off);
        host.Step();
        host.Press(KeyCode.L);
        host.Step();
        host.Release(KeyCode.L);
        host.Step();
        Assert.True(lights.MainLightsIsOn, "L did not switch the headlights on");
        Assert.All(lights.MainLights, l => Assert.True(l.LightGO!.gameObject.activeInHierarchy));
        host.RequestScreenshot(on);
        host.Step();

        var dark = Pictures.Load(off, out int w, out int h);
        var lit = Pictures.Load(on, out _, out _);
        Assert.False(Pictures.IsBlank(lit, out var why), $"blank picture ({why})");
        // The road in front of the car (the middle of the picture, above the car) brightens clearly.
        static double Brightness(Color32[] px, int w, int h, int y0, int y1)
        {
            double sum = 0; int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = w / 3; x < 2 * w / 3; x++) { var p = px[y * w + x]; sum += p.r + p.g + p.b; n++; }
            return sum / n / 3;
        }
        double before = Brightness(dark, w, h, h / 3, h / 2), after = Brightness(lit, w, h, h / 3, h / 2);
        Assert.True(after > before * 1.25 + 4, $"the road ahead went only from {before:0} to {after:0}");
        int changed = Pictures.Differing(dark, lit, 45);
        Assert.True(changed > w * h / 80, $"only {changed} pixels changed with the headlights");
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }
}
