using Engine;

namespace Tarvo;

/// <summary>
/// The few members nearest to a point, chosen once a frame: the vehicles whose sound is played or whose effects
/// are made, so that a crowd of cars costs no more than its nearest ones. Members register while enabled. Main
/// thread only.
/// </summary>
public sealed class NearestVehicles<T> where T : Component
{
    private readonly List<T> members = new();
    private readonly List<(float distance, T member)> ranked = new();
    private readonly HashSet<T> chosen = new();
    private int frame = -1;

    public void Add(T member) { if (!members.Contains(member)) members.Add(member); }
    public void Remove(T member) => members.Remove(member);

    /// <summary>
    /// Whether <paramref name="member"/> is among the <paramref name="count"/> members nearest to <paramref name="eye"/>
    /// (where each is by <paramref name="at"/>) and no further than <paramref name="range"/> from it; nobody is
    /// chosen without an eye. The choice is made on the first question of a frame.
    /// </summary>
    public bool IsChosen(T member, Vector3? eye, Func<T, Vector3?> at, Func<T, float> range, int count)
    {
        if (frame != Time.frameCount)
        {
            frame = Time.frameCount;
            chosen.Clear();
            ranked.Clear();
            members.RemoveAll(m => m is null || !m);
            if (eye is { } e)
            {
                foreach (var m in members)
                {
                    if (at(m) is not { } p) continue;
                    float d = Vector3.DistanceSquared(p, e), r = range(m);
                    if (d <= r * r) ranked.Add((d, m));
                }
                ranked.Sort((a, b) => a.distance.CompareTo(b.distance));
                for (int i = 0; i < ranked.Count && i < count; i++) chosen.Add(ranked[i].member);
            }
        }
        return chosen.Contains(member);
    }
}
