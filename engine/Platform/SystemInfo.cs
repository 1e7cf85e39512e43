/*
 * Answers hardware and system queries by trying the host's override first and the machine second.
 * The override is looked up on each read, while the nested Machine class probes Linux's /proc,
 * /sys and /etc files through Lazy fields, which run on first use and then keep their result. The
 * two file helpers turn missing or unreadable files into empty results, so each probe can fall
 * through to its next source or its unknown value.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The machine the game runs on, as the host's <see cref="Hosting.HostOptions.Device"/> reports it, else as read from
/// the machine (once per process). Sizes are megabytes and frequencies megahertz; a value the machine does not tell
/// (graphics memory under a software renderer, for one) is 0.
/// </summary>
public static class SystemInfo
{
    /// <summary>
    /// Uses Current with a null check, so these properties can also be read while no runtime
    /// exists.
    /// </summary>
    private static Hosting.DeviceInfo? Over => EngineRuntime.Current?.Options.Device;

    /// <summary>
    /// Only null falls through to the machine; an override of 0 is returned as 0.
    /// </summary>
    public static int systemMemorySize => Over?.SystemMemorySize ?? Machine.MemoryMb.Value;
    public static int processorCount => Over?.ProcessorCount ?? Environment.ProcessorCount;
    public static int processorFrequency => Over?.ProcessorFrequency ?? Machine.FrequencyMhz.Value;
    public static string operatingSystem => Over?.OperatingSystem ?? Machine.OperatingSystem.Value;
    public static int graphicsMemorySize => Over?.GraphicsMemorySize ?? Machine.GraphicsMemoryMb.Value;
    public static string deviceModel => Over?.DeviceModel ?? Machine.Model.Value;

    /// <summary>What the machine itself reports; read lazily, failures give the unknown value.</summary>
    private static class Machine
    {
        public static readonly Lazy<int> MemoryMb = new(() =>
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            // /proc/meminfo counts in units of 1024 bytes, so 16384000 becomes 16000 MB below.
            long fromProc = ReadMemInfoKb() * 1024L;
            // The runtime's figure honours a container's limit; /proc gives the physical memory.
            if (bytes <= 0 || (fromProc > 0 && fromProc < bytes)) bytes = fromProc;
            // Clamped while still a long, so the cast cannot overflow; with neither source
            // available the result is 0.
            return (int)Math.Clamp(bytes / (1024L * 1024L), 0, int.MaxValue);
        });

        public static readonly Lazy<int> FrequencyMhz = new(() =>
        {
            var max = ReadText("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
            // The kernel gives this figure in kHz: 3600000 becomes 3600. Empty text fails to parse
            // and leads to the fallback.
            if (long.TryParse(max, out long khz) && khz > 0) return (int)(khz / 1000);
            // The fallback takes the highest "cpu MHz" among the listed processors, or 0 if none
            // is listed. Parsing is culture-invariant because the file uses a decimal point
            // whatever the user's locale.
            double best = 0;
            foreach (var line in ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("cpu MHz", StringComparison.Ordinal) && line.IndexOf(':') is int c and > 0
                    && double.TryParse(line[(c + 1)..].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double mhz))
                    best = Math.Max(best, mhz);
            return (int)Math.Round(best);
        });

        public static readonly Lazy<string> OperatingSystem = new(() =>
        {
            string bits = Environment.Is64BitOperatingSystem ? "64bit" : "32bit";
            // Joins the first two words of the runtime's description, the distribution's name and
            // the bitness. The 12 skips "PRETTY_NAME=", and Trim removes the quotes around the
            // value.
            foreach (var line in ReadLines("/etc/os-release"))
                if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                    return $"{RuntimeInformation.OSDescription.Split(' ').Take(2).Aggregate((a, b) => a + " " + b)} {line[12..].Trim('"')} {bits}";
            return $"{RuntimeInformation.OSDescription} {bits}";
        });

        public static readonly Lazy<int> GraphicsMemoryMb = new(() =>
        {
            try
            {
                if (!Directory.Exists("/sys/class/drm")) return 0;
                long best = 0;
                // "card*" also matches connector entries; those without the memory file yield
                // empty text and are skipped. With several cards the largest memory counts, not
                // the sum.
                foreach (var card in Directory.EnumerateDirectories("/sys/class/drm", "card*"))
                    if (long.TryParse(ReadText(Path.Combine(card, "device", "mem_info_vram_total")), out long b)) best = Math.Max(best, b);
                return (int)(best / (1024L * 1024L));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        });

        /// <summary>
        /// Gives "product (vendor)", the product alone if the vendor is empty, and "PC" without a
        /// product.
        /// </summary>
        public static readonly Lazy<string> Model = new(() =>
        {
            string product = ReadText("/sys/devices/virtual/dmi/id/product_name");
            string vendor = ReadText("/sys/devices/virtual/dmi/id/sys_vendor");
            if (product.Length > 0) return vendor.Length > 0 ? $"{product} ({vendor})" : product;
            return "PC";
        });

        private static long ReadMemInfoKb()
        {
            // The 9 skips "MemTotal:"; trimming and splitting then drop the padding and the unit,
            // so "MemTotal:   16384000 kB" gives 16384000.
            foreach (var line in ReadLines("/proc/meminfo"))
                if (line.StartsWith("MemTotal:", StringComparison.Ordinal)
                    && long.TryParse(line[9..].Trim().Split(' ')[0], out long kb)) return kb;
            return 0;
        }

        private static string ReadText(string path)
        {
            // Empty text stands for failure, which callers detect by a failed parse or zero
            // length. An exception escaping a Lazy factory would be cached and thrown again on
            // each later read.
            try { return File.Exists(path) ? File.ReadAllText(path).Trim() : ""; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ""; }
        }

        private static IEnumerable<string> ReadLines(string path)
        {
            // Reads the whole file inside the try; a lazy reader would raise its errors in the
            // caller's loop, outside this catch.
            string[] lines;
            try { lines = File.Exists(path) ? File.ReadAllLines(path) : []; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { lines = []; }
            return lines;
        }
    }
}
