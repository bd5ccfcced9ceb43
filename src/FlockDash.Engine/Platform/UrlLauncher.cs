using System.ComponentModel;
using System.Diagnostics;

namespace FlockDash.Engine;

/// <summary>Hands an already checked web address to whatever opens it outside the game.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens the address; returns false with a reason when it could not be handed over.</summary>
    bool Launch(Uri address, out string? error);
}

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open on Linux, open on macOS, explorer on
/// Windows), started directly, never through a shell, with the address as its single argument,
/// so nothing in an address can be read as a command.
/// </summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    public static ProcessStartInfo StartInfoFor(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    public bool Launch(Uri address, out string? error)
    {
        error = null;
        try
        {
            // not waited for: the browser lives its own life
            using var process = Process.Start(StartInfoFor(address));
            if (process != null) return true;
            error = "the opener did not start";
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = e.Message;
        }
        return false;
    }
}
