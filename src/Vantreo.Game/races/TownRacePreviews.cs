using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The first street race played by a script, for looking at it (screenshots): the grid with the opponents at the
/// wheel, the countdown, the field racing away along the race line, and the results. Each waits for the first
/// loading screen, then holds the picture still at its moment (time stops; the window keeps drawing).
/// </summary>
public static class TownRacePreviews
{
    public enum Stage
    {
        Grid,
        Countdown,
        RaceLine,
        Results,
    }

    [NamedScene("town-race-grid")]
    public static IEnumerable<float> Grid(Scene scene) => Build(scene, Stage.Grid);

    [NamedScene("town-race-countdown")]
    public static IEnumerable<float> Countdown(Scene scene) => Build(scene, Stage.Countdown);

    [NamedScene("town-race-line")]
    public static IEnumerable<float> RaceLine(Scene scene) => Build(scene, Stage.RaceLine);

    [NamedScene("town-race-results")]
    public static IEnumerable<float> Results(Scene scene) => Build(scene, Stage.Results);

    static IEnumerable<float> Build(Scene scene, Stage stage)
    {
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Race preview").AddComponent<RacePreviewScript>(s =>
        {
            s.GM = gm;
            s.stage = stage;
        });
        yield return 1f;
    }
}

/// <summary>Plays the first race of the town up to a stage of <see cref="TownRacePreviews"/> in the sports car the player is given.</summary>
public class RacePreviewScript : GameComponent
{
    public TownRacePreviews.Stage stage;
    public string vehicle = "kestra";
    /// <summary>Where the script got to, for whoever watches it.</summary>
    public string reached = "";

    protected override void OnStart() => StartRoutine(Play());

    protected override void OnFrame()
    {
        var dialog = Game?.uIManager?.notificationDialog;
        if (dialog?.Showing != null && dialog.Showing.title is "Info" or "Race") dialog.Confirm();
    }

    void Hold(string what)
    {
        reached = what;
        Log.Info($"Race preview: {what}");
        Runtime.Paused = true;
    }

    IEnumerator Play()
    {
        var gm = Game;
        if (gm == null) yield break;
        while (!(gm.progressManager?.loaded ?? true) || (gm.uIManager?.loadingScreen?.IsOpen ?? false)) yield return null;
        var player = gm.player;
        var race = gm.gameJobs?.race.Count > 0 ? gm.gameJobs.race[0].raceEvent : null;
        var ui = gm.uIManager;
        if (player == null || race?.raceEventTrigger == null || ui == null) yield break;
        // a player past the tutorial, with a car that races
        player.tutorial = true;
        if (gm.tutorialManager != null) gm.tutorialManager.doTutorial = false;
        CarSystem? car = null;
        foreach (var v in Scene.FindComponents<VehicleInfo>(true))
            if (v.SceneObject.GetComponent<SaveableEntity>()?.Id == TownGameSetup.VehicleIdPrefix + vehicle) { v.owned = true; car = v.carSystem; }
        if (car == null) yield break;
        car.owned = true;
        // out of the store to the road short of the race's start (where it waits hidden is no place to appear)
        var trigger = race.raceEventTrigger.Transform;
        var back = Vector3.Transform(Vector3.UnitZ, trigger.Rotation) * 20f;
        car.Transform.SetPositionAndRotation(trigger.Position - back + Vector3.UnitY * 0.4f, trigger.Rotation);
        car.SceneObject.SetActive(true);
        car.UpdateTuning();
        yield return null;
        gm.car = car;
        player.canEnterInVehicle = true;
        gm.EnterExitVehicle();
        yield return null;

        car.Teleport(trigger.Position + Vector3.UnitY * 0.4f, trigger.EulerAngles.Y, null);
        while (gm.currentRaceEvent != race) yield return null;
        race.CheckoutRace();
        while (!(ui.eventPrep?.IsOpen ?? false)) yield return null;
        yield return Wait.Seconds(0.5f);
        ui.StartEvent();

        while (ui.countDown == null || !ui.countDown.IsOpen) yield return null;
        var countDown = ui.countDown as CountDownUI;
        if (stage == TownRacePreviews.Stage.Grid)
        {
            // the camera's sweep over the grid, before the numbers
            yield return Wait.Seconds(1.2f);
            Hold("the grid");
            yield break;
        }
        if (stage == TownRacePreviews.Stage.Countdown)
        {
            while (countDown != null && countDown.IsOpen && countDown.text?.Text != CountDownUI.Steps[1]) yield return null;
            yield return Wait.Seconds(0.3f);
            Hold("the countdown");
            yield break;
        }

        while (!race.raceHasStarted) yield return null;
        if (stage == TownRacePreviews.Stage.RaceLine)
        {
            // the player holds back on the grid while the field pulls away along the line
            yield return Wait.Seconds(3.5f);
            Hold("the field racing away along the race line");
            yield break;
        }

        // the player through every gate in order
        foreach (var cp in race.checkpoints)
        {
            // one move at a time: a teleport asked for while the last one runs is refused
            while (car.Body != null && gm.IsTeleporting(car.Body)) yield return null;
            car.Teleport(cp.Transform.Position + Vector3.UnitY * 0.4f, cp.Transform.EulerAngles.Y, null);
            yield return null;
            while (car.Body != null && gm.IsTeleporting(car.Body)) yield return null;
            var waited = 0f;
            while (!cp.playerHasPass && !race.raceHasFinished && waited < 3f)
            {
                waited += Time.DeltaTime;
                yield return null;
            }
            yield return null;
            yield return null;
        }
        while (!(ui.eventOver?.IsOpen ?? false)) yield return null;
        yield return Wait.Seconds(1f);
        reached = "the results";
        Log.Info("Race preview: the results");
    }
}
