/*
 * Tests that a save survives the sudden death of its process. CrashChild finds or builds a helper
 * program and starts it on the shared folder, and the helper reports each finished save as a
 * numbered line. The test waits for the first number, kills the process a few milliseconds later,
 * and reads the folder back with SaveFileStore. Each save carries a single number in many records,
 * so Uniform can tell a whole save from a mix of two, and the number must be one that was reported
 * or the one right after.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>
/// A child process saves in a loop and is killed (SIGKILL) at random moments; after every kill the saved game must
/// load completely, holding the values of one of the saves that were made.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    const int Kills = 200;
    readonly string dir = DataFolder.CreateThrowaway("vantreo-crash");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_complete_earlier_or_new_save()
    {
        Log.ConsoleEnabled = false;
        var child = CrashChild.Path;
        // The fixed seed repeats the same pauses in each test run, though the exact moment of a
        // kill still depends on scheduling.
        var random = new Random(20261223);
        // Grows over all the kills, since an earlier save is an accepted result too.
        var possible = new HashSet<int>();
        var killedWhileSaving = 0;
        for (var run = 0; run < Kills; run++)
        {
            // Each run gets its own range, such as 1 for the first and 100001 for the second, so a
            // number also tells which run wrote it.
            var first = run * 100_000 + 1;
            var saved = new ConcurrentQueue<int>();
            using var p = CrashChild.Start(child, dir, first, saved);
            // The kill waits up to 30 s for the first reported save, so that it lands in the
            // saving loop and not in the start-up. Max() below also needs at least one number.
            var sw = Stopwatch.StartNew();
            while (saved.IsEmpty && !p.HasExited && sw.ElapsedMilliseconds < 30_000) Thread.Sleep(1);
            Assert.False(p.HasExited, $"the child stopped by itself (exit {(p.HasExited ? p.ExitCode : 0)})");
            // 0 to 11 ms, as the upper bound is exclusive.
            Thread.Sleep(random.Next(0, 12));
            p.Kill();
            // Without a time limit this also waits for the redirected output to end, so the queue
            // is complete before it is copied.
            p.WaitForExit();

            var reported = saved.ToArray();
            possible.UnionWith(reported);
            possible.Add(reported.Max() + 1); // written, killed before it said so
            var outcome = new SaveFileStore(dir + ProgressManager.SaveFileName).Read(out var state);
            Assert.True(outcome is SaveLoadOutcome.Loaded or SaveLoadOutcome.LoadedFromBackup, $"kill {run}: {outcome}");
            var n = Uniform(state!);
            Assert.Contains(n, possible);
            if (File.Exists(dir + "/save.pmd.tmp")) killedWhileSaving++;
        }
        // Guards against an empty success, where each kill happened to fall between two saves.
        Assert.True(killedWhileSaving > 0, "no kill landed while a save was being written");
    }

    /// <summary>The one number every record of a crash-child save carries.</summary>
    static int Uniform(Dictionary<string, object> state)
    {
        // The money sets the number, and the day, the jobs and each vehicle's fuel must agree with
        // it.
        var gm = (Dictionary<string, object>)state["GameManager"];
        var n = ((PlayerStatistics.SaveData)gm["PlayerStatistics"]).money;
        var info = (SaveData)gm["GameManagerInfo"];
        Assert.Equal(n, info.day);
        Assert.All(info.jobs!, j => Assert.Equal(n, j));
        var vehicles = 0;
        foreach (var (id, entity) in state)
        {
            if (!id.StartsWith("vehicle-", StringComparison.Ordinal)) continue;
            vehicles++;
            Assert.Equal(n, ((VehicleInfo.SaveData)((Dictionary<string, object>)entity)["VehicleInfo"]).fuel);
        }
        // The loop would not notice vehicles that are missing, so they are counted as well.
        Assert.Equal(150, vehicles);
        return n;
    }
}

/// <summary>Finds (or builds once) the crash child next to this test build and starts it.</summary>
static class CrashChild
{
    /// <summary>
    /// Lazy runs Locate once even if several threads ask, so at most one build is started.
    /// </summary>
    static readonly Lazy<string> path = new(Locate);

    public static string Path => path.Value;

    public static Process Start(string dll, string dir, int first, ConcurrentQueue<int> saved)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.Environment["DOTNET_TieredPGO"] = "0";
        var p = new Process { StartInfo = psi };
        // Called on another thread, hence the concurrent queue. "saved 42" gives 42; other lines,
        // and the null that ends the stream, are ignored.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(6), out var n)) saved.Enqueue(n);
        };
        p.Start();
        p.BeginOutputReadLine();
        return p;
    }

    static string Locate()
    {
        // tests/Vantreo.Game.Tests/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        // The last two folder names of this build pick the matching build of the child.
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(System.IO.Path.Combine(root.FullName, "Vantreo.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var project = System.IO.Path.Combine(root!.FullName, "tests", "Vantreo.SaveCrashChild");
        var dll = System.IO.Path.Combine(project, "bin", configuration, framework, "Vantreo.SaveCrashChild.dll");
        if (File.Exists(dll)) return dll;
        // Reached only when the dll is absent; one that is already there is used as it is, without
        // a rebuild.
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", configuration, "--nologo", "-v", "q"]) { UseShellExecute = false })!;
        build.WaitForExit();
        // The file decides whether the build worked; the exit code only goes into the message.
        Assert.True(File.Exists(dll), $"the crash child could not be built ({build.ExitCode})");
        return dll;
    }
}
