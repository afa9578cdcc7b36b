/*
 * Follows the saved game on the local disk through its life: the delayed load, explicit and
 * automatic saves, the save on quitting, and recovery from bad files or a failing disk. Each test
 * builds a SaveScene, usually brings it past the load with Loaded(), changes component or player
 * state, and runs the host's clock to reach the next check. The timings rest on three numbers: the
 * load comes about one second in, an automatic save is due after 120 s, and checks are about ten
 * seconds apart.
 */
namespace Vantreo.Game.Tests.Persistence;

public class ProgressManagerTests
{
    [Fact]
    public void A_first_start_gives_every_component_its_fresh_state_about_a_second_in_and_writes_nothing_yet()
    {
        using var s = new SaveScene();
        s.host.Seconds(0.9f);
        Assert.False(s.pm.loaded);
        // Now at 1.2 s, so the load must fall between 0.9 s and here.
        s.host.Seconds(0.3f);
        Assert.True(s.pm.loaded);
        Assert.Equal(SaveStatus.Idle, s.pm.saveStatus);
        Assert.Equal((1, 1, 1, 1), (s.house.freshStarts, s.houseLot.freshStarts, s.shop.freshStarts, s.garage.freshStarts));
        Assert.True(s.shop.owned);
        Assert.Equal((1, 1), (s.objectiveUpdates, s.jobChecks));

        s.host.Seconds(115f); // 116 s: no save point yet, and the automatic one waits for 120 s
        Assert.False(File.Exists(s.SavePath));
        s.host.Seconds(15f); // the check 120 s after the start saves
        Assert.True(File.Exists(s.SavePath));
        // The clock stands at about 131 s and the save came at about 120 s, which leaves roughly
        // 11 s on the timer.
        Assert.InRange(s.pm.timeFromLastSave, 10f, 12f);
    }

    [Fact]
    public void A_saved_game_comes_back_by_entity_id_and_component_class_name()
    {
        using var first = new SaveScene();
        first.Loaded();
        first.house.owned = true;
        first.house.home = false;
        first.house.rentFrom = 725f;
        first.garage.owned = true;
        first.pm.SaveGame();

        // A second scene on the same data folder plays the restarted game.
        using var second = new SaveScene(first.dataPath).Loaded();
        Assert.Equal((true, false, 725f), (second.house.owned, second.house.home, second.house.rentFrom));
        Assert.True(second.garage.owned);
        Assert.True(second.shop.owned); // always owned
        Assert.Equal((0, 0, 0), (second.house.freshStarts, second.garage.freshStarts, second.shop.freshStarts));
    }

    [Fact]
    public void An_entity_missing_a_component_keeps_its_scene_state_a_new_entity_starts_fresh_and_unknown_ids_are_written_back()
    {
        using var s = new SaveScene();
        // Three cases in one save: house-1 has no record for its lot, the last id has no entity in
        // the scene, and the garage is left out entirely.
        var state = new Dictionary<string, object>
        {
            ["house-1"] = new Dictionary<string, object> { ["HouseInfo"] = new HouseInfo.SaveData { owned = true, timeSinceIsRented = 60 } },
            ["property-shop"] = new Dictionary<string, object> { ["PropertyInfo"] = new PropertyInfo.SaveData() },
            ["house-from-an-older-town"] = new Dictionary<string, object> { ["HouseInfo"] = new HouseInfo.SaveData { rented = true, timeSinceIsRented = 99 } },
        };
        File.WriteAllBytes(s.SavePath, SaveFormat.Encode(state));
        s.houseLot.owned = true; // the scene's state of the component the save has nothing for
        s.Loaded();

        Assert.True(s.house.owned);
        // The saved timeSinceIsRented is what comes back as rentFrom.
        Assert.Equal(60f, s.house.rentFrom);
        // The lot is neither restored nor started fresh: its entity is known to the save, so the
        // component is left alone.
        Assert.Equal((1, 0, 0), (s.house.restored, s.houseLot.restored, s.houseLot.freshStarts));
        Assert.True(s.houseLot.owned);
        Assert.Equal(1, s.garage.freshStarts); // an entity new in this version starts fresh
        Assert.True(s.shop.owned);

        s.pm.SaveGame();
        var saved = s.SavedFile();
        var ghost = (HouseInfo.SaveData)((Dictionary<string, object>)saved["house-from-an-older-town"])["HouseInfo"];
        Assert.True(ghost.rented);
        Assert.Equal(99f, ghost.timeSinceIsRented);
        // The three planted ids plus the garage, which this save adds. The lot shares the entry of
        // house-1.
        Assert.Equal(4, saved.Count);
    }

    [Fact]
    public void Nothing_is_saved_before_the_load_or_during_the_tutorial()
    {
        using var s = new SaveScene();
        s.host.Frames(2);
        // Both ways of saving are tried, since either could put a state that was never loaded on
        // the disk.
        s.pm.SaveGame();
        s.pm.SaveToDevice();
        Assert.False(File.Exists(s.SavePath));

        s.Loaded();
        s.tutorial = true;
        s.host.Seconds(5f);
        var before = s.pm.timeFromLastSave;
        s.pm.SaveGame();
        Assert.False(File.Exists(s.SavePath));
        // No time runs between the two readings, so they must be exactly equal: a refused save
        // leaves the timer untouched.
        Assert.Equal(before, s.pm.timeFromLastSave);
        s.host.Seconds(130f);
        Assert.False(File.Exists(s.SavePath));

        s.tutorial = false;
        s.pm.SaveGame();
        // Unlike a cloud save, a local one is complete when SaveGame returns, so no frames are run
        // first.
        Assert.True(File.Exists(s.SavePath));
        Assert.Equal(0f, s.pm.timeFromLastSave);
    }

    [Fact]
    public void The_automatic_save_waits_while_the_player_is_busy_and_saves_at_the_first_check_after()
    {
        using var s = new SaveScene().Loaded();
        s.action = Player.Action.Race;
        // More than twice the 120 s limit, so a save is long overdue when the race ends.
        s.host.Seconds(300f);
        Assert.False(File.Exists(s.SavePath));
        s.action = Player.Action.None;
        // Just over one check interval. The overdue save must come at that check and not after
        // another 120 s.
        s.host.Seconds(10.1f);
        Assert.True(File.Exists(s.SavePath));
    }

    [Fact]
    public void SaveToDevice_writes_the_last_capture_without_capturing_again()
    {
        using var s = new SaveScene().Loaded();
        s.garage.owned = true;
        s.pm.SaveGame();
        // The capture still says owned while the scene no longer does, so a fresh capture would
        // write false.
        s.garage.owned = false;
        File.Delete(s.SavePath);
        s.pm.SaveToDevice();
        Assert.True(((PropertyInfo.SaveData)((Dictionary<string, object>)s.SavedFile()["property-garage"])["PropertyInfo"]).owned);
    }

    [Fact]
    public void When_the_file_and_its_backup_are_unreadable_the_player_chooses_and_a_new_game_can_go_on()
    {
        using var s = new SaveScene();
        File.WriteAllBytes(s.SavePath, [1, 2, 3]);
        // An empty backup counts as unreadable, whereas an empty cloud save is taken as a new
        // game.
        File.WriteAllBytes(s.SavePath + ".bak", []);
        s.host.Seconds(1.5f);

        Assert.False(s.pm.loaded);
        Assert.True(s.pm.loadErrorShown);
        var d = Assert.Single(s.dialogs);
        Assert.Equal("Error", d.Title);
        Assert.Equal("The save game failed to load.\n Please close the game and try again.", d.Text);
        Assert.Equal("Close the game", d.ConfirmText);
        Assert.Equal("Start a new game", d.DeclineText);
        Assert.True(File.Exists(s.SavePath + ".corrupt-20261223T101530Z"));
        // The bad file was moved and not copied, which leaves the path free for the new game's
        // save.
        Assert.False(File.Exists(s.SavePath));

        d.OnConfirm();
        Assert.Equal(1, s.quits);
        // Both answers can be tried on one dialog because quitting is only counted here and the
        // scene lives on.
        d.OnDecline!();
        Assert.True(s.pm.loaded);
        Assert.Equal((1, 1, 1), (s.house.freshStarts, s.shop.freshStarts, s.garage.freshStarts));
        s.pm.SaveGame();
        Assert.True(File.Exists(s.SavePath));
    }

    [Fact]
    public void A_save_the_disk_refused_is_retried_at_the_next_automatic_check()
    {
        var fs = new FailingFileSystem();
        using var s = new SaveScene(files: fs).Loaded();
        s.pm.SaveGame();
        var first = File.ReadAllBytes(s.SavePath);
        s.host.Seconds(3f);

        fs.failWrite = true;
        s.garage.owned = true;
        s.pm.SaveGame();
        // With bytesBeforeFull at 0 the failing write empties whatever file it is given, so equal
        // bytes show that it was not aimed at the save itself.
        Assert.Equal(first, File.ReadAllBytes(s.SavePath));
        Assert.True(s.pm.timeFromLastSave > 2.9f); // not reset by a save that failed

        fs.failWrite = false;
        // The timer is at only about 3 s, far from 120 s, so a save at this check can only be the
        // retry.
        s.host.Seconds(10.1f);
        Assert.True(((PropertyInfo.SaveData)((Dictionary<string, object>)s.SavedFile()["property-garage"])["PropertyInfo"]).owned);
        // Without a reset the timer would read about 13 s by now.
        Assert.True(s.pm.timeFromLastSave < 10.1f);
    }

    /// <summary>
    /// Only the first row saves: a job or a running tutorial each hold the quit save back. All rows
    /// quit long before an automatic save is due, so a file can only come from the quit.
    /// </summary>
    [Theory]
    [InlineData(Player.Action.None, false, true)]
    [InlineData(Player.Action.Job, false, false)]
    [InlineData(Player.Action.None, true, false)]
    public void Quitting_saves_when_the_player_is_free_without_waiting_for_the_automatic_save(Player.Action action, bool tutorial, bool saves)
    {
        using var s = new SaveScene().Loaded();
        s.garage.owned = true;
        s.action = action;
        s.tutorial = tutorial;
        s.host.Runtime.DeliverQuit();
        Assert.Equal(saves, File.Exists(s.SavePath));
    }

    [Fact]
    public void Quitting_before_the_load_saves_nothing()
    {
        using var s = new SaveScene();
        // Three frames are far short of the second or so that the load waits for.
        s.host.Frames(3);
        s.host.Runtime.DeliverQuit();
        Assert.False(File.Exists(s.SavePath));
    }
}
