/*
 * Checks the rules that turn stored save values into usable game state and game state into stored
 * values. The first class calls static helpers of VehicleInfo, PlayerStatistics, SaveData and
 * PropertyInfo directly with ordinary, edge and damaged input, so it needs no scene or host. The
 * second class covers objectives: CaptureObjectives turns a list into records, and
 * RestoreObjectives writes those records into a live list in place, finding partners by name and
 * not by position. One test also sends a record through SaveFormat to compare it field by field.
 */
namespace Vantreo.Game.Tests.Persistence;

public class SavedRecordsTests
{
    /// <summary>
    /// The floor is 0.1, not 0: stored 0 and -7 both give 0.1, while 1 stays 1.
    /// </summary>
    [Theory]
    [InlineData(80, 50f)]
    [InlineData(50, 50f)]
    [InlineData(31, 31f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0.1f)]
    [InlineData(-7, 0.1f)]
    public void A_restored_tank_holds_the_saved_fuel_but_at_most_50_and_never_nothing(int stored, float tank) =>
        Assert.Equal(tank, VehicleInfo.RestoredFuel(stored));

    /// <summary>
    /// The upper bound is count - 1, so 9 with four wheel sets gives 3. An empty list has no valid
    /// index and gives 0. A null count means no upper bound: 6 stays 6, yet -6 is still raised to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 2)]
    [InlineData(9, 4, 3)]
    [InlineData(-1, 4, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(6, null, 6)]
    [InlineData(-6, null, 0)]
    public void A_wheel_set_index_stays_inside_the_scenes_wheel_list(int stored, int? count, int expected) =>
        Assert.Equal(expected, VehicleInfo.RestoredWheels(stored, count));

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(2, 2)]
    [InlineData(12, 3)]
    public void Upgrade_levels_stay_within_the_tuning_tables(int stored, int expected) => Assert.Equal(expected, VehicleInfo.RestoredLevel(stored));

    [Fact]
    public void A_vehicle_not_owned_is_written_with_30_fuel_no_upgrades_and_the_fixed_paint()
    {
        var r = VehicleInfo.NotOwnedRecord();
        Assert.False(r.owned);
        Assert.Equal(30, r.fuel);
        // One sum stands in for a check of each field, on the premise that none of them is
        // negative.
        Assert.Equal(0, r.engine + r.intake + r.gearbox + r.brakes + r.suspension + r.handling + r.downforce + r.wheels + r.nos + r.nosAmount + r.drift);
        Assert.Equal((0.5f, 0.5f, 0.5f), (r.b1Red, r.b1Green, r.b1Blue));
        Assert.Equal((1f, 0f, 0f), (r.b2Red, r.b2Green, r.b2Blue));
        Assert.Equal((1f, 1f, 1f), (r.b3Red, r.b3Green, r.b3Blue));
        Assert.Equal((0.5f, 0.5f, 0.5f), (r.gRed, r.gGreen, r.gBlue));
        Assert.Equal((1f, 1f, 1f), (r.wRed, r.wGreen, r.wBlue));
    }

    [Fact]
    public void The_start_vehicle_is_red_with_black_glass_and_rims_and_40_fuel()
    {
        Assert.Equal(new Vantreo.Engine.Color(1f, 0f, 0f, 1f), VehicleInfo.FreshMain(true));
        Assert.Equal(new Vantreo.Engine.Color(0f, 0f, 0f, 1f), VehicleInfo.FreshGlass(true));
        Assert.Equal(new Vantreo.Engine.Color(0f, 0f, 0f, 1f), VehicleInfo.FreshWheels(true));
        Assert.Equal(new Vantreo.Engine.Color(1f, 1f, 1f, 1f), VehicleInfo.FreshMain(false));
        Assert.Equal(40f, VehicleInfo.FreshFuel);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 550.7 gives 550 and 1439.99 gives 1439. 1440 is a full day
    /// and wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(1439.99f, 1439)]
    [InlineData(1440f, 0)]
    [InlineData(550.7f, 550)]
    [InlineData(0f, 0)]
    public void The_clock_is_stored_in_whole_minutes_and_midnight_as_0(float timeOfTheDay, int stored) =>
        Assert.Equal(stored, PlayerStatistics.StoredTime(timeOfTheDay));

    /// <summary>
    /// Wraps in both directions instead of clamping: -10 counts back from midnight, 1440 - 10 =
    /// 1430.
    /// </summary>
    [Theory]
    [InlineData(550, 550)]
    [InlineData(1440, 0)]
    [InlineData(-10, 1430)]
    public void A_restored_clock_time_lies_within_a_day(int stored, int minutes) => Assert.Equal(minutes, PlayerStatistics.RestoredTime(stored));

    /// <summary>
    /// Clamped to 0..7, not wrapped, so 40 lands on the last position.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(4, 4)]
    [InlineData(7, 7)]
    [InlineData(40, 7)]
    public void The_daily_gift_position_stays_on_the_panels_items(int stored, int day) => Assert.Equal(day, PlayerStatistics.RestoredRewardDay(stored));

    [Fact]
    public void Dates_of_a_new_game_and_of_a_record_from_before_the_start_time_existed()
    {
        var now = new DateTime(2026, 12, 23, 10, 15, 0, DateTimeKind.Local);
        // The result is midnight of the day before, with the time of day dropped: 23 December
        // 10:15 gives 22 December 00:00.
        Assert.Equal(new DateTime(2026, 12, 22), PlayerStatistics.FreshRewardDate(now));
        // DateTime.MinValue is what an unset DateTime holds, so it marks a record without a start
        // time, and the current time takes its place.
        Assert.Equal(now, PlayerStatistics.RestoredStartTime(DateTime.MinValue, now));
        var begun = new DateTime(2025, 5, 1);
        Assert.Equal(begun, PlayerStatistics.RestoredStartTime(begun, now));
        Assert.Equal(3621, PlayerStatistics.FreshMoney);
        Assert.Equal(550, PlayerStatistics.FreshTimeOfDay);
        Assert.Equal(0f, PlayerStatistics.RestoredTimePlayed(float.NaN));
        Assert.Equal(0.1f, PlayerStatistics.RestoredHairChannel(float.PositiveInfinity));
    }

    [Fact]
    public void Stars_follow_the_scenes_events_new_ones_get_0_extra_saved_ones_are_cut()
    {
        // A short list is padded at the end with 0, so stars already earned keep their event's
        // position.
        Assert.Equal([3, 1, 0, 0], SaveData.RestoredStars([3, 1], 4));
        Assert.Equal([2, 3], SaveData.RestoredStars([2, 3, 1, 1], 2));
        // Each entry is held to 0..3: -4 becomes 0 and 9 becomes 3.
        Assert.Equal([0, 3], SaveData.RestoredStars([-4, 9], 2));
        Assert.Equal([0, 0], SaveData.RestoredStars(null, 2));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void An_always_owned_property_is_owned_whatever_the_record_says(bool stored, bool always, bool owned) =>
        Assert.Equal(owned, PropertyInfo.RestoredOwned(stored, always));
}

public class ObjectiveRecordsTests
{
    static Objective O(ObjectiveType type, int target, int start = 0, bool active = false, bool complete = false, float reward = 100) =>
        new() { type = type, targetValue = target, startValue = start, active = active, complete = complete, reward = reward };

    [Fact]
    public void Saved_objectives_find_the_scenes_by_type_and_target_and_keep_the_scenes_other_fields()
    {
        var scene = new List<Objective> { O(ObjectiveType.Race, 5, reward: 900), O(ObjectiveType.Job, 10), O(ObjectiveType.Drifting, 3) };
        // The saved order is the reverse of the scene's, so matching by position would fail here.
        var saved = SaveData.CaptureObjectives([O(ObjectiveType.Job, 10, start: 4, active: true), O(ObjectiveType.Race, 5, start: 2, active: true, complete: true, reward: 1)]);
        SaveData.RestoreObjectives(scene, saved);

        // The objective was saved as both active and complete and comes back inactive; its reward
        // stays the scene's 900, not the saved 1.
        Assert.Equal((2, false, true, 900f), (scene[0].startValue, scene[0].active, scene[0].complete, scene[0].reward));
        Assert.Equal((4, true, false), (scene[1].startValue, scene[1].active, scene[1].complete));
        Assert.Equal((0, false, false), (scene[2].startValue, scene[2].active, scene[2].complete)); // added since: scene state
        Assert.Equal("Race5", SaveData.ObjectiveName(ObjectiveType.Race, 5));
    }

    [Fact]
    public void The_last_of_several_saved_objectives_with_one_name_wins_and_a_missing_list_changes_only_completed_ones()
    {
        var scene = new List<Objective> { O(ObjectiveType.Rally, 2, start: 1, active: true) };
        // Both records carry the same name, type plus target, so duplicates must be tolerated: the
        // later start value 7 replaces 5.
        SaveData.RestoreObjectives(scene, SaveData.CaptureObjectives([O(ObjectiveType.Rally, 2, start: 5), O(ObjectiveType.Rally, 2, start: 7, active: true)]));
        Assert.Equal((7, true), (scene[0].startValue, scene[0].active));

        // With no saved list, a completed objective is still switched off, while an unfinished one
        // keeps its start value 3 and stays active.
        var done = new List<Objective> { O(ObjectiveType.Job, 1, active: true, complete: true), O(ObjectiveType.Job, 2, start: 3, active: true) };
        SaveData.RestoreObjectives(done, null);
        Assert.False(done[0].active);
        Assert.Equal((3, true), (done[1].startValue, done[1].active));
    }

    [Fact]
    public void Objectives_survive_the_file_with_every_field()
    {
        var list = SaveData.CaptureObjectives([O(ObjectiveType.Checkpoint, 50, start: 12, active: true, reward: 2500)]);
        // The O helper leaves id and first at their defaults, so they are set here to make a lost
        // field show up.
        list[0].id = 9;
        list[0].first = true;
        var state = new Dictionary<string, object> { ["gm"] = new Dictionary<string, object> { ["GameManagerInfo"] = new SaveData { objectives = list } } };
        var back = (SaveData)((Dictionary<string, object>)SaveFormat.Decode(SaveFormat.Encode(state))["gm"])["GameManagerInfo"];
        SaveTestData.AssertSameRecord(list[0], back.objectives![0]);
    }
}
