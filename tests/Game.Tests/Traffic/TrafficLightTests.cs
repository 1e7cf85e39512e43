/*
 * Tests single light heads, the two kinds of crossing controller and the switch that picks scenery
 * by traffic hand. Visible state is read from the active flags of child objects, which Shown packs
 * into a short string. For the controllers, Phases runs the game clock in small steps and turns
 * changes of a numeric code into a list of phases with their lengths. Those lengths are compared
 * after rounding, so the tests do not depend on where in its cycle a controller starts.
 */
using Engine;
using Ostrel;

namespace Game.Tests.Traffic;

/// <summary>Light heads, the crossing controllers' cycles and the traffic-hand switch.</summary>
public sealed class TrafficLightTests
{
    /// <summary>
    /// Builds a head with all six parts present. New objects start active, so everything is lit and
    /// both colliders are up until a status is set.
    /// </summary>
    private static TrafficLight Head(string name)
    {
        var go = new GameObject(name);
        var light = go.AddComponent<TrafficLight>();
        GameObject Child(string n) { var c = new GameObject(n); c.transform.SetParent(go.transform, false); return c; }
        light.Red = Child("Red"); light.Yellow = Child("Yellow"); light.Green = Child("Green"); light.Pedestrians = Child("Pedestrians");
        light.StopCollider = Child("Stop"); light.StopPedestrianCollider = Child("StopPedestrian");
        return light;
    }

    /// <summary>
    /// Letters come in a fixed order: lamps R, Y, G, P, then s for the collider that stops cars and
    /// p for the one that stops pedestrians. Code 4 therefore reads "Ps", with the pedestrians'
    /// collider down and the cars' still up.
    /// </summary>
    private static string Shown(TrafficLight l) => string.Concat(
        l.Red!.activeSelf ? "R" : "", l.Yellow!.activeSelf ? "Y" : "", l.Green!.activeSelf ? "G" : "", l.Pedestrians!.activeSelf ? "P" : "",
        l.StopCollider!.activeSelf ? "s" : "", l.StopPedestrianCollider!.activeSelf ? "p" : "");

    [Theory]
    [InlineData("1", "Rsp")]
    [InlineData("2", "Ysp")]
    [InlineData("3", "Gp")]
    [InlineData("4", "Ps")]
    public void A_head_shows_its_code_and_holds_cars_back_except_on_green(string code, string shown)
    {
        using var h = HostFixture.InScene(_ => { });
        var head = Head("Head");
        head.SetStatus(code);
        Assert.Equal(shown, Shown(head));
    }

    /// <summary>The codes a controller shows and how long each lasts, from its first change on, over <paramref name="seconds"/>.</summary>
    private static List<(int code, float seconds)> Phases(HostFixture h, Func<int> code, float seconds)
    {
        var phases = new List<(int, float)>();
        int last = code();
        // A negative value marks that no change was seen yet. The phase running at the start has
        // an unknown beginning and is dropped, as is the one still running at the end.
        float since = -1f;
        for (float t = 0f; t < seconds; t += 0.25f)
        {
            // Sampling every quarter second puts each length within about 0.25 s of the truth,
            // close enough for rounding to whole seconds.
            h.RunFor(0.25);
            int now = code();
            if (now == last) continue;
            if (since >= 0f) phases.Add((last, t - since));
            last = now;
            since = t;
        }
        return phases;
    }

    [Fact]
    public void A_crossing_gives_each_axis_17_s_of_green_5_of_yellow_then_7_for_the_pedestrians()
    {
        using var h = HostFixture.InScene(_ => { });
        var controller = new GameObject("Crossing").AddComponent<TrafficLights2>();
        controller.trafficLight_N = Head("N");
        controller.trafficLight_S = Head("S");
        controller.trafficLight_E = Head("E");
        h.Frames(1);
        // Packs two heads into one number, north as tens and east as units: 12 is north red with
        // east yellow, and 44 is both on the pedestrians' phase.
        int Code() => (Shown(controller.trafficLight_N!)[0] switch { 'R' => 10, 'Y' => 20, 'G' => 30, _ => 40 })
                      + Shown(controller.trafficLight_E!)[0] switch { 'R' => 1, 'Y' => 2, 'G' => 3, _ => 4 };
        // Five full phases fit even in the slowest case: up to 17 s of green before the first
        // change, then 5 + 7 + 17 + 5 + 7 = 41 s, so 58 s of the 75.
        var phases = Phases(h, Code, 75f);
        // After the first change the cycle repeats: yellow 5 s, all red with the pedestrians' green 7 s, the other axis green 17 s.
        Assert.True(phases.Count >= 5, string.Join(", ", phases));
        // The first recorded phase is yellow if the crossing started on green, or the pedestrians'
        // phase if it started on yellow. The expected list starts at the matching place in the
        // cycle.
        var expected = phases[0].code is 12 or 21 ? new[] { 5f, 7f, 17f, 5f, 7f } : [7f, 17f, 5f, 7f, 17f];
        Assert.Equal(expected, phases.Take(5).Select(p => MathF.Round(p.seconds)));
        Assert.Contains(phases, p => p.code == 44);
        Assert.Equal(Shown(controller.trafficLight_N!), Shown(controller.trafficLight_S!));
        // The west head was left unset on purpose: the whole cycle has to run with an arm missing.
        Assert.Null(controller.trafficLight_W);
    }

    [Fact]
    public void The_older_crossing_gives_an_axis_11_s_of_green_3_of_yellow_and_3_all_red()
    {
        using var h = HostFixture.InScene(_ => { });
        var go = new GameObject("OldCrossing");
        var lights = go.AddComponent<TrafficLights>();
        GameObject Child(string n) { var c = new GameObject(n); c.transform.SetParent(go.transform, false); return c; }
        // This is the state object the component itself uses, so the scenery hung on it is what
        // Show switches.
        var s = lights.tState;
        s.t13 = Child("13"); s.t31 = Child("31"); s.t12 = Child("12"); s.t21 = Child("21"); s.t11 = Child("11");
        s.stop13 = Child("stop13"); s.stop31 = Child("stop31");
        h.Frames(1);
        var phases = Phases(h, () => lights.tState.status, 40f);
        var byCode = phases.GroupBy(p => p.code).ToDictionary(g => g.Key, g => MathF.Round(g.First().seconds));
        // Either axis may come first, so a length is taken from a code or from its mirror. If
        // neither was recorded, the indexer throws and the test fails.
        float Of(int code, int other) => byCode.TryGetValue(code, out var v) ? v : byCode[other];
        Assert.Equal(3f, Of(12, 21));
        Assert.Equal(3f, Of(41, 14));
        Assert.Equal(11f, Of(31, 13));
        // The all-red codes show the shared all-red scenery; a stop collider stays up unless its own axis is green.
        lights.tState.status = 14;
        // Show is called directly and no frame runs in between, so the controller's own clock
        // cannot move the status on before the checks.
        lights.Show();
        Assert.True(s.t11.activeSelf);
        Assert.True(s.stop13.activeSelf && s.stop31.activeSelf);
        lights.tState.status = 13;
        lights.Show();
        Assert.True(s.t13.activeSelf && !s.t11.activeSelf);
        // With status 13 the collider that drops is stop31, not stop13; the names of scenery and
        // collider run opposite to each other here.
        Assert.True(s.stop13.activeSelf && !s.stop31.activeSelf);
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    public void The_hand_switch_shows_the_scenery_of_the_traffic_hand_only(int hand, bool right, bool left, bool variant)
    {
        using var h = HostFixture.InScene(_ => { });
        var sw = new GameObject("Switch").AddComponent<TFShiftHand2>();
        sw.rightHandObjects = new GameObject("Right").AddComponent<TrafficLights2>();
        sw.leftHandObjects = new GameObject("Left").AddComponent<TrafficLights2>();
        sw.leftHandObjectsJapan = new GameObject("Variant").AddComponent<TrafficLights2>();
        // No frame runs after this call, so the objects must be switched at once.
        sw.RightHand(hand);
        Assert.Equal(right, sw.rightHandObjects.gameObject.activeSelf);
        Assert.Equal(left, sw.leftHandObjects.gameObject.activeSelf);
        Assert.Equal(variant, sw.leftHandObjectsJapan.gameObject.activeSelf);
    }
}
