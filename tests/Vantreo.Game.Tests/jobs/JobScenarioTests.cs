/*
 * Plays whole jobs in the town through JobRun and compares the outcome with figures worked out by
 * hand. The pay tests start from CourierOfEight, which hands back a running town with a seated van
 * and a route of known length. From there a test drives in, starts, reaches checkpoints and closes
 * the results, reading the wallet before and after. The time-out tests move job.time close to
 * job.timeRequired instead of waiting the run out. The remaining tests cover route choice, the
 * warnings before a job and backing out of the preparation panel.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Jobs;

/// <summary>
/// Jobs played in the town: drive into the job, accept it, run the checkpoints, see the results and get paid. Pay,
/// stars and statistics are checked against figures worked out here from the job's formulas: a courier route of 8
/// checkpoints with a work power of 100 pays 100 / 100 × (6000 + 50 × 8) = 6400, with a completion bonus of
/// floor(0.3 × 6400) = 1920, settled at twice the base plus the bonus.
/// </summary>
public class JobScenarioTests
{
    const Activities.EventActivity Courier = Activities.EventActivity.Courier;

    /// <summary>The courier job with a fixture route of 8 checkpoints, the supply van (work power 100) in the trigger.</summary>
    static (JobRun w, JobSystem job) CourierOfEight()
    {
        // The caller takes ownership of the returned JobRun and disposes it with its own using.
        var w = new JobRun();
        var job = w.Job(Courier);
        // The points must be read before FixtureRoute runs, because that call clears job.routes
        // and puts its single route there.
        var points = JobRun.ContentPoints(job);
        // The expected sums hold only for 8 checkpoints, so a change in the town's content stops
        // here and not later with a puzzling pay difference.
        Assert.Equal(8, points.Count);
        w.FixtureRoute(job, points);
        var van = w.Vehicle("supplybox");
        // A work power of 100 makes the pay factor 100 / 100 = 1. Another van would scale each
        // expected amount.
        Assert.Equal(100f, van.vehicle.workPower);
        w.Drive(van);
        return (w, job);
    }

    /// <summary>
    /// Without the advertisement the pay is 2 × 6400 + 1920 = 14720. With it, half the base is
    /// added: 14720 + 3200 = 17920.
    /// </summary>
    [Theory]
    [InlineData(false, 14720)]
    [InlineData(true, 17920)]
    public void A_courier_run_through_every_checkpoint_pays_twice_the_base_plus_the_bonus(bool watchedTheAd, int pay)
    {
        // The walk follows one run in order: locked successor, preparation, start, route, results,
        // settlement. Later asserts rely on state left by earlier steps, so the blocks can't be
        // reordered.
        var (w, job) = CourierOfEight();
        using var _ = w;
        var aggregate = w.Job(Activities.EventActivity.Aggregate);
        Assert.False(aggregate.SceneObject.ActiveSelf); // locked behind the courier's 3 stars

        w.DriveInto(job);
        w.PressAction();
        w.Until("the preparation panel", () => w.Prep.IsOpen, 3f);
        Assert.Equal("<size=50><color=#DD0031>JOB</color>\n<i><b><size=100>COURIER", w.Prep.title!.Text);
        Assert.EndsWith("<sprite name=money>6.400", w.Prep.description!.Text);
        // The car is held still while the preparation panel is open, so it can't roll out of the
        // trigger.
        Assert.True(w.gm.car!.CompareState(VehicleState.Frezee));
        // The limit is 60 s a checkpoint, so 8 × 60 = 480.
        Assert.Equal(480f, job.timeRequired);

        w.Start(job);
        Assert.Equal(Player.Action.Job, w.player.action);
        // JobRun recorded this dialog and confirmed it while it pumped frames, so it is looked up
        // in the list and not on screen.
        Assert.Contains(("Info", JobSystem.FollowPathText), w.dialogs);
        var spawn = job.jobTrigger!.spawnPoint!.Position;
        Assert.True(Vector3.Distance(w.gm.car.Transform.Position, spawn) < 3f, "the van starts at the job's spawn point");
        Assert.False(job.jobTrigger.SceneObject.ActiveSelf);
        Assert.All(w.registry.jobTriggers, t => Assert.False(t.SceneObject.ActiveInHierarchy)); // every trigger is hidden during the run
        Assert.Contains(job.notificationBox, w.ui.textManager!.messages);
        Assert.StartsWith("<size=%25>DELIVERY\n<size=%50><color=#DD0031><i><b>0</color></b>/8</i>\n<size=%25>0", job.notificationBox.message);
        Assert.Same(job.CurrentRoute!.checkpoints[0].Transform, job.routeTarget);
        var gps = w.gm.minimap!.pathFinding!;
        Assert.True(gps.hasPath && gps.gps!.Enabled, "the minimap draws the route to the first checkpoint");
        Assert.Same(job.CurrentRoute.checkpoints[0].SceneObject, gps.target);

        // The baselines are read once the run is under way and before the first checkpoint, so the
        // differences below come from this run alone.
        var moneyBefore = w.player.GetPlayerMoneyAmount();
        var stats = (w.player.job, w.player.deliveries, w.player.checkpoints);
        w.RunRoute(job);
        // Eight checkpoints give seven of these messages: the last one ends the run and has no
        // next location to point to.
        Assert.Equal(7, w.dialogs.Count(d => d.title == "Job" && d.text == "The package was delivered!\nGo to the next location!"));
        Assert.Equal(Vantreo.Game.Job.Status.Complete, job.jobStatus);
        // actualReward holds the single base of 6400. The doubling shows only in the settled
        // total.
        Assert.Equal((3, 1920, 6400), (job.endStars, job.bonus, job.actualReward));
        Assert.True(w.gm.car.CompareState(VehicleState.Frezee));
        Assert.True(w.ui.newJob);
        Assert.StartsWith("<b><size=50>JOB <color=#DD0031>OVER\n<size=100></color><i><b>DELIVERED</i> <color=#DD0031>8/8</b>", w.Over.eventTitle!.Text);

        // The flag is set directly to stand for a watched clip, and the results text has to be
        // refreshed before it shows the new total.
        w.ui.freeMoneyBonusJob = watchedTheAd;
        w.run.Step("refresh the results", () => w.ui.EventOverUpdate());
        Assert.EndsWith("Total\n<align=center>-\n<align=right><sprite name=money>" + UiUtilities.ConvertToUnit(pay), w.Over.description!.Text);
        w.CloseResults();

        // The money is paid by closing the results, so the wallet is compared only after
        // CloseResults.
        Assert.Equal(moneyBefore + pay, w.player.GetPlayerMoneyAmount());
        Assert.Equal((stats.job + 1, stats.deliveries + 8, stats.checkpoints + 8), (w.player.job, w.player.deliveries, w.player.checkpoints));
        Assert.Equal(3, w.registry.jobs[job.id].stars);
        Assert.False(w.ui.newJob);
        // The unlock notice comes some time after the job is left, hence a wait and not a direct
        // assert.
        w.Until("the unlock is announced", () => w.ui.popNotification!.shownText == GameJobsCheck.NewJobText, 15f);
        Assert.True(aggregate.SceneObject.ActiveSelf, "3 stars on the courier unlock the next job");
        Assert.True(job.jobTrigger.SceneObject.ActiveInHierarchy, "the triggers are back");
        Assert.DoesNotContain(job.notificationBox, w.ui.textManager.messages);
        Assert.Null(w.gm.currentJobSystem);
        Assert.False(w.ui.freeMoneyBonusJob);
        Assert.True(w.gm.car.CompareState(VehicleState.None));
        Assert.False(gps.hasPath);
    }

    /// <summary>
    /// Three of eight checkpoints earn 6400 × 3 / 8 = 2400, settled at twice that, 4800. A failed
    /// run gets neither bonus nor stars, so the next job stays locked.
    /// </summary>
    [Fact]
    public void A_run_that_times_out_after_3_of_8_checkpoints_is_paid_for_those_and_keeps_the_stars()
    {
        var (w, job) = CourierOfEight();
        using var _ = w;
        w.Accept(job);
        var route = job.CurrentRoute!.checkpoints;
        for (var i = 0; i < 3; i++) w.Reach(route[i]);
        var moneyBefore = w.player.GetPlayerMoneyAmount();
        // job.time counts up towards the limit of 480 s, so 479.5 leaves half a second and the
        // failure falls within the 3 s wait.
        w.run.Step("the clock nearly runs out", () => job.time = job.timeRequired - 0.5f);
        w.Until("the results panel", () => w.Over.IsOpen, 3f);

        Assert.Equal(Vantreo.Game.Job.Status.Failed, job.jobStatus);
        Assert.Equal((0, 0, 2400, 0), (job.endStars, job.bonus, job.actualReward, job.stars));
        Assert.False(w.ui.newJob);
        Assert.Contains("DELIVERED</i> <color=#DD0031>3/8</b>", w.Over.eventTitle!.Text);
        Assert.Contains("Bonus\n<align=center>-\n<align=right><sprite name=money>0<line-height=1.5em>", w.Over.description!.Text);
        w.CloseResults();
        Assert.Equal(moneyBefore + 4800, w.player.GetPlayerMoneyAmount());
        Assert.False(w.Job(Activities.EventActivity.Aggregate).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The clock would run out while the car is still held at the final checkpoint, so completing
    /// and failing compete for the same run.
    /// </summary>
    [Fact]
    public void A_time_out_while_the_last_checkpoint_is_being_reached_does_not_fail_the_finished_run()
    {
        var (w, job) = CourierOfEight();
        using var _ = w;
        w.Accept(job);
        var route = job.CurrentRoute!.checkpoints;
        for (var i = 0; i < route.Count - 1; i++) w.Reach(route[i]);
        var checkpoints = w.player.checkpoints;
        w.run.Step("1 s left", () => job.time = job.timeRequired - 1f);
        // Reach must not wait for completion here, since the test watches what happens during the
        // stop.
        w.Reach(route[^1], waitForIt: false);
        w.Until("the results panel", () => w.Over.IsOpen, 8f);
        // The extra 3 s carry the scene past the moment the limit would have been hit, giving a
        // late failure time to show.
        w.Pump(3f);

        Assert.Equal(Vantreo.Game.Job.Status.Complete, job.jobStatus);
        Assert.Equal(3, job.endStars);
        // The baseline was read after seven checkpoints, yet the count rises by 8: the statistic
        // is credited for the whole run at its end. Crediting twice would give 16.
        Assert.Equal(checkpoints + 8, w.player.checkpoints); // the stars were worked out once
        Assert.True(job.time < job.timeRequired, "the clock stopped at the last checkpoint");
    }

    /// <summary>
    /// The limit is hit while the second checkpoint is still holding the car. The 3 s of pumping
    /// give its pending step time to fire, and it must neither complete the checkpoint nor move the
    /// index on from 1.
    /// </summary>
    [Fact]
    public void A_time_out_during_a_checkpoint_stop_leaves_the_car_frozen_under_the_results()
    {
        var (w, job) = CourierOfEight();
        using var _ = w;
        w.Accept(job);
        var route = job.CurrentRoute!.checkpoints;
        w.Reach(route[0]);
        w.run.Step("1 s left", () => job.time = job.timeRequired - 1f);
        w.Reach(route[1], waitForIt: false);
        w.Until("the results panel", () => w.Over.IsOpen, 5f);
        w.Pump(3f);

        Assert.Equal(Vantreo.Game.Job.Status.Failed, job.jobStatus);
        Assert.Equal(1, job.currentCheckoint);
        Assert.True(w.gm.car!.CompareState(VehicleState.Frezee), "the pending checkpoint step did not release the car");
        Assert.Equal(Vantreo.Game.Job.CheckpointStatus.Current, route[1].status);
    }

    /// <summary>
    /// Closing takes several stages, and a repeated press is tried in two of them. The wallet is
    /// read before the first press, so a second payment would show as more than 14720.
    /// </summary>
    [Fact]
    public void Pressing_the_results_close_button_again_while_it_closes_pays_once()
    {
        var (w, job) = CourierOfEight();
        using var _ = w;
        w.Accept(job);
        w.RunRoute(job);
        var before = w.player.GetPlayerMoneyAmount();
        w.run.Step("close", () => w.ui.CloseEventOverPanel());
        w.run.Step("close again during the fade", () => w.ui.CloseEventOverPanel());
        w.Pump(1f);
        w.run.Step("and again under the loading screen", () => w.ui.CloseEventOverPanel());
        w.Until("left the job", () => !w.ui.eventOverisProcessing && w.player.action == Player.Action.None, 15f);
        Assert.Equal(before + 14720, w.player.GetPlayerMoneyAmount());
        Assert.Equal(1, w.player.job);
    }

    /// <summary>
    /// The job keeps its own routes here, because FixtureRoute would remove the tutorial one.
    /// UpdateStuff picks the route and its time limit from the doTutorial flag.
    /// </summary>
    [Fact]
    public void The_tutorial_runs_the_couriers_tutorial_route_with_300_seconds()
    {
        using var w = new JobRun();
        var job = w.Job(Courier);
        var tutorial = job.routes.FindLastIndex(r => r.tutorialOnly);
        Assert.True(tutorial >= 0, "the courier job carries the tutorial's route");
        w.Drive(w.run.startCar);
        w.gm.tutorialManager!.doTutorial = true;
        job.UpdateStuff();
        Assert.Equal((tutorial, 300f), (job.route, job.timeRequired));
        w.gm.tutorialManager.doTutorial = false;
        // Twenty picks and not one, so that a choice differing between calls has a chance to land
        // on the tutorial route and be caught.
        for (var i = 0; i < 20; i++)
        {
            job.UpdateStuff();
            Assert.False(job.CurrentRoute!.tutorialOnly);
            Assert.Equal(job.CheckpointCount * 60f, job.timeRequired);
        }
    }

    /// <summary>
    /// CheckJob is called directly, without driving into the trigger. The list comparison checks
    /// order as well as content, so a missing, extra or swapped warning fails.
    /// </summary>
    [Fact]
    public void A_vehicle_that_is_not_allowed_and_low_on_fuel_gets_both_warnings_vehicle_first()
    {
        using var w = new JobRun();
        var job = w.Job(Activities.EventActivity.Waste);
        w.Drive(w.run.startCar, fuel: 0.25f);
        // Both warnings have to come up within the 2 s below, so the one showing must be
        // confirmed.
        w.answerDialogs = true;
        w.run.Step("check the job", () => job.CheckJob());
        w.Pump(2f);
        Assert.Equal([("Warning", JobSystem.VehicleNotAllowedText), ("Warning", JobSystem.LowFuelText)], w.dialogs.Where(d => d.title == "Warning"));
        Assert.False(w.Prep.IsOpen);
        Assert.Null(w.gm.currentJobSystem);
    }

    /// <summary>
    /// Backing out must undo only the freeze. The car still stands in the trigger, so the job stays
    /// current and the action key can open it again.
    /// </summary>
    [Fact]
    public void Closing_the_preparation_panel_unfreezes_the_car_and_the_trigger_still_offers_the_job()
    {
        using var w = new JobRun();
        var job = w.Job(Courier);
        w.Drive(w.run.startCar);
        w.DriveInto(job);
        w.PressAction();
        w.Until("the preparation panel", () => w.Prep.IsOpen, 3f);
        Assert.True(w.Prep.close!.SceneObject.ActiveSelf);
        w.run.Step("close", () => w.ui.CloseEventPanel());
        w.Until("closed", () => !w.Prep.IsOpen, 2f);
        Assert.True(w.gm.car!.CompareState(VehicleState.None));
        Assert.Same(job, w.gm.currentJobSystem);
        Assert.Equal(Player.Action.Wait, w.player.action);
    }
}
