/*
 * Checks how named input actions get their keys and pad buttons, from registered defaults and from
 * a text file, and how their flags follow the frames. The file tests write into a throwaway
 * folder, load it and compare the bindings; the frame tests feed raw input to a host and read the
 * flags after a frame. xUnit builds a new instance for each case, so the folder and the log queue
 * are not shared between cases. The constructor hooks the global log and Dispose unhooks it.
 */
using System.Collections.Concurrent;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class InputBindingsTests : IDisposable
{
    readonly string dir = DataFolder.CreateThrowaway("vantreo-bindings");
    // the log is global: tests running alongside may write to it while this one reads it
    readonly ConcurrentQueue<string> log = new();

    public InputBindingsTests() => Log.MessageLogged += Capture;

    void Capture(LogType type, string message, string stack) => log.Enqueue(message);

    public void Dispose()
    {
        // The event outlives this instance, so a handler left on it would keep the instance alive
        // and go on filling its queue.
        Log.MessageLogged -= Capture;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Two calls share nothing but what lies on disk, so a second call stands in for a restart of
    /// the game.
    /// </summary>
    static (InputState, InputAction horn, InputAction menu) Game()
    {
        var input = new InputState();
        var horn = input.Bindings.Register("horn", [Key.H], [GamepadButton.LeftStick]);
        var menu = input.Bindings.Register("menu", [Key.Escape], [GamepadButton.Start]);
        return (input, horn, menu);
    }

    /// <summary>
    /// Frame 0 takes H down, H up and Escape down, frame 1 the second tap of H. Pressed and
    /// Released can both be true in one frame, which is how "horn 0" and "horn up 0" share a
    /// number.
    /// </summary>
    [Fact]
    public void Quick_key_taps_between_two_frames_each_press_the_action_once_in_order()
    {
        using var host = new HeadlessHost(1f / 60f);
        var input = host.Runtime.Input;
        var horn = input.Bindings.Register("horn", [Key.H]);
        var menu = input.Bindings.Register("menu", [Key.Escape]);
        input.QueueKey(Key.H, true);
        input.QueueKey(Key.H, false);
        input.QueueKey(Key.Escape, true);
        input.QueueKey(Key.H, true);
        input.QueueKey(Key.Escape, false);
        input.QueueKey(Key.H, false);
        var seen = new List<string>();
        for (var f = 0; f < 3; f++)
        {
            host.Frames(1);
            if (horn.Pressed) seen.Add($"horn {f}");
            if (menu.Pressed) seen.Add($"menu {f}");
            if (horn.Released) seen.Add($"horn up {f}");
        }
        // the second tap of H waits one frame; Escape, queued before it, is not held back
        Assert.Equal(new[] { "horn 0", "menu 0", "horn up 0", "horn 1", "horn up 1" }, seen);
        Assert.False(horn.Held);
    }

    [Fact]
    public void Edited_bindings_survive_a_save_and_load_with_unknown_lines_kept()
    {
        var (input, horn, _) = Game();
        // No action called turbo is registered yet, and horn and menu are not named, so loading
        // leaves both at their defaults.
        File.WriteAllText(Path.Combine(dir, InputBindings.FileName), "# mine\nturbo = T, pad:North\n");
        Assert.True(input.Bindings.Load(dir));
        horn.Keys.Clear();
        horn.Keys.Add(Key.J);
        horn.Buttons.Add(GamepadButton.South);
        Assert.True(input.Bindings.Save(dir));

        var (again, horn2, menu2) = Game();
        again.Bindings.Load(dir);
        Assert.Equal(new[] { Key.J }, horn2.Keys);
        Assert.Equal(new[] { GamepadButton.LeftStick, GamepadButton.South }, horn2.Buttons);
        Assert.Equal(new[] { Key.Escape }, menu2.Keys);
        Assert.Contains(again.Bindings.UnknownLines, l => l.Key == "turbo" && l.Value == "T, pad:North");
        Assert.Contains("turbo = T, pad:North", File.ReadAllText(Path.Combine(dir, InputBindings.FileName)));

        // registered later, the kept line applies
        var turbo = again.Bindings.Register("turbo", [Key.LeftShift]);
        // The file's line replaces the LeftShift default instead of adding to it, and brings a pad
        // button the registration never gave.
        Assert.Equal(new[] { Key.T }, turbo.Keys);
        Assert.Equal(new[] { GamepadButton.North }, turbo.Buttons);
    }

    /// <summary>
    /// Each bad line comes first and a good "menu = M" follows, so the case also proves that
    /// reading goes on after the bad one.
    /// </summary>
    [Theory]
    [InlineData("horn = H, Banana")]
    [InlineData("horn = pad:Nope")]
    [InlineData("horn = 42")]
    [InlineData("just words without equals")]
    [InlineData("= H")]
    [InlineData("ho rn = H")]
    [InlineData("horn =")]
    [InlineData("horn = ,  ,")]
    public void A_broken_line_is_ignored_with_a_log_line_and_the_defaults_stay(string line)
    {
        var (input, horn, menu) = Game();
        File.WriteAllText(Path.Combine(dir, InputBindings.FileName), line + "\nmenu = M\n\u0000\u0001garbage\n");
        Assert.True(input.Bindings.Load(dir));
        Assert.Equal(new[] { Key.H }, horn.Keys);
        Assert.Equal(new[] { Key.M }, menu.Keys);
        // && binds tighter than ||: either one message holds both "bindings.cfg" and "ignored", or
        // one holds "keeps its keys".
        Assert.Contains(log, m => m.Contains("bindings.cfg") && m.Contains("ignored") || m.Contains("keeps its keys"));
    }

    [Fact]
    public void A_missing_file_keeps_the_defaults_and_actions_read_keys_and_pads()
    {
        using var w = new TestWorld();
        var input = w.Runtime.Input;
        var horn = input.Bindings.Register("horn", [Key.H], [GamepadButton.South]);
        // The folder is empty here: a missing file counts as a successful load, unlike one that
        // can't be read.
        Assert.True(input.Bindings.Load(dir));
        var pad = input.GetGamepad(1);
        pad.Connected = true;
        pad.SetButton(GamepadButton.South, true);
        w.Host.Frames(1);
        Assert.True(horn.Pressed && horn.Held);
        w.Host.Frames(1);
        Assert.False(horn.Pressed);
        pad.SetButton(GamepadButton.South, false);
        w.Host.Frames(1);
        Assert.True(horn.Released);
        // The key goes down and up before the frame runs, yet the action still reports the press.
        input.TapKey(Key.H);
        w.Host.Frames(1);
        Assert.True(horn.Pressed);
    }

    [Fact]
    public void A_runaway_line_is_skipped_and_only_its_start_is_logged()
    {
        var (input, horn, menu) = Game();
        File.WriteAllText(Path.Combine(dir, InputBindings.FileName), "horn = " + new string('J', 2_000_000) + "\nmenu = M\n");
        Assert.True(input.Bindings.Load(dir));
        Assert.Equal(new[] { Key.H }, horn.Keys);
        Assert.Equal(new[] { Key.M }, menu.Keys);
        // Single fails on no match as well as on two, so the line must be reported exactly once.
        var line = Assert.Single(log, m => m.Contains("line 1 of"));
        Assert.True(line.Length < 300, $"a log line of {line.Length} characters");
    }

    [Fact]
    public async Task A_pipe_or_a_huge_file_as_the_bindings_is_refused_with_one_log_line()
    {
        var (input, horn, _) = Game();
        var path = Path.Combine(dir, InputBindings.FileName);
        // One byte over the limit is enough for the whole file to be refused.
        File.WriteAllBytes(path, new byte[GuardedFile.ConfigMaxBytes + 1]);
        Assert.False(input.Bindings.Load(dir));
        Assert.Single(log, m => m.Contains("could not read"));
        File.Delete(path);
        // Where no pipe can be made the test ends here, having covered only the size limit.
        if (!Platform.GuardedFileTests.Make(path, "pipe")) return;
        // Opening a pipe nobody writes to can block for good, so the load runs on a worker and a
        // hang fails after 20 seconds instead of stalling the run.
        var loaded = await Task.Run(() => input.Bindings.Load(dir)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(loaded);
        Assert.Equal(new[] { Key.H }, horn.Keys);
        Assert.Equal(2, log.Count(m => m.Contains("could not read")));
    }
}
