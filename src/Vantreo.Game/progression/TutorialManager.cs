using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The first-run tutorial: a new player is led from the garage through a race, the tuning shop, a gas station, the
/// utility garage with a courier job, to buying and letting a second house. The header shows the task of the step
/// (icon and text) and a frame highlights the control to use; the steps themselves are <see cref="TutorialSteps"/>.
/// While it runs (<see cref="doTutorial"/>) the rest of the game holds back: world triggers show only when a step
/// reveals them, nothing is saved, notices wait. A player with 100 s of play or a finished tutorial never sees it.
/// </summary>
[FrameOrder(GameFrameOrder.Hud)]
public class TutorialManager : GameComponent
{
    public const float StepPeriod = 0.3f;
    /// <summary>Play time after which a game counts as a returning player's.</summary>
    public const float ReturningPlayerSeconds = 100f;
    /// <summary>The highlight frame is this much wider and taller than its control.</summary>
    public const float HighlightMargin = 20f;

    public const string WelcomeTitle = "Hello!";
    public const string WelcomeText = "Welcome to Vantreo!\nLet's do a little tutorial to get you familiarized with the game's features.\n\nFirst of all, you need to get in the car, please walk to the garage, which is located in front of your house.";

    /// <summary>One step's task: the header's icon and text and the controls the frame may point at.</summary>
    public sealed class TutorialTask
    {
        public Sprite? icon;
        public string description = "";
        /// <summary>Control names (see <see cref="TutorialData.Targets"/>), resolved through <see cref="findTarget"/>.</summary>
        public List<string> target = new();
    }

    public List<TutorialTask> tasks = new();
    /// <summary>The current step, 0 to 16.</summary>
    public int step;
    /// <summary>Index into the current task's targets of the control to highlight.</summary>
    public int i;
    /// <summary>The highlight may show this tick.</summary>
    public bool meetRequirement;
    public bool action;

    public SceneObject? tutorialHeader;
    public UiImage? tutorialImage;
    public UiText? tutorialText;
    public UiRect? highlight;

    /// <summary>True while the tutorial runs.</summary>
    public bool doTutorial;
    /// <summary>The big map was opened during the shop step (the frame moves on from the map button).</summary>
    public bool minimapOpened;
    /// <summary>True once the loaded game has been looked at (the tutorial started or was found not needed).</summary>
    public bool playerChecked;

    public HouseTrigger? ownHouse, secondHouse;
    public RaceEventTrigger? raceEventTrigger;
    public GarageTrigger? garageTrigger;
    public GasStationTrigger? gasStationTrigger;
    public PropertyTrigger? propertyTrigger;
    public VehicleSelectorTrigger? normalCarTrigger;
    public JobTrigger? jobTrigger;
    /// <summary>The player's first car, remembered when the player first sits in it.</summary>
    public CarSystem? cs;
    /// <summary>The van of the utility garage.</summary>
    public CarSystem? utilityVehicle;
    /// <summary>Where the first car is parked at the end (and the van waits after the job).</summary>
    public Transform? tutorialCarSpawn;
    /// <summary>Where the utility garage stands (the 20-unit steps measure from here).</summary>
    public Transform? utilityGarage;
    /// <summary>Its other spots that count as being there: the store entrance and where the store puts the player.</summary>
    public List<Transform> utilityGarageSpots = new();

    /// <summary>The on-screen control of a target name, or null when there is none (yet).</summary>
    public Func<string, UiRect?>? findTarget;

    /// <summary>The van was lent for the job (the player did not own it): it goes back at the end.</summary>
    public bool vanLent;

    RepeatingTimer? repeating;
    readonly TutorialSteps steps;

    public TutorialManager() => steps = new TutorialSteps(this);

    /// <summary>The tutorial runs, or the game being loaded has not been looked at yet (a new game's tutorial comes first).</summary>
    public bool RunningOrPending => doTutorial || (!playerChecked && Game?.progressManager != null);

    protected override void OnCreate()
    {
        tutorialHeader?.SetActive(false);
        highlight?.SceneObject.SetActive(false);
        StartRoutine(CheckPlayer());
    }

    IEnumerator CheckPlayer()
    {
        while (!(Game?.progressManager?.loaded ?? false)) yield return null;
        var gm = Game;
        var player = gm?.player;
        playerChecked = true;
        // without authored tasks there is nothing to lead through
        if (player == null || player.timePlayed >= ReturningPlayerSeconds || player.tutorial || tasks.Count == 0)
        {
            doTutorial = false;
            yield break;
        }
        doTutorial = true;
        step = 0;
        repeating = Repeat(DoTutorialSteps, StepPeriod, StepPeriod);
        gm!.uIManager?.notificationDialog?.AddNotification(WelcomeTitle, WelcomeText, "Ok");
        gm.gameJobs?.Check();
        ownHouse?.Enable(true);
        gm.minimap?.GetActiveIcons();
    }

    /// <summary>One tick of the steps (every 0.3 s while the tutorial runs).</summary>
    public void DoTutorialSteps()
    {
        if (!doTutorial || step >= tasks.Count)
        {
            if (doTutorial) End();
            return;
        }
        tutorialHeader?.SetActive(true);
        meetRequirement = false;
        i = 0;
        steps.Run();
        if (step < tasks.Count) DisplayTask();
        else End();
    }

    void DisplayTask()
    {
        var task = tasks[step];
        if (tutorialImage != null)
        {
            tutorialImage.Sprite = task.icon;
            tutorialImage.Enabled = task.icon != null;
        }
        if (tutorialText != null) tutorialText.Text = "<size=25>" + task.description;
    }

    /// <summary>The utility garage's van is the player's to drive out for the job (a new player cannot buy one yet).</summary>
    public void LendVan()
    {
        if (utilityVehicle == null || utilityVehicle.owned) return;
        utilityVehicle.owned = true;
        vanLent = true;
    }

    /// <summary>The end: the first car parked at <see cref="tutorialCarSpawn"/>, the van put away, every trigger back and the game saved.</summary>
    public void End()
    {
        repeating?.Cancel();
        repeating = null;
        doTutorial = false;
        var gm = Game;
        if (gm?.player != null) gm.player.tutorial = true;
        tutorialHeader?.SetActive(false);
        highlight?.SceneObject.SetActive(false);
        if (gm?.inputManager != null)
        {
            gm.inputManager.playerIsRestrictedToEnterTheVehicle = false;
            gm.inputManager.ignoreResetVehicle = false;
        }
        if (utilityVehicle != null && utilityVehicle != cs)
        {
            utilityVehicle.SetState(VehicleState.None);
            utilityVehicle.SceneObject.SetActive(false);
            if (vanLent) utilityVehicle.owned = false;
            vanLent = false;
        }
        if (cs != null)
        {
            cs.SetState(VehicleState.None);
            cs.SceneObject.SetActive(true);
            if (tutorialCarSpawn != null) cs.Teleport(tutorialCarSpawn.Position, tutorialCarSpawn.EulerAngles.Y, null);
        }
        if (gm?.player != null) gm.player.action = Player.Action.None;
        gm?.ClearTriggers();
        gm?.gameJobs?.Check();
        gm?.inputManager?.CheckPlayerInput();
        gm?.progressManager?.SaveGame();
    }

    protected override void OnLateFrame()
    {
        var gm = Game;
        // only a look at the map while looking for the shop counts: one taken earlier (a fast travel to the race) left
        // the shop step with nothing framed until the shop itself
        if (doTutorial && step == 4 && (gm?.minimap?.bigMap ?? false)) minimapOpened = true;
        UpdateHighlight(gm);
    }

    void UpdateHighlight(GameManager? gm)
    {
        if (highlight == null) return;
        var target = CurrentTarget(gm);
        var show = target != null && meetRequirement && target.SceneObject.ActiveInHierarchy;
        if (show) Frame(target!);
        if (highlight.SceneObject.ActiveSelf != show) highlight.SceneObject.SetActive(show);
    }

    /// <summary>The control the frame points at now, or null (tutorial over, no targets, loading screen up).</summary>
    public UiRect? CurrentTarget(GameManager? gm = null)
    {
        gm ??= Game;
        if (!doTutorial || step < 0 || step >= tasks.Count) return null;
        if (gm?.uIManager?.loadingScreen?.IsOpen ?? false) return null;
        var names = tasks[step].target;
        if (names.Count == 0 || findTarget == null) return null;
        return findTarget(names[Math.Clamp(i, 0, names.Count - 1)]);
    }

    /// <summary>The control the frame shows on now (null while it is hidden).</summary>
    public UiRect? HighlightedTarget => highlight != null && highlight.SceneObject.ActiveSelf ? CurrentTarget() : null;

    // the frame lies on another canvas than most controls: the target's corners go through the screen
    void Frame(UiRect target)
    {
        var canvas = highlight!.Canvas;
        var from = target.Canvas;
        if (canvas == null || from == null) return;
        var b = target.CanvasBounds;
        var a = canvas.ScreenToCanvas(from.CanvasToScreen(b.Min));
        var c = canvas.ScreenToCanvas(from.CanvasToScreen(b.Max));
        var min = Vector2.Min(a, c);
        var size = Vector2.Abs(c - a) + new Vector2(HighlightMargin, HighlightMargin);
        highlight.AnchorMin = highlight.AnchorMax = Vector2.Zero;
        highlight.Pivot = new Vector2(0.5f, 0.5f);
        highlight.AnchoredPosition = min + Vector2.Abs(c - a) * 0.5f;
        highlight.SizeDelta = size;
    }
}
