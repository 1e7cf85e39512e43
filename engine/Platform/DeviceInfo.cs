namespace Engine.Hosting;

/// <summary>Values that <see cref="SystemInfo"/> reports in place of the machine's; a null field reads the machine.</summary>
public sealed class DeviceInfo
{
    /// <summary>Megabytes of memory.</summary>
    public int? SystemMemorySize { get; set; }
    public int? ProcessorCount { get; set; }
    /// <summary>Megahertz.</summary>
    public int? ProcessorFrequency { get; set; }
    public string? OperatingSystem { get; set; }
    /// <summary>Megabytes of graphics memory.</summary>
    public int? GraphicsMemorySize { get; set; }
    public string? DeviceModel { get; set; }
}
