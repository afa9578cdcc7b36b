using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Wires the tutorial into the built town: the places and the van it leads through (by the ids in its data), the
/// parking place near the second house where the cars are left, and the on-screen controls its targets name.
/// </summary>
public static class TownTutorial
{
    public static void Wire(TownWorld world, GameManager gm, TutorialData? data = null)
    {
        var t = gm.tutorialManager;
        if (t == null) return;
        data ??= TutorialData.Load();
        t.GM = gm;
        t.tasks = TutorialPanels.Tasks(data, gm.minimap?.gameIcons);

        T? At<T>(string id, string what) where T : Component
        {
            var place = world.Place(id) ?? world.races.GetValueOrDefault(id) ?? world.jobs.GetValueOrDefault(id);
            var c = place?.SceneObject.GetComponentInChildren<T>(true);
            if (c == null) Log.Warning($"Tutorial data: no {what} '{id}' in the town.");
            return c;
        }

        t.raceEventTrigger = At<RaceEvent>(data.race, "race")?.raceEventTrigger;
        t.garageTrigger = At<GarageTrigger>(data.tuningGarage, "tuning shop");
        t.gasStationTrigger = At<GasStationTrigger>(data.gasStation, "gas station");
        t.propertyTrigger = At<PropertyTrigger>(data.utilityGarage, "utility garage");
        t.utilityGarage = world.Place(data.utilityGarage);
        t.utilityGarageSpots.Clear();
        if (t.utilityGarage != null)
        {
            // the garage is a big building: its store entrance and the store's player point count as being there too
            if (t.utilityGarage.Find("playerPoint") is { } point) t.utilityGarageSpots.Add(point);
            foreach (var e in t.utilityGarage.SceneObject.GetComponentsInChildren<VehicleSelectorTrigger>(true)) t.utilityGarageSpots.Add(e.Transform);
        }
        t.normalCarTrigger = world.Place(data.vehicleStore)?.SceneObject.GetComponentInChildren<VehicleSelectorTrigger>(true);
        t.jobTrigger = At<JobSystem>(data.job, "job")?.jobTrigger;
        t.secondHouse = At<HouseTrigger>(data.secondHouse, "house");
        // a new game's home: the first house marked owned
        if (world.layout?.places.FirstOrDefault(p => p.place.kind == "house" && p.place.owned) is { } start) t.ownHouse = At<HouseTrigger>(start.place.id, "house");
        var van = TownGameSetup.VehicleIdPrefix + data.utilityVehicle;
        t.utilityVehicle = world.Scene.FindComponents<VehicleInfo>(true).FirstOrDefault(v => v.SceneObject.GetComponent<SaveableEntity>()?.Id == van)?.carSystem;
        if (t.utilityVehicle == null) Log.Warning($"Tutorial data: no vehicle '{data.utilityVehicle}'.");
        t.tutorialCarSpawn = NearestParking(world, world.Point(data.secondHouse, "spawnPoint") ?? world.Place(data.secondHouse));
        t.findTarget = Targets(gm);
    }

    static Transform? NearestParking(TownWorld world, Transform? near)
    {
        if (near == null) return null;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var p in world.parkingSpots)
        {
            var d = Vector3.DistanceSquared(p.Position, near.Position);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    /// <summary>The target names of the tutorial's data, each to its control (looked up when asked: some screens come later).</summary>
    public static Func<string, UiRect?> Targets(GameManager gm) => name =>
    {
        var input = gm.inputManager;
        var ui = gm.uIManager;
        Component? c = name switch
        {
            "actionButton" => input?.actionButton,
            "enterExitButton" => input?.enterExitButton,
            "mapButton" => input?.mapButton,
            "eventStart" => (ui?.eventPrep as EventPrepUI)?.start,
            "eventClose" => (ui?.eventOver as EventOverUI)?.close,
            "nosBuy" => gm.VehicleTuningManager?.nos.buyUpgradeButton,
            "dialogConfirm" => ui?.notificationDialog?.confirm,
            "houseBuy" => gm.houseManager?.buy,
            "houseRent" => gm.houseManager?.rentHome,
            "storeDrive" => StoreDrive(gm),
            _ => null,
        };
        return c?.SceneObject.GetComponent<UiRect>();
    };

    // the store's card button that drives the shown vehicle out (buys or takes it first when it is not owned)
    static Component? StoreDrive(GameManager gm) => gm.uIManager?.vehicleStats?.button2;
}
