using Content.Scenes.DriftTracks;
using Engine;
using Tarvo;

namespace Content.Tests.Levels;

/// <summary>The drift tracks in a real (hidden) window: the AI cars lapping the track are drawn where they drive.</summary>
public sealed class DriftTracksWindowTests
{
    [SkippableFact]
    public void An_ai_car_ahead_of_the_players_car_is_drawn_where_it_drives()
    {
        using var window = Pictures.OpenScene(DriftTracksScene.Name, "drifttracks");
        var host = window.Host;
        Pictures.Settle(host, DriftTracksScene.Name);
        var drivers = EngineObject.FindObjectsOfType<PositioningAIControl>().Where(d => d.gameObject.activeInHierarchy).ToList();
        Assert.Equal(DriftTracksScene.Fleet.Length, drivers.Count);

        // A race AI car held where it is and the player's car put 10 m behind it and 3 m to the left of its line,
        // facing the way it drives, so that the camera behind the player's car looks past it at the AI car. The other
        // AI cars leave the track: where they would have driven to by now is no part of the picture.
        var ai = drivers.OfType<RaceAIControl>().First();
        foreach (var d in drivers) if (d != ai) d.gameObject.SetActive(false);
        var car = GameController.Instance!.PlayerCar1!;
        ai.Car!.RB.isKinematic = true;
        car.RB.isKinematic = true;
        var behind = ai.AIPath!.GetRoutePoint(ai.ProgressDistance - 10f);
        var left = new Vector3(-behind.Direction.Z, 0f, behind.Direction.X);
        car.transform.SetPositionAndRotation(behind.Position + 3f * left + new Vector3(0f, 0.15f, 0f), Mathf.LookRotation(behind.Direction));
        host.Run(40);
        Time.timeScale = 0f;
        try
        {
            host.Run(2);
            CompareWithAndWithout(host, window.Dir, ai);
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>Pictures with and without the AI car: they differ where it is drawn, and hardly anywhere else.</summary>
    private static void CompareWithAndWithout(Engine.Hosting.WindowHost host, string dir, PositioningAIControl ai)
    {
        var camera = Camera.main!;
        var at = camera.WorldToScreenPoint(ai.Car!.transform.position + new Vector3(0f, 0.6f, 0f));
        int w = Screen.width, h = Screen.height;
        Assert.True(at.Z > 4f && at.X > 0.1f * w && at.X < 0.9f * w && at.Y > 0.1f * h && at.Y < 0.9f * h,
            $"the AI car is not in view: screen point {at} of {w}x{h}");
        // The car's box on the screen: the corners of its colliders' bounds, projected, and a margin for its shadow.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in ai.Car.GetComponentsInChildren<Collider>())
        {
            var bounds = c.bounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? bounds.min.X : bounds.max.X, (k & 2) == 0 ? bounds.min.Y : bounds.max.Y, (k & 4) == 0 ? bounds.min.Z : bounds.max.Z);
                var p = camera.WorldToScreenPoint(corner);
                (x0, x1, y0, y1) = (MathF.Min(x0, p.X), MathF.Max(x1, p.X), MathF.Min(y0, p.Y), MathF.Max(y1, p.Y));
            }
        }
        const float margin = 12f;

        string with = Path.Combine(dir, "with.png"), without = Path.Combine(dir, "without.png");
        host.RequestScreenshot(with);
        host.Run(1);
        var a = Pictures.Load(with, out int pw, out int ph);
        Assert.False(Pictures.IsBlank(a, out var blank), blank);
        ai.gameObject.SetActive(false);
        host.Run(1);
        host.RequestScreenshot(without);
        host.Run(1);
        var b = Pictures.Load(without, out _, out _);

        // Where the AI car is on the screen, the picture changes when it is taken away; elsewhere hardly at all.
        // Screen points count from the bottom, picture rows from the top.
        int near = 0, far = 0;
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                var (p, q) = (a[y * pw + x], b[y * pw + x]);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) <= 60) continue;
                float sy = ph - y;
                if (x >= x0 - margin && x <= x1 + margin && sy >= y0 - margin && sy <= y1 + margin) near++; else far++;
            }
        var box = $"({x0:F0}..{x1:F0}, {y0:F0}..{y1:F0})";
        Assert.True(near > 1500, $"only {near} pixels changed where the AI car was {box}");
        Assert.True(far < near / 10, $"{far} pixels changed elsewhere, {near} where the AI car was {box}");
    }
}
