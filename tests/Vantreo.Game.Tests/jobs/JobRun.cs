using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Jobs;

/// <summary>
/// A new game in the real town with the helpers a job scenario needs: take a catalogue vehicle, drive into a job's
/// trigger, press the action key, start, reach checkpoints (put down at each one, as a scripted drive between them),
/// and close the results. Every dialog that shows is recorded and answered, as a player pressing "Ok" would.
/// </summary>
sealed class JobRun : IDisposable
{
    public readonly string folder;
    public readonly TownRun run;
    public readonly List<(string? title, string? text)> dialogs = new();
    public bool answerDialogs = true;

    public JobRun()
    {
        folder = DataFolder.CreateThrowaway("vantreo-jobs");
        run = new TownRun(folder, tutorialDone: true);
        run.Until("the new game is loaded", () => run.progress.loaded, 5f);
        Until("the first loading screen is gone", () => !ui.loadingScreen!.Busy, 15f);
    }

    public GameManager gm => run.gm;
    public UIManager ui => run.gm.uIManager!;
    public GameJobsCheck registry => run.gm.gameJobs!;
    public PlayerControlls player => run.player;
    public NotificationDialog dialog => ui.notificationDialog!;
    public EventPrepUI Prep => (EventPrepUI)ui.eventPrep!;
    public EventOverUI Over => (EventOverUI)ui.eventOver!;

    public JobSystem Job(Activities.EventActivity kind) => registry.jobs.Select(j => j.job!).Single(j => j.activity == kind);

    public CarSystem Vehicle(string key) =>
        run.scene.FindComponents<VehicleInfo>(true).Single(v => v.SceneObject.GetComponent<SaveableEntity>()!.Id == TownGameSetup.VehicleIdPrefix + key).carSystem!;

    /// <summary>Lets the frames run, recording (and answering) dialogs.</summary>
    public void Pump(float seconds) => PumpUntil(null, seconds, null);

    public void Until(string what, Func<bool> condition, float timeout = 15f) => PumpUntil(condition, timeout, what);

    void PumpUntil(Func<bool>? condition, float seconds, string? what)
    {
        var frames = (int)MathF.Ceiling(seconds / run.host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition != null && condition()) return;
            run.host.Frames(1);
            var showing = dialog.Showing;
            if (showing != null && (dialogs.Count == 0 || !ReferenceEquals(lastShown, showing)))
            {
                lastShown = showing;
                dialogs.Add((showing.title, showing.description));
            }
            if (answerDialogs && showing != null) dialog.Confirm();
        }
        if (condition != null && !condition()) throw new Xunit.Sdk.XunitException($"timed out waiting for: {what}");
    }

    NotificationDialog.Request? lastShown;

    /// <summary>The player sits in <paramref name="car"/> (owned, fuelled) wherever it is.</summary>
    public void Drive(CarSystem car, float fuel = 1f)
    {
        car.owned = true;
        if (!car.SceneObject.ActiveSelf)
        {
            car.SceneObject.SetActive(true);
            car.Transform.Position = run.player.Transform.Position + new Vector3(4f, 0.5f, 0f);
        }
        if (car.fuel != null) car.fuel.amount = car.fuel.capacity * fuel;
        run.Step("get in", () =>
        {
            gm.car = car;
            player.canEnterInVehicle = true;
            gm.EnterExitVehicle();
        });
        Until("seated", () => player.condition == Player.Status.InVehicle);
    }

    /// <summary>Puts the car (through the safe teleport) at a point, facing <paramref name="yaw"/> degrees.</summary>
    public void PutCar(Vector3 at, Quaternion rotation)
    {
        var car = gm.car!;
        run.Step("teleport", () => gm.TeleportVehicle(car.Body!, at, rotation, null));
        Until("teleported", () => !gm.IsTeleporting(car.Body!), 3f);
    }

    /// <summary>Drives into the job's trigger from just short of it.</summary>
    public void DriveInto(JobSystem job)
    {
        var trigger = job.jobTrigger!.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, trigger.Rotation);
        PutCar(trigger.Position - forward * 12f + Vector3.UnitY * 0.6f, trigger.Rotation);
        Pump(0.3f);
        run.Input.SetKey(Key.W, true);
        // well inside before braking, so a long truck does not stop with its nose just over the edge
        bool Inside() => Vector2.Distance(new Vector2(gm.car!.Transform.Position.X, gm.car.Transform.Position.Z), new Vector2(trigger.Position.X, trigger.Position.Z)) < 3f;
        try { Until("the job is offered", () => gm.currentJobSystem == job && player.action == Player.Action.Wait && Inside(), 8f); }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}: car at {gm.car!.Transform.Position} speed {gm.car.speed:0.0}, trigger at {trigger.Position}, current {gm.currentJobSystem?.activity}, action {player.action}, trigger active {trigger.SceneObject.ActiveInHierarchy}");
        }
        finally { run.Input.SetKey(Key.W, false); }
        run.Input.SetKey(Key.S, true);
        try { Until("stopped in the trigger", () => gm.car!.speed < 1f, 6f); }
        finally { run.Input.SetKey(Key.S, false); }
        if (gm.currentJobSystem != job) throw new Xunit.Sdk.XunitException($"rolled out: car at {gm.car!.Transform.Position}, trigger at {trigger.Position} fwd {forward}");
    }

    /// <summary>The action key: the job's check, then its preparation panel.</summary>
    public void PressAction() => run.Step("press the action key", () => run.Input.TapKey(Key.G));

    /// <summary>Start on the preparation panel; waits until the run is under way and the loading screen is gone.</summary>
    public void Start(JobSystem job)
    {
        run.Step("press start", () => ui.StartEvent());
        Until("the run started", () => job.jobStatus == Vantreo.Game.Job.Status.Started && !ui.loadingScreen!.Busy, 15f);
        Until("the car is at the spawn point", () => !gm.IsTeleporting(gm.car!.Body!), 3f);
        Pump(0.5f);
    }

    /// <summary>Drives into the job's trigger, accepts it and starts it.</summary>
    public void Accept(JobSystem job)
    {
        DriveInto(job);
        PressAction();
        try { Until("the preparation panel is open", () => ui.eventPrep!.IsOpen, 3f); }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}: dialogs {string.Join(" | ", dialogs)}; current {gm.currentJobSystem?.activity} action {player.action} fuel {gm.car!.fuel?.amount}/{gm.car.fuel?.capacity}");
        }
        Start(job);
    }

    /// <summary>The middle of a checkpoint's zone at ground height.</summary>
    public static Vector3 ZoneCentre(JobCheckpoint c)
    {
        var box = c.SceneObject.GetComponent<BoxCollider>()!;
        var centre = c.Transform.TransformPoint(box.Center);
        return new Vector3(centre.X, c.Transform.Position.Y + 0.6f, centre.Z);
    }

    /// <summary>Brings the car to the checkpoint (the scripted drive between checkpoints) and waits out its stop.</summary>
    public void Reach(JobCheckpoint c, bool waitForIt = true)
    {
        PutCar(ZoneCentre(c), c.Transform.Rotation);
        if (waitForIt) Until("the checkpoint is done", () => c.status == Vantreo.Game.Job.CheckpointStatus.Complete, 5f);
    }

    /// <summary>Reaches every checkpoint of the chosen route and waits for the results panel.</summary>
    public void RunRoute(JobSystem job)
    {
        foreach (var c in job.CurrentRoute!.checkpoints) Reach(c);
        Until("the results panel is open", () => ui.eventOver!.IsOpen, 5f);
    }

    /// <summary>Closes the results panel and waits until the player is free again.</summary>
    public void CloseResults()
    {
        run.Step("close the results", () => ui.CloseEventOverPanel());
        Until("left the job", () => !ui.eventOverisProcessing && player.action == Player.Action.None, 15f);
    }

    /// <summary>Gives the job one fixture route of the given checkpoints (copies of the content's checkpoint zones, put at new points).</summary>
    public JobSystem.JobRoute FixtureRoute(JobSystem job, IReadOnlyList<Vector3> points)
    {
        var template = job.routes[0].checkpoints[0];
        var box = template.SceneObject.GetComponent<BoxCollider>()!;
        var o = job.SceneObject.CreateChild("fixture route");
        var route = new JobSystem.JobRoute { route = o };
        for (var i = 0; i < points.Count; i++)
        {
            var c = o.CreateChild("checkpoint " + i);
            c.Layer = GameLayers.Trigger;
            c.Tag = Tags.CheckPoint;
            c.Transform.Position = points[i];
            c.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = box.Size; b.Center = new Vector3(0f, box.Size.Y * 0.5f, 0f); });
            route.checkpoints.Add(c.AddComponent<JobCheckpoint>(k => k.jobSystem = job));
        }
        o.SetActive(false);
        job.routes.Clear();
        job.routes.Add(route);
        return route;
    }

    /// <summary>The checkpoints of every content route of a job, as points to lay a longer fixture route over.</summary>
    public static List<Vector3> ContentPoints(JobSystem job) =>
        job.routes.Where(r => !r.tutorialOnly).SelectMany(r => r.checkpoints).Select(c => c.Transform.Position).ToList();

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
