namespace App.Tests.Startup;

/// <summary>
/// The test track in the window as a player drives it: the engine is heard (recorded from a null sink of a sound
/// server started for the game alone) while the engine idles and while the car pulls away at full throttle, and it
/// grows louder as the revs climb.
/// </summary>
[Collection("App")]
public sealed class EngineSoundWindowTests : IDisposable
{
    private const int Rate = HeardGame.Rate;
    private readonly TempFolder temp = new("app-engine");

    public void Dispose() => temp.Dispose();

    [SkippableFact]
    public void In_the_window_the_engine_is_heard_and_grows_louder_with_the_revs()
    {
        HeardGame.SkipUnlessPossible();
        using var sound = HeardGame.StartServer(temp.Path);
        var dir = Path.Combine(temp.Path, "track");
        var raw = Path.Combine(temp.Path, "track.raw");
        // The recording starts before the game, so it begins with the silence of the empty sink.
        using var rec = sound.Record(raw);
        Thread.Sleep(1200);
        long gameAt = HeardGame.Position(raw);
        using var game = sound.Game("--scene", "PrototypeScene", "--data-dir", dir);
        HeardGame.WaitForWindow(game, Path.Combine(dir, "game.log"));
        // Keys go to the window under the pointer. A touch of the throttle starts the engine, which then idles.
        HeardGame.Xdo("mousemove", "640", "360");
        Thread.Sleep(200);
        HeardGame.Xdo("keydown", "w");
        Thread.Sleep(300);
        HeardGame.Xdo("keyup", "w");
        Thread.Sleep(2500);
        long idleFrom = HeardGame.Position(raw);
        Thread.Sleep(1500);
        long idleTo = HeardGame.Position(raw);
        // Full throttle for four seconds: up through the first gears, well before the far wall.
        HeardGame.Xdo("keydown", "w");
        Thread.Sleep(4000);
        long throttleTo = HeardGame.Position(raw);
        HeardGame.Xdo("keyup", "w");
        rec.Kill();
        game.Kill(true);
        game.WaitForExit(10_000);

        var log = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.DoesNotContain("sounds play silently", log);
        Assert.DoesNotContain(" Error ", log);
        var x = HeardGame.Read(raw);
        Assert.True(x.Length >= throttleTo - Rate / 10, $"{x.Length} samples recorded, the throttle let go at {throttleTo}");
        double silence = HeardGame.MaxRms(x, Rate / 5, gameAt - Rate / 10);
        double idle = HeardGame.Rms(x, idleFrom, idleTo);
        double fast = HeardGame.Rms(x, throttleTo - 3 * Rate / 2, throttleTo);
        string figures = $"RMS: silence {silence:F0}, idling {idle:F0}, after 2.5 s of full throttle {fast:F0}";
        Assert.True(silence < 30, figures);
        Assert.True(idle > 300, figures);
        Assert.True(fast > idle * 1.3 && fast > 1500, figures);
    }
}
