/*
 * Holds the data for a device report as two init-only records, and gathers some machine facts by
 * itself. The records do no probing: whoever creates them supplies the values, and anything left
 * out keeps its default. The static class reads model and processor together on first use and
 * serves both from that one cached result, while memory is asked for again on each call.
 */
using System.Runtime.InteropServices;

namespace FlockDash.Engine;

/// <summary>Facts about the graphics device; the host fills them once it has one.</summary>
public sealed record GraphicsInfo
{
    public string DeviceName { get; init; } = "none";
    public string Vendor { get; init; } = "none";
    public int MemoryMb { get; init; }
    public int MaxTextureSize { get; init; }

    /// <summary>How far textures whose sides are not powers of two are supported: "None", "Restricted" or "Full".</summary>
    public string NpotSupport { get; init; } = "None";

    public bool Supports3DTextures { get; init; }
    public bool SupportsRenderTextures { get; init; }
    public int StencilBits { get; init; }
    public int ShaderLevel { get; init; }
}

/// <summary>A snapshot of the machine for the developer panel's device report.</summary>
public sealed record DeviceInfo
{
    public string DeviceModel { get; init; } = "";
    public string OperatingSystem { get; init; } = "";
    public string ProcessorType { get; init; } = "";
    public int ProcessorCount { get; init; }
    public int SystemMemoryMb { get; init; }
    public int ScreenWidthPx { get; init; }
    public int ScreenHeightPx { get; init; }
    public int RefreshRateHz { get; init; }
    public float Dpi { get; init; }
    public string LanguageName { get; init; } = "";
    /// <summary>
    /// Starts as a default instance, so a report built before a graphics device exists shows "none"
    /// and zeros instead of a null.
    /// </summary>
    public GraphicsInfo Graphics { get; init; } = new();
    public bool SupportsAccelerometer { get; init; }
    public bool SupportsGyroscope { get; init; }
    public bool SupportsVibration { get; init; }
    public long HeapUsedMb { get; init; }
    public string DataFolder { get; init; } = "";
}

/// <summary>The parts of the device report that never change while the game runs, read once.</summary>
internal static class MachineFacts
{
    private static readonly Lazy<(string Model, string Cpu)> s_facts = new(Read);

    public static string Model => s_facts.Value.Model;
    public static string Cpu => s_facts.Value.Cpu;

    public static int MemoryMb
    {
        get
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            // Divides as long before narrowing to int: 17179869184 bytes gives 16384.
            return bytes > 0 ? (int)(bytes / (1024 * 1024)) : 0;
        }
    }

    private static (string, string) Read()
    {
        string model = "PC";
        // Stays as the answer, for example "X64", when no "model name" line is found or the read
        // fails.
        string cpu = RuntimeInformation.ProcessArchitecture.ToString();
        if (OperatingSystem.IsLinux())
        {
            var vendor = FirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
            var product = FirstLine("/sys/devices/virtual/dmi/id/product_name");
            // A vendor without a product name leaves "PC".
            if (!string.IsNullOrWhiteSpace(product)) model = string.IsNullOrWhiteSpace(vendor) ? product : vendor + " " + product;
            try
            {
                // Lines are read lazily, so the break after the first match spares the entries of
                // the remaining cores.
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is int colon and > 0)
                    {
                        cpu = line[(colon + 1)..].Trim();
                        break;
                    }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return (model, cpu);
    }

    private static string? FirstLine(string path)
    {
        // Missing, empty and unreadable files all give null, so the caller needs just one check.
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
