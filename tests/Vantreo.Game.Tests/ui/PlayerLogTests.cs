/*
 * Checks the component that copies logged messages into a text file under the runtime's data path.
 * Start builds a headless host with one writer; the tests then log through the static Log class
 * and read the files back. The writer is a single static Instance that outlives its scene, so each
 * test ends with DeliverQuit, which clears it for the next.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

public class PlayerLogTests
{
    /// <summary>
    /// The size limit is set in the configuring callback. The caller owns the returned host and
    /// must dispose of it.
    /// </summary>
    static (HeadlessHost host, PlayerLog log) Start(long maxBytes = PlayerLog.DefaultMaxBytes)
    {
        Log.ConsoleLevel = LogType.Exception;
        var host = new HeadlessHost();
        var scene = host.Runtime.CreateScene("log test");
        var log = scene.CreateObject("PlayerLog").AddComponent<PlayerLog>(l => l.MaxBytes = maxBytes);
        return (host, log);
    }

    [Fact]
    public void Every_message_is_appended_with_its_type_and_stack_and_the_writer_outlives_the_scene()
    {
        var (host, log) = Start();
        using var _ = host;
        Assert.Same(log, PlayerLog.Instance);
        Assert.Equal(Path.Combine(host.Runtime.DataPath, "GameLog.txt"), log.logFilePath);
        // The writer was created in the "log test" scene but has moved to the persistent one,
        // which is what lets it outlive a scene.
        Assert.Same(host.Runtime.Persistent, log.Scene);

        // a second writer in a new scene stands down
        var scene = host.Runtime.CreateScene("next");
        var second = scene.CreateObject("PlayerLog").AddComponent<PlayerLog>();
        host.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(log, PlayerLog.Instance);

        Log.Info("Check for updates");
        Log.Warning("careful");
        Log.Exception(new InvalidOperationException("boom"));
        var text = File.ReadAllText(log.logFilePath);
        Assert.StartsWith("Log: Check for updates\n\nWarning: careful\n", text);
        Assert.Contains("Exception: InvalidOperationException: boom\n", text);
        // Split gives one piece more than there are matches, so this counts exactly one copy: the
        // second writer added none.
        Assert.Equal(1, text.Split("Log: Check for updates").Length - 1);
        host.Runtime.DeliverQuit();
        Assert.Null(PlayerLog.Instance);
    }

    [Fact]
    public void A_full_file_moves_aside_and_a_new_one_starts()
    {
        var (host, log) = Start(maxBytes: 2000);
        using var _ = host;
        // Each entry takes 55 characters: 5 for "Log: ", 48 of message and 2 line ends. Sixty make
        // 3300, which is over the 2000 limit once but fits in two files.
        for (var i = 0; i < 60; i++) Log.Info($"line {i:00} " + new string('x', 40));
        var current = new FileInfo(log.logFilePath);
        var old = new FileInfo(Path.Combine(host.Runtime.DataPath, "GameLog.1.txt"));
        Assert.True(old.Exists);
        Assert.InRange(current.Length, 1, 2000);
        Assert.InRange(old.Length, 1, 2000);
        Assert.Contains("line 59", File.ReadAllText(log.logFilePath));
        host.Runtime.DeliverQuit();
    }

    [Fact]
    public void A_failing_write_is_dropped_quietly_and_never_logged()
    {
        var (host, log) = Start();
        using var _ = host;
        var seen = 0;
        Log.Handler count = (_, _, _) => seen++;
        Log.MessageLogged += count;
        try
        {
            // This works only while nothing has been logged yet, because CreateDirectory throws
            // when a file already has that name.
            Directory.CreateDirectory(log.logFilePath); // the file's place is taken by a folder
            Log.Warning("cannot be written");
            Log.Warning("nor this");
            Assert.Equal(2, log.failedWrites);
            Assert.Equal(2, seen); // nothing more than the two messages went through the log
            // With the folder gone the next message must reach the file, so earlier failures do
            // not switch the writer off.
            Directory.Delete(log.logFilePath);
            Log.Info("written again");
            Assert.Contains("written again", File.ReadAllText(log.logFilePath));
        }
        finally
        {
            // The event is static, so the handler would otherwise stay attached after this test.
            Log.MessageLogged -= count;
            host.Runtime.DeliverQuit();
        }
    }
}
