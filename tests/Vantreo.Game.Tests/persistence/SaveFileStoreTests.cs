/*
 * Checks the normal rules of SaveFileStore: how Write moves a save through the temporary, main and
 * backup files, which of them Read chooses, and what remains after a failure. The tests write
 * small saves whose money value tells one version from another, then damage a file directly or
 * switch on a fault in FailingFileSystem. Afterwards they compare outcomes and file contents, with
 * a fixed clock making the names of files set aside predictable.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

public sealed class SaveFileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests do not see each other's files.
    /// </summary>
    readonly string dir = DataFolder.CreateThrowaway("vantreo-store");
    readonly DateTime now = new(2026, 12, 23, 10, 15, 30, DateTimeKind.Utc);

    public SaveFileStoreTests() => Log.ConsoleEnabled = false;

    public void Dispose() => Directory.Delete(dir, true);

    string Main => dir + "/save.pmd";

    /// <summary>
    /// Tests that need faults pass their own file system. The clock returns the same moment on each
    /// call, so two files set aside in one test get the same time stamp.
    /// </summary>
    SaveFileStore Store(ISaveFileSystem? fs = null) => new(Main, fs, () => now);

    /// <summary>
    /// A state has two levels above the record: the entity id, then the component name.
    /// </summary>
    static Dictionary<string, object> StateWithMoney(int money) => new()
    {
        ["GameManager"] = new Dictionary<string, object> { ["PlayerStatistics"] = new PlayerStatistics.SaveData { money = money } },
    };

    static int MoneyOf(Dictionary<string, object>? state) =>
        ((PlayerStatistics.SaveData)((Dictionary<string, object>)state!["GameManager"])["PlayerStatistics"]).money;

    [Fact]
    public void No_files_is_a_fresh_game()
    {
        Assert.Equal(SaveLoadOutcome.Fresh, Store().Read(out var state));
        // A fresh game gives an empty state, while an unreadable one gives null.
        Assert.Empty(state!);
    }

    [Fact]
    public void Each_write_keeps_the_previous_save_as_the_backup_and_leaves_no_temporary_file()
    {
        var store = Store();
        Assert.True(store.Write(SaveFormat.Encode(StateWithMoney(1))));
        // The first write has no earlier save to keep. After the third, main holds 3, the backup
        // holds 2, and 1 is gone.
        Assert.False(File.Exists(store.BackupPath));
        Assert.True(store.Write(SaveFormat.Encode(StateWithMoney(2))));
        Assert.True(store.Write(SaveFormat.Encode(StateWithMoney(3))));
        Assert.Equal(3, MoneyOf(SaveFormat.Decode(File.ReadAllBytes(Main))));
        Assert.Equal(2, MoneyOf(SaveFormat.Decode(File.ReadAllBytes(store.BackupPath))));
        Assert.False(File.Exists(store.TempPath));
    }

    [Theory]
    [InlineData("torn")]
    [InlineData("bad crc")]
    [InlineData("zero bytes")]
    [InlineData("not ours")]
    public void A_bad_main_file_falls_back_to_the_backup_and_is_kept_aside(string damage)
    {
        var store = Store();
        store.Write(SaveFormat.Encode(StateWithMoney(1)));
        // Leaves 2 in the main file and 1 in the backup, so reading 1 below proves that the backup
        // was used.
        store.Write(SaveFormat.Encode(StateWithMoney(2)));
        Damage(Main, damage);
        var damaged = File.ReadAllBytes(Main);

        Assert.Equal(SaveLoadOutcome.LoadedFromBackup, store.Read(out var state));
        Assert.Equal(1, MoneyOf(state));
        var aside = Main + ".corrupt-20261223T101530Z";
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(File.Exists(Main));

        // the next save does not push the damaged file over the good backup
        store.Write(SaveFormat.Encode(StateWithMoney(5)));
        Assert.Equal(1, MoneyOf(SaveFormat.Decode(File.ReadAllBytes(store.BackupPath))));
        Assert.Equal(SaveLoadOutcome.Loaded, store.Read(out state));
        Assert.Equal(5, MoneyOf(state));
    }

    [Fact]
    public void When_both_files_are_unreadable_both_are_kept_aside_and_nothing_is_deleted()
    {
        var store = Store();
        store.Write(SaveFormat.Encode(StateWithMoney(1)));
        store.Write(SaveFormat.Encode(StateWithMoney(2)));
        Damage(Main, "bad crc");
        Damage(store.BackupPath, "torn");
        // Takes the name the damaged main file would get, which forces the -1 ending. The backup's
        // name has .bak in it, so it does not clash and needs no number.
        File.WriteAllText(Main + ".corrupt-20261223T101530Z", "an older one");

        Assert.Equal(SaveLoadOutcome.Unreadable, store.Read(out var state));
        Assert.Null(state);
        Assert.False(File.Exists(Main));
        Assert.False(File.Exists(store.BackupPath));
        Assert.True(File.Exists(Main + ".corrupt-20261223T101530Z-1"));
        Assert.True(File.Exists(Main + ".bak.corrupt-20261223T101530Z"));
        Assert.Equal("an older one", File.ReadAllText(Main + ".corrupt-20261223T101530Z"));
    }

    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(true, false, 20)]
    [InlineData(false, true, 0)]
    public void A_failed_write_leaves_both_files_as_they_were(bool failWrite, bool failReplace, int bytesBeforeFull)
    {
        var fs = new FailingFileSystem();
        var store = Store(fs);
        // Both writes happen before the faults are switched on, so that a main file and a backup
        // exist to be compared afterwards.
        store.Write(SaveFormat.Encode(StateWithMoney(1)));
        store.Write(SaveFormat.Encode(StateWithMoney(2)));
        var main = File.ReadAllBytes(Main);
        var backup = File.ReadAllBytes(store.BackupPath);
        var errors = new List<string>();
        Log.Handler h = (t, m, _) => { if (t >= LogType.Error) errors.Add(m); };
        Log.MessageLogged += h;
        try
        {
            fs.failWrite = failWrite;
            fs.failReplace = failReplace;
            fs.bytesBeforeFull = bytesBeforeFull;
            Assert.False(store.Write(SaveFormat.Encode(StateWithMoney(3))));
        }
        finally { Log.MessageLogged -= h; }
        Assert.Equal(main, File.ReadAllBytes(Main));
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));
        Assert.False(File.Exists(store.TempPath));
        Assert.NotEmpty(errors);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_taken_for_a_fresh_game()
    {
        var fs = new FailingFileSystem();
        var store = Store(fs);
        store.Write(SaveFormat.Encode(StateWithMoney(1)));
        // The save is there but cannot be read. Calling that a fresh game would start a new one,
        // and its next save could replace the player's progress.
        fs.failRead = true;
        Assert.Equal(SaveLoadOutcome.Unreadable, store.Read(out _));
    }

    /// <summary>
    /// Overwrites the file with a damaged form of itself. The torn half is shorter than its header
    /// says, and the flipped bit, five bytes from the end, lies in the payload, so the length still
    /// fits but the checksum does not. An unknown name throws, so a mistyped case cannot pass as
    /// undamaged.
    /// </summary>
    internal static void Damage(string path, string how)
    {
        var b = File.ReadAllBytes(path);
        b = how switch
        {
            "torn" => b[..(b.Length / 2)],
            "bad crc" => Flip(b, b.Length - 5),
            "zero bytes" => [],
            "not ours" => "this is not a save"u8.ToArray(),
            _ => throw new ArgumentException(how),
        };
        File.WriteAllBytes(path, b);
    }

    /// <summary>
    /// Changes the given array itself and returns the same one; exactly one bit differs.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        b[at] ^= 0x40;
        return b;
    }
}
