using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Places set up for a player to try by hand (and for the window tests that press the keys): on foot in front of the
/// cheapest house not yet owned, with the money to buy it; or at the wheel of the start car at a gas station's pumps
/// with half a tank. Each waits for the first loading screen, then leaves the rest to the keys and the mouse.
/// </summary>
public static class TownPlacePreviews
{
    /// <summary>What the house set-up adds to the wallet: more than any house of the town costs.</summary>
    public const int HouseMoney = 600000;

    [NamedScene("town-house")]
    public static IEnumerable<float> House(Scene scene) => Build(scene, false);

    [NamedScene("town-station")]
    public static IEnumerable<float> Station(Scene scene) => Build(scene, true);

    static IEnumerable<float> Build(Scene scene, bool station)
    {
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Place preview").AddComponent<PlacePreviewScript>(s =>
        {
            s.GM = gm;
            s.station = station;
        });
        yield return 1f;
    }
}

/// <summary>Puts the player at a house or at a station for <see cref="TownPlacePreviews"/>.</summary>
public class PlacePreviewScript : GameComponent
{
    public bool station;
    /// <summary>The house the player was put in front of.</summary>
    public HouseTrigger? house;

    protected override void OnStart() => StartRoutine(Play());

    IEnumerator Play()
    {
        var gm = Game;
        if (gm == null) yield break;
        while (!(gm.progressManager?.loaded ?? true) || (gm.uIManager?.loadingScreen?.IsOpen ?? false)) yield return null;
        var player = gm.player;
        if (player == null) yield break;
        // a player past the tutorial
        player.tutorial = true;
        if (gm.tutorialManager != null) gm.tutorialManager.doTutorial = false;

        if (!station)
        {
            foreach (var h in gm.gameJobs?.houses ?? [])
                if (!h.owned && h.price > 0 && (house == null || h.price < house.price)) house = h;
            if (house == null) yield break;
            player.AddMoney(TownPlacePreviews.HouseMoney);
            player.Teleport(house.Transform, true);
            Log.Info($"Place preview: in front of {house.HouseName} with {player.GetPlayerMoneyAmount()} in the wallet");
            yield break;
        }

        CarSystem? car = null;
        foreach (var v in Scene.FindComponents<VehicleInfo>(false))
            if (v.owned && v.carSystem != null && v.carSystem.SceneObject.ActiveInHierarchy) { car = v.carSystem; break; }
        GasStationTrigger? pumps = null;
        foreach (var g in Scene.FindComponents<GasStationTrigger>(false)) { pumps = g; break; }
        if (car == null || pumps == null) yield break;
        gm.car = car;
        player.canEnterInVehicle = true;
        gm.EnterExitVehicle();
        yield return null;
        var zone = pumps.Transform;
        car.Teleport(zone.Position + Vector3.UnitY * 0.4f, zone.EulerAngles.Y, null);
        while (GasStationManager.Instance?.stationTrigger == null) yield return null;
        if (car.fuel != null) car.fuel.amount = car.fuel.capacity * 0.5f;
        Log.Info($"Place preview: at the pumps with {car.fuel?.amount ?? 0f:0} of {car.fuel?.capacity ?? 0f:0} in the tank");
    }
}
