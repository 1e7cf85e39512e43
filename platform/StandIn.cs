using Engine;

namespace Platform;

/// <summary>
/// The stand-ins for the phone's platform services say once per run, in the log, that they are stand-ins, so no
/// one reading it takes a recorded call for one the platform carried out.
/// </summary>
public static class StandIn
{
    private sealed class Told { public readonly HashSet<string> names = new(StringComparer.Ordinal); }

    /// <summary>Logs "<paramref name="name"/> stand-in: <paramref name="what"/>" the first time in this run; later calls do nothing.</summary>
    public static void Announce(string name, string what)
    {
        var told = PerRun<Told>.Value.names;
        lock (told)
            if (!told.Add(name)) return;
        Debug.Log($"{name} stand-in: {what}");
    }
}
