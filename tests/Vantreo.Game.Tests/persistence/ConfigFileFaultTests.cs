/*
 * Puts pipes, devices, folders, links and oversized text where the game keeps its configuration
 * and log, and checks that each is refused or cut short without a hang or a lost neighbour.
 * OddFiles makes the odd entries and collects the warnings, running the reading code under a time
 * limit. The log tests use a HeadlessHost on the same folder and read the log file only after the
 * quit has been delivered.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>The settings, the remote configuration and the log file when something odd stands in their place.</summary>
public sealed class ConfigFileFaultTests : IDisposable
{
    readonly string dir = DataFolder.CreateThrowaway("vantreo-config-faults");

    public ConfigFileFaultTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Directory.Delete(dir, true);

    string At(string name) => Path.Combine(dir, name);

    [Theory]
    [InlineData("pipe")]
    [InlineData("endless device")]
    [InlineData("folder")]
    public async Task Remote_configuration_from_something_else_is_refused_with_one_line(string kind)
    {
        var path = At("remote.json");
        // Where the system can't make this kind of entry, the row ends here and counts as passed.
        if (!OddFiles.Make(path, kind)) return;
        var settings = new StoredSettings(null);
        settings.SetString(FileRemoteConfigService.PathSetting, path);
        var remote = FileRemoteConfigService.FromSettings(settings);
        var lines = await OddFiles.WithoutHanging(remote.FetchConfigs);
        Assert.Single(lines, l => l.StartsWith("Remote configuration: could not read the file", StringComparison.Ordinal));
        // After the refusal the service still answers, handing back the caller's own default.
        Assert.Equal("fallback", remote.GetJson("any", "fallback"));
    }

    [Fact]
    public async Task Settings_from_a_pipe_are_refused_and_overlong_lines_are_skipped()
    {
        if (OddFiles.Make(At(StoredSettings.FileName), "pipe"))
        {
            var lines = await OddFiles.WithoutHanging(() => new StoredSettings(dir));
            Assert.Single(lines, l => l.StartsWith("Settings not read", StringComparison.Ordinal));
            // The pipe has to go before an ordinary file can be written under the same name.
            File.Delete(At(StoredSettings.FileName));
        }
        // The overlong line stands between two good ones, so the test shows that skipping it loses
        // neither neighbour. The line endings are mixed on purpose: "0.5" must parse without its
        // carriage return.
        File.WriteAllText(At(StoredSettings.FileName), "volume=0.5\r\nhuge=" + new string('x', 100_000) + "\nlast=1\n");
        var settings = new StoredSettings(dir);
        Assert.Equal(0.5f, settings.GetFloat("volume"));
        Assert.Equal(1, settings.GetInt("last"));
        Assert.False(settings.HasKey("huge"));
    }

    [Fact]
    public void The_log_never_writes_through_a_link_and_cuts_a_runaway_message()
    {
        Log.ConsoleLevel = LogType.Exception;
        using var host = new HeadlessHost(dataPath: dir, keepDataFolder: true);
        var victim = At("victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link must be there before the PlayerLog component is added, or the component would
        // not meet it.
        File.CreateSymbolicLink(At(PlayerLog.FileName), victim);
        var scene = host.Runtime.CreateScene("log test");
        var log = scene.CreateObject("PlayerLog").AddComponent<PlayerLog>();

        Log.Info("first line");
        Log.Info("runaway " + new string('y', 1_000_000));
        host.Runtime.DeliverQuit();

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(GuardedFile.IsLink(log.logFilePath));
        var text = File.ReadAllText(log.logFilePath);
        Assert.StartsWith("Log: first line\n", text);
        // The lower bound shows that part of the million characters was kept, the upper one that
        // the rest was cut, with room for the first line and the notice.
        Assert.InRange(text.Length, 100, 3 * PlayerLog.MaxMessageLength);
        Assert.Contains("more characters)", text);
    }

    sealed class QuitsLoudly : Component
    {
        protected override void OnApplicationQuit() => Log.Error("the quit save failed: disk full");
    }

    [Fact]
    public void What_the_scene_logs_while_quitting_still_reaches_the_log_file()
    {
        Log.ConsoleLevel = LogType.Exception;
        using var host = new HeadlessHost(dataPath: dir, keepDataFolder: true);
        var scene = host.Runtime.CreateScene("town");
        scene.CreateObject("PlayerLog").AddComponent<PlayerLog>();
        // Added after PlayerLog: if quit messages arrive in that order, a log that closed its file
        // on its own message would lose this error.
        scene.CreateObject("Progress").AddComponent<QuitsLoudly>();
        host.Frames(1);
        host.Runtime.DeliverQuit();
        Assert.Contains("Error: the quit save failed: disk full", File.ReadAllText(At(PlayerLog.FileName)));
    }
}
