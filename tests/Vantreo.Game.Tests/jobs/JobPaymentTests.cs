/*
 * Checks the reward arithmetic and its text, the unlocking chain and the trailer coupling without
 * playing a job. Settlement and RewardLines take the same four inputs and must agree on the total.
 * The unlocking test edits records by hand and calls Check after each change, because Check
 * carries the records and the player's state over to the scene. The trailer tests couple to
 * whatever car the game manager holds, and expect uncoupling to act on the vehicle remembered in
 * attached.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Core;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game.Tests.Jobs;

/// <summary>The settlement and reward lines, unlocking in order, the special-event bonus, and the trailer's coupling bookkeeping.</summary>
public class JobPaymentTests
{
    /// <summary>
    /// The ad part is half the base and the event part the given percentage of it, both in whole
    /// money. For 6400 with a bonus of 1920 and an ad, the total is 6400 + 1920 + 6400 + 3200 =
    /// 17920. For 1001.7 the parts are 1001 twice, 300, 500 and 200.
    /// </summary>
    [Theory]
    // R, B, event %, ad → total = floor(R) + B + floor(R) + ad part + event part
    [InlineData(6400f, 1920, 0f, false, 14720)]
    [InlineData(6400f, 1920, 0f, true, 17920)]
    [InlineData(2400f, 0, 0f, false, 4800)]
    [InlineData(1001.7f, 300, 20f, true, 1001 + 300 + 1001 + 500 + 200)]
    public void The_total_is_twice_the_base_plus_the_bonus_the_ad_part_and_the_event_part(float reward, int bonus, float percent, bool ad, int total)
    {
        Assert.Equal(total, new GameJobsCheck.Settlement(reward, bonus, percent, ad).Total);
        var lines = GameJobsCheck.RewardLines(reward, bonus, percent, ad);
        Assert.StartsWith("\n<line-height=0em><align=left>Base reward\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(reward) + "<line-height=1.5em>", lines);
        // The second payment of the base has its own line, marked as 100 percent.
        Assert.Contains("<sprite name=money>" + UiUtilities.ConvertToUnit(reward) + UiUtilities.GetPercent(100f) + "<line-height=1.5em>", lines);
        // The ad and event lines appear only when they apply: the first with an ad, the second
        // with a percentage above zero.
        Assert.Equal(ad, lines.Contains("AD bonus <sprite name=AD>", StringComparison.Ordinal));
        Assert.Equal(percent > 0f, lines.Contains("Event bonus <sprite name=stary>", StringComparison.Ordinal));
        Assert.Contains("\n<line-height=0em><align=left>Bonus\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(bonus) + "<line-height=1.5em>", lines);
        Assert.EndsWith("\n\n<line-height=0em><align=left>Total\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(total), lines);
    }

    [Fact]
    public void The_ad_and_event_lines_show_their_parts_unrounded_in_order()
    {
        var lines = GameJobsCheck.RewardLines(1001f, 0, 20f, true);
        var ad = lines.IndexOf("AD bonus", StringComparison.Ordinal);
        var ev = lines.IndexOf("Event bonus", StringComparison.Ordinal);
        // The tag and the capital letter make this ordinal search find the plain Bonus line and
        // not the AD or Event one.
        var bonus = lines.IndexOf("align=left>Bonus", StringComparison.Ordinal);
        // IndexOf gives -1 for missing text, so this chain also fails when one of the three lines
        // is absent.
        Assert.True(ad > 0 && ad < ev && ev < bonus);
        // Half of 1001 is 500.5 and 20 percent is 200.2, but the percentage text follows directly
        // after 500 and 200, so the fractions are not shown.
        Assert.Contains("<sprite name=money>500" + UiUtilities.GetPercent(50f), lines);
        Assert.Contains("<sprite name=money>200" + UiUtilities.GetPercent(20f), lines);
    }

    /// <summary>
    /// The target selects the kinds: Jobs covers Courier but not Race, Races covers Drifting but
    /// not Tow, and All covers Waste, a job. The value is then limited: 80 is cut to 50, and -30
    /// counts as 30 because the sign is dropped.
    /// </summary>
    [Theory]
    [InlineData("Jobs", 20f, Activities.EventActivity.Courier, 20f)]
    [InlineData("Jobs", 20f, Activities.EventActivity.Race, 0f)]
    [InlineData("Races", 30f, Activities.EventActivity.Drifting, 30f)]
    [InlineData("Races", 30f, Activities.EventActivity.Tow, 0f)]
    [InlineData("All", 80f, Activities.EventActivity.Waste, 50f)]
    [InlineData("All", -30f, Activities.EventActivity.Waste, 30f)]
    [InlineData("None", 20f, Activities.EventActivity.Courier, 0f)]
    [InlineData("", 20f, Activities.EventActivity.Courier, 0f)]
    public void The_special_event_bonus_counts_for_its_kinds_and_never_above_50(string target, float value, Activities.EventActivity kind, float percent)
    {
        var events = new GameEventsManager { eventBonus = target, eventBonusValue = value };
        Assert.Equal(percent, events.GetActivitiesBonus(kind));
    }

    [Fact]
    public void Each_record_unlocks_only_after_three_stars_on_the_one_before_and_nothing_shows_while_the_player_is_busy()
    {
        using var w = new GameWorld();
        var jobs = new List<JobSystem>();
        w.scene.BeginBuild();
        for (var i = 0; i < 3; i++)
        {
            var o = w.scene.CreateObject("job " + i);
            // The lambda captures the loop variable, which the iterations share, so the callback
            // has to run before i moves on or the ids would be wrong.
            var job = o.AddComponent<JobSystem>(j => j.id = i);
            var trigger = o.CreateChild("trigger").AddComponent<JobTrigger>(t => t.jobSystem = job);
            job.jobTrigger = trigger;
            // The order of this list is the unlocking order: each record depends on the one before
            // it.
            w.jobs.jobs.Add(new JobsProgress { job = job });
            w.jobs.jobTriggers.Add(trigger);
            jobs.Add(job);
        }
        var house = w.scene.CreateObject("house").AddComponent<HouseTrigger>();
        w.jobs.houses.Add(house);
        w.scene.EndBuild();
        w.AddPlayer(Vector3.Zero);
        w.Frames(2);

        // Two stars on the first record are not enough to open the second. The first is open
        // regardless, since nothing stands before it.
        w.jobs.jobs[0].stars = 2;
        w.jobs.Check();
        Assert.Equal([true, false, false], w.jobs.jobs.Select(j => j.unlocked));
        Assert.Equal([true, false, false], jobs.Select(j => j.SceneObject.ActiveSelf));
        // Check also copies the stars from the record to the job.
        Assert.Equal(2, jobs[0].stars);

        w.jobs.jobs[0].stars = 3;
        w.jobs.jobs[1].stars = 7; // a damaged save: the job reads it as 3
        w.jobs.Check();
        // The second record holds 7, yet the third is still locked after this call: the job shows
        // the value as 3, but it does not count as three stars for unlocking.
        Assert.Equal([true, true, false], w.jobs.jobs.Select(j => j.unlocked));
        Assert.Equal(3, jobs[1].stars);
        Assert.True(house.SceneObject.ActiveSelf);
        Assert.True(jobs[0].jobTrigger!.SceneObject.ActiveSelf);

        // Any change of the player's action reaches the triggers only through the next Check, both
        // when hiding them here and when showing them again below.
        w.player!.action = Player.Action.Job;
        w.jobs.Check();
        Assert.All(jobs, j => Assert.False(j.jobTrigger!.SceneObject.ActiveInHierarchy));
        Assert.False(house.SceneObject.ActiveSelf);
        Assert.True(jobs[1].SceneObject.ActiveSelf, "the jobs themselves stay; only their triggers hide");

        w.player.action = Player.Action.None;
        w.jobs.Check();
        Assert.True(jobs[1].jobTrigger!.SceneObject.ActiveInHierarchy);
        Assert.True(house.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_trailer_without_a_body_still_couples_and_uncoupling_clears_the_vehicle_it_was_on_even_from_on_foot()
    {
        using var w = new GameWorld();
        var car = w.AddCar(new Vector3(0f, 0f, 0f));
        var other = w.AddCar(new Vector3(20f, 0f, 0f), "Other");
        w.scene.BeginBuild();
        // This trailer gets no body, wheels or kingpin settings, so coupling has to manage with
        // just the active state, the flag and the attached vehicle.
        var trailer = w.scene.CreateObject("Trailer").AddComponent<TrailerController>();
        w.scene.EndBuild();
        w.jobs.trailer = trailer;
        w.Frames(2);

        w.gm.car = car;
        w.Step("couple", () => trailer.ConnectTrailer());
        Assert.True(trailer.SceneObject.ActiveSelf);
        Assert.True(car.vehicle.trailerConnected);
        Assert.Same(car, trailer.attached);

        // the player got out and walked to another car: the flag that clears is the towing car's
        w.gm.car = other;
        // The flag on the second car is set by hand, so that wrongly clearing the current car's
        // flag instead of the towing car's would be noticed.
        other.vehicle.trailerConnected = true;
        w.Step("uncouple", () => trailer.DisconnectTrailer());
        Assert.False(car.vehicle.trailerConnected);
        Assert.True(other.vehicle.trailerConnected);
        Assert.False(trailer.SceneObject.ActiveSelf);

        w.gm.car = null;
        // Nothing is attached any more and there is no current car; the step passes as long as the
        // call does not throw.
        w.Step("uncouple on foot", () => trailer.DisconnectTrailer());
    }

    [Fact]
    public void The_trailer_is_placed_from_the_hitch_and_set_on_the_ground_of_a_slope()
    {
        using var w = new GameWorld();
        var car = w.AddCar(new Vector3(0f, 0f, 0f));
        w.scene.BeginBuild();
        // a ramp behind the car, rising 2 m over the trailer's length
        var ramp = w.scene.CreateObject("Ramp");
        ramp.Transform.Position = new Vector3(0f, 0.6f, -9f);
        ramp.Transform.Rotation = MathUtil.FromEulerDegrees(-14f, 0f, 0f);
        // The box is 12 m long and centred 9 m behind the car, so it reaches from about z = -3 to
        // -15. With the kingpin at the hitch, the trailer's origin lies near z = -5.2 and its
        // wheels near -7.6 and -8.7, all above the ramp.
        ramp.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 0.4f, 12f));
        // The hitch sits 0.4 m off the car's centre line, so a trailer lined up with the car's
        // origin instead of the hitch would fail the X check.
        var hitch = car.SceneObject.CreateChild("FifthWheel", new Vector3(0.4f, 0.5f, -1.2f));
        car.vehicle.fifthWheel = hitch.Transform;
        var o = w.scene.CreateObject("Trailer");
        o.Layer = GameLayers.Vehicle;
        var wheels = new List<WheelController>();
        foreach (var p in new[] { new Vector3(-1f, 0.5f, -2.4f), new Vector3(1f, 0.5f, -2.4f), new Vector3(-1f, 0.5f, -3.5f), new Vector3(1f, 0.5f, -3.5f) })
            wheels.Add(o.CreateChild("wheel", p).AddComponent<WheelController>(c => { c.radius = 0.5f; c.springMaxLength = 0.3f; }));
        // The ground mask leaves out the Vehicle layer, which the trailer is on, so a search for
        // the ground cannot stop at the trailer itself.
        var trailer = o.AddComponent<TrailerController>(t => { t.kingpin = new Vector3(0f, 1.3f, 4f); t.wheels.AddRange(wheels); t.groundMask = new LayerMask(~(1 << GameLayers.Vehicle)); });
        w.scene.EndBuild();
        w.Frames(2);
        w.gm.car = car;
        w.Step("couple", () => trailer.ConnectTrailer());

        var kingpinWorld = trailer.Transform.TransformPoint(trailer.kingpin);
        // Only X and Z are compared with the hitch, because the height is decided by the ground
        // under the wheels.
        Assert.Equal(hitch.Transform.Position.X, kingpinWorld.X, 3);
        Assert.Equal(hitch.Transform.Position.Z, kingpinWorld.Z, 3);
        // the rear wheels stand on the ramp, neither in it nor above it
        foreach (var wh in wheels)
        {
            // The wheel bottom is taken at half spring travel: 0.15 m of spring plus the 0.5 m
            // radius, so 0.65 m below the wheel's position.
            var bottom = wh.Transform.Position.Y - wh.springMaxLength * 0.5f - wh.radius;
            // The ray starts 5 m above the wheel so that it finds the surface even if the wheel
            // has sunk into it, and it reaches 10 m below.
            Assert.True(w.scene.Physics.Raycast(wh.Transform.Position + Vector3.UnitY * 5f, -Vector3.UnitY, 15f, new LayerMask(~(1 << GameLayers.Vehicle)), QueryTriggers.Ignore, out var hit));
            Assert.True(bottom - hit.Point.Y > -0.01f, $"wheel bottom {bottom:0.00} under the ground {hit.Point.Y:0.00}");
        }
        // The loop above rules out sunken wheels; the smallest gap shows that the trailer does not
        // float either, as at least one wheel must be within 0.1 m of the ground. The ray's result
        // can be ignored here because the loop has already asserted a hit for each wheel.
        var lowest = wheels.Min(wh =>
        {
            w.scene.Physics.Raycast(wh.Transform.Position + Vector3.UnitY * 5f, -Vector3.UnitY, 15f, new LayerMask(~(1 << GameLayers.Vehicle)), QueryTriggers.Ignore, out var hit);
            return wh.Transform.Position.Y - wh.springMaxLength * 0.5f - wh.radius - hit.Point.Y;
        });
        Assert.InRange(lowest, 0f, 0.1f);
    }
}
