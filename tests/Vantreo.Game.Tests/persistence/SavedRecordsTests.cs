namespace Vantreo.Game.Tests.Persistence;

public class SavedRecordsTests
{
    [Theory]
    [InlineData(80, 50f)]
    [InlineData(50, 50f)]
    [InlineData(31, 31f)]
    [InlineData(1, 1f)]
    [InlineData(0, 0.1f)]
    [InlineData(-7, 0.1f)]
    public void A_restored_tank_holds_the_saved_fuel_but_at_most_50_and_never_nothing(int stored, float tank) =>
        Assert.Equal(tank, VehicleInfo.RestoredFuel(stored));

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

    [Theory]
    [InlineData(1439.99f, 1439)]
    [InlineData(1440f, 0)]
    [InlineData(550.7f, 550)]
    [InlineData(0f, 0)]
    public void The_clock_is_stored_in_whole_minutes_and_midnight_as_0(float timeOfTheDay, int stored) =>
        Assert.Equal(stored, PlayerStatistics.StoredTime(timeOfTheDay));

    [Theory]
    [InlineData(550, 550)]
    [InlineData(1440, 0)]
    [InlineData(-10, 1430)]
    public void A_restored_clock_time_lies_within_a_day(int stored, int minutes) => Assert.Equal(minutes, PlayerStatistics.RestoredTime(stored));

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
        Assert.Equal(new DateTime(2026, 12, 22), PlayerStatistics.FreshRewardDate(now));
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
        Assert.Equal([3, 1, 0, 0], SaveData.RestoredStars([3, 1], 4));
        Assert.Equal([2, 3], SaveData.RestoredStars([2, 3, 1, 1], 2));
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
