/*
 * Plays a courier job and a time attack race through to their results panels, then reads what each
 * added to the objectives and the daily mission. The job test works on a JobRun and lets the clock
 * beat it after three checkpoints. The race test drives a whole TownRun with a daily mission set
 * by hand. Both go forward through named steps and waits with a time limit, so a state that is not
 * reached stops the test there and not at a later assert.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Jobs;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Progression;

/// <summary>What activities played in the town add to the objectives and the daily mission.</summary>
public sealed class ActivityProgressTests
{
    [Fact]
    public void A_failed_job_still_counts_toward_the_job_deliveries_and_checkpoint_objectives()
    {
        using var w = new JobRun();
        var job = w.Job(Activities.EventActivity.Courier);
        w.FixtureRoute(job, JobRun.ContentPoints(job));
        w.Drive(w.Vehicle("supplybox"));
        // The counters start at zero, so the 1 and the two 3s read at the end come from this job
        // alone.
        Assert.Equal((0, 0, 0), (w.player.job, w.player.deliveries, w.player.checkpoints));
        w.Accept(job);
        var route = job.CurrentRoute!.checkpoints;
        for (var i = 0; i < 3; i++) w.Reach(route[i]);
        // Leaves half a second on the job's own clock, so the failure comes from running out of
        // time and not from a status set by the test.
        w.run.Step("the clock runs out", () => job.time = job.timeRequired - 0.5f);
        w.Until("the results panel", () => w.Over.IsOpen, 3f);
        Assert.Equal(Vantreo.Game.Job.Status.Failed, job.jobStatus);
        w.CloseResults();

        var objectives = w.gm.objectivesManager!;
        w.run.Step("open the objectives", () => objectives.UpdateObjectives());
        string Progress(ObjectiveType t) => objectives.objectivesContainer.Single(r => r.objectiveType == t).progressLine;
        // The target is read from the active objective, so other authored targets do not break the
        // test; Single throws if a type has none or several active.
        int Target(ObjectiveType t) => objectives.objectives.Single(o => o.type == t && o.active).targetValue;
        Assert.Equal("1/" + Target(ObjectiveType.Job), Progress(ObjectiveType.Job));
        Assert.Equal("3/" + Target(ObjectiveType.Deliveries), Progress(ObjectiveType.Deliveries));
        Assert.Equal("3/" + Target(ObjectiveType.Checkpoint), Progress(ObjectiveType.Checkpoint));
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    public void Only_a_three_star_finish_counts_toward_a_race_mission(int stars, float progress)
    {
        var folder = DataFolder.CreateThrowaway("vantreo-mission");
        try
        {
            // Declared inside the try, so the run is disposed before the finally block deletes its
            // folder.
            using var run = new TownRun(folder, tutorialDone: true);
            run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
            var daily = run.gm.dailyRewards!;
            run.Step("a time attack mission", () =>
            {
                daily.dailyMissionRequirement = Activities.EventActivity.TimeAttack;
                daily.missionProgress = 0f;
                daily.newMissionCollected = false;
            });
            var car = run.GetInto("kestra");
            var race = run.world.races["timeattack_residential"].SceneObject.GetComponent<RaceEvent>()!;
            var trigger = race.raceEventTrigger!.Transform;
            run.Step("drive into the start", () => car.Teleport(trigger.Position + Vector3.UnitY * 0.4f, trigger.EulerAngles.Y, null));
            run.Until("the event is offered", () => run.gm.currentRaceEvent == race, 5f);
            run.Step("press the action button", () => race.CheckoutRace());
            run.Until("the preparation panel", () => run.gm.uIManager!.eventPrep!.IsOpen, 3f);
            run.Step("start", () => run.gm.uIManager!.StartEvent());
            run.Until("racing", () => race.raceHasStarted, 40f);
            // whatever the lap takes, it beats silver; gold only for the 3-star run
            run.Step("set the times to beat", () =>
            {
                // For 3 stars gold is 100000, which the lap beats; for 2 stars gold is 0.01, out
                // of reach, and silver at 100000 is met instead.
                race.timeToBeatGold = stars == 3 ? 100000f : 0.01f;
                race.timeToBeatSilver = 100000f;
                race.timeToBeatBronze = 200000f;
            });
            foreach (var cp in race.checkpoints)
            {
                run.Step("through the next gate", () => car.Teleport(cp.Transform.Position + Vector3.UnitY * 0.4f, cp.Transform.EulerAngles.Y, null));
                run.Seconds(0.5f);
                // A finished race also ends the wait, so the last gate need not still report its
                // pass.
                run.Until("passed", () => cp.playerHasPass || race.raceHasFinished, 3f);
                run.Seconds(0.1f);
            }
            run.Until("the results", () => run.gm.uIManager!.eventOver!.IsOpen, 10f);
            Assert.Equal(stars, race.endStars);
            // Progress was set to 0 before the race, so this is exactly what the finish added: 1
            // for three stars, 0 for two.
            Assert.Equal(progress, daily.missionProgress);
        }
        finally { Directory.Delete(folder, true); }
    }
}
