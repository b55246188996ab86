/*
 * Finds the desktop build that matches the running tests and starts it through dotnet, returning
 * its exit code and combined output. Callers can check HasDisplay first, as a window needs a
 * screen.
 */
using System.Diagnostics;

namespace PlanetTurf.Tests.Window;

/// <summary>Runs the built desktop game as a separate process (the window never opens inside the test host).</summary>
internal static class GameProcess
{
    /// <summary>
    /// Only Linux is checked, through DISPLAY; other systems count as having one.
    /// </summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string DesktopDll
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PlanetTurf.slnx")))
            {
                // Parent is null above the drive root, which ends the search.
                dir = dir.Parent;
            }

            if (dir is null)
            {
                throw new InvalidOperationException("The repository root (PlanetTurf.slnx) was not found above the test folder");
            }

            // Taken from the test folder's own path, so Release tests start the Release game; any
            // other path means Debug.
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            var dll = Path.Combine(dir.FullName, "src", "PlanetTurf.Desktop", "bin", config, "net10.0", "PlanetTurf.Desktop.dll");
            return File.Exists(dll) ? dll : throw new InvalidOperationException($"{dll} is missing: build the solution before the tests");
        }
    }

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // True ends child processes too.
            p.Kill(true);
            throw new TimeoutException($"The game did not exit within {timeout}");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
