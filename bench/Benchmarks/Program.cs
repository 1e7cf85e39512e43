using System.Reflection;

namespace Benchmarks;

/// <summary>
/// Runs one benchmark family: <c>dotnet run -c Release --project bench/Benchmarks -- engine</c>. A family is a
/// static class named <c>XxxBench</c> in this project with <c>public static void Run(string[] args)</c> (or one
/// returning int); its command is "xxx" in lower case. Adding such a file is all it takes to add a command.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var commands = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsAbstract && t.IsSealed && t.Name.EndsWith("Bench", StringComparison.Ordinal) && t.Name.Length > 5)
            .Select(t => (name: t.Name[..^5].ToLowerInvariant(), run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])])))
            .Where(c => c.run is not null)
            .OrderBy(c => c.name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("Usage: Benchmarks <command> [options]");
            Console.WriteLine("Commands: " + string.Join(", ", commands.Select(c => c.name)));
            return args.Length == 0 ? 2 : 0;
        }
        var cmd = commands.FirstOrDefault(c => c.name == args[0].ToLowerInvariant());
        if (cmd.run is null)
        {
            Console.Error.WriteLine($"Unknown benchmark '{args[0]}'. Commands: {string.Join(", ", commands.Select(c => c.name))}");
            return 2;
        }
#if DEBUG
        Console.WriteLine("Note: a Debug build; figures are only meaningful with -c Release.");
#endif
        var result = cmd.run.Invoke(null, [args[1..]]);
        return result is int code ? code : 0;
    }
}
