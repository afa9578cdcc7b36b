/*
 * Builds the town scene and adds a script that plays the first registered job without a person at
 * the controls. Four named scenes differ only in the stage they hand over, and that stage decides
 * where the script's routine stops. The routine moves and drives the car, while a per-frame step
 * holds the keys and confirms dialogs; the two share the throttle and brake flags. Steps wait on
 * game state more than on fixed times, so each depends on the one before having taken effect.
 */
using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The courier job played by a script, for looking at it (screenshots): driving into the job, its preparation panel,
/// the run along the route with the GPS line, and the results panel. Each waits for the first loading screen first.
/// </summary>
public static class TownJobPreviews
{
    /// <summary>
    /// Play tests for the first three values and stops there; Results has no test and means running
    /// to the end.
    /// </summary>
    public enum Stage
    {
        Offer,
        Panel,
        Route,
        Results,
    }

    [NamedScene("town-job-offer")]
    public static IEnumerable<float> Offer(Scene scene) => Build(scene, Stage.Offer);

    [NamedScene("town-job-panel")]
    public static IEnumerable<float> Panel(Scene scene) => Build(scene, Stage.Panel);

    [NamedScene("town-job-route")]
    public static IEnumerable<float> Route(Scene scene) => Build(scene, Stage.Route);

    [NamedScene("town-job-results")]
    public static IEnumerable<float> Results(Scene scene) => Build(scene, Stage.Results);

    static IEnumerable<float> Build(Scene scene, Stage stage)
    {
        // Scaled so that the last step below can report 1: a town progress of 0.5 is passed on as
        // 0.475.
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Job preview").AddComponent<JobPreviewScript>(s =>
        {
            s.GM = gm;
            s.stage = stage;
        });
        yield return 1f;
    }
}

/// <summary>Plays the courier job up to a stage of <see cref="TownJobPreviews"/>, answering its dialogs.</summary>
public class JobPreviewScript : GameComponent
{
    public TownJobPreviews.Stage stage;
    bool throttle, brake;

    protected override void OnStart() => StartRoutine(Play());

    protected override void OnFrame()
    {
        // Pressed again each frame for as long as the flag is set, also after Play has ended.
        if (throttle) Input.SetKey(Key.W, true);
        if (brake) Input.SetKey(Key.S, true);
        var dialog = Game?.uIManager?.notificationDialog;
        // The pattern covers both titles, so a dialog with another title stays open.
        if (dialog?.Showing != null && dialog.Showing.title is "Info" or "Job") dialog.Confirm();
    }

    IEnumerator Play()
    {
        var gm = Game;
        if (gm == null) yield break;
        while (!(gm.progressManager?.loaded ?? true) || (gm.uIManager?.loadingScreen?.IsOpen ?? false)) yield return null;
        var job = gm.gameJobs?.jobs.Count > 0 ? gm.gameJobs.jobs[0].job : null;
        var player = gm.player;
        CarSystem? car = null;
        foreach (var v in Scene.FindComponents<VehicleInfo>(false))
            if (v.owned && v.carSystem != null && v.carSystem.SceneObject.ActiveInHierarchy) { car = v.carSystem; break; }
        // Without a job trigger, a player or an owned, active car with a body, the routine ends
        // quietly and the plain town remains.
        if (job?.jobTrigger == null || player == null || car?.Body == null) yield break;

        // The car must be current and the player inside it before the trigger is reached, because
        // JobTrigger ignores other vehicles and players on foot.
        gm.car = car;
        player.canEnterInVehicle = true;
        gm.EnterExitVehicle();
        var trigger = job.jobTrigger.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, trigger.Rotation);
        // Starts 18 units behind the trigger and facing along it, so that driving straight on
        // enters it. For a trigger at the origin facing +Z the car is put at (0, 0.6, -18).
        gm.TeleportVehicle(car.Body, trigger.Position - forward * 18f + Vector3.UnitY * 0.6f, trigger.Rotation, null);
        while (gm.IsTeleporting(car.Body)) yield return null;
        yield return Wait.Seconds(0.5f);

        throttle = true;
        while (gm.currentJobSystem != job || Vector3.Distance(car.Transform.Position, trigger.Position) > 3f) yield return null;
        throttle = false;
        // The car is brought nearly to rest before the job is opened, and the key is let go once
        // speed is 0.5 or less.
        brake = true;
        while (car.speed > 0.5f) yield return null;
        brake = false;
        if (stage == TownJobPreviews.Stage.Offer) yield break;

        job.CheckJob();
        if (stage == TownJobPreviews.Stage.Panel) yield break;
        yield return Wait.Seconds(0.5f);
        gm.uIManager?.StartEvent();
        while (job.jobStatus != Job.Status.Started || (gm.uIManager?.loadingScreen?.Busy ?? false)) yield return null;
        while (gm.IsTeleporting(car.Body)) yield return null;
        if (stage == TownJobPreviews.Stage.Route)
        {
            yield return Wait.Seconds(1f);
            // The flag stays set when the routine ends, so the car keeps driving for the route
            // view.
            throttle = true;
            yield break;
        }

        foreach (var c in job.CurrentRoute!.checkpoints)
        {
            var box = c.SceneObject.GetComponent<BoxCollider>();
            // The collider's centre may lie away from the checkpoint's origin, so X and Z come
            // from the box and only the height from the checkpoint. Waiting for Complete before
            // the next jump keeps the checkpoints in order.
            var centre = box != null ? c.Transform.TransformPoint(box.Center) : c.Transform.Position;
            gm.TeleportVehicle(car.Body, new Vector3(centre.X, c.Transform.Position.Y + 0.6f, centre.Z), c.Transform.Rotation, null);
            while (c.status != Job.CheckpointStatus.Complete) yield return null;
        }
    }
}
