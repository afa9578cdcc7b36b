/*
 * Plays jobs from acceptance to settlement through the JobRun helper, which supplies the world,
 * the registry, the panels and the driving. A test first gives three stars to the jobs before its
 * own and calls Check, then enters the vehicle and accepts. One test repeats this for each job
 * kind and checks the pay; the others follow the towed car and the timber trailer. Whatever a job
 * puts on a vehicle must be gone once its results are closed.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Jobs;

/// <summary>Every job of the town played with its vehicle, and what the tow and timber jobs load onto it.</summary>
public class JobKindTests
{
    /// <summary>
    /// Pairs each job kind with the vehicle used to play it; the theory below runs once per pair.
    /// </summary>
    public static TheoryData<Activities.EventActivity, string> EveryJob => new()
    {
        { Activities.EventActivity.Courier, "parcelrunner" },
        { Activities.EventActivity.Aggregate, "quarryking" },
        { Activities.EventActivity.Wood, "logmaster" },
        { Activities.EventActivity.Fuel, "petrolhauler" },
        { Activities.EventActivity.Tow, "hookline" },
        { Activities.EventActivity.Resupply, "supplybox" },
        { Activities.EventActivity.Waste, "binner" },
    };

    [Theory]
    [MemberData(nameof(EveryJob))]
    public void Every_job_can_be_driven_to_the_end_with_its_vehicle(Activities.EventActivity kind, string vehicle)
    {
        using var w = new JobRun();
        // The job's id doubles as its index in registry.jobs, so the records below it are the ones
        // that must be finished first.
        var job = w.Job(kind);
        // the jobs before it are done, so it is unlocked and shown
        for (var i = 0; i < job.id; i++) w.registry.jobs[i].stars = 3;
        // Changing the stars alone unlocks nothing; Check turns the records into visible jobs.
        w.registry.Check();
        Assert.True(job.SceneObject.ActiveInHierarchy);
        var car = w.Vehicle(vehicle);
        w.Drive(car);
        // The mass is taken before accepting, because a job may load the vehicle, and it is
        // compared again after the results are closed.
        var massBefore = car.Body!.Mass;
        w.Accept(job);
        var n = job.CheckpointCount;
        // The reward is the base pay plus 50 per checkpoint, scaled by workPower as a percentage.
        // With 10 checkpoints and a workPower of 100 it is the base pay plus 500.
        var expected = car.vehicle.workPower / 100f * (JobKinds.BasePay(kind) + 50f * n);
        Assert.Equal(expected, job.reward, 3);
        // SecondsPerCheckpoint is nullable, and reading Value throws when there is none, so each
        // kind in the list needs a time.
        Assert.Equal(n * JobKinds.SecondsPerCheckpoint(kind)!.Value, job.timeRequired);
        // Just these two kinds have the beacons on from the start; a tow truck gets them at the
        // pick-up.
        Assert.Equal(kind is Activities.EventActivity.Waste or Activities.EventActivity.Fuel, car.vehicle.emergencyLights);

        var money = w.player.GetPlayerMoneyAmount();
        w.RunRoute(job);
        Assert.Equal(Vantreo.Game.Job.Status.Complete, job.jobStatus);
        Assert.Equal(3, job.endStars);
        Assert.Contains(kind == Activities.EventActivity.Courier ? $"{n}/{n}" : "SUCCESSFUL", w.Over.eventTitle!.Text);
        w.CloseResults();
        var floor = (int)MathF.Floor(expected);
        // Three stars pay the base twice plus a 30 percent bonus, each part floored on its own. An
        // expected reward of 1001.7 would give 2 * 1001 + 300 = 2302.
        Assert.Equal(money + 2 * floor + (int)MathF.Floor(expected * 0.3f), w.player.GetPlayerMoneyAmount());
        Assert.Equal(massBefore, car.Body.Mass, 3);
        Assert.Null(w.gm.currentJobSystem);
    }

    [Fact]
    public void A_tow_job_picks_up_its_car_and_one_failed_before_the_pick_up_leaves_the_mass_unchanged()
    {
        using var w = new JobRun();
        var job = w.Job(Activities.EventActivity.Tow);
        for (var i = 0; i < job.id; i++) w.registry.jobs[i].stars = 3;
        w.registry.Check();
        var truck = w.Vehicle("hookline");
        w.Drive(truck);
        var mass = truck.Body!.Mass;

        // failed before the pick-up
        w.Accept(job);
        Assert.Equal(mass, truck.Body.Mass, 3);
        Assert.StartsWith("<b><color=#DD0031>Pick up the car.</b></color>\n<size=%25>", job.notificationBox.message);
        // Moving the clock to the limit fails the job at once, without driving or waiting out the
        // time.
        w.run.Step("time out", () => job.time = job.timeRequired);
        w.Until("the results panel", () => w.Over.IsOpen, 3f);
        Assert.Contains("TOWING</i> <color=#DD0031>FAILED", w.Over.eventTitle!.Text);
        w.CloseResults();
        Assert.Equal(mass, truck.Body.Mass, 3);

        // the pick-up: the car rides on the truck, the load and the beacons come on; leaving puts it all back
        w.DriveInto(job);
        w.PressAction();
        w.Until("the preparation panel", () => w.Prep.IsOpen, 3f);
        w.Start(job);
        // The route's first checkpoint is the pick-up, and it holds the car to be towed as its
        // additional object.
        var pickUp = job.CurrentRoute!.checkpoints[0];
        var towed = pickUp.aditionalObject!;
        Assert.NotNull(towed);
        w.Reach(pickUp);
        w.Pump(0.1f);
        Assert.True(pickUp.aditionalObjTaken);
        // The car is reparented to the truck's tow content point, which makes it ride along; after
        // the job it must be back under its checkpoint.
        Assert.Same(truck.vehicle.GetJobContent(Activities.EventActivity.Tow), towed.Transform.Parent);
        Assert.True(truck.vehicle.emergencyLights);
        // The towed car adds 1400 to the truck's mass, and exactly that much has to come off again
        // when the job ends.
        Assert.Equal(mass + 1400f, truck.Body.Mass, 3);
        Assert.Contains(("Job", "Transport the car to the garage!"), w.dialogs);
        Assert.StartsWith("<b><color=#DD0031>Drive to the garage.</b></color>", job.notificationBox.message);
        // This time the job fails with the car on board, so the failure path itself must undo the
        // load.
        w.run.Step("time out", () => job.time = job.timeRequired);
        w.Until("the results panel", () => w.Over.IsOpen, 3f);
        w.CloseResults();
        Assert.Equal(mass, truck.Body.Mass, 3);
        Assert.False(pickUp.aditionalObjTaken);
        Assert.Same(pickUp.Transform, towed.Transform.Parent);
    }

    [Fact]
    public void A_timber_job_couples_the_trailer_at_the_hitch_tows_it_round_a_corner_and_uncouples_on_leaving()
    {
        using var w = new JobRun();
        var job = w.Job(Activities.EventActivity.Wood);
        for (var i = 0; i < job.id; i++) w.registry.jobs[i].stars = 3;
        w.registry.Check();
        var tractor = w.Vehicle("logmaster");
        w.Drive(tractor);
        var trailer = w.registry.trailer!;
        Assert.False(trailer.SceneObject.ActiveSelf);

        w.Accept(job);
        Assert.True(trailer.SceneObject.ActiveSelf);
        Assert.True(tractor.vehicle.trailerConnected);
        Assert.Same(tractor.Body, trailer.joint!.ConnectedBody);
        Assert.Same(tractor, trailer.attached);
        var hitch = tractor.vehicle.fifthWheel!;
        // The kingpin is a point in the trailer's local space and must be transformed to world
        // space before it is compared with the hitch.
        float Gap() => Vector3.Distance(hitch.Position, trailer.Transform.TransformPoint(trailer.kingpin));
        Assert.True(Gap() < 0.3f, $"the kingpin meets the hitch ({Gap():0.00} m)");
        Assert.True(trailer.payload.Single().visual!.ActiveSelf, "the logs are on the trailer");

        // drive off and turn left: the trailer follows on its own wheels, hitched
        var yaw0 = tractor.Transform.EulerAngles.Y;
        var start = tractor.Transform.Position;
        // W stays down through both pumps: three seconds straight ahead, then four seconds with A
        // held as well.
        w.run.Input.SetKey(Key.W, true);
        w.Pump(3f);
        w.run.Input.SetKey(Key.A, true);
        w.Pump(4f);
        w.run.Input.SetKey(Key.A, false);
        w.run.Input.SetKey(Key.W, false);
        // Wraps the yaw change into -180 to 180 degrees before taking its size. Going from 10 to
        // 330 gives 320, then 860 % 360 = 140, then -40, so the turn counts as 40 degrees and not
        // 320.
        var turned = MathF.Abs(((tractor.Transform.EulerAngles.Y - yaw0) % 360f + 540f) % 360f - 180f);
        Assert.True(Vector3.Distance(start, tractor.Transform.Position) > 10f, "the tractor pulled the trailer away");
        Assert.True(turned > 20f, $"the tractor turned {turned:0} degrees");
        // The limit is wider than the 0.3 m allowed at rest, leaving room for the joint to give
        // while the tractor pulls and turns.
        Assert.True(Gap() < 0.5f, $"still hitched after the corner ({Gap():0.00} m)");
        // A dot product above 0.9 allows a tilt of up to about 26 degrees, so a trailer on its
        // side fails.
        Assert.True(Vector3.Dot(trailer.Transform.Up, Vector3.UnitY) > 0.9f, "the trailer stays on its wheels");
        Assert.True(trailer.wheels.Count(wh => wh.IsGrounded) >= 3, "the trailer rolls on its own wheels");

        w.run.Step("time out", () => job.time = job.timeRequired);
        w.Until("the results panel", () => w.Over.IsOpen, 3f);
        w.CloseResults();
        Assert.False(trailer.SceneObject.ActiveSelf);
        Assert.False(tractor.vehicle.trailerConnected);
        // The joint component itself stays on the trailer; just its link to the tractor is
        // cleared.
        Assert.Null(trailer.joint.ConnectedBody);
    }
}
