/*
 * Works out which context buttons the player is offered and how they look. For the action button,
 * Situation copies the scene's state into a plain struct, ActionButtonFor turns that into a look
 * without touching the scene, and UpdateActionButton applies the look to the button.
 * ContextButtons decides separately about entering, leaving and resetting, keeps the results in
 * public flags and shows or hides the matching buttons.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

public partial class InputManager
{
    /// <summary>The icons the action button can carry.</summary>
    public enum ActionIcon
    {
        /// <summary>
        /// A new value also needs a case in SpriteFor, otherwise the button keeps the picture it
        /// had before.
        /// </summary>
        None, Race, DragRace, TimeAttack, Drifting, Rally, OffRoadRace, Job, House, UtilityGarage, Garage, TuningGarage, CharacterManagement, Sleep, Refill,
    }

    /// <summary>Where the player is and what is open, as the action button sees it.</summary>
    public struct ActionSituation
    {
        public bool driving, owned;
        public Player.Action action;
        public bool canAccess, uiIsClose, dialogOpen, tutorialRunning;
        public int tutorialStep;
        /// <summary>
        /// An accepted race or job still counts as a zone; the accepted flag only hides the button.
        /// </summary>
        public bool raceZone, raceAccepted;
        public Activities.EventActivity raceKind;
        public bool jobZone, jobAccepted;
        /// <summary>
        /// canRefill means something only together with gasStation, and Situation sets both only
        /// while driving.
        /// </summary>
        public bool gasStation, canRefill;
        /// <summary>
        /// bed and characterManagement come from the same trigger, so at most one of them is true.
        /// </summary>
        public bool house, property, vehicleManagement, tuningGarage, bed, characterManagement;
    }

    /// <summary>What the action button shows.</summary>
    public readonly record struct ActionButtonLook(ActionIcon icon, bool highlight, bool enabled, bool shown)
    {
        public static readonly ActionButtonLook Hidden = new(ActionIcon.None, false, false, false);
    }

    /// <summary>The action-button table: the first row that matches decides.</summary>
    public static ActionButtonLook ActionButtonFor(in ActionSituation s)
    {
        var onFoot = !s.driving;
        // A matching row ends the search even when it hides the button: with an accepted race and
        // an open job in the same place, the button stays hidden and the job row is not reached.
        if (s.driving && s.owned && s.raceZone) return new(RaceIcon(s.raceKind), true, true, !s.raceAccepted);
        if (s.driving && s.owned && s.jobZone) return new(ActionIcon.Job, true, true, !s.jobAccepted);
        if (s.driving && s.owned && s.gasStation && s.canRefill) return new(ActionIcon.Refill, true, true, s.canAccess);
        // When the vehicle cannot be refilled the search ends here, so the garage rows below are
        // not considered at a station.
        if (s.driving && s.gasStation && !s.canRefill) return ActionButtonLook.Hidden;
        // The highlight invites the player to open something, so it goes out once property
        // management is the current action. House wins over property if both are set.
        if (onFoot && s.house) return new(ActionIcon.House, s.action != Player.Action.PropretyManagement, true, s.canAccess);
        if (onFoot && s.property) return new(ActionIcon.UtilityGarage, s.action != Player.Action.PropretyManagement, true, s.canAccess);
        // This row does not ask about driving, so it applies on foot and in a car. Before
        // entering, access decides whether the button works; inside, an open dialog or a running
        // tutorial blocks it.
        if (s.vehicleManagement)
        {
            var inside = s.action == Player.Action.VehicleManagement;
            return new(ActionIcon.Garage, !inside, inside ? !s.dialogOpen && !s.tutorialRunning : s.canAccess, true);
        }
        if (s.driving && s.owned && s.tuningGarage)
        {
            var inside = s.action == Player.Action.TuningGarage;
            // Step 5 of a running tutorial disables the button both inside and outside. Otherwise
            // it needs no open dialog when inside, and uiIsClose when outside.
            var enabled = s.tutorialRunning && s.tutorialStep == 5 ? false : inside ? !s.dialogOpen : s.uiIsClose;
            return new(ActionIcon.TuningGarage, !inside, enabled, true);
        }
        if (onFoot && s.bed) return new(ActionIcon.Sleep, true, true, s.canAccess);
        if (onFoot && s.characterManagement) return new(ActionIcon.CharacterManagement, s.action != Player.Action.CharacterManagement, true, true);
        return ActionButtonLook.Hidden;
    }

    /// <summary>
    /// A kind without its own icon gets the general race icon.
    /// </summary>
    static ActionIcon RaceIcon(Activities.EventActivity kind) => kind switch
    {
        Activities.EventActivity.DragRace => ActionIcon.DragRace,
        Activities.EventActivity.TimeAttack => ActionIcon.TimeAttack,
        Activities.EventActivity.Drifting => ActionIcon.Drifting,
        Activities.EventActivity.Rally => ActionIcon.Rally,
        Activities.EventActivity.OffRoadRace => ActionIcon.OffRoadRace,
        _ => ActionIcon.Race,
    };

    public Sprite? SpriteFor(ActionIcon icon) => icon switch
    {
        ActionIcon.Race => race,
        ActionIcon.DragRace => dragRace,
        ActionIcon.TimeAttack => timeAttack,
        ActionIcon.Drifting => drifting,
        ActionIcon.Rally => rally,
        ActionIcon.OffRoadRace => offRoadRace,
        ActionIcon.Job => job,
        ActionIcon.House => house,
        ActionIcon.UtilityGarage => utilityGarage,
        ActionIcon.Garage => garage,
        ActionIcon.TuningGarage => tuningGarage,
        ActionIcon.CharacterManagement => characterManagement,
        ActionIcon.Sleep => sleep,
        ActionIcon.Refill => refill,
        _ => null,
    };

    /// <summary>The action button's look this frame.</summary>
    public ActionButtonLook actionLook;

    /// <summary>Reads the scene into the action button's situation.</summary>
    public ActionSituation Situation(GameManager? gm, PlayerControlls? player, CarSystem? car, bool driving, bool uiIsClose)
    {
        // driving must only be true when car is not null, because the ownership is then read from
        // it directly.
        var s = new ActionSituation
        {
            driving = driving,
            owned = driving && car!.owned,
            action = player?.action ?? Player.Action.None,
            canAccess = canAccess,
            uiIsClose = uiIsClose,
        };
        // Without a game manager all place flags stay false, so no row of the table matches and
        // the button is hidden.
        if (gm == null) return s;
        s.dialogOpen = gm.uIManager?.notificationDialog?.IsOpen ?? false;
        s.tutorialRunning = gm.tutorialManager?.doTutorial ?? false;
        s.tutorialStep = gm.tutorialManager?.step ?? 0;
        if (gm.currentRaceEvent is { } r) { s.raceZone = true; s.raceAccepted = r.accepted; s.raceKind = r.activity; }
        if (gm.currentJobSystem is { } j) { s.jobZone = true; s.jobAccepted = j.accepted; }
        if (driving && GasStationManager.Instance is { stationTrigger: not null } g) { s.gasStation = true; s.canRefill = g.VehicleCanBeRefilled(); }
        s.house = gm.houseTrigger != null;
        s.property = gm.propertyTrigger != null;
        s.vehicleManagement = gm.vehicleSelectorTrigger != null;
        s.tuningGarage = gm.garageTrigger != null;
        // One trigger stands for two places: sleepTrigger decides whether it is the bed or
        // character management.
        if (gm.characterManagementTrigger is { } c) { s.bed = c.sleepTrigger; s.characterManagement = !c.sleepTrigger; }
        return s;
    }

    void UpdateActionButton(GameManager? gm, PlayerControlls? player, CarSystem? car, bool driving, bool uiIsClose)
    {
        var s = Situation(gm, player, car, driving, uiIsClose);
        // Stored before the button is checked for null, so actionLook is up to date even when
        // there is no button.
        actionLook = ActionButtonFor(s);
        var b = actionButton;
        if (b == null) return;
        if (b.Image != null)
        {
            var sprite = SpriteFor(actionLook.icon);
            // A hidden look has no sprite, so the old picture stays. Otherwise all three state
            // sprites change with the image, and only when the icon is a different one.
            if (sprite != null && b.normal != sprite) { b.normal = b.pressed = b.disabled = sprite; b.Image.Sprite = sprite; }
            b.Image.Material = actionLook.highlight ? highlightMaterial : null;
        }
        b.State = actionLook.enabled ? KestButtonState.Normal : KestButtonState.Disabled;
        b.SceneObject.SetActive(actionLook.shown);
    }

    /// <summary>Leaving, entering and resetting are allowed this frame.</summary>
    public bool canLeave, canEnter, canReset;

    void ContextButtons(GameManager? gm, PlayerControlls? player, CarSystem? car, bool driving)
    {
        // Cleared first, so each path below that grants nothing leaves the player unable to enter,
        // leave or reset.
        canLeave = canEnter = canReset = false;
        if (gm != null && player != null)
        {
            if (driving)
            {
                // Resetting in a race needs a started, unfinished race and a checkpoint index
                // above 0: at index 0 it is refused, at 1 it is allowed.
                if (player.action == Player.Action.Race && gm.currentRaceEvent is { } r)
                    canReset = r.raceHasStarted && r.currentCheckpoint > 0 && !r.raceHasFinished;
                else if (player.action == Player.Action.Job && gm.currentJobSystem is { } j)
                    canReset = j.jobStatus == Job.Status.Started;
                else if (gm.garageTrigger == null)
                {
                    canReset = player.action == Player.Action.None;
                    // The car must be almost still and the pedals nearly free: throttle 0.05 with
                    // brakes 0.06 gives 0.11 and already prevents leaving.
                    canLeave = player.action == Player.Action.None && player.canEnterInVehicle && car!.speed < 1f
                        && throttle + brakes < 0.1f && !playerIsRestrictedToEnterTheVehicle;
                }
            }
            else if (car != null && player.condition == Player.Status.OnFoot)
            {
                canEnter = player.canEnterInVehicle && player.action == Player.Action.None && !playerIsRestrictedToEnterTheVehicle;
            }
        }
        if (enterExitButton != null)
        {
            // One button does both jobs; canEnter and canLeave are set in opposite branches, so
            // they are not true together.
            enterExitButton.SceneObject.SetActive(canEnter || canLeave);
            var icon = driving ? exitSprite : enterSprite;
            if (icon != null && enterExitButton.normal != icon)
            {
                enterExitButton.normal = enterExitButton.pressed = enterExitButton.disabled = icon;
                if (enterExitButton.Image != null) enterExitButton.Image.Sprite = icon;
            }
            // The opposite of the icon's role: entering is highlighted on foot, leaving is shown
            // plain.
            if (enterExitButton.Image != null) enterExitButton.Image.Material = driving ? null : highlightMaterial;
        }
        headlightsButton?.SceneObject.SetActive(driving);
        // ignoreResetVehicle hides only the button; canReset keeps its value for other readers.
        resetVehicleButton?.SceneObject.SetActive(canReset && !ignoreResetVehicle);
    }
}
