// Runs the crash scenario in a process of its own and prints its pose hashes, one a line, then the car's body
// health: the determinism test starts it twice and compares. Arguments: the steps to run, then the steps after which to print a hash.
using Testing;

var numbers = args.Select(int.Parse).ToArray();
if (numbers.Length < 2)
{
    Console.Error.WriteLine("usage: Determinism STEPS AT...");
    return 2;
}
var (hashes, bodyHealth) = CrashScenario.Run(numbers[0], numbers[1..]);
foreach (var hash in hashes) Console.WriteLine(hash);
Console.WriteLine($"body health {bodyHealth.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
return 0;
