/*
 * Runs saving and loading against a SavedGamesFolder, which plays the cloud service from a
 * throwaway folder on disk. Each test plants stored data or sets a status or delay on the shared
 * `cloud` field, builds a SaveScene around it and moves time on by hand through the host. Results
 * are then read from both sides: the scene's components, dialogs and status, and the cloud's
 * stored data and counters. Data meant for the load must be planted before time runs, while faults
 * and delays meant for a save are set after Loaded().
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

public sealed class CloudSaveTests : IDisposable
{
    const string Name = "Tenbrook-Vantreo-save";
    readonly string cloudDir = DataFolder.CreateThrowaway("vantreo-cloud");
    readonly SavedGamesFolder cloud;

    /// <summary>
    /// The player is signed in by default; a test that needs otherwise must clear the flag before
    /// the scene loads.
    /// </summary>
    public CloudSaveTests() => cloud = new SavedGamesFolder(cloudDir) { signedIn = true };

    public void Dispose() => Directory.Delete(cloudDir, true);

    /// <summary>
    /// The outer key is the entity id and the inner one the component class name. No other entity
    /// is in this save.
    /// </summary>
    static byte[] GarageOwned(bool owned) => SaveFormat.Encode(new Dictionary<string, object>
    {
        ["property-garage"] = new Dictionary<string, object> { ["PropertyInfo"] = new PropertyInfo.SaveData { owned = owned } },
    });

    /// <summary>
    /// Unpacks the same nesting as GarageOwned. A save without the garage entry throws here, so it
    /// can't pass for "not owned".
    /// </summary>
    static bool GarageIn(byte[] data) =>
        ((PropertyInfo.SaveData)((Dictionary<string, object>)SaveFormat.Decode(data)["property-garage"])["PropertyInfo"]).owned;

    [Fact]
    public void A_signed_in_player_loads_from_and_saves_to_the_cloud_never_the_local_file()
    {
        cloud.Plant(Name, GarageOwned(true), TimeSpan.FromHours(2));
        using var s = new SaveScene(cloud: cloud).Loaded();
        Assert.True(s.pm.isAuthenticated);
        Assert.True(s.garage.owned);
        Assert.Equal(2, s.objectiveUpdates); // once when the save is opened, once after the restore
        Assert.Equal(1, s.jobChecks);

        s.garage.owned = false;
        s.pm.SaveGame();
        // A cloud save is still under way when SaveGame returns, even with no delay set; the
        // frames that follow let it finish.
        Assert.Equal(SaveStatus.Save, s.pm.saveStatus);
        s.host.Frames(3);
        Assert.Equal(SaveStatus.Idle, s.pm.saveStatus);
        Assert.False(GarageIn(cloud.StoredData(Name)));
        var meta = cloud.StoredMetadata(Name)!;
        // The planted save carried two hours, yet one hour is written, so the play time is not
        // taken over from the old metadata.
        Assert.Equal(TimeSpan.FromSeconds(3600), meta.TotalTimePlayed);
        Assert.Equal("Saved game at " + new DateTime(2026, 12, 23, 10, 15, 30, DateTimeKind.Utc), meta.Description);
        Assert.False(File.Exists(s.SavePath));
    }

    [Fact]
    public void A_cloud_save_of_zero_bytes_is_a_fresh_game()
    {
        // Empty data counts as no save at all, unlike the garbage bytes further down, so the
        // components start fresh and no error is shown.
        cloud.Plant(Name, [], TimeSpan.Zero);
        using var s = new SaveScene(cloud: cloud).Loaded();
        Assert.Equal((1, 1, 1), (s.house.freshStarts, s.shop.freshStarts, s.garage.freshStarts));
        Assert.Empty(s.dialogs);
    }

    [Fact]
    public void Signing_in_after_the_load_keeps_saving_to_the_local_file()
    {
        // Signed out during the load and signed in before the save: the state at load time decides
        // where saves go.
        cloud.signedIn = false;
        using var s = new SaveScene(cloud: cloud).Loaded();
        cloud.signedIn = true;
        s.pm.SaveGame();
        Assert.True(File.Exists(s.SavePath));
        Assert.Equal(0, cloud.commitCount);
    }

    [Fact]
    public void Of_two_conflicting_versions_the_longest_played_one_is_loaded()
    {
        // The two versions differ in the garage flag, so the loaded state shows which one won: 5 h
        // beats 1 h.
        cloud.Plant(Name, GarageOwned(false), TimeSpan.FromHours(1));
        cloud.PlantConflict(Name, GarageOwned(true), TimeSpan.FromHours(5));
        using var s = new SaveScene(cloud: cloud).Loaded();
        Assert.True(s.garage.owned);
        Assert.Equal(TimeSpan.FromHours(5), cloud.StoredMetadata(Name)!.TotalTimePlayed);
    }

    [Fact]
    public void A_save_asked_for_while_a_slow_one_is_under_way_is_committed_after_it()
    {
        using var s = new SaveScene(cloud: cloud).Loaded();
        // Set after Loaded() so that only the saves are slowed. The delay applies to the open and
        // to the commit separately.
        cloud.delay = 2f;
        s.garage.owned = true;
        s.pm.SaveGame();
        s.host.Seconds(0.5f);
        // The flag changes between the two requests, so the stored value tells which capture was
        // committed last.
        s.garage.owned = false;
        s.pm.SaveGame();
        // Now at 4.5 s: the first save opened from 0 to 2 s and committed at about 4 s, and the
        // second has just begun its open.
        s.host.Seconds(4f); // 2 s to open, 2 s to commit
        Assert.Equal(1, cloud.commitCount); // the second waits; it is not opened alongside
        // One is taken off for the open made by the load. The second save's open is counted
        // already, though it has not finished.
        Assert.Equal(2, cloud.openCount - 1);
        s.host.Seconds(4f); // open and commit of the second
        Assert.Equal(2, cloud.commitCount);
        Assert.False(GarageIn(cloud.StoredData(Name)));
        Assert.Equal(SaveStatus.Idle, s.pm.saveStatus);
        Assert.Empty(s.dialogs);
    }

    [Fact]
    public void The_automatic_save_does_not_start_while_a_cloud_save_is_under_way()
    {
        using var s = new SaveScene(cloud: cloud).Loaded();
        cloud.delay = 60f;
        s.host.Seconds(125f); // the automatic save at 120 s starts a slow open
        Assert.Equal(1, cloud.openCount - 1);
        // Far beyond the 120 s limit, so time no longer holds the automatic save back. The open
        // begun at about 120 s lasts until about 180 s, and the test ends at about 145 s.
        s.pm.timeFromLastSave = 500f;
        s.host.Seconds(20f);
        Assert.Equal(1, cloud.openCount - 1); // the checks saw a save under way
    }

    /// <summary>
    /// The expected texts are not quite the same: the read failure has a space before its first
    /// line break. The first column only picks which status the test sets.
    /// </summary>
    public static TheoryData<string, SavedGameRequestStatus, string> Failures => new()
    {
        { "open while loading", SavedGameRequestStatus.TimeoutError,
            "The progress couldn't be loaded.\n <color=red>TimeoutError</color>.\n Please close the game and try again, for any issue please contact us." },
        { "read", SavedGameRequestStatus.InternalError,
            "The progress couldn't be loaded. \n <color=red>InternalError</color>.\n Please close the game and try again, for any issue please contact us." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_cloud_load_asks_the_player_to_close_the_game_and_never_saves(string what, SavedGameRequestStatus status, string text)
    {
        // Only one step fails in each row, because a read can only be reached after an open that
        // succeeded.
        if (what == "read") cloud.readStatus = status;
        else cloud.openStatus = status;
        cloud.Plant(Name, GarageOwned(true), TimeSpan.FromHours(1));
        using var s = new SaveScene(cloud: cloud);
        s.host.Seconds(2f);
        Assert.False(s.pm.loaded);
        Assert.Equal(SaveStatus.Idle, s.pm.saveStatus);
        var d = Assert.Single(s.dialogs);
        Assert.Equal(("Error", text, "Close the game", (string?)null), (d.Title, d.Text, d.ConfirmText, d.DeclineText));
        d.OnConfirm();
        Assert.Equal(1, s.quits);

        // The cloud works again from here on, so only the failed load can hold back the three
        // attempts that follow: a direct save, the automatic one within 130 s and the one on
        // quitting.
        cloud.openStatus = cloud.readStatus = SavedGameRequestStatus.Success;
        s.pm.SaveGame();
        s.host.Seconds(130f);
        s.host.Runtime.DeliverQuit();
        Assert.Equal(0, cloud.commitCount);
        Assert.True(GarageIn(cloud.StoredData(Name)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_cloud_save_shows_the_save_error(bool failOpen)
    {
        using var s = new SaveScene(cloud: cloud).Loaded();
        // The fault is set after the load, whose own open must succeed. Either failing step has to
        // give the same message.
        if (failOpen) cloud.openStatus = SavedGameRequestStatus.AuthenticationError;
        else cloud.commitStatus = SavedGameRequestStatus.AuthenticationError;
        s.pm.SaveGame();
        s.host.Frames(3);
        var d = Assert.Single(s.dialogs);
        Assert.Equal("The progress couldn't be saved.\n <color=red>AuthenticationError</color>.\n Please close the game and try again, for any issue please contact us.", d.Text);
        Assert.Equal(SaveStatus.Idle, s.pm.saveStatus);
    }

    [Fact]
    public void Unreadable_cloud_data_is_kept_aside_and_the_player_may_start_a_new_game()
    {
        cloud.Plant(Name, "garbage that is not a save"u8.ToArray(), TimeSpan.FromHours(1));
        using var s = new SaveScene(cloud: cloud);
        s.host.Seconds(2f);
        var d = Assert.Single(s.dialogs);
        Assert.Equal(("The save game failed to load.\n Please close the game and try again.", "Start a new game"), (d.Text, d.DeclineText));
        Assert.True(s.pm.loadErrorShown);
        // The bytes came from the cloud but are kept beside the local save path, under a name with
        // the scene's UTC time.
        Assert.Equal("garbage that is not a save"u8.ToArray(), File.ReadAllBytes(s.SavePath + ".corrupt-20261223T101530Z"));
        // Declining finishes the load as a new game, and the next save still goes to the cloud.
        d.OnDecline!();
        Assert.True(s.pm.loaded);
        s.pm.SaveGame();
        s.host.Frames(3);
        Assert.Equal(1, cloud.commitCount);
    }

    [Fact]
    public void Quitting_waits_for_the_cloud_commit()
    {
        using var s = new SaveScene(cloud: cloud).Loaded();
        cloud.delay = 30f;
        s.garage.owned = true;
        s.pm.SaveGame(); // under way
        s.garage.owned = false;
        // No time is run after this call, so the quit itself has to carry both saves through: two
        // opens and two commits of 30 s each.
        s.host.Runtime.DeliverQuit(); // queues one more and waits for both
        Assert.False(cloud.HasPending);
        Assert.Equal(2, cloud.commitCount);
        Assert.False(GarageIn(cloud.StoredData(Name)));
    }
}
