using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A timed job: offered at its trigger, prepared on the event panel, run along one of its routes from checkpoint to
/// checkpoint against a time limit, and ended by the last checkpoint (complete) or the clock (failed). Payment and
/// unlocking happen in <see cref="GameJobsCheck"/> when the results panel is closed.
/// </summary>
public class JobSystem : Component
{
    /// <summary>One alternative route: its object (shown only during a run) and its checkpoints in order.</summary>
    public class JobRoute
    {
        public SceneObject? route;
        /// <summary>Used only by the tutorial.</summary>
        public bool tutorialOnly;
        public List<JobCheckpoint> checkpoints = new();
    }

    public const float CheckpointStopDelay = 0.2f;
    public const float CheckpointActionDelay = 2f;
    public const float CompleteDelay = 2f;
    public const float TutorialTimeLimit = 300f;
    public const float LowFuel = 0.25f;
    public const float BonusShare = 0.3f;

    public const string VehicleNotAllowedText = "Your vehicle isn't allowed at this job!\n Go to your <b>Utility Garage</b> and pick the right vehicle for this job.";
    public const string LowFuelText = "Your car has <b><color=#FF0000>too little fuel</b></color>, you need to <b><color=#FF0000>fill the fuel tank</b></color>!";
    public const string FollowPathText = "Follow the <color=#FF00E2>path</color> on the <color=#ffd400>minimap</color> in order to get to the destination.";

    public Activities.EventActivity activity = Activities.EventActivity.Courier;
    /// <summary>Index in <see cref="GameJobsCheck.jobs"/>; jobs unlock in this order.</summary>
    public int id;
    public int stars;
    /// <summary>Result of the last run: 0 or 3.</summary>
    public int endStars;
    public bool unlocked;
    /// <summary>True from the start of a run until it is left.</summary>
    public bool accepted;
    public JobTrigger? jobTrigger;
    public List<JobRoute> routes = new();
    public GameManager? GM;
    /// <summary>The checkpoint to reach now; after the run, how many were reached.</summary>
    public int currentCheckoint;
    public Job.Status jobStatus;
    /// <summary>Full pay of the chosen route.</summary>
    public float reward;
    public int actualReward;
    public int bonus;
    public float timeRequired;
    public float time;
    /// <summary>Index of the chosen route.</summary>
    public int route;
    /// <summary>This job's line in the HUD text block.</summary>
    public NotificationBox notificationBox = new();

    /// <summary>Where the GPS leads now (the current checkpoint), null when no run is on.</summary>
    public Transform? routeTarget;

    /// <summary>Draws the route; seeded per job so a headless run is repeatable.</summary>
    public GameRandom random = new(21);

    // the vehicle the run was started with, and whether its body carries the payload mass now
    CarSystem? runCar;
    bool payloadMassOn;
    // the clock stops once the last checkpoint is touched
    bool lastTouched;
    RepeatingTimer? completeTimer;
    // the HUD text is rebuilt only when what it shows changes
    int shownSecond = -1, shownCheckpoint = -1;

    GameManager? Gm => GM != null && !GM.IsDestroyed ? GM : GameManager.Instance;

    /// <summary>The chosen route, or null when there is none.</summary>
    public JobRoute? CurrentRoute => route >= 0 && route < routes.Count ? routes[route] : null;

    /// <summary>Checkpoints of the chosen route.</summary>
    public int CheckpointCount => CurrentRoute?.checkpoints.Count ?? 0;

    protected override void OnCreate()
    {
        jobStatus = Job.Status.Idle;
        foreach (var r in routes) r.route?.SetActive(false);
    }

    protected override void OnStart()
    {
        foreach (var r in routes)
        {
            if (r.route != null && jobStatus != Job.Status.Started) r.route.SetActive(false);
            foreach (var c in r.checkpoints) c.jobSystem ??= this;
        }
    }

    /// <summary>The action button's check: the vehicle must allow this kind and have fuel above a quarter.</summary>
    public void CheckJob()
    {
        var gm = Gm;
        var car = gm?.car;
        if (gm == null || car == null) return;
        var allowed = car.vehicle.ActivityIsAllowed(activity);
        var fuel = car.fuel;
        var lowFuel = fuel != null && (fuel.capacity <= 0f || fuel.amount / fuel.capacity <= LowFuel);
        var dialog = gm.uIManager?.notificationDialog;
        if (!allowed) dialog?.AddNotification("Warning", VehicleNotAllowedText, "Ok");
        if (allowed && !lowFuel)
        {
            gm.currentJobSystem = this;
            gm.uIManager?.OpenEventPanel();
            car.SetState(VehicleState.Frezee);
            currentCheckoint = 0;
        }
        if (lowFuel) dialog?.AddNotification("Warning", LowFuelText, "Ok");
    }

    /// <summary>Chooses the route and works out the time limit and the pay (each time the preparation panel is filled).</summary>
    public void UpdateStuff()
    {
        var tutorial = Gm?.tutorialManager?.doTutorial ?? false;
        if (tutorial)
        {
            for (var i = routes.Count - 1; i >= 0; i--)
                if (routes[i].tutorialOnly) { route = i; break; }
        }
        else if (routes.Count > 0)
        {
            // the data promises a route for everyone; without one the first is taken rather than drawing for ever
            if (routes.TrueForAll(static r => r.tutorialOnly)) route = 0;
            else
                do route = random.Range(0, routes.Count);
                while (routes[route].tutorialOnly);
        }
        var n = CheckpointCount;
        if (JobKinds.SecondsPerCheckpoint(activity) is { } perCheckpoint) timeRequired = n * perCheckpoint;
        if (tutorial) timeRequired = TutorialTimeLimit;
        var workPower = Gm?.car?.vehicle.workPower ?? 0f;
        reward = workPower / 100f * (JobKinds.BasePay(activity) + 50f * n);
        time = 0f;
    }

    /// <summary>Starts the run (the loading screen's work step after the preparation panel's start).</summary>
    public void StartJob()
    {
        var gm = Gm;
        var car = gm?.car;
        var run = CurrentRoute;
        if (gm == null || car == null || run == null) return;
        runCar = car;
        if (gm.player != null) gm.player.action = Player.Action.Job;
        run.route?.SetActive(true);
        foreach (var c in run.checkpoints)
        {
            c.jobSystem = this;
            c.SceneObject.SetActive(true);
            c.Activate();
            c.status = Job.CheckpointStatus.Lock;
        }
        if (run.checkpoints.Count > 0) run.checkpoints[0].status = Job.CheckpointStatus.Current;

        jobTrigger?.SceneObject.SetActive(false);
        gm.uIManager?.notificationDialog?.AddNotification("Info", FollowPathText, "Ok");

        car.driftMode = false;
        accepted = true;
        lastTouched = false;
        gm.gameJobs?.Check();

        UpdateRoute();
        car.SetState(VehicleState.None);
        jobStatus = Job.Status.Started;
        gm.inputManager?.CheckPlayerInput();
        car.UpdateTuning();

        car.vehicle.SetJobPayload(activity, true);
        payloadMassOn = false;
        if (activity != Activities.EventActivity.Tow) AddPayloadMass(car);
        car.vehicle.emergencyLights = activity is Activities.EventActivity.Waste or Activities.EventActivity.Fuel;

        var spawn = jobTrigger?.spawnPoint;
        if (spawn != null && car.Body != null)
            gm.TeleportVehicle(car.Body, spawn.Position + Vector3.UnitY, spawn.Rotation, null);

        shownSecond = shownCheckpoint = -1;
        UpdateJobStats();
        gm.uIManager?.textManager?.AddText(notificationBox);
        car.vehicleDamage?.Repair();
    }

    protected override void OnFrame()
    {
        if (jobStatus != Job.Status.Started) return;
        UpdateJobStats();
        if (lastTouched) return;
        if (timeRequired > time) time += Time.DeltaTime;
        time = Math.Clamp(time, 0f, MathF.Max(timeRequired, 0f));
        if (time >= timeRequired) JobFailed();
    }

    /// <summary>Rewrites the HUD line (only when the remaining whole second or the checkpoint changed).</summary>
    void UpdateJobStats()
    {
        var remaining = timeRequired - time;
        var second = (int)MathF.Floor(MathF.Max(remaining, 0f));
        if (second == shownSecond && currentCheckoint == shownCheckpoint) return;
        shownSecond = second;
        shownCheckpoint = currentCheckoint;
        var text = JobTexts.Hud(activity, currentCheckoint, CheckpointCount, remaining);
        if (text != null) notificationBox.message = text;
    }

    /// <summary>A checkpoint of the run was touched; the last one stops the clock.</summary>
    internal void CheckpointTouched(JobCheckpoint checkpoint)
    {
        var run = CurrentRoute;
        if (run != null && run.checkpoints.Count > 0 && run.checkpoints[^1] == checkpoint) lastTouched = true;
    }

    /// <summary>The checkpoint's stop is over: advance the run (2 s after the touch).</summary>
    internal void CheckpointReached(JobCheckpoint checkpoint)
    {
        var gm = Gm;
        var car = runCar ?? gm?.car;
        var run = CurrentRoute;
        if (jobStatus != Job.Status.Started || run == null) return;
        checkpoint.status = Job.CheckpointStatus.Complete;
        var n = run.checkpoints.Count;
        if (currentCheckoint < n - 1)
        {
            if (activity == Activities.EventActivity.Tow && currentCheckoint == 0 && car != null)
            {
                AddPayloadMass(car);
                car.vehicle.emergencyLights = true;
            }
            var message = JobTexts.CheckpointMessage(activity, currentCheckoint, n);
            currentCheckoint++;
            run.checkpoints[currentCheckoint].status = Job.CheckpointStatus.Current;
            gm?.uIManager?.notificationDialog?.AddNotification("Job", message, "Ok");
            car?.SetState(VehicleState.None);
            if (car != null && checkpoint.aditionalObject != null && car.vehicle.GetJobContent(activity) is { } anchor)
                checkpoint.AttachTo(anchor);
            UpdateRoute();
        }
        else
        {
            currentCheckoint++;
            completeTimer?.Cancel();
            completeTimer = Delay(JobComplete, CompleteDelay);
        }
    }

    /// <summary>The run reached its last checkpoint.</summary>
    public void JobComplete()
    {
        completeTimer = null;
        if (jobStatus != Job.Status.Started) return;
        jobStatus = Job.Status.Complete;
        EndRun();
    }

    void JobFailed()
    {
        if (jobStatus != Job.Status.Started) return;
        jobStatus = Job.Status.Failed;
        CancelPending();
        EndRun();
    }

    void EndRun()
    {
        CalcStars();
        var gm = Gm;
        gm?.uIManager?.OpenEventOverPanel();
        (runCar ?? gm?.car)?.SetState(VehicleState.Frezee);
    }

    /// <summary>Stars, pay and bonus of the run that just ended.</summary>
    void CalcStars()
    {
        var gm = Gm;
        var n = CheckpointCount;
        var allDone = currentCheckoint == n;
        endStars = allDone ? 3 : 0;
        var registry = gm?.gameJobs;
        if (allDone)
        {
            var jobCount = registry?.jobs.Count ?? 0;
            if (stars < 3 && id < jobCount - 1 && gm?.uIManager != null) gm.uIManager.newJob = true;
            gm?.dailyRewards?.AddDailyMissionProgress(activity);
        }
        stars = Math.Max(stars, endStars);
        if (registry != null && id >= 0 && id < registry.jobs.Count) registry.jobs[id].stars = stars;
        if (gm?.player != null) gm.player.checkpoints += currentCheckoint;
        bonus = endStars == 3 ? (int)MathF.Floor(reward * BonusShare) : 0;
        actualReward = n > 0 ? (int)MathF.Floor(reward * currentCheckoint / n) : 0;
    }

    /// <summary>Ends the run for good after the payout: payload off, route reset, HUD line removed.</summary>
    public void LeaveJob()
    {
        var gm = Gm;
        var car = runCar ?? gm?.car;
        accepted = false;
        if (gm != null && gm.currentJobSystem == this) gm.currentJobSystem = null;
        if (car != null)
        {
            car.vehicle.SetJobPayload(activity, false);
            if (payloadMassOn) car.vehicle.SetpayloadMass(activity, false);
        }
        payloadMassOn = false;
        ResetJob();
        car?.UpdateTuning();
        gm?.uIManager?.textManager?.RemoveText(notificationBox);
        runCar = null;
    }

    /// <summary>Puts the route back: checkpoints and picked-up objects reset, route line off, trigger shown, route hidden.</summary>
    public void ResetJob()
    {
        CancelPending();
        var run = CurrentRoute;
        if (run != null)
            foreach (var c in run.checkpoints) c.ResetCheckpoint();
        jobStatus = Job.Status.Idle;
        lastTouched = false;
        routeTarget = null;
        JobRouteGuide.Clear(Gm);
        jobTrigger?.SceneObject.SetActive(true);
        run?.route?.SetActive(false);
    }

    /// <summary>Points the GPS at the current checkpoint and redraws the route line to it.</summary>
    public void UpdateRoute()
    {
        var run = CurrentRoute;
        if (run == null) return;
        foreach (var c in run.checkpoints)
        {
            if (c.status != Job.CheckpointStatus.Current) continue;
            routeTarget = c.Transform;
            JobRouteGuide.To(Gm, c.Transform);
        }
    }

    void AddPayloadMass(CarSystem car)
    {
        var body = car.Body;
        var before = body?.Mass ?? 0f;
        car.vehicle.SetpayloadMass(activity, true);
        payloadMassOn = body != null && body.Mass != before;
    }

    // a time-out or a reset drops every delayed step still waiting, so none can unfreeze the car or finish the run again
    void CancelPending()
    {
        completeTimer?.Cancel();
        completeTimer = null;
        var run = CurrentRoute;
        if (run == null) return;
        foreach (var c in run.checkpoints) c.CancelPending();
    }
}
