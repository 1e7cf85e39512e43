/*
 * Drives the in-game HUD of a headless run on the prototype scene and checks it against the state
 * behind it. A test starts a LevelRun, enters the level, changes something through the car, the
 * signal bus or a click, and lets the host run before reading the widgets, because bars, fades and
 * cooldowns move with game time. Damage comes either from a hit on the car's body or straight into
 * its health. The expected numbers are tied to the lengths of those runs, so changing a wait can
 * mean changing a range.
 */
using Engine;
using Engine.DI;
using Engine.Hosting;
using Game.Cars;
using Game.MainMenu;
using Game.Ui;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Infrastructure.Signals;
using Tarvo;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

/// <summary>The driving HUD on the test track (a scene whose cars have health and a repair button).</summary>
public sealed class HudTests
{
    /// <summary>
    /// Strikes a point 2 m ahead of the car's origin and 0.5 m up, in the car's own space, with the
    /// force directed backwards, like a head-on collision. Working from the transform keeps the hit
    /// frontal whichever way the car faces.
    /// </summary>
    private static void Hit(CarController car, float force)
    {
        var nose = car.transform.TransformPoint(new Vector3(0f, 0.5f, 2f));
        car.GetComponent<VehicleDamageController>()!.SetDamage(new DamageData(nose, -car.transform.forward * force, -car.transform.forward, 1f));
    }

    [Fact]
    public void The_health_bar_follows_the_car_and_a_wreck_hides_the_controls_and_pulses_the_repair_button_until_the_repair()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var heals = run.Car.GetComponentInChildren<CarHeals>()!;
        var bar = run.InHud<CarHealsBar>();
        var onDeath = run.InHud<DisableUIOnCarDeath>();
        Assert.True(bar.gameObject.activeInHierarchy);
        Assert.True(onDeath.controls!.activeInHierarchy);

        Hit(run.Car, 60f);
        // The damage lands over a few frames; each change restarts the bar's half-second fill.
        run.Host.RunFor(TimeSpan.FromSeconds(1.5));
        // The upper bound proves the hit reached the health, the lower one that the car survived
        // it; the wreck is tested separately below.
        Assert.InRange(heals.carHealth, 0.06f, 0.99f);
        Assert.Equal(heals.carHealth, bar.heals!.fillAmount, 3);
        Assert.Equal(CarHealsBar.PercentText(heals.carHealth), bar.hptext!.text);

        // Parts take at most their largest hit at once: hit until the car is wrecked.
        for (int i = 0; i < 100 && !heals.IsDestroyed; i++)
        {
            heals.AddDamage(1e6f);
            run.Host.Step();
        }
        Assert.True(heals.IsDestroyed, $"health {heals.carHealth}");
        Assert.False(onDeath.controls.activeInHierarchy);
        var button = onDeath.restoreCar!.transform;
        // The button's scale swings while it pulses, so a single reading could land anywhere in
        // the swing. The peak over 40 steps is what gets compared.
        float largest = 0f;
        for (int i = 0; i < 40; i++) { run.Host.Step(); largest = MathF.Max(largest, button.localScale.X); }
        Assert.InRange(largest, 1.3f, 1.4001f);
        // Here the third argument is a tolerance of 0.02, whereas the integer 3 in the earlier
        // fill check means decimal places.
        Assert.Equal(0f, bar.heals.fillAmount, 0.02f);
        Assert.Equal("0%", bar.hptext.text);

        // The repair button (no coins: the interstitial stand-in shows nothing and the repair goes ahead).
        run.Click(run.InHud<RestoreCar>());
        Assert.True(run.Host.RunUntil(() => !heals.IsDestroyed && onDeath.controls.activeInHierarchy, TimeSpan.FromSeconds(5)));
        Assert.Equal(Vector3.One, button.localScale);
        Assert.Equal(1f, heals.carHealth, 2);
    }

    [Fact]
    public void The_whole_hud_fades_out_on_a_lost_run_and_back_in_when_it_goes_on()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var bus = run.Resolve<SignalBus>();
        Assert.Equal(1f, run.Hud.alpha);
        // The flag decides the direction: false fades the HUD out, true brings it back. Raycast
        // blocking must follow the alpha, or an invisible HUD would still take clicks.
        bus.Fire(new LoseSignal(false));
        run.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.Equal(0f, run.Hud.alpha);
        Assert.False(run.Hud.blocksRaycasts);
        bus.Fire(new LoseSignal(true));
        run.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.Equal(1f, run.Hud.alpha);
        Assert.True(run.Hud.blocksRaycasts);
    }

    [Fact]
    public void The_sound_button_mutes_the_game_and_the_choice_is_kept()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var sound = run.InHud<SoundToggle>();
        run.Click(sound);
        Assert.True(Kavra.Audio.AudioControllerBase.IsMuted());
        // The fallback of 1 makes a missing key fail, so reading 0 proves that the mute was
        // stored.
        Assert.Equal(0f, KeyValueStore.GetFloat(Kavra.Audio.AudioControllerBase.main_volume_settings_pref, 1f));
        Assert.True(sound.offIcon!.activeSelf);
        Assert.False(sound.onIcon!.activeSelf);
        run.Click(sound);
        Assert.Equal(1f, Kavra.Audio.AudioControllerBase.GetVolume());
        Assert.True(sound.onIcon.activeSelf);
    }

    [Theory]
    [InlineData(PlatformProfile.Phone)]
    [InlineData(PlatformProfile.Desktop)]
    public void The_repair_button_repairs_a_dented_car_for_its_price_then_refuses_for_thirty_seconds(PlatformProfile profile)
    {
        using var run = new LevelRun(profile: profile);
        run.Enter(GameScenes.PrototypeScene, 1);
        var currency = run.Resolve<ICurrencyService>();
        // The price is 100, so 150 coins pay for one repair and leave 50.
        currency.IncreaseCurrency(CurrencyType.Dollar, 150);
        var restore = run.InHud<RestoreCar>();
        run.Host.Step();
        Assert.Equal("100", restore.text!.text);
        var damage = run.Car.GetComponent<VehicleDamageController>()!;
        Hit(run.Car, 40f);
        // Read without stepping the host: the body's health drops within the hit itself.
        Assert.True(damage.BodyHealth < 1f);

        run.Click(restore);
        Assert.Equal(50, run.Coins);
        Assert.Contains("\"Count\":50", KeyValueStore.GetString(SaveLoadService.ProgressKey));
        run.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.Equal(1f, damage.BodyHealth);
        Assert.All(damage.DamageableMeshes, r => Assert.Equal(r.InitialVerts, r.Mesh!.vertices));

        // Cooling down: the button takes no click, the fill sweeps, the label is empty.
        Assert.False(restore.Ready);
        Assert.Equal("", restore.text.text);
        // Two seconds into a cooldown of thirty is about 0.067 of the sweep; the range allows for
        // roughly one to three seconds.
        Assert.InRange(restore.image!.fillAmount, 0.03f, 0.1f);
        // Back to 150 coins, enough for another repair, so the refused click can only be due to
        // the cooldown.
        currency.IncreaseCurrency(CurrencyType.Dollar, 100);
        run.Click(restore);
        Assert.Equal(150, run.Coins);
        // 2 + 27.5 = 29.5 seconds have run since the purchase, just short of thirty; the next
        // second takes it to 30.5 and past the end.
        run.Host.RunFor(TimeSpan.FromSeconds(27.5));
        Assert.False(restore.Ready);
        run.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.True(restore.Ready);
        Assert.Equal("100", restore.text.text);
        Assert.Equal(1f, restore.image.fillAmount);
    }
}
