/*
 * Registers three named scenes that build the town and then open the tuning garage on a different
 * tab. Each passes its own last steps to Build, which loads the town and leaves a starter object
 * whose action calls Enter. Enter seats the player in an owned car, opens the garage and only then
 * runs those steps.
 */
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The town with the player in the tuning garage, on each of its three tabs, for looking at it (screenshots).</summary>
public static class TuningGaragePreviews
{
    [NamedScene("town-tuning")]
    public static IEnumerable<float> Performance(Scene scene) => Build(scene, t => { t.UpgradeEngine(); t.UpgradeTurbo(); });

    /// <summary>
    /// Tab and rim numbers count from 0, so this opens the second tab and shows the button labelled
    /// RIM 3.
    /// </summary>
    [NamedScene("town-tuning-wheels")]
    public static IEnumerable<float> Wheels(Scene scene) => Build(scene, t => { t.TogglePanel(1); t.ShowWheels(2); });

    /// <summary>
    /// The slot is picked before the sliders are set; 9, 1, 1 is also the palette's third choice.
    /// </summary>
    [NamedScene("town-tuning-paint")]
    public static IEnumerable<float> Paint(Scene scene) => Build(scene, t => { t.TogglePanel(2); t.SetColorID(0); t.SetSliders(9f, 1f, 1f); });

    static IEnumerable<float> Build(Scene scene, Action<VehicleTuningManager> then)
    {
        // The town's progress is squeezed into the first 95 percent, leaving the rest for the
        // final step.
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Preview").AddComponent<TownPanelPreviewStarter>(s =>
        {
            s.GM = gm;
            s.action = g => Enter(scene, g, then);
        });
        yield return 1f;
    }

    static void Enter(Scene scene, GameManager gm, Action<VehicleTuningManager> then)
    {
        var player = gm.player;
        CarSystem? car = null;
        foreach (var v in scene.FindComponents<VehicleInfo>(false))
            if (v.owned && v.carSystem != null && v.carSystem.SceneObject.ActiveInHierarchy) { car = v.carSystem; break; }
        var zone = scene.FindComponent<GarageTrigger>(true);
        // Needs a player, an active owned car and a garage zone; if one is missing, the town is
        // left as it is.
        if (player == null || car == null || zone == null) return;
        gm.car = car;
        player.canEnterInVehicle = true;
        gm.EnterExitVehicle();
        player.SetMoney(500000);
        // The zone is set before ToggleGarage so the garage opens with it in place.
        gm.garageTrigger = zone;
        gm.ToggleGarage();
        if (gm.VehicleTuningManager is { } t) then(t);
    }
}
