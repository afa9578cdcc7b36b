/*
 * Builds the town and attaches a script that plays the tutorial to a chosen step; the numbered
 * scenes differ only in the number they hand to Build. Two parts of the script run side by side:
 * OnFrame watches TutorialManager.step and stamps the time it changed, while the Play routine acts
 * in the tutorial's fixed order and reads that stamp through Held. Play never sets the step
 * itself: it presses, answers and teleports, and the tutorial moves on. Its waits time out
 * silently, so the Done checks between stages decide whether to go on.
 */
using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The tutorial played by a script up to a step, for looking at it (screenshots with <c>--tutorial</c>): the script
/// presses whatever control the highlight frame sits on, answers the tutorial's dialogs with their button, and drives
/// between places by putting the car down in the next place's zone. Scene "town-tutorial-17" is the end state.
/// </summary>
public static class TutorialPreviews
{
    [NamedScene("town-tutorial-00")]
    public static IEnumerable<float> Step00(Scene scene) => Build(scene, 0);

    [NamedScene("town-tutorial-01")]
    public static IEnumerable<float> Step01(Scene scene) => Build(scene, 1);

    [NamedScene("town-tutorial-02")]
    public static IEnumerable<float> Step02(Scene scene) => Build(scene, 2);

    [NamedScene("town-tutorial-03")]
    public static IEnumerable<float> Step03(Scene scene) => Build(scene, 3);

    [NamedScene("town-tutorial-04")]
    public static IEnumerable<float> Step04(Scene scene) => Build(scene, 4);

    [NamedScene("town-tutorial-05")]
    public static IEnumerable<float> Step05(Scene scene) => Build(scene, 5);

    [NamedScene("town-tutorial-06")]
    public static IEnumerable<float> Step06(Scene scene) => Build(scene, 6);

    [NamedScene("town-tutorial-07")]
    public static IEnumerable<float> Step07(Scene scene) => Build(scene, 7);

    [NamedScene("town-tutorial-08")]
    public static IEnumerable<float> Step08(Scene scene) => Build(scene, 8);

    [NamedScene("town-tutorial-09")]
    public static IEnumerable<float> Step09(Scene scene) => Build(scene, 9);

    [NamedScene("town-tutorial-10")]
    public static IEnumerable<float> Step10(Scene scene) => Build(scene, 10);

    [NamedScene("town-tutorial-11")]
    public static IEnumerable<float> Step11(Scene scene) => Build(scene, 11);

    [NamedScene("town-tutorial-12")]
    public static IEnumerable<float> Step12(Scene scene) => Build(scene, 12);

    [NamedScene("town-tutorial-13")]
    public static IEnumerable<float> Step13(Scene scene) => Build(scene, 13);

    [NamedScene("town-tutorial-14")]
    public static IEnumerable<float> Step14(Scene scene) => Build(scene, 14);

    [NamedScene("town-tutorial-15")]
    public static IEnumerable<float> Step15(Scene scene) => Build(scene, 15);

    [NamedScene("town-tutorial-16")]
    public static IEnumerable<float> Step16(Scene scene) => Build(scene, 16);

    /// <summary>
    /// Steps count from 0 to 16, so 17 lies past the last one and the script plays on until the
    /// tutorial ends itself.
    /// </summary>
    [NamedScene("town-tutorial-17")]
    public static IEnumerable<float> Step17(Scene scene) => Build(scene, 17);

    /// <summary>The whole tutorial with every step held for a few seconds and logged ("Tutorial preview: step N"), to be filmed.</summary>
    [NamedScene("town-tutorial-walkthrough")]
    public static IEnumerable<float> Walkthrough(Scene scene) => Build(scene, 17, 5f);

    static IEnumerable<float> Build(Scene scene, int step, float hold = 0f)
    {
        // The town's progress is scaled to stop at 0.95; the final 1 is yielded only once the
        // script is attached.
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Tutorial preview").AddComponent<TutorialPreviewScript>(s =>
        {
            s.GM = gm;
            s.untilStep = step;
            s.hold = hold;
        });
        yield return 1f;
    }
}

/// <summary>Plays the tutorial up to <see cref="untilStep"/> and stops there with the step's header and highlight up.</summary>
public class TutorialPreviewScript : GameComponent
{
    public int untilStep;
    /// <summary>Seconds each step stays on screen before the script acts on it.</summary>
    public float hold;
    /// <summary>
    /// Starts at -1 so that step 0 also counts as a change and gets its time stamp.
    /// </summary>
    int shownStep = -1;
    bool ended;
    float shownAt;

    protected override void OnStart() => StartRoutine(Play());

    protected override void OnFrame()
    {
        var t = T;
        // doTutorial is also false before the tutorial starts, so only a step already seen
        // (shownStep of 0 or more) makes this an end; ended keeps it from being logged again each
        // frame.
        if (t != null && !t.doTutorial && shownStep >= 0 && !ended)
        {
            ended = true;
            if (hold > 0f) Log.Info("Tutorial preview: end");
        }
        if (t == null || !t.doTutorial || t.step == shownStep) return;
        shownStep = t.step;
        shownAt = Time.Time;
        if (hold > 0f) Log.Info($"Tutorial preview: step {shownStep}");
    }

    // dialogs are answered after the first part of the hold, controls pressed at its end
    IEnumerator Held(float share = 1f)
    {
        while (hold > 0f && Time.Time < shownAt + hold * share) yield return null;
    }

    TutorialManager? T => Game?.tutorialManager;
    bool Loading => Game?.uIManager?.loadingScreen?.IsOpen ?? false;
    NotificationDialog? Dialog => Game?.uIManager?.notificationDialog;
    /// <summary>
    /// True when the script should stop after a stage: the target step is reached, the tutorial is
    /// over, or it is further along than the script expects. With untilStep 5, Done(4) at step 4 is
    /// false and play goes on, while Done(5) at step 5 is true. A tutorial lagging behind does not
    /// stop it.
    /// </summary>
    bool Done(int step) => T == null || T.step >= untilStep || T.step > step || !T.doTutorial;

    // presses the control the frame is on, once it shows
    IEnumerator PressHighlighted(float timeout = 20f)
    {
        for (var t = 0f; t < timeout; t += Time.DeltaTime)
        {
            if (T?.HighlightedTarget is { } r && !Loading && r.SceneObject.GetComponent<KestButton>() is { } b)
            {
                yield return Held();
                yield return Wait.Seconds(0.3f);
                b.Tap();
                // Longer than the tutorial's 0.3 s tick, so the frame can move to the next control
                // before another press looks for it; without the pause, two presses in a row could
                // hit the same button.
                yield return Wait.Seconds(0.5f);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Confirms a dialog only when its title matches exactly. Another dialog is left alone and the
    /// wait gives up after 20 s, so the titles passed in must be those the tutorial shows.
    /// </summary>
    IEnumerator Ok(string title)
    {
        for (var t = 0f; t < 20f; t += Time.DeltaTime)
        {
            if (Dialog?.Showing?.title == title)
            {
                // With a hold of 5 s the answer comes no earlier than 2 s after the step changed,
                // which leaves up to 3 s to see the highlighted control.
                yield return Held(0.4f);
                Dialog.Confirm();
                yield return Wait.Seconds(0.6f);
                yield break;
            }
            yield return null;
        }
    }

    IEnumerator Until(Func<bool> condition, float timeout = 30f)
    {
        for (var t = 0f; t < timeout && !condition(); t += Time.DeltaTime) yield return null;
    }

    IEnumerator DriveTo(Transform zone)
    {
        var car = Game?.car;
        if (car == null) yield break;
        // Put down 0.4 above the zone's origin and turned by its yaw alone. The second that
        // follows spans about three tutorial ticks, time for the arrival to be noticed.
        car.Teleport(zone.Position + Vector3.UnitY * 0.4f, zone.EulerAngles.Y, null);
        yield return Wait.Seconds(1f);
    }

    IEnumerator WalkTo(Transform zone)
    {
        Game?.player?.Teleport(zone, true);
        yield return Wait.Seconds(0.8f);
    }

    IEnumerator Play()
    {
        var gm = Game;
        var t = T;
        if (gm?.player == null || t == null) yield break;
        // The manager sets playerChecked and doTutorial without a frame between them, so once the
        // first is true the second holds its decision.
        yield return Until(() => (gm.progressManager?.loaded ?? false) && !Loading && t.playerChecked, 60f);
        if (!t.doTutorial) yield break;
        yield return Ok(TutorialManager.WelcomeTitle);
        var player = gm.player;
        var input = gm.inputManager!;
        // Checked after the welcome dialog is answered, so the preview of step 0 stands with that
        // dialog gone.
        if (untilStep <= 0) yield break;

        // the home garage, out in the first car
        var entrances = Scene.FindComponents<VehicleSelectorTrigger>(true);
        // Null when the scene has no entrances. Measured from the player's starting place it gives
        // the home garage, and later, from the utility garage, the store.
        VehicleSelectorTrigger? Nearest(Vector3 at) => entrances.MinBy(e => Vector3.DistanceSquared(e.Transform.Position, at));
        if (Nearest(player.Transform.Position) is { } home) yield return WalkTo(home.Transform);
        yield return PressHighlighted();
        yield return Ok("Garage");
        if (Done(1)) yield break;
        yield return PressHighlighted();
        yield return Ok("First race");
        if (Done(2)) yield break;

        // the race: through every gate
        var race = t.raceEventTrigger?.race;
        if (race == null) yield break;
        yield return DriveTo(t.raceEventTrigger!.Transform);
        yield return PressHighlighted();
        yield return PressHighlighted();
        yield return Until(() => race.raceHasStarted, 60f);
        if (Done(3)) yield break;
        foreach (var cp in race.checkpoints)
        {
            yield return DriveTo(cp.Transform);
            // Lets the gate register before the car jumps to the next; one that does not costs at
            // most 3 s here.
            yield return Until(() => cp.playerHasPass || race.raceHasFinished, 3f);
        }
        yield return Until(() => gm.uIManager?.eventOver?.IsOpen ?? false);
        yield return PressHighlighted();
        yield return Ok("Upgrade the vehicle");
        if (Done(4)) yield break;

        // the tuning shop
        yield return DriveTo(t.garageTrigger!.Transform);
        yield return PressHighlighted();
        yield return Until(() => (gm.VehicleTuningManager?.IsOpen ?? false) && !Loading);
        if (Done(5)) yield break;
        yield return PressHighlighted();
        if (Done(6)) yield break;
        yield return PressHighlighted();
        yield return Ok("Refill");
        if (Done(7)) yield break;

        // the gas station
        yield return DriveTo(t.gasStationTrigger!.Transform);
        yield return PressHighlighted();
        yield return PressHighlighted();
        yield return Ok("Earn some money");
        if (Done(8)) yield break;

        // the utility garage and its van
        var garage = t.utilityGarage!.Find("zone") ?? t.utilityGarage;
        yield return DriveTo(garage);
        // Nothing is pressed here: the tutorial's own tick moves the step on once the car has
        // arrived.
        yield return Until(() => t.step >= 9);
        if (Done(9)) yield break;
        yield return Until(() => (gm.car?.speed ?? 0f) < 1f, 5f);
        yield return PressHighlighted();
        yield return Ok("Utility garage");
        if (Done(10)) yield break;
        if (Nearest(t.utilityGarage.Position) is { } store) yield return WalkTo(store.Transform);
        yield return PressHighlighted();
        yield return PressHighlighted();
        yield return Ok("Job");
        if (Done(11)) yield break;

        // the courier job
        var job = t.jobTrigger?.jobSystem;
        if (job == null) yield break;
        yield return DriveTo(t.jobTrigger!.Transform);
        if (Done(12)) yield break;
        yield return PressHighlighted();
        yield return PressHighlighted();
        yield return Ok("Info");
        if (Done(13)) yield break;
        // Empty when no route is set, so the loop is skipped and stops[^1] is never read from an
        // empty list.
        var stops = job.CurrentRoute?.checkpoints ?? new List<JobCheckpoint>();
        foreach (var c in stops)
        {
            yield return DriveTo(c.Transform);
            yield return Until(() => c.status == Job.CheckpointStatus.Complete, 8f);
            // Answered between stops only: with three stops, twice. After the last one the
            // event-over screen is awaited instead.
            if (c != stops[^1]) yield return Ok("Job");
        }
        yield return Until(() => gm.uIManager?.eventOver?.IsOpen ?? false);
        // The close button is then tapped directly, not through the frame, so hold does not delay
        // it.
        yield return Wait.Seconds(1f);
        (gm.uIManager?.eventOver as EventOverUI)?.close?.Tap();
        yield return Until(() => t.step >= 14);
        if (Done(14)) yield break;

        // the second house
        yield return Until(() => (gm.car?.speed ?? 0f) < 1f, 5f);
        yield return PressHighlighted();
        yield return Ok("Real estate");
        if (Done(15)) yield break;
        yield return WalkTo(t.secondHouse!.Transform);
        yield return PressHighlighted();
        yield return PressHighlighted();
        yield return PressHighlighted();
        if (Done(16)) yield break;
        // Only a target of 17 gets this far; the last presses finish step 16, and no further check
        // is needed.
        yield return PressHighlighted();
        yield return PressHighlighted();
    }
}
