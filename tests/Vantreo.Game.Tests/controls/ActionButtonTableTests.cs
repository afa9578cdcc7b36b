/*
 * Tests the rule that turns the player's situation into the look of the action button. Rows builds
 * a table of situations, each with the icon, highlight, enabled and shown values it must give, and
 * the single theory runs ActionButtonFor on each one. Situations are checked in a fixed order and
 * the first match wins, so several rows set two zones at once to pin which comes first.
 */
using static Vantreo.Game.InputManager;

namespace Vantreo.Game.Tests.Controls;

public sealed class ActionButtonTableTests
{
    public static TheoryData<string, ActionSituation, ActionButtonLook> Rows()
    {
        var d = new TheoryData<string, ActionSituation, ActionButtonLook>();
        // The two starting points, in a car and on foot, have access and no panel open. Each row
        // copies one and changes just what it tests, so editing a value here affects all rows
        // built on it.
        var driving = new ActionSituation { driving = true, owned = true, canAccess = true, uiIsClose = true };
        var foot = new ActionSituation { canAccess = true, uiIsClose = true };
        // The flags after the icon are highlight, enabled and shown, in that order.
        void Row(string name, ActionSituation s, ActionIcon icon, bool highlight, bool enabled, bool shown) => d.Add(name, s, new ActionButtonLook(icon, highlight, enabled, shown));

        Row("drift event", driving with { raceZone = true, raceKind = Activities.EventActivity.Drifting }, ActionIcon.Drifting, true, true, true);
        // An accepted race keeps its icon and state and merely hides the button.
        Row("accepted race hides", driving with { raceZone = true, raceAccepted = true, raceKind = Activities.EventActivity.Rally }, ActionIcon.Rally, true, true, false);
        // Both zones are set, and the race wins.
        Row("race before job", driving with { raceZone = true, jobZone = true }, ActionIcon.Race, true, true, true);
        Row("job", driving with { jobZone = true }, ActionIcon.Job, true, true, true);
        Row("accepted job hides", driving with { jobZone = true, jobAccepted = true }, ActionIcon.Job, true, true, false);
        Row("not owned in a job zone", driving with { owned = false, jobZone = true }, ActionIcon.None, false, false, false);
        Row("refill", driving with { gasStation = true, canRefill = true }, ActionIcon.Refill, true, true, true);
        Row("refill behind a panel", driving with { gasStation = true, canRefill = true, canAccess = false }, ActionIcon.Refill, true, true, false);
        // With canRefill unset the gas station still matches and gives an empty button, so the
        // tuning garage, also set, is not reached.
        Row("full tank hides", driving with { gasStation = true, tuningGarage = true }, ActionIcon.None, false, false, false);
        Row("house", foot with { house = true }, ActionIcon.House, true, true, true);
        // Once its screen is open, the button stays usable but loses its highlight; the showroom,
        // garage and wardrobe rows follow the same pattern.
        Row("house screen open", foot with { house = true, action = Player.Action.PropretyManagement }, ActionIcon.House, false, true, true);
        Row("house only on foot", driving with { house = true }, ActionIcon.None, false, false, false);
        Row("property", foot with { property = true, canAccess = false }, ActionIcon.UtilityGarage, true, true, false);
        // Lack of access has a different effect per place: here the button stays visible but
        // disabled, for the property it is hidden, and for the wardrobe it changes nothing.
        Row("showroom entrance", foot with { vehicleManagement = true, canAccess = false }, ActionIcon.Garage, true, false, true);
        Row("in the showroom", foot with { vehicleManagement = true, action = Player.Action.VehicleManagement }, ActionIcon.Garage, false, true, true);
        // Inside the showroom a dialog or a running tutorial disables the button, so the player
        // can't leave halfway through either.
        Row("showroom dialog", foot with { vehicleManagement = true, action = Player.Action.VehicleManagement, dialogOpen = true }, ActionIcon.Garage, false, false, true);
        Row("showroom tutorial", foot with { vehicleManagement = true, action = Player.Action.VehicleManagement, tutorialRunning = true }, ActionIcon.Garage, false, false, true);
        Row("tuning entrance", driving with { tuningGarage = true }, ActionIcon.TuningGarage, true, true, true);
        // An open panel blocks entering the garage but not leaving it, as the "in the garage" row
        // shows with the same uiIsClose value.
        Row("tuning behind a panel", driving with { tuningGarage = true, uiIsClose = false }, ActionIcon.TuningGarage, true, false, true);
        // No panel is open here, so it is the tutorial at step 5 that disables the entrance.
        Row("tutorial step 5", driving with { tuningGarage = true, tutorialRunning = true, tutorialStep = 5 }, ActionIcon.TuningGarage, true, false, true);
        Row("in the garage", driving with { tuningGarage = true, action = Player.Action.TuningGarage, uiIsClose = false }, ActionIcon.TuningGarage, false, true, true);
        Row("garage dialog", driving with { tuningGarage = true, action = Player.Action.TuningGarage, dialogOpen = true }, ActionIcon.TuningGarage, false, false, true);
        Row("bed", foot with { bed = true }, ActionIcon.Sleep, true, true, true);
        Row("wardrobe", foot with { characterManagement = true, canAccess = false }, ActionIcon.CharacterManagement, true, true, true);
        Row("wardrobe open", foot with { characterManagement = true, action = Player.Action.CharacterManagement }, ActionIcon.CharacterManagement, false, true, true);
        Row("nothing", foot, ActionIcon.None, false, false, false);
        return d;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_matching_row_decides(string situation, ActionSituation s, ActionButtonLook expected)
    {
        // Compares the whole look at once; the situation name serves just to identify the failing
        // row.
        Assert.True(expected == ActionButtonFor(s), $"{situation}: got {ActionButtonFor(s)}");
    }
}
