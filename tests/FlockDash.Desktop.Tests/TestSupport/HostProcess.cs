using System.Diagnostics;

namespace FlockDash.Desktop.Tests.TestSupport;

/// <summary>Runs the real host (FlockDash.dll next to the tests) as a child process and collects what it printed.</summary>
public static class HostProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "FlockDash.dll");

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        return Run(dotnet, new[] { HostDll }.Concat(args), environment, timeout);
    }

    /// <summary>Runs any program (a helper such as xdotool) the same way, with the same environment rules.</summary>
    public static Result Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // no sound device is needed, and none is wanted, in a test run
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var kv in environment)
        {
            if (kv.Value == null) psi.Environment.Remove(kv.Key);
            else psi.Environment[kv.Key] = kv.Value;
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the host");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"{Path.GetFileName(program)} did not exit within {timeout.TotalSeconds} s; it printed:\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A fresh folder under the system's temporary folder, removed by the caller.</summary>
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "flockdash-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
