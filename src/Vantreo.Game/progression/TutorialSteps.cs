/*
 * Polls the game manager and the player, and writes the outcome into the shared TutorialManager,
 * mainly its step and meetRequirement. Run sends steps 0 to 7 to Early and later ones to Late;
 * both test the current step, leave while its condition fails, and otherwise apply the step's
 * effects and call Advance. Code placed before a step's return therefore repeats on every look at
 * a waiting step, while code after it runs once, as the step ends. The order matters, since later
 * steps use what earlier ones set up, such as the car remembered in step 1.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The tutorial's step table: for the current step, whether the highlight may show and which control it points at,
/// whether the step is done, and what happens when it is. Steps 0 to 7 follow on within one tick as long as each is
/// done; from step 8 on one step is looked at per tick.
/// </summary>
public sealed class TutorialSteps
{
    /// <summary>How near the utility garage counts as being there.</summary>
    public const float UtilityGarageRange = 20f;
    /// <summary>After the job, a car further than this from the parking place is brought there.</summary>
    public const float CarSpawnRange = 60f;

    readonly TutorialManager t;
    /// <summary>
    /// Step 14 is looked at repeatedly until the player gets out, so this flag keeps its house
    /// reveal and map refresh to a single time.
    /// </summary>
    bool secondHouseShown;

    public TutorialSteps(TutorialManager tutorial) => t = tutorial;

    GameManager? Gm => t.Game;

    /// <summary>Runs the current step's test (and the following early steps while they advance).</summary>
    public void Run()
    {
        var gm = Gm;
        var player = gm?.player;
        if (gm == null || player == null) return;
        // Early returns true only after raising the step, so each pass moves forward and the loop
        // ends at step 8, at the end of the task list, or at the first unmet condition.
        while (t.step <= 7 && t.step < t.tasks.Count)
            if (!Early(gm, player)) break;
        // Tested after the loop, so a tick that completes step 7 also looks at step 8.
        if (t.step >= 8 && t.step < t.tasks.Count) Late(gm, player);
    }

    static bool InVehicle(PlayerControlls p) => p.condition == Player.Status.InVehicle;
    static bool OnFoot(PlayerControlls p) => p.condition == Player.Status.OnFoot;

    bool Dialog => Gm?.uIManager?.NotificationPanelsAreOn() ?? false;

    void Advance() => t.step++;

    void Say(string title, string text) => Gm?.uIManager?.notificationDialog?.AddNotification(title, text, "Ok");

    /// <summary>Shows a trigger's object, refreshes the map and queues its dialog.</summary>
    void Reveal(Component? trigger, string title, string text)
    {
        trigger?.SceneObject.SetActive(true);
        Gm?.minimap?.GetActiveIcons();
        Say(title, text);
    }

    void Restrict(bool enterExitWithheld)
    {
        // Without an input manager the request is dropped, not remembered for later.
        if (Gm?.inputManager is { } input) input.playerIsRestrictedToEnterTheVehicle = enterExitWithheld;
    }

    void SuppressReset(bool suppress)
    {
        if (Gm?.inputManager is { } input) input.ignoreResetVehicle = suppress;
    }

    bool NearUtilityGarage(PlayerControlls player)
    {
        // The property trigger's position is only the fallback for a missing utilityGarage; the
        // extra spots are tried whichever of the two was used.
        var at = t.utilityGarage ?? t.propertyTrigger?.Transform;
        if (at != null && Near(player, at)) return true;
        foreach (var spot in t.utilityGarageSpots)
            if (spot != null && Near(player, spot)) return true;
        return false;
    }

    static bool Near(PlayerControlls player, Transform at)
    {
        var d = player.Transform.Position - at.Position;
        // Height is dropped so that only ground distance counts: an offset of (12, 30, 16) becomes
        // (12, 0, 16), whose length of 20 is just within range.
        d.Y = 0f;
        return d.Length() <= UtilityGarageRange;
    }

    /// <summary>
    /// True means the step was completed and t.step raised, which lets Run try the next one at
    /// once; false leaves the step waiting.
    /// </summary>
    bool Early(GameManager gm, PlayerControlls player)
    {
        var ui = gm.uIManager;
        switch (t.step)
        {
            case 0:
                t.meetRequirement = true;
                if (!(OnFoot(player) && player.action == Player.Action.VehicleManagement)) return false;
                Say("Garage", "This is your garage, here you can buy, sell, and store the vehicles.\nEach house has a personal garage.");
                break;
            case 1:
                t.meetRequirement = true;
                if (!InVehicle(player)) return false;
                t.ownHouse?.Enable(false);
                // Remembers the car driven now, because step 9 clears gm.car; steps 8 and 9 brake
                // and hide this remembered one.
                t.cs = gm.car;
                gm.gameJobs?.Check();
                Reveal(t.raceEventTrigger, "First race",
                    "You can earn some <sprite name=money> money by doing races.\nLet's do a quick race.\n\nGo to the nearest race event!");
                break;
            case 2:
                t.meetRequirement = gm.currentRaceEvent != null;
                if (ui?.eventPrep?.IsOpen ?? false) t.i = 1;
                // Set before the test, so it is applied again on every look while the race is
                // awaited. No step lifts it until step 8.
                Restrict(true);
                if (!(InVehicle(player) && player.action == Player.Action.Race)) return false;
                break;
            case 3:
                t.meetRequirement = true;
                if (ui?.eventOver?.IsOpen ?? false) t.i = 1;
                // Step 2 ends while the action is Race and this needs None, so the pair detects a
                // race that began and then ended.
                if (!(InVehicle(player) && player.action == Player.Action.None)) return false;
                gm.gameJobs?.Check();
                Reveal(t.garageTrigger, "Upgrade the vehicle",
                    "Your vehicle needs some improvements, let's get it more power by installing a NOS system!\n\nLocate the Tuning shop using the minimap and drive there.");
                break;
            case 4:
                t.meetRequirement = true;
                if (t.minimapOpened || gm.garageTrigger != null) t.i = 1;
                if (!(InVehicle(player) && player.action == Player.Action.TuningGarage)) return false;
                break;
            case 5:
                t.meetRequirement = true;
                // A car that already has the upgrade passes steps 4 and 5 in one tick, then waits
                // at step 6 until the player leaves the tuning garage.
                if (!(InVehicle(player) && player.action == Player.Action.TuningGarage && gm.car != null && gm.car.nosUpgrade >= 1)) return false;
                break;
            case 6:
                t.meetRequirement = gm.garageTrigger != null;
                if (!(InVehicle(player) && player.action != Player.Action.TuningGarage)) return false;
                gm.gameJobs?.Check();
                // Hidden before Reveal, so that the map refresh inside it runs with this trigger
                // already off.
                t.garageTrigger?.SceneObject.SetActive(false);
                Reveal(t.gasStationTrigger, "Refill", "Great! Now you need to refill the fuel and NOS tank.\n\nFind a gas station using the minimap.");
                break;
            case 7:
                t.meetRequirement = GasStationManager.Instance?.stationTrigger != null;
                if (t.meetRequirement && Dialog) t.i = 1;
                if (!(InVehicle(player) && player.refill > 0)) return false;
                gm.gameJobs?.Check();
                t.propertyTrigger?.Enable(true);
                t.normalCarTrigger?.SceneObject.SetActive(false);
                t.LendVan();
                player.action = Player.Action.None;
                // Comes after the triggers are switched and the van is lent, so the refresh works
                // from the finished state.
                gm.minimap?.GetActiveIcons();
                Say("Earn some money",
                    "As you may know... nothing is free, so don't waste the time, go to the Utility Garage, get a van and do some work.\n\nLocate the Utility garage using the minimap and drive there.");
                break;
            // Reached only by a negative step; returning false ends Run's loop, which would
            // otherwise spin without advancing.
            default:
                return false;
        }
        Advance();
        return true;
    }

    void Late(GameManager gm, PlayerControlls player)
    {
        var ui = gm.uIManager;
        var job = t.jobTrigger?.jobSystem;
        switch (t.step)
        {
            case 8:
                t.meetRequirement = NearUtilityGarage(player);
                if (!t.meetRequirement) return;
                t.cs?.SetState(VehicleState.BrakeOnly);
                Restrict(false);
                break;
            case 9:
            {
                var near = NearUtilityGarage(player);
                t.meetRequirement = near;
                // Follows the player's distance on every look: on near the garage, off again when
                // driving away. Being on foot ends the step at any distance, and the flag is then
                // cleared.
                SuppressReset(near);
                if (!OnFoot(player)) return;
                SuppressReset(false);
                t.cs?.SceneObject.SetActive(false);
                // With no current car, step 10 has to wait until the utility vehicle becomes
                // gm.car.
                gm.car = null;
                Restrict(false);
                Say("Utility garage", "This building is used to store special vehicles that are used for different applications and jobs.");
                break;
            }
            case 10:
                t.meetRequirement = NearUtilityGarage(player);
                if (gm.vehicleSelectorTrigger != null) t.i = 0;
                if (player.action == Player.Action.VehicleManagement) t.i = 1;
                // The null test keeps an unset utilityVehicle from matching an absent car.
                if (gm.car == null || gm.car != t.utilityVehicle) return;
                Restrict(true);
                gm.gameJobs?.Check();
                t.propertyTrigger?.Enable(true);
                Reveal(t.jobTrigger, "Job", "This vehicle is used for jobs only so you can't do any races with it.\n\nLocate the Courier job using the minimap and drive there.");
                break;
            case 11:
                // Without the null test, a missing job trigger would equal "no current job" and
                // the step would pass at once.
                t.meetRequirement = job != null && gm.currentJobSystem == job;
                if (!t.meetRequirement) return;
                break;
            case 12:
                t.meetRequirement = job != null && gm.currentJobSystem == job;
                if (ui?.eventPrep?.IsOpen ?? false) t.i = 1;
                if (player.action != Player.Action.Job) return;
                break;
            case 13:
            {
                t.meetRequirement = gm.currentJobSystem == null;
                // Step 12 ended with the player's action at Job, so an empty currentJobSystem here
                // means that the job has been left.
                if (gm.currentJobSystem != null) return;
                var car = gm.car;
                car?.SetState(VehicleState.BrakeOnly);
                Restrict(false);
                // Measured in three dimensions, unlike Near, and strictly: a car 60 units away
                // stays where it is, one 61 away is moved to the spawn and takes its heading.
                if (car != null && t.tutorialCarSpawn is { } spawn && Vector3.Distance(car.Transform.Position, spawn.Position) > CarSpawnRange)
                    car.Teleport(spawn.Position, spawn.EulerAngles.Y, null);
                break;
            }
            case 14:
                t.meetRequirement = true;
                if (!secondHouseShown)
                {
                    secondHouseShown = true;
                    t.secondHouse?.Enable(true);
                    gm.minimap?.GetActiveIcons();
                }
                SuppressReset(true);
                if (!OnFoot(player)) return;
                SuppressReset(false);
                gm.car = null;
                // Neither step 15 nor step 16 changes this again, so it is still set when the last
                // step ends.
                Restrict(true);
                Say("Real estate", "You can buy and rent houses to generate passive income!\nThat's a good way to earn money, so let's do that!");
                break;
            case 15:
            {
                var house = t.secondHouse;
                // With no second house the step neither advances nor fails; it waits.
                if (house == null) return;
                t.meetRequirement = gm.houseTrigger == house;
                var panel = gm.houseManager;
                if ((panel?.IsOpen ?? false) && !house.owned)
                {
                    t.i = 1;
                    // The full price is added, not the shortfall: 1200 held against a price of
                    // 5000 asks for 5000 more. Once the balance covers the price, later looks skip
                    // this, and Refresh updates the panel that is already open.
                    if (player.GetPlayerMoneyAmount() < house.price)
                    {
                        player.AddMoney(house.price);
                        panel!.Refresh();
                    }
                }
                if (Dialog && !house.owned) t.i = 2;
                if (!house.owned) return;
                break;
            }
            case 16:
            {
                var house = t.secondHouse;
                if (house == null) return;
                t.meetRequirement = true;
                if ((gm.houseManager?.IsOpen ?? false) && house.owned && !house.rented) t.i = 0;
                if (Dialog) t.i = 1;
                if (!(house.owned && house.rented)) return;
                gm.houseManager?.Close();
                break;
            }
            default:
                return;
        }
        // Only cases that leave by break get here; each unmet condition has already returned.
        Advance();
    }

    /// <summary>Forgets what one run of the steps remembered (a new tutorial).</summary>
    public void Reset() => secondHouseShown = false;
}
