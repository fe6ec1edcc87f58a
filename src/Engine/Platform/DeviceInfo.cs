namespace Engine;

/// <summary>Facts about the machine the run is on.</summary>
public sealed class DeviceInfo
{
    public const string EngineName = "Shopping Trip engine";

    public int ProcessorCount => Environment.ProcessorCount;
    public string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The memory the runtime sees as available, in megabytes.</summary>
    public long MemoryMegabytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>The graphics device's name as the window backend reports it; "unknown" without one.</summary>
    public string GraphicsDeviceName { get; set; } = "unknown";

    public string EngineVersion => typeof(DeviceInfo).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";
}
