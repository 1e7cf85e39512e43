namespace Tarvo;

/// <summary>The room server's log: kept in memory for tests (the last lines), echoed to a writer when given.</summary>
public sealed class RoomServerLog(TextWriter? echo = null)
{
    private const int Kept = 20_000;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public void Info(string line) => Write("info", line);
    public void Warning(string line) => Write("warning", line);
    public void Error(string line) => Write("error", line);

    private void Write(string level, string line)
    {
        lock (gate)
        {
            if (lines.Count >= Kept) lines.RemoveRange(0, Kept / 10);
            lines.Add($"{level}: {line}");
            echo?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {line}");
        }
    }
}
