/*
 * Tries SaveFileStore on a real throwaway folder while something other than a normal save stands
 * at the main, backup or temporary path, or while the bytes to save are too many. The usual path
 * is to place the odd thing, let Read or Write meet it, and then check both the outcome and what
 * is left in the folder. The injected clock stands still, so the names of things moved aside are
 * known beforehand.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>The save files when something else stands in their place: a pipe, a folder, a link, a file too big to read.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    readonly string dir = DataFolder.CreateThrowaway("vantreo-store-faults");
    readonly DateTime now = new(2026, 12, 23, 10, 15, 30, DateTimeKind.Utc);

    public SaveFileFaultTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Directory.Delete(dir, true);

    string Main => dir + "/save.pmd";
    /// <summary>
    /// The suffix is the value of now written out: 10:15:30 UTC on 23 December 2026 gives
    /// 20261223T101530Z. Change one and the other must follow.
    /// </summary>
    string Aside => Main + ".corrupt-20261223T101530Z";

    SaveFileStore Store() => new(Main, null, () => now);

    static byte[] Money(int money) => SaveFormat.Encode(new Dictionary<string, object>
    {
        ["GameManager"] = new Dictionary<string, object> { ["PlayerStatistics"] = new PlayerStatistics.SaveData { money = money } },
    });

    static int MoneyOf(Dictionary<string, object>? state) =>
        ((PlayerStatistics.SaveData)((Dictionary<string, object>)state!["GameManager"])["PlayerStatistics"]).money;

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("endless device")]
    public async Task Something_else_as_the_save_is_unreadable_kept_aside_and_the_next_save_works(string kind)
    {
        // When Make returns false there is no odd file to read, so the test ends here without
        // checking anything.
        if (!OddFiles.Make(Main, kind)) return;
        var store = Store();
        // Starts as an outcome the test does not expect, so a callback that never ran would fail
        // the check below.
        var outcome = SaveLoadOutcome.Fresh;
        // Opening a pipe that has no writer can block for good, and an endless device has no last
        // byte, so the read runs under WithoutHanging.
        var lines = await OddFiles.WithoutHanging(() => outcome = store.Read(out _));

        // not a silent new game: the player gets the dialog, and the thing is moved out of the way
        Assert.Equal(SaveLoadOutcome.Unreadable, outcome);
        Assert.Contains(lines, l => l.Contains("cannot be read") && l.Contains(Main));
        Assert.False(GuardedFile.IsPresent(Main));
        Assert.True(GuardedFile.IsPresent(Aside));
        Assert.True(store.Write(Money(7)));
        // The second write finds a save in place, so the step that turns it into the backup is
        // tried as well.
        Assert.True(store.Write(Money(8)));
        Assert.Equal(SaveLoadOutcome.Loaded, store.Read(out var state));
        Assert.Equal(8, MoneyOf(state));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public async Task A_good_save_with_something_else_as_its_backup_loads_and_later_saves_still_work(string kind)
    {
        var store = Store();
        Assert.True(store.Write(Money(5)));
        // Placed after the first write, when the backup path is still free.
        if (!OddFiles.Make(store.BackupPath, kind)) return;

        var outcome = SaveLoadOutcome.Fresh;
        Dictionary<string, object>? state = null;
        await OddFiles.WithoutHanging(() => outcome = store.Read(out state));
        Assert.Equal(SaveLoadOutcome.Loaded, outcome);
        Assert.Equal(5, MoneyOf(state));

        Assert.True(store.Write(Money(6)));
        // The write of 6 makes 5 the backup and the write of 7 makes 6 the backup, so finding 6
        // shows that the odd thing no longer blocks that path.
        Assert.True(store.Write(Money(7)));
        Assert.Equal(6, MoneyOf(SaveFormat.Decode(File.ReadAllBytes(store.BackupPath))));
    }

    [Fact]
    public void A_folder_as_both_files_is_unreadable_and_both_are_kept_aside()
    {
        var store = Store();
        Directory.CreateDirectory(Main);
        Directory.CreateDirectory(store.BackupPath);
        Assert.Equal(SaveLoadOutcome.Unreadable, store.Read(out _));
        Assert.True(Directory.Exists(Aside));
        Assert.True(Directory.Exists(store.BackupPath + ".corrupt-20261223T101530Z"));
    }

    [Fact]
    public void A_folder_as_the_temporary_file_goes_aside_and_the_save_works()
    {
        var store = Store();
        // A file cannot be created where a folder of that name stands, so Write has to move it
        // before it can store its bytes.
        Directory.CreateDirectory(store.TempPath);
        Assert.True(store.Write(Money(4)));
        Assert.True(Directory.Exists(store.TempPath + ".corrupt-20261223T101530Z"));
        Assert.Equal(SaveLoadOutcome.Loaded, store.Read(out var state));
        Assert.Equal(4, MoneyOf(state));
    }

    [Fact]
    public void A_link_left_as_the_temporary_file_is_replaced_not_written_through()
    {
        var victim = Path.Combine(dir, "someone-elses.txt");
        File.WriteAllText(victim, "keep me");
        var store = Store();
        // Opening this path for writing would follow the link and overwrite the victim's text.
        File.CreateSymbolicLink(store.TempPath, victim);

        Assert.True(store.Write(Money(3)));
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(SaveLoadOutcome.Loaded, store.Read(out var state));
        Assert.Equal(3, MoneyOf(state));
    }

    [Fact]
    public void A_saved_game_bigger_than_the_reader_takes_is_never_written()
    {
        var store = Store();
        Assert.True(store.Write(Money(1)));
        var before = File.ReadAllBytes(Main);
        var errors = new List<string>();
        Log.Handler h = (t, m, _) => { if (t >= LogType.Error) errors.Add(m); };
        Log.MessageLogged += h;
        // One byte more than the largest payload with its header, so this is the smallest size
        // that must be refused.
        try { Assert.False(store.Write(new byte[SaveFormat.HeaderSize + SaveFormat.MaxPayload + 1])); }
        finally { Log.MessageLogged -= h; }
        Assert.Equal(before, File.ReadAllBytes(Main));
        Assert.Single(errors);
    }
}
