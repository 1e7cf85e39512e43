namespace Benchmarks;

/// <summary>Plain Stopwatch benchmarks: <c>dotnet run -c Release --project bench/Benchmarks -- &lt;subject&gt;</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string subject = args.Length > 0 ? args[0] : "";
        switch (subject)
        {
            case "physics": return PhysicsBench.Run(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("usage: Benchmarks <subject>   subjects: physics");
                return 2;
        }
    }
}
