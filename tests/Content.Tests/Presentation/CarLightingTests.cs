/*
 * Works a car's lamps through the rig's keys and through direct calls to CarLighting, then checks
 * both the events raised and the state of the lamps. Handlers on OnSetActiveLight collect events
 * into a list, so order and repeats count as much as the final state. Commands take effect within
 * the call, whereas blinking and soft fading need the host to step time, which those tests do in
 * small fixed steps. The remaining cases cover a coupled second set of lamps and a lamp that is
 * broken and restored.
 */
using Content.Vehicles;
using Engine;
using Tarvo;

namespace Content.Tests.Presentation;

/// <summary>The player's car lights driven by the rig's keys on the test track, and the light commands' edge cases.</summary>
public class CarLightingTests
{
    /// <summary>
    /// Asks for the flag and for the lit material in the glass slot, so a lamp that only claims to
    /// be on does not pass.
    /// </summary>
    private static bool Lit(LightObject l) => l.LightIsOn && l.Renderer!.sharedMaterials[l.GlassMaterialIndex] == l.OnLightMaterial;

    [Fact]
    public void L_lights_the_headlights_braking_lights_the_brake_lamps_and_Z_blinks_the_left_lamps_every_half_second()
    {
        using var t = new PlayerFixture();
        var lights = t.Car.GetComponent<CarLighting>()!;
        var events = new List<(CarLightType, bool)>();
        lights.OnSetActiveLight += (type, on) => events.Add((type, on));
        Assert.Equal(2, lights.MainLights.Count);
        Assert.All(lights.MainLights, l => Assert.False(l.LightIsOn));

        t.Host.Tap(KeyCode.L);
        Assert.All(lights.MainLights, l => Assert.True(Lit(l)));
        Assert.All(lights.MainLights, l => Assert.True(l.LightGO!.gameObject.activeInHierarchy, "the headlight's spot is on"));
        // Two headlights came on but a single event is expected: it is raised for the type of
        // light, not for each lamp.
        Assert.Equal([(CarLightType.Main, true)], events);

        // Drive off, then brake: the brake lamps light while the pedal is down and go out when it is let go.
        t.Host.Press(KeyCode.W);
        t.Run(2f);
        t.Host.Release(KeyCode.W);
        // Taken after driving with the throttle only, so the lamps seen lit next were lit by the
        // brake key.
        Assert.All(lights.BrakeLights, l => Assert.False(l.LightIsOn));
        t.Host.Press(KeyCode.S);
        t.Run(0.3f);
        Assert.All(lights.BrakeLights, l => Assert.True(Lit(l)));
        t.Host.Release(KeyCode.S);
        t.Run(0.1f);
        Assert.All(lights.BrakeLights, l => Assert.False(l.LightIsOn));
        // One event each way, not one a frame.
        Assert.Equal(1, events.Count(e => e == (CarLightType.Brake, true)));
        Assert.Equal(1, events.Count(e => e == (CarLightType.Brake, false)));

        // Drops the headlight and brake events so that the exact lists below hold only those of
        // the blinker.
        events.Clear();
        t.Host.Tap(KeyCode.Z);
        Assert.Equal([(CarLightType.TurnLeft, true)], events);
        var lamp = lights.LeftTurnLights[0];
        var states = new List<bool>();
        for (int i = 0; i < 100; i++) { t.Host.Step(0.02); states.Add(lamp.LightIsOn); }
        // 2 s of 0.02 s steps: on for 25 steps, off for 25, twice.
        var runs = new List<int>();
        // Turns the samples into lengths of equal runs: on, on, off gives 2 and 1. The count is
        // added when the next sample differs or the list ends, and is set to 0 so that the loop's
        // own increment starts the next run at 1.
        for (int i = 0, n = 1; i < states.Count; i++, n++)
            if (i == states.Count - 1 || states[i + 1] != states[i]) { runs.Add(n); n = 0; }
        // The first and last runs are cut short by where sampling begins and ends, so only whole
        // ones between them are measured, with a step to spare either way.
        Assert.All(runs.Skip(1).SkipLast(1), n => Assert.InRange(n, 24, 26));
        Assert.All(lights.RightTurnLights, l => Assert.False(l.LightIsOn));
        t.Host.Tap(KeyCode.Z);
        // Blinking for two seconds added no events; only the start and the end of the signal are
        // reported.
        Assert.Equal([(CarLightType.TurnLeft, true), (CarLightType.TurnLeft, false)], events);
        Assert.All(lights.LeftTurnLights, l => Assert.False(l.LightIsOn));

        t.Host.Tap(KeyCode.L);
        Assert.All(lights.MainLights, l => Assert.False(l.LightIsOn || l.LightGO!.gameObject.activeSelf));
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    /// <summary>
    /// The first part is a list of words separated by spaces, which the test's switch turns into
    /// calls; the second is the full list of events in order. Going from left to right raises no
    /// separate off for the left side, while repeating the same command switches it off.
    /// </summary>
    public static TheoryData<string, (CarLightType, bool)[]> Commands => new()
    {
        { "left left", [(CarLightType.TurnLeft, true), (CarLightType.TurnLeft, false)] },
        { "left right", [(CarLightType.TurnLeft, true), (CarLightType.TurnRight, true)] },
        { "alarm alarm", [(CarLightType.Alarm, true), (CarLightType.Alarm, false)] },
        // A repeated received state keeps the blinkers going; a received off ends them with their event.
        { "recv-left recv-left recv-left-off", [(CarLightType.TurnLeft, true), (CarLightType.TurnLeft, false)] },
        { "recv-9", [] },
        { "reverse", [(CarLightType.Reverse, true)] },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Light_commands_raise_exactly_these_events(string commands, (CarLightType, bool)[] expected)
    {
        using var t = new PlayerFixture();
        var lights = t.Car.GetComponent<CarLighting>()!;
        var events = new List<(CarLightType, bool)>();
        lights.OnSetActiveLight += (type, on) => events.Add((type, on));
        foreach (var c in commands.Split(' '))
            switch (c)
            {
                case "left": lights.TurnsEnable(TurnsStates.Left); break;
                case "right": lights.TurnsEnable(TurnsStates.Right); break;
                case "alarm": lights.TurnsEnable(TurnsStates.Alarm); break;
                case "recv-left": lights.SetLights(CarLightType.TurnLeft, true); break;
                case "recv-left-off": lights.SetLights(CarLightType.TurnLeft, false); break;
                case "recv-9": lights.SetLights((CarLightType)9, true); break;
                case "reverse": t.Car.CurrentGear = -1; break;
            }
        // No frame is run after the commands, so the events must have been raised inside the
        // calls. The whole list is compared, so an extra event fails as well.
        Assert.Equal(expected, events);
        if (commands == "reverse") Assert.All(lights.ReverseLights, l => Assert.True(l.LightIsOn));
        // Received states drive the lamps through SetLights, and the turn state that TurnsEnable
        // works with must read Off at the end.
        if (commands.StartsWith("recv-left")) Assert.Equal(TurnsStates.Off, lights.CurrentTurnsState);
    }

    [Fact]
    public void A_coupled_trailers_lamps_follow_the_cars_reverse_lights_and_blinkers()
    {
        using var t = new PlayerFixture();
        var lights = t.Car.GetComponent<CarLighting>()!;
        // Another model's lamps stand in for a trailer's: its lighting has no car of its own.
        var towed = EngineObject.Instantiate(Resources.Load<GameObject>(Content.Cars.CarModels.TemplatePath("CargoVan"))!, t.Car.transform.position - new Vector3(0f, 0f, 9f), Quaternion.Identity);
        var trailer = towed.GetComponent<CarLighting>()!;
        // The new car gets two frames to start up before its link to a car is cut and its lamps
        // are coupled to the player's.
        t.Host.RunFrames(2);
        trailer.Car = null;
        lights.AdditionalLighting = trailer;
        var events = new List<(CarLightType, bool)>();
        trailer.OnSetActiveLight += (type, on) => events.Add((type, on));

        t.Car.CurrentGear = -1;
        Assert.All(lights.ReverseLights.Concat(trailer.ReverseLights), l => Assert.True(l.LightIsOn));
        lights.TurnsEnable(TurnsStates.Left);
        Assert.All(lights.LeftTurnLights.Concat(trailer.LeftTurnLights), l => Assert.True(l.LightIsOn));
        // These events come from the trailer's own lighting, so it must raise them itself and not
        // just copy how the lamps look.
        Assert.Equal([(CarLightType.Reverse, true), (CarLightType.TurnLeft, true)], events);
        // Released, the trailer's lamps are switched off and the car's commands no longer reach it.
        lights.AdditionalLighting = null;
        trailer.SwithOffAllLights();
        // The headlights are switched only after uncoupling: the car's must light while the
        // trailer's stay dark, which shows that the link is gone.
        lights.SwitchMainLights();
        Assert.All(trailer.MainLights.Concat(trailer.ReverseLights).Concat(trailer.LeftTurnLights), l => Assert.False(l.LightIsOn));
        Assert.All(lights.MainLights, l => Assert.True(l.LightIsOn));
    }

    [Fact]
    public void A_broken_lamp_stays_dark_under_every_command_until_it_is_restored()
    {
        using var t = new PlayerFixture();
        var lights = t.Car.GetComponent<CarLighting>()!;
        var lamp = lights.MainLights[0];
        lamp.Kill();
        Assert.False(lamp.Renderer!.enabled, "a broken lens is gone");
        // The command still switches the group on, although the broken lamp cannot follow; the
        // other headlight shows that it got through.
        lights.SwitchMainLights();
        Assert.False(lamp.LightIsOn);
        Assert.False(lamp.LightGO!.gameObject.activeSelf);
        Assert.True(lights.MainLights[1].LightIsOn, "the other headlight still works");
        lamp.RestoreObject(1f);
        Assert.True(lamp.Renderer.enabled);
        // Restored, it shows what it was last told: off (it could not be lit while broken), until the next command.
        Assert.False(lamp.LightGO.gameObject.activeSelf);
        // Two calls are needed because the group already counts as on: the first switches it off,
        // and the second switches it on again, now with the restored lamp.
        lights.SwitchMainLights();
        lights.SwitchMainLights();
        Assert.True(Lit(lamp));
        Assert.True(lamp.LightGO.gameObject.activeSelf);
    }

    [Fact]
    public void A_soft_lamp_fades_in_in_a_tenth_of_a_second_and_out_in_half_a_second()
    {
        using var t = new PlayerFixture();
        var lights = t.Car.GetComponent<CarLighting>()!;
        var lamp = lights.ReverseLights[0];
        // Made soft here: the shipped lamps switch at once, so they share their lit material and draw joined.
        lamp.IsSoftSwitch = true;
        // Has to follow the flag. It gives the lamp a material of its own in the glass slot, so
        // that fading it does not change the lit material shared with other lamps.
        lamp.TryInitSoftSwitch();
        var own = lamp.MaterialForSoftSwitch!;
        Assert.Same(own, lamp.Renderer!.sharedMaterials[lamp.GlassMaterialIndex]);
        float Glow() => own.emissionColor.r;
        // The red channel stands for the whole colour: the fade should end at the lit material's
        // emission multiplied by the lamp's intensity.
        float full = lamp.OnLightMaterial!.emissionColor.r * lamp.Intensity;
        lamp.Switch(true, false);
        // Half of the tenth of a second has passed, so the glow must have left zero without being
        // full yet.
        t.Host.Step(0.05);
        Assert.InRange(Glow(), 0.01f, full * 0.9f);
        t.Host.Step(0.06);
        // The steps now add up to 0.05 + 0.06 + 0.02 = 0.13 s, past the 0.1 s fade, so the glow
        // must rest at exactly its full value.
        t.Host.Step(0.02);
        Assert.Equal(full, Glow(), 3);
        lamp.Switch(false, false);
        t.Host.Step(0.25);
        Assert.InRange(Glow(), 0.05f, full * 0.7f);
        // Sixteen steps of 0.02 s add 0.32 s to the 0.25 s above, 0.57 s in all, which is past the
        // half second that fading out takes.
        for (int i = 0; i < 16; i++) t.Host.Step(0.02);
        Assert.Equal(0f, Glow(), 3);
    }
}
