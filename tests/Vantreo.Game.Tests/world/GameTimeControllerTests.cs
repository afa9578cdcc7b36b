/*
 * Tests the game clock on a small scene and then in full town runs. Each test of the first class
 * gets its own host, scene and clock, set up by TownLighting from the town's data with the day cut
 * to one real minute. Time is moved by SetDay, Tick, Sleep or host frames, and the results are
 * read from the clock, the recorded Midnight events, the lamps and the render settings.
 * TownClockTests checks how the clock's time gets along with loading and saving a game.
 */
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.World;

/// <summary>The game clock: minutes, days, midnight settlements, and the day and night lighting it drives.</summary>
public sealed class GameTimeControllerTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 50f);
    readonly Scene scene;
    readonly TownLighting lighting;
    readonly GameTimeController clock;
    /// <summary>
    /// The two lamps go into opposite lists, nightLights and dayLights, so a swap must turn one on
    /// and the other off.
    /// </summary>
    readonly Light streetLamp, dayLamp;
    readonly MeshRenderer pool;
    readonly List<float> settlements = new();
    readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because Dispose has to remove this same delegate. MessageLogged is static
    /// and would otherwise hold on to every finished test's lists.
    /// </summary>
    readonly Log.Handler onLog;

    public GameTimeControllerTests()
    {
        Log.ConsoleLevel = LogType.Error;
        onLog = (type, message, _) => { if (type >= LogType.Warning) warnings.Add(message); };
        Log.MessageLogged += onLog;
        scene = host.Runtime.CreateScene("clock");
        scene.BeginBuild();
        var o = scene.CreateObject("Lighting");
        lighting = o.AddComponent<TownLighting>();
        streetLamp = scene.CreateObject("Street lamp").AddComponent<Light>();
        dayLamp = scene.CreateObject("Shop sign").AddComponent<Light>();
        pool = scene.CreateObject("Pool").AddComponent<MeshRenderer>();
        lighting.nightLights.Add(streetLamp);
        lighting.lightRays.Add(pool);
        // the town's own colours and light, on a short day
        var data = TownData.Load().clock;
        data.dayScaleInRealTimeMinutes = 1f;
        data.offsetLightmapChange = 30f;
        lighting.Setup(data);
        // mapSwitch and clock are read after Setup has run with the shortened data, while the
        // night lamp and the pool are registered before it.
        lighting.mapSwitch!.dayLights.Add(dayLamp);
        clock = lighting.clock!;
        // Each entry is the value passed with one Midnight event, so the list shows both how many
        // settlements ran and with which minutes.
        clock.Midnight += settlements.Add;
        scene.EndBuild();
    }

    public void Dispose()
    {
        Log.MessageLogged -= onLog;
        host.Dispose();
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_day_lasts_its_real_minutes(float realMinutes)
    {
        // With 0.5 real minutes a day takes 30 seconds, so the first 15 move the clock 720
        // minutes, from 600 to 1320. The next 15 cross midnight once and come back to the start.
        // The 3 minutes either way absorb frame rounding.
        clock.dayScaleInRealTimeMinutes = realMinutes;
        clock.SetDay(600f);
        host.Frames(1);
        var start = clock.timeOfTheDay;
        host.Seconds(realMinutes * 60f * 0.5f);
        Assert.InRange(clock.timeOfTheDay, 600f + 720f - 3f, 600f + 720f + 3f);
        Assert.Equal(0, clock.day);
        host.Seconds(realMinutes * 60f * 0.5f);
        Assert.Equal(1, clock.day);
        Assert.InRange(clock.timeOfTheDay, start - 3f, start + 3f);
        Assert.Single(settlements);
    }

    [Fact]
    public void The_day_length_is_town_data()
    {
        var data = TownData.Load();
        Assert.True(data.clock.dayScaleInRealTimeMinutes > 1f);
        var c = new GameTimeController();
        c.Configure(data.clock);
        // timescale is the real seconds one game minute takes: a day of 24 real minutes would give
        // 24 * 60 / 1440 = 1.
        Assert.Equal(data.clock.dayScaleInRealTimeMinutes * 60f / 1440f, c.timescale, 4);
    }

    [Fact]
    public void Midnight_counts_a_day_and_starts_one_settlement_with_the_minutes_past_it()
    {
        // One tick takes 1439 to 1440, which wraps to 0 and starts the new day. The second tick,
        // to minute 1, must not settle again.
        clock.SetDay(1439f);
        clock.Tick();
        Assert.Equal((0f, 1), (clock.timeOfTheDay, clock.day));
        Assert.Equal([0f], settlements);
        clock.Tick();
        Assert.Single(settlements);
    }

    [Theory]
    [InlineData(1380f, 360f, 300f, 1)]
    [InlineData(1380f, 479f, 419f, 1)]
    [InlineData(100f, 400f, 500f, 0)]
    [InlineData(1000f, 3000f, 1120f, 2)]
    public void Sleeping_counts_each_midnight_passed_at_once(float from, float minutes, float wakeAt, int days)
    {
        // Starting from day 4 lets the lastSleepDay check tell a recorded day from an untouched
        // zero.
        clock.day = 4;
        clock.SetDay(from);
        // From 1000, sleeping 3000 minutes reaches 4000. Taking off two days of 1440 leaves 1120
        // and counts two midnights.
        clock.Sleep(minutes);
        Assert.Equal(wakeAt, clock.timeOfTheDay);
        Assert.Equal(4 + days, clock.day);
        // This is the day the sleep began, not the day of waking.
        Assert.Equal(4, clock.lastSleepDay);
        Assert.Equal(days, settlements.Count);
        // With two midnights in one sleep, both settlements get the waking time and not the
        // minutes past their own midnight.
        Assert.All(settlements, t => Assert.Equal(wakeAt, t));
        // the next minutes count no day again
        clock.Tick();
        Assert.Equal(4 + days, clock.day);
    }

    [Fact]
    public void A_time_pushed_past_two_days_wraps_by_modulo_with_one_settlement_per_midnight()
    {
        // The tick adds its minute first, making 2891, which is two days and 11 minutes.
        clock.timeOfTheDay = 2 * 1440f + 10f;
        clock.Tick();
        Assert.Equal((11f, 2, 2), (clock.timeOfTheDay, clock.day, settlements.Count));
    }

    [Theory]
    [InlineData(-30, 1410)]
    [InlineData(1440, 0)]
    [InlineData(1500, 60)]
    [InlineData(4400, 80)]
    public void A_restored_time_outside_the_day_wraps_by_modulo(int stored, float restored)
    {
        // RestoredTime and SetDay are each checked with the raw value. -30 must become 1410, where
        // a plain remainder would stay negative, and 4400 loses three days to give 80. Unlike a
        // tick, setting the time settles no midnight.
        clock.SetDay(PlayerStatistics.RestoredTime(stored));
        Assert.Equal(restored, clock.timeOfTheDay);
        clock.SetDay(stored);
        Assert.Equal(restored, clock.timeOfTheDay);
        Assert.Empty(settlements);
    }

    [Theory]
    [InlineData("07:29", GlobalLightingStatus.Night)]
    [InlineData("07:30", GlobalLightingStatus.Day)]
    [InlineData("12:00", GlobalLightingStatus.Day)]
    [InlineData("21:30", GlobalLightingStatus.Day)]
    [InlineData("21:31", GlobalLightingStatus.Night)]
    [InlineData("00:00", GlobalLightingStatus.Night)]
    [InlineData("05:30", GlobalLightingStatus.Night)]
    public void Offset_30_gives_night_lighting_from_21_30_to_07_30(string time, GlobalLightingStatus expected)
    {
        Assert.True(TownViews.TryParseTime(time, out var h));
        // TryParseTime gives hours, and 07:29 is not exact as a fraction of an hour. Rounding
        // brings it back to the whole minute 449.
        clock.SetDay(MathF.Round(h * 60f));
        // The offset of 30 narrows the day at both ends: sunrise at 420 becomes 450 (07:30) and
        // sunset at 1320 becomes 1290 (21:30). Both of these minutes still count as day.
        Assert.Equal(expected, clock.globalLightingStatus);
        var night = expected == GlobalLightingStatus.Night;
        Assert.Equal(night, clock.IsNight);
        Assert.Equal(night, streetLamp.Enabled);
        Assert.Equal(night, pool.Enabled);
        Assert.Equal(!night, dayLamp.Enabled);
        Assert.Equal(night ? 1f : 0f, ShaderGlobals.GetFloat(ShaderProperty.IsNight));
    }

    [Theory]
    [InlineData(420f, false)]
    [InlineData(421f, true)]
    [InlineData(1319f, true)]
    [InlineData(1320f, false)]
    [InlineData(0f, false)]
    public void The_sun_is_out_strictly_between_sunrise_and_sunset(float t, bool active)
    {
        // At 420 and 1320 themselves the sun is down. These limits ignore the lighting offset, so
        // from 421 to 449 the sun is out while the lighting status is still night.
        clock.SetDay(t);
        Assert.Equal(active, clock.sun!.SceneObject.ActiveSelf);
        // the moon takes over the sky and the shadow while the sun is down
        Assert.Equal(!active, lighting.moon!.SceneObject.ActiveSelf);
        Assert.Same(active ? clock.sun : lighting.moon, RenderSettings.For(scene).Sun);
    }

    /// <summary>
    /// The 900 minutes of day cover the first 180 degrees and the 540 of night the rest. At 1380,
    /// 60 minutes after sunset, that is 180 + 20 = 200. Sunrise belongs to the night's end and
    /// gives 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(421f, 180f / 900f)]
    [InlineData(870f, 90f)]
    [InlineData(1320f, 180f)]
    [InlineData(1380f, 180f + 180f * 60f / 540f)]
    [InlineData(0f, 180f + 180f * 120f / 540f)]
    [InlineData(419f, 180f + 180f * 539f / 540f)]
    [InlineData(420f, 360f)]
    public void The_sun_sweeps_over_the_day_and_under_the_night(float t, float angle) =>
        Assert.Equal(angle, clock.SunAngle(t), 3);

    [Fact]
    public void The_sun_rises_in_the_east_stands_high_at_noon_and_sets_in_the_west()
    {
        clock.SetDay(480f);
        // Forward is the way the light travels, so its negative points to the sun. X is positive
        // towards the east here.
        var morning = -clock.sun!.Transform.Forward;
        clock.SetDay(870f);
        // 870 is halfway between sunrise and sunset. The height need only pass 0.7, which leaves
        // room for a tilted path.
        var noon = -clock.sun.Transform.Forward;
        clock.SetDay(1260f);
        var evening = -clock.sun.Transform.Forward;
        Assert.True(morning.X > 0.5f && morning.Y > 0f, $"morning sun at {morning}");
        Assert.True(noon.Y > 0.7f, $"noon sun at {noon}");
        Assert.True(evening.X < -0.5f && evening.Y > 0f, $"evening sun at {evening}");
    }

    [Fact]
    public void The_lighting_blends_through_dusk()
    {
        var settings = RenderSettings.For(scene);
        var sky = new List<float>();
        // The first four times all have day status, so their darkening must come from blending and
        // cannot come from the swap of the lighting set.
        foreach (var t in new[] { 12 * 60f, 19 * 60f, 20.5f * 60f, 21.5f * 60f, 23 * 60f })
        {
            clock.SetDay(t);
            var c = settings.AmbientSky;
            sky.Add(c.R + c.G + c.B);
        }
        // darker step by step, not all at once
        for (var i = 1; i < sky.Count; i++) Assert.True(sky[i] < sky[i - 1], string.Join(", ", sky));
    }

    [Fact]
    public void Is_night_flips_with_the_lighting_set_and_is_reported_once_per_change()
    {
        var changes = new List<GlobalLightingStatus>();
        // Attached before SetDay, yet no leading Day is expected in the list: the clock already
        // has day status, and setting it again reports nothing.
        clock.LightingChanged += changes.Add;
        clock.SetDay(720f);
        var swaps = lighting.mapSwitch!.swaps;
        // The 1440 ticks run from noon to noon and pass each switch once, so an event raised on
        // every tick would overfill the list.
        for (var t = 720f; t < 720f + 1440f; t++) clock.Tick();
        Assert.Equal([GlobalLightingStatus.Night, GlobalLightingStatus.Day], changes);
        Assert.Equal(swaps + 2, lighting.mapSwitch.swaps);
        Assert.Same(lighting.mapSwitch.lightBaked!.l2sDay, lighting.mapSwitch.l2s);
    }

    [Fact]
    public void Unsorted_lights_keep_the_lamps_and_the_flag_as_they_were_with_a_warning()
    {
        clock.SetDay(720f);
        // One light in unsortedLights is enough to stop the lamps and the shader flag from
        // changing. The clock's status and the baked lighting set still move to night.
        lighting.mapSwitch!.unsortedLights.Add(scene.CreateObject("Odd lamp").AddComponent<Light>());
        clock.SetDay(1400f);
        Assert.Equal(GlobalLightingStatus.Night, clock.globalLightingStatus);
        Assert.False(streetLamp.Enabled);
        Assert.Equal(0f, ShaderGlobals.GetFloat(ShaderProperty.IsNight));
        // The whole message is compared, spelling included, so a change to its wording must be
        // made here too.
        Assert.Contains("Some lights don't have any TAG, abord process", warnings);
        // the lighting set is still swapped
        Assert.Same(lighting.mapSwitch.lightBaked!.l2sNight, lighting.mapSwitch.l2s);
    }

    [Fact]
    public void Without_a_world_root_the_swap_is_skipped_but_the_state_recorded()
    {
        clock.SetDay(720f);
        // Without the map the lamps stay as noon left them, but the switch still stores the new
        // state.
        lighting.mapSwitch!.map = null;
        clock.SetDay(1400f);
        Assert.Equal(GlobalLightingStatus.Night, lighting.mapSwitch.state);
        Assert.False(streetLamp.Enabled);
    }

    [Theory]
    [InlineData(425f, 1315f)] // both lighting swaps
    [InlineData(1325f, 1440f + 415f)] // the night and its midnight settlement
    public void The_minutes_allocate_nothing(float from, float to)
    {
        // Two full days run first so that one-time allocations are over. They also leave two
        // entries in settlements, whose first growth makes room for four, so the midnight measured
        // below fits without a new array.
        for (var i = 0; i < 2880; i++) clock.Tick();
        clock.SetDay(from);
        // Counts this thread's allocations alone, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var t = from; t < to; t++) clock.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Before_its_first_minute_the_lighting_is_none_and_counts_as_night()
    {
        var bare = scene.CreateObject("Bare clock").AddComponent<GameTimeController>();
        Assert.Equal(GlobalLightingStatus.None, bare.globalLightingStatus);
        // IsNight is true for None as well as Night, so code that reads it before the first minute
        // gets the night answer.
        Assert.True(bare.IsNight);
    }
}

/// <summary>The clock in the played town: the command line's time, sleeping and a save across midnight.</summary>
public sealed class TownClockTests
{
    [Fact]
    public void The_time_asked_for_on_the_command_line_outlasts_the_saved_game_loading()
    {
        using var run = new TownRun(Directory.CreateTempSubdirectory().FullName, tutorialDone: true);
        var clock = run.gm.gametime!;
        // Set before the save has loaded, because the point is that loading must not put the saved
        // time back.
        Assert.True(TownViews.SetTime(run.scene, "22:30"));
        run.Until("game loaded", () => run.progress.loaded);
        run.Seconds(0.5f);
        // 22:30 is minute 1350. The range allows for the minutes that pass during loading and the
        // half second after it.
        Assert.InRange(clock.timeOfTheDay, 1350f, 1352f);
        Assert.True(clock.IsNight);
        // Assert.All passes on an empty list, so the lamps must be shown to exist first.
        Assert.NotEmpty(clock.mapSwitch!.nightLights);
        Assert.All(clock.mapSwitch.nightLights, l => Assert.True(l.Enabled));
        Assert.All(clock.mapSwitch.lightRays, r => Assert.True(r.Enabled));
        Assert.Empty(run.problems);
    }

    [Fact]
    public void A_save_straight_after_sleeping_across_midnight_keeps_the_day()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        // The first run is disposed at the end of this block, before a second one opens the same
        // folder.
        using (var run = new TownRun(folder, tutorialDone: true))
        {
            run.Until("game loaded", () => run.progress.loaded);
            var clock = run.gm.gametime!;
            clock.SetDay(1380f);
            var day = clock.day;
            clock.Sleep(400f);
            // 1380 + 400 = 1780, which is 340 on the next day.
            Assert.Equal((340f, day + 1), (clock.timeOfTheDay, clock.day));
            run.progress.SaveGame();
            run.Seconds(0.2f);
        }
        using var again = new TownRun(folder, tutorialDone: true);
        again.Until("game loaded", () => again.progress.loaded);
        // The plain 1 relies on the first run having begun on day 0. The time gets ten minutes of
        // room since the clock may move on around saving and loading.
        Assert.Equal(1, again.gm.gametime!.day);
        Assert.InRange(again.gm.gametime.timeOfTheDay, 340f, 350f);
    }
}
