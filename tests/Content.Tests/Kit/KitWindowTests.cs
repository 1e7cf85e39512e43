using Engine;

namespace Content.Tests.Kit;

/// <summary>The kit's pictures in a real (hidden) window: the test track's ground is textured and its lines are painted.</summary>
public class KitWindowTests
{
    private static float Luma(Color32 p) => 0.3f * p.r + 0.59f * p.g + 0.11f * p.b;

    /// <summary>Brightness spread of the asphalt-grey pixels, and the count of white paint pixels, in the lower third beside the car.</summary>
    private static (float spread, int asphalt, int paint) Ground(Color32[] px, int w, int h)
    {
        var grey = new List<float>();
        int paint = 0;
        for (int y = h * 2 / 3; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (x > w * 0.35f && x < w * 0.65f) continue; // the car
                var p = px[y * w + x];
                bool neutral = Math.Abs(p.r - p.g) < 14 && Math.Abs(p.g - p.b) < 16;
                if (neutral && p.r > 200) paint++;
                else if (neutral && p.r is > 20 and < 150) grey.Add(Luma(p));
            }
        float mean = grey.Average();
        return (MathF.Sqrt(grey.Average(v => (v - mean) * (v - mean))), grey.Count, paint);
    }

    [SkippableFact]
    public void The_track_seen_from_the_start_shows_textured_asphalt_and_white_road_paint()
    {
        using var track = Pictures.OpenTrack("kit-track");
        var host = track.Host;
        host.RunFrames(5);
        string textured = Path.Combine(track.Dir, "textured.png"), plain = Path.Combine(track.Dir, "plain.png");
        host.RequestScreenshot(textured);
        host.RunFrames(1);
        // The same view with the asphalt's picture flattened to its mean colour and the paint switched off.
        var geometry = GameObject.Find("Level/Geometry")!.GetComponentsInChildren<MeshRenderer>();
        var asphalt = geometry.First(r => r.sharedMaterial!.name == "Asphalt").sharedMaterial!;
        var pixels = asphalt.mainTexture!.Pixels;
        float r0 = 0, g0 = 0, b0 = 0;
        foreach (var p in pixels) { r0 += p.r; g0 += p.g; b0 += p.b; }
        var flat = new Texture2D(1, 1);
        flat.SetPixel(0, 0, new Color(r0 / pixels.Length / 255f, g0 / pixels.Length / 255f, b0 / pixels.Length / 255f));
        flat.Apply();
        asphalt.mainTexture = flat;
        foreach (var r in geometry) if (r.sharedMaterial!.name == "Paint") r.enabled = false;
        host.RequestScreenshot(plain);
        host.RunFrames(1);

        var a = Ground(Pictures.Load(textured, out int w, out int h), w, h);
        var b = Ground(Pictures.Load(plain, out _, out _), w, h);
        Assert.True(a.asphalt > w * h / 10, $"only {a.asphalt} pixels of asphalt in the lower third");
        Assert.True(a.spread > b.spread * 1.5f + 1f, $"the asphalt's brightness spreads {a.spread:0.0} with its texture and {b.spread:0.0} without");
        Assert.True(a.paint > 1000, $"only {a.paint} pixels of white paint near the car");
        Assert.True(b.paint < a.paint / 10, $"{b.paint} white pixels remain with the paint switched off");
    }
}
