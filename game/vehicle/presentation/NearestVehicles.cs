using Engine;

namespace Tarvo;

/// <summary>
/// The few members nearest to a point: the vehicles whose sound is played or whose effects are made, so that a
/// crowd of cars costs no more than its nearest ones. The choice is made again every <see cref="ChoiceFrames"/>
/// frames (cars move a metre or two in that time, far less than the ranges), and at once when a member comes or
/// goes. Members register while enabled. Main thread only.
/// </summary>
public sealed class NearestVehicles<T> where T : Component
{
    private readonly List<T> members = new();
    private readonly List<(float distance, T member)> ranked = new();
    private readonly List<T> chosen = new();
    private int frame = -1, chosenAt = int.MinValue;
    private bool membersChanged = true;

    /// <summary>Frames between two choices.</summary>
    public const int ChoiceFrames = 4;

    private static readonly Comparison<(float distance, T member)> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);

    public void Add(T member) { if (!members.Contains(member)) { members.Add(member); membersChanged = true; } }
    public void Remove(T member) { if (members.Remove(member)) membersChanged = true; }

    /// <summary>
    /// Whether <paramref name="member"/> is among the <paramref name="count"/> members nearest to the point
    /// <paramref name="eye"/> gives (where each is by <paramref name="at"/>) and no further than
    /// <paramref name="range"/> from it; nobody is chosen without an eye. A choice is made on the first question of
    /// a frame that is due one, and only then are the eye and the members' places read.
    /// </summary>
    public bool IsChosen(T member, Func<Vector3?> eye, Func<T, Vector3?> at, Func<T, float> range, int count)
    {
        int now = Time.frameCount;
        if (frame != now)
        {
            frame = now;
            if (membersChanged || now - chosenAt >= ChoiceFrames || now < chosenAt)
            {
                membersChanged = false;
                chosenAt = now;
                Choose(eye(), at, range, count);
            }
        }
        // A handful at most: a look along the list beats hashing.
        foreach (var c in chosen) if (ReferenceEquals(c, member)) return true;
        return false;
    }

    private void Choose(Vector3? eye, Func<T, Vector3?> at, Func<T, float> range, int count)
    {
        chosen.Clear();
        ranked.Clear();
        int alive = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m is null || !m) continue;
            members[alive++] = m;
            if (eye is not { } e || at(m) is not { } p) continue;
            float d = Vector3.DistanceSquared(p, e), r = range(m);
            if (d <= r * r) ranked.Add((d, m));
        }
        if (alive < members.Count) members.RemoveRange(alive, members.Count - alive);
        ranked.Sort(ByDistance);
        for (int i = 0; i < ranked.Count && i < count; i++) chosen.Add(ranked[i].member);
    }
}
