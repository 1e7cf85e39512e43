namespace Engine.Tasks;

/// <summary>Handle of a running task; yield it from another task to wait until it ends.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component host, IEnumerator routine) { Host = host; Routine = routine; }
    internal Component Host { get; }
    internal IEnumerator Routine { get; }
    public bool IsDone { get; internal set; }
}
