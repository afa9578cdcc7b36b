/*
 * Launches the game's built assembly through the dotnet host and hands back its exit code and
 * captured output. Run builds the command line, wrapping it in xvfb-run when a display is wanted,
 * points the game at a fresh data folder and removes that folder afterwards. The xvfb-run path is
 * looked up once, when GameProcess is first used, and WindowFactAttribute reads the same field to
 * decide whether a test is skipped.
 */
using System.Diagnostics;

namespace Vantreo.Window.Tests;

/// <summary>Runs the real desktop executable, under a virtual display when asked, with a throwaway data folder.</summary>
static class GameProcess
{
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    public static string ExecutablePath
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Vantreo.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the game executable was not built next to the tests", dll);
            return dll;
        }
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, bool withDisplay = true, Dictionary<string, string?>? env = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (withDisplay)
        {
            // With a display, xvfb-run is the process started and dotnet becomes an argument to
            // it; without one, dotnet is started directly.
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is missing");
            // xvfb-run -a races when several start at once; start each search at its own number
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Random.Shared.Next(200, 30000).ToString());
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var data = Path.Combine(Path.GetTempPath(), "vantreo-window-test-" + Guid.NewGuid().ToString("N"));
        psi.Environment["VANTREO_DATA_DIR"] = data;
        // Applied last, so a caller can override any variable, the data folder included; a null
        // value removes an inherited variable instead of setting it.
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the game runs; left unread, a full pipe would block it
            // and the wait would time out.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                // Kills the whole tree, because under xvfb-run the game is a descendant of the
                // started process.
                p.Kill(true);
                throw new TimeoutException($"the game did not finish within {timeoutSeconds} s");
            }
            return new Result(p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty PATH entry would combine to the bare name and match a file in the current
            // directory.
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A test that opens the real window; skipped with a clear reason where no virtual display can be started.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.XvfbRun == null) Skip = "xvfb-run is not installed, so the window cannot be opened here (apt-get install xvfb xauth; CI installs it)";
    }
}
