/*
 * Runs a whole scene with a progress manager through saves that fail and checks what the player is
 * told and what ends up on disk. The first two tests flip FailingFileSystem's switches between
 * SaveGame calls, so the order of calls matters: failures in a row add up and a save that works
 * clears them. The size test puts entities the scene does not have into the file before loading,
 * then lowers maxSaveBytes and looks at what was kept.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>Saves that keep failing are told to the player, and a save never grows past what its reader takes.</summary>
public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void The_second_failed_save_in_a_row_gives_one_notice_and_the_first_save_that_works_another()
    {
        var fs = new FailingFileSystem();
        using var s = new SaveScene(files: fs).Loaded();
        var notices = new List<string>();
        s.pm.showNotice = notices.Add;
        s.pm.SaveGame();

        fs.failWrite = true;
        s.pm.SaveGame();
        Assert.Empty(notices); // one failure may pass unnoticed
        fs.failWrite = false;
        s.pm.SaveGame();
        // The save that worked in between cleared the count, so this failure is the first in a row
        // again.
        fs.failWrite = true;
        s.pm.SaveGame();
        Assert.Empty(notices); // not two in a row

        s.pm.SaveGame();
        Assert.Equal(["The game could not be saved: No space left on device"], notices);
        s.pm.SaveGame();
        s.host.Seconds(30f); // the automatic retries keep failing, quietly
        Assert.Single(notices);
        // SaveGame itself has failed three times in a row by now, so a count above 3 must come
        // from the retries.
        Assert.True(s.pm.failedSavesInRow > 3);

        fs.failWrite = false;
        s.pm.SaveGame();
        Assert.Equal(["The game could not be saved: No space left on device", ProgressManager.SavedAgainNotice], notices);
        s.pm.SaveGame();
        Assert.Equal(2, notices.Count);
        Assert.Equal(0, s.pm.failedSavesInRow);
    }

    [Fact]
    public void A_read_only_folder_is_told_with_the_disks_words()
    {
        var fs = new FailingFileSystem { failReplace = true };
        using var s = new SaveScene(files: fs).Loaded();
        var notices = new List<string>();
        s.pm.showNotice = notices.Add;
        s.pm.SaveGame();
        s.pm.SaveGame();
        Assert.Equal(["The game could not be saved: permission denied"], notices);
    }

    [Fact]
    public void Carried_over_entities_that_would_make_the_save_too_big_are_dropped_biggest_first_with_a_log_line()
    {
        using var s = new SaveScene();
        // Only house-1 exists in the scene. The other three match no entity there, so they are
        // carried over from the load to the next save.
        var state = new Dictionary<string, object>
        {
            ["house-1"] = House(1),
            ["old-small"] = House(2),
            ["old-huge"] = Objectives(3000),
            ["old-big"] = Objectives(1500),
        };
        File.WriteAllBytes(s.SavePath, SaveFormat.Encode(state));
        s.Loaded();
        s.pm.SaveGame(); // everything fits so far; the capture has added this build's other entities
        var all = SaveFormat.Encode(s.pm.state!).Length;
        // Subtracting a file that holds only old-huge takes off one header too many, so HeaderSize
        // is added back. The one-byte map header also goes twice, which the margin of 10 below
        // covers.
        var withoutHuge = all - SaveFormat.Encode(new Dictionary<string, object> { ["old-huge"] = Objectives(3000) }).Length + SaveFormat.HeaderSize;
        s.pm.maxSaveBytes = withoutHuge + 10;
        var warnings = new List<string>();
        Log.Handler h = (t, m, _) => { if (t == LogType.Warning) warnings.Add(m); };
        Log.MessageLogged += h;
        try { s.pm.SaveGame(); }
        finally { Log.MessageLogged -= h; }

        var saved = s.SavedFile();
        Assert.Equal(["garage", "house", "old-big", "old-small", "shop"], saved.Keys.Select(Short).Order());
        Assert.True(new FileInfo(s.SavePath).Length <= s.pm.maxSaveBytes);
        Assert.Single(warnings, w => w.Contains("1 saved entities") && w.Contains("old-huge"));

        // this build's own entities are never dropped: a save still too big is not written at all
        var before = File.ReadAllBytes(s.SavePath);
        // Forty bytes are too few even for the scene's own entities.
        s.pm.maxSaveBytes = 40;
        s.pm.SaveGame();
        Assert.Equal(before, File.ReadAllBytes(s.SavePath));
        Assert.Contains("house-1", s.pm.state!.Keys);
    }

    /// <summary>
    /// Turns property-shop into shop and house-1 into house, and leaves the old- names as they are.
    /// </summary>
    static string Short(string id) => id.Replace("property-", "").Replace("-1", "");

    static Dictionary<string, object> House(int rentFrom) =>
        new() { ["HouseInfo"] = new HouseInfo.SaveData { timeSinceIsRented = rentFrom } };

    static Dictionary<string, object> Objectives(int count) => new()
    {
        ["GameManagerInfo"] = new SaveData { objectives = Enumerable.Range(0, count).Select(i => new SaveData.Objective { id = i }).ToList() },
    };
}
