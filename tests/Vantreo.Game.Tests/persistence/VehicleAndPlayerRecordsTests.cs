/*
 * Checks that vehicles, the player and the daily mission survive capture and restore on live
 * components, and that new games and damaged records give valid state. Each test builds the
 * objects it needs in a headless scene, calls LoadBasic, CaptureState or RestoreState on the info
 * components, then reads the result from the CarSystem, PlayerControlls, clock or DailyRewards
 * they act on. Live values are usually set to something else first, so that a restore which does
 * nothing would be noticed.
 */
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game.Tests.Persistence;

public sealed class VehicleAndPlayerRecordsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Scene scene;

    public VehicleAndPlayerRecordsTests()
    {
        Log.ConsoleEnabled = false;
        scene = host.Runtime.CreateScene("town");
    }

    public void Dispose() => host.Dispose();

    (CarSystem car, VehicleInfo info) Vehicle(bool startsOwned = false)
    {
        var o = scene.CreateObject("Vehicle");
        var car = o.AddComponent<CarSystem>(c =>
        {
            // Fractional amounts tell cutting from rounding: 12.7 and 3.9 are saved as 12 and 3,
            // where rounding would give 13 and 4.
            c.fuel = new FuelModule { amount = 12.7f };
            c.nos = new NitrousModule { charge = 3.9f };
        });
        // VehicleInfo.owned states whether a new game starts with the vehicle; CarSystem.owned is
        // the live state that play changes and that is saved.
        var info = o.AddComponent<VehicleInfo>(v => v.owned = startsOwned);
        return (car, info);
    }

    [Fact]
    public void A_new_game_gives_the_start_vehicle_red_paint_and_40_fuel_and_the_others_white()
    {
        var (start, startInfo) = Vehicle(startsOwned: true);
        var (other, otherInfo) = Vehicle();
        // An upgrade that LoadBasic has to clear, since a new game can begin over state that is
        // already in use.
        start.engineUpgrade = 2;
        startInfo.LoadBasic();
        otherInfo.LoadBasic();
        Assert.True(start.owned);
        Assert.Equal((0, 0, 40f, 0f), (start.engineUpgrade, start.installedWheels, start.fuel!.amount, start.nos!.charge));
        Assert.Equal((Color.Red, Color.Black, Color.Black), (start.mainColor, start.glassColor, start.wheelsColor));
        Assert.False(other.owned);
        Assert.Equal(Color.White, other.mainColor);
    }

    [Fact]
    public void An_owned_vehicle_comes_back_as_saved_with_fuel_and_nitrous_in_whole_units()
    {
        var (car, info) = Vehicle();
        car.owned = true;
        car.engineUpgrade = 3;
        car.driftUpgrade = 1;
        car.mainColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Goes through the encoder and decoder instead of using the captured object, so the
        // record's type and fields must survive the file format too.
        var record = (VehicleInfo.SaveData)SaveFormat.Decode(SaveFormat.Encode(new Dictionary<string, object>
        {
            ["v"] = new Dictionary<string, object> { ["VehicleInfo"] = info.CaptureState() },
        }))["v"].As()["VehicleInfo"];
        Assert.Equal((12, 3), (record.fuel, record.nosAmount));

        // Restores onto a second vehicle, so matching values can come from the record alone and
        // not from the first car's state.
        var (back, backInfo) = Vehicle();
        backInfo.RestoreState(record);
        Assert.True(back.owned);
        Assert.Equal((3, 1, 12f, 3f), (back.engineUpgrade, back.driftUpgrade, back.fuel!.amount, back.nos!.charge));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), back.mainColor);
    }

    [Fact]
    public void A_vehicle_not_owned_comes_back_with_30_fuel_no_upgrades_and_the_fixed_paint_whatever_it_had()
    {
        var (car, info) = Vehicle();
        car.engineUpgrade = 3;
        car.mainColor = Color.Blue;
        // The vehicle is not owned, so the engine level 3 and the blue paint are not carried
        // through. Restoring onto the same car shows that its live values are overwritten as well.
        var record = (VehicleInfo.SaveData)info.CaptureState();
        info.RestoreState(record);
        Assert.Equal((false, 0, 30f), (car.owned, car.engineUpgrade, car.fuel!.amount));
        Assert.Equal((Color.White, new Color(1f, 0f, 0f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f)), (car.mainColor, car.secondColor, car.thirdColor));
    }

    [Fact]
    public void Damaged_values_are_brought_into_range_on_restore()
    {
        var (car, info) = Vehicle();
        // Each field is repaired by itself: fuel 80 becomes 50, engine 9 becomes 3, and the
        // negative wheels and nitrous become 0. For the paint, NaN red becomes 1, green 7 is cut
        // to 1 and the unset blue stays 0, which gives yellow.
        info.RestoreState(new VehicleInfo.SaveData { owned = true, fuel = 80, engine = 9, wheels = -4, nosAmount = -2, b1Red = float.NaN, b1Green = 7f });
        Assert.Equal((50f, 3, 0, 0f), (car.fuel!.amount, car.engineUpgrade, car.installedWheels, car.nos!.charge));
        Assert.Equal(new Color(1f, 1f, 0f, 1f), car.mainColor);
        // An owned vehicle with an empty tank gets 0.1 fuel, not 0.
        info.RestoreState(new VehicleInfo.SaveData { owned = true, fuel = 0 });
        Assert.Equal(0.1f, car.fuel.amount);
    }

    [Fact]
    public void The_player_starts_a_new_game_with_3621_money_at_09_10_with_the_daily_gift_available()
    {
        // Starts the clock away from 550, the minute count for 09:10 (9 x 60 + 10), so the reset
        // is visible.
        var clock = scene.CreateObject("Clock").AddComponent<GameTimeController>(c => c.timeOfTheDay = 1300f);
        var player = scene.CreateObject("Player").AddComponent<PlayerControlls>();
        // No optional parts are built; the game manager gets just the player and clock, linked by
        // hand in configure.
        var built = TownGameSetup.BuildRoot(scene, new GameRootOptions { parts = GameParts.None, configure = g => { g.player = player; g.gametime = clock; } });
        var root = built.root;
        var gm = built.gm;
        var now = new DateTime(2026, 12, 23, 10, 15, 0);
        // Replaces the statistics' time source with a fixed moment, which makes the reward date
        // and start time exact.
        var stats = root.AddComponent<PlayerStatistics>(p => { p.GM = gm; p.now = () => now; });
        player.race = 4;
        player.lastRewardDay = 5;

        stats.LoadBasic();
        Assert.Equal(3621, player.GetPlayerMoneyAmount());
        Assert.Equal(550f, clock.timeOfTheDay);
        Assert.Equal((0, 0), (player.race, player.lastRewardDay));
        Assert.Equal(new DateTime(2026, 12, 22), player.lastReward);
        Assert.Equal(now, player.startTime);

        player.SetMoney(1234);
        // A full day on the clock must be saved as minute 0.
        clock.timeOfTheDay = 1440f;
        var saved = (PlayerStatistics.SaveData)stats.CaptureState();
        Assert.Equal((1234, 0), (saved.money, saved.time));
        // Damages the captured record: the negative reward day must come back as 0 and the missing
        // start time as the current time. 1439 is the last valid minute and must pass unchanged.
        saved.lastRewardDay = -6;
        saved.startTime = DateTime.MinValue;
        saved.time = 1439;
        player.SetMoney(0);
        stats.RestoreState(saved);
        Assert.Equal((1234, 0, 1439f, now), (player.GetPlayerMoneyAmount(), player.lastRewardDay, clock.timeOfTheDay, player.startTime));
    }

    [Fact]
    public void Restored_money_counters_days_and_the_daily_mission_are_kept_in_range_and_the_wallet_never_wraps()
    {
        var clock = scene.CreateObject("Clock").AddComponent<GameTimeController>();
        var player = scene.CreateObject("Player").AddComponent<PlayerControlls>();
        // Starts on Rally so that a rejected activity number can be told from an accepted one.
        var daily = scene.CreateObject("Daily").AddComponent<DailyRewards>(d => d.dailyMissionRequirement = Activities.EventActivity.Rally);
        var built = TownGameSetup.BuildRoot(scene, new GameRootOptions
        {
            parts = GameParts.None, configure = g => { g.player = player; g.gametime = clock; g.dailyRewards = daily; },
        });
        var stats = built.root.AddComponent<PlayerStatistics>(p => p.GM = built.gm);
        var info = built.root.AddComponent<GameManagerInfo>(i => i.GM = built.gm);

        // Money and counters have separate ceilings. Negative counters become 0, even
        // int.MinValue, and 12 is in range and kept.
        stats.RestoreState(new PlayerStatistics.SaveData { money = int.MaxValue, race = int.MaxValue, job = -4, deliveries = int.MinValue, driftingPoints = 12 });
        Assert.Equal(PlayerStatistics.MaxMoney, player.GetPlayerMoneyAmount());
        Assert.Equal((PlayerStatistics.MaxCount, 0, 0, 12), (player.race, player.job, player.deliveries, player.driftingPoints));
        // The wallet is already at its ceiling, so the addition must leave it there instead of
        // overflowing into a negative amount.
        player.AddMoney(2_000_000_000f);
        Assert.Equal(PlayerStatistics.MaxMoney, player.GetPlayerMoneyAmount());
        // Money may be negative, unlike the counters; its floor is -MaxMoney, and subtracting
        // float.MaxValue must not push it further.
        stats.RestoreState(new PlayerStatistics.SaveData { money = int.MinValue });
        player.SubtractMoney(float.MaxValue);
        Assert.Equal(-PlayerStatistics.MaxMoney, player.GetPlayerMoneyAmount());
        player.SetMoney(500f);
        // An amount that is not a number is ignored, and the 500 stays.
        player.AddMoney(float.NaN);
        Assert.Equal(500, player.GetPlayerMoneyAmount());

        info.RestoreState(new SaveData { day = int.MaxValue, lastDaySleep = -9, dailyMissionStars = -5, dailyMissionRequirement = 3 });
        Assert.Equal((PlayerStatistics.MaxCount, 0), (clock.day, clock.lastSleepDay));
        Assert.Equal(0f, daily.missionProgress);
        Assert.Equal(Activities.EventActivity.Rally, daily.dailyMissionRequirement); // 3 names no activity
        // A number that does name an activity replaces Rally, and the stars return as mission
        // progress.
        info.RestoreState(new SaveData { dailyMissionStars = 2, dailyMissionRequirement = (int)Activities.EventActivity.Courier });
        Assert.Equal((2f, Activities.EventActivity.Courier), (daily.missionProgress, daily.dailyMissionRequirement));

        var (car, vehicle) = Vehicle();
        vehicle.RestoreState(new VehicleInfo.SaveData { owned = true, nosAmount = int.MaxValue });
        Assert.Equal(VehicleInfo.MaxRestoredNos, car.nos!.charge);
    }
}

static class MapCast
{
    /// <summary>
    /// Lets nested maps be read in one chain after decoding, where values are typed as object. It
    /// casts without converting, so a value that is not such a map throws InvalidCastException and
    /// fails the test.
    /// </summary>
    public static Dictionary<string, object> As(this object o) => (Dictionary<string, object>)o;
}
