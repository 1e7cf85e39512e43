using Engine;
using Tarvo;

namespace Game.Tests.Vehicle;

/// <summary>The choice of the cars that are heard or show effects: the nearest in range, held against a car barely nearer, made again at once for a newcomer.</summary>
public class NearestVehiclesTests
{
    private sealed class Marker : Component;

    private static readonly Func<Marker, Vector3?> At = static m => m.transform.position;
    private static readonly Func<Marker, float> Range = static _ => 50f;

    [Fact]
    public void The_nearest_in_range_is_chosen_held_against_one_barely_nearer_and_given_up_to_one_clearly_nearer()
    {
        using var t = HostFixture.InScene(_ => { });
        var nearest = new NearestVehicles<Marker>();
        Vector3? eye = Vector3.Zero;
        Marker Place(string name, float z)
        {
            var m = new GameObject(name).AddComponent<Marker>();
            m.transform.position = new Vector3(0f, 0f, z);
            nearest.Add(m);
            return m;
        }
        var a = Place("a", 10f);
        var b = Place("b", 10.5f);
        var far = Place("far", 60f);
        // The chosen one, after asking every member once a frame for a few frames (as the cars do).
        Marker? Chosen()
        {
            Marker? found = null;
            for (int i = 0; i < NearestVehicles<Marker>.ChoiceFrames; i++)
            {
                t.Host.Step(0.02);
                found = null;
                foreach (var m in new[] { a, b, far })
                    if (m && nearest.IsChosen(m, () => eye, At, Range, 1)) found = m;
            }
            return found;
        }

        Assert.Same(a, Chosen());
        // Five per cent nearer than the chosen one is not enough to take its place...
        b.transform.position = new Vector3(0f, 0f, 9.5f);
        Assert.Same(a, Chosen());
        // ...twenty per cent is.
        b.transform.position = new Vector3(0f, 0f, 8f);
        Assert.Same(b, Chosen());
        // Out of range nobody is chosen, however few are near.
        b.transform.position = new Vector3(0f, 0f, 55f);
        a.transform.position = new Vector3(0f, 0f, 70f);
        Assert.Null(Chosen());
        // A newcomer is ranked on the next frame, not only at the next due choice.
        a.transform.position = new Vector3(0f, 0f, 10f);
        Assert.Same(a, Chosen());
        var newcomer = Place("newcomer", 2f);
        t.Host.Step(0.02);
        Assert.True(nearest.IsChosen(newcomer, () => eye, At, Range, 1));
        Assert.False(nearest.IsChosen(a, () => eye, At, Range, 1));
        // Without an eye nobody is chosen.
        eye = null;
        Assert.Null(Chosen());
    }
}
