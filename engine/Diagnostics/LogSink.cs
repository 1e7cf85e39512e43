using Engine.Hosting;

namespace Engine;

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace, int Frame)
{
    public bool IsError => Type is LogType.Error or LogType.Exception or LogType.Assert;
    public override string ToString() => $"[{Type}] {Message}";
}

/// <summary>
/// Collects every log line of a run: kept in memory (tests read <see cref="Entries"/>), raised to subscribers,
/// echoed to the console when asked and appended to the log file.
/// </summary>
public sealed class LogSink : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly bool echo;
    private const int MaxKept = 100_000;

    internal LogSink(HostOptions options)
    {
        echo = options.EchoLog;
        if (!string.IsNullOrEmpty(options.LogFile))
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.LogFile))!);
                file = new StreamWriter(new FileStream(options.LogFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Warning: the log file '{options.LogFile}' cannot be opened ({ex.Message}); the log goes to the console only.");
            }
        }
    }

    /// <summary>True when every line is also written to the console (warnings and errors to standard error).</summary>
    public bool EchoesToConsole => echo;

    /// <summary>Raised for each line, on the thread that logged it: (message, stack trace, type).</summary>
    public event Action<string, string, LogType>? MessageReceived;

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public void Write(LogType type, string message, string stackTrace)
    {
        int frame = 0;
        try { frame = EngineRuntime.Current?.TimeState.frameCount ?? 0; } catch { }
        var e = new LogEntry(type, message, stackTrace, frame);
        lock (gate)
        {
            if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 10);
            entries.Add(e);
            file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {type,-9} {message}");
            if (stackTrace.Length > 0 && type is LogType.Exception) file?.WriteLine(stackTrace);
        }
        if (echo)
        {
            var w = type is LogType.Log ? Console.Out : Console.Error;
            w.WriteLine($"{type}: {message}");
        }
        try { MessageReceived?.Invoke(message, stackTrace, type); }
        catch (Exception ex) { lock (gate) entries.Add(new LogEntry(LogType.Error, "A log listener threw: " + ex.Message, "", frame)); }
    }

    public void Dispose() => file?.Dispose();
}
