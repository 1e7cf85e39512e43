using Content.Kit;
using Content.Scenes.CityRace;
using Engine;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Game.Enemy;
using Game.Race;
using Infrastructure.Services;
using Kavra.SceneManagement;
using Tarvo;

namespace Testing;

/// <summary>
/// Police kept round a driven player in the shipped game's city race: race 6 entered as the menu enters it (its
/// patrols ahead and behind), its gates and the player's arrest trigger switched off so the race never ends, and the
/// player's car handed to a race driver lapping the race's streets. <see cref="Run"/> watches every physics step: how
/// many patrol cars are alive against the spawners' cap (the spawners bring none while the player is slower than
/// their patrol speed, so the time below the cap is also counted only while the player is at that speed), whether
/// any car's pose, speed or driver input stops being a finite number, and what errors and exceptions the game logs.
/// </summary>
public sealed class PoliceSoak : IDisposable
{
    public const int Race = 6;

    public sealed record Result(int Cap, int MostAlive, float AtCapShare, float UnderCapLongest, float UnderCapAtSpeedLongest, int Spawned, int Deaths, int BadValues, string? FirstBad, int Errors, string? FirstError);

    public HostFixture Test { get; }
    public HeadlessHost Host => Test.Host;
    public IReadOnlyList<EnemySpawner> Spawners { get; }
    public CarController Player { get; }

    private bool arrestOff;

    private PoliceSoak(int seed)
    {
        Test = HostFixture.WithContent(seed: seed);
        Test.InMainMenu();
        var container = ProjectContext.Instance.Container;
        container.Resolve<ISceneLevelSelectionService>().SaveLevelIndex(Kavra.Scenes.CityRace, Race);
        container.Resolve<ISceneLoaderService>().SwitchToScene(Kavra.Scenes.CityRace);
        if (!Host.RunUntil(() => SceneManager.GetActiveScene().name == CityRaceScene.Name && !SceneLoaderBase.IsLoadingLevel()
                && GameController.Instance?.Player1?.IsInitialized == true, TimeSpan.FromSeconds(15)))
            throw new TimeoutException("CityRace did not come up with a player");
        var race = EngineObject.FindObjectOfType<CheckPointController>();
        if (race is not null) race.enabled = false;
        foreach (var gate in EngineObject.FindObjectsOfType<CheckPoint>()) gate.gameObject.SetActive(false);
        Player = GameController.Instance!.PlayerCar1!;
        var loop = CityRaceScene.Races.First(r => r.Index == Race).Loop;
        var path = AIRoute.Build("Soak drive", AIRoute.Line(CityRaceScene.Map.Route(loop, looped: true), looped: true, top: 17f, room: 0f));
        var driver = Player.gameObject.AddComponent<RaceAIControl>();
        driver.AIPath = path;
        driver.AIConfigAsset = new RaceAIConfigAsset { name = "Soak drive" };
        Spawners = EngineObject.FindObjectsOfType<EnemySpawner>().Where(s => s.isActiveAndEnabled).ToList();
    }

    public static PoliceSoak Start(int seed = 1) => new(seed);

    public Result Run(double seconds)
    {
        int cap = Spawners.Sum(s => s.enemyCount);
        float patrolSpeed = Spawners.Count == 0 ? 0f : Spawners.Max(s => s.minPlayerSpeed);
        int most = 0, atCap = 0, steps = 0, bad = 0, deaths = 0;
        float under = 0f, longestUnder = 0f, underAtSpeed = 0f, longestUnderAtSpeed = 0f;
        string? firstBad = null;
        int logStart = Host.Log.Count;
        int spawnedStart = Host.Count("Enemy Spawn");
        void Died() => deaths++;
        EnemyCarHealthManager.OnAnyCarDie += Died;
        float dt = Time.fixedDeltaTime;
        // The first patrols take a few seconds to come: the cap is watched once the start attempts are over.
        float settle = Spawners.Count == 0 ? 0f : Spawners.Max(s => s.enemyCount) + 4f;
        for (double t = 0; t < seconds; t += dt)
        {
            Host.Step(dt);
            // The trigger is fitted to the car a moment after the start: an arrest would end the race.
            if (!arrestOff && Player.GetComponentInChildren<Game.AI.ArrestCountdown>() is { } arrest)
            {
                arrest.gameObject.SetActive(false);
                arrestOff = true;
            }
            var police = EngineObject.FindObjectsOfType<EnemyCarController>().Where(e => e && !e.ThisCarDie).ToList();
            foreach (var cop in police)
            {
                var car = cop.Parent is { } p && p ? p.GetComponent<CarController>() : null;
                if (car is null) continue;
                if (!Finite(car.transform.position) || !float.IsFinite(car.CurrentSpeed) || car.CarControl is { } c
                    && !(float.IsFinite(c.Acceleration) && float.IsFinite(c.BrakeReverse) && float.IsFinite(c.Horizontal)))
                {
                    bad++;
                    firstBad ??= $"{car.name} at {car.transform.position} after {t:0.0} s";
                }
            }
            if (!Finite(Player.transform.position) || !float.IsFinite(Player.CurrentSpeed))
            {
                bad++;
                firstBad ??= $"the player at {Player.transform.position} after {t:0.0} s";
            }
            if (t < settle) continue;
            steps++;
            most = Math.Max(most, police.Count);
            if (police.Count >= cap) { atCap++; under = underAtSpeed = 0f; }
            else
            {
                longestUnder = MathF.Max(longestUnder, under += dt);
                if (Player.CurrentSpeed >= patrolSpeed) longestUnderAtSpeed = MathF.Max(longestUnderAtSpeed, underAtSpeed += dt);
            }
        }
        EnemyCarHealthManager.OnAnyCarDie -= Died;
        var errors = Host.Log.Skip(logStart).Where(l => l.IsError || l.Type == LogType.Exception).ToList();
        return new Result(cap, most, steps > 0 ? (float)atCap / steps : 0f, longestUnder, longestUnderAtSpeed, Host.Count("Enemy Spawn") - spawnedStart, deaths,
            bad, firstBad, errors.Count, errors.Count > 0 ? errors[0].Message : null);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public void Dispose() => Test.Dispose();
}
