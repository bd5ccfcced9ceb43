using System.Diagnostics;

namespace FlockDash.Desktop.Tests.TestSupport;

/// <summary>
/// A display for the window tests: the one the run already has (DISPLAY), or an Xvfb this
/// fixture starts (it picks a free display number and says when it is ready through
/// -displayfd), or, with neither, SDL's offscreen driver, which draws the same pictures.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private const string XvfbPath = "/usr/bin/Xvfb";
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            Environment = new Dictionary<string, string?> { ["DISPLAY"] = display };
            Description = "DISPLAY " + display;
            return;
        }
        if (File.Exists(XvfbPath))
        {
            var psi = new ProcessStartInfo(XvfbPath)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            // Xvfb writes the display number once it accepts clients
            var line = _xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
            {
                Dispose();
                throw new InvalidOperationException("Xvfb did not report a display within 30 s");
            }
            Environment = new Dictionary<string, string?> { ["DISPLAY"] = ":" + line.Result.Trim(), ["WAYLAND_DISPLAY"] = null };
            Description = "Xvfb :" + line.Result.Trim();
            return;
        }
        Environment = new Dictionary<string, string?> { ["SDL_VIDEODRIVER"] = "offscreen", ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        Description = "SDL offscreen";
    }

    /// <summary>Variables that give the host this display.</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; }

    public string Description { get; }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
