namespace Kavra;

/// <summary>A caught exception, reported with a prefix naming where it was caught and a trimmed stack trace.</summary>
public sealed class CatchedException : Exception
{
    private const string EmptyFrame = " (at <00000000000000000000000000000000>:0)";

    public readonly Exception e;

    public CatchedException(string prefix, Exception e)
        : base(prefix + " " + e.GetType().Name + " - " + e.Message, e)
    {
        this.e = e;
    }

    public static void Log(string prefix, Exception e) => Engine.Debug.LogException(new CatchedException(prefix, e));

    public override System.Collections.IDictionary Data => e.Data;

    public override string StackTrace => (e.StackTrace ?? "").Replace(EmptyFrame, "") + "\n^^^";

    public override string? Source
    {
        get => e.Source;
        set => e.Source = value;
    }
}
