using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town with the interface in a given state, for looking at it (screenshots): the menu, each settings page, and
/// the player seated in the start car driving off. Each waits for the first loading screen to go first.
/// </summary>
public static class TownPanelPreviews
{
    [NamedScene("town-menu")]
    public static IEnumerable<float> Menu(Scene scene) => Build(scene, gm => gm.uIManager?.ToggleMenu());

    [NamedScene("town-settings")]
    public static IEnumerable<float> Settings(Scene scene) => Build(scene, gm => SettingsPage(gm, 0));

    [NamedScene("town-settings-pc")]
    public static IEnumerable<float> SettingsPc(Scene scene) => Build(scene, gm => SettingsPage(gm, 1));

    [NamedScene("town-settings-controls")]
    public static IEnumerable<float> SettingsControls(Scene scene) => Build(scene, gm => SettingsPage(gm, 2));

    [NamedScene("town-driving")]
    public static IEnumerable<float> Driving(Scene scene) => Build(scene, gm =>
    {
        var player = gm.player;
        CarSystem? car = null;
        foreach (var v in scene.FindComponents<VehicleInfo>(false))
            if (v.owned && v.carSystem != null && v.carSystem.SceneObject.ActiveInHierarchy) { car = v.carSystem; break; }
        if (player == null || car == null) return;
        gm.car = car;
        player.canEnterInVehicle = true;
        gm.EnterExitVehicle();
    }, drive: true);

    static void SettingsPage(GameManager gm, int page)
    {
        var ui = gm.uIManager;
        if (ui == null) return;
        // from the menu, as the player gets there
        ui.ToggleMenu();
        ui.ToggleSettings();
        (ui.settingsPanel as SettingsPanel)?.ShowPage(page);
    }

    static IEnumerable<float> Build(Scene scene, Action<GameManager> then, bool drive = false)
    {
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Preview").AddComponent<TownPanelPreviewStarter>(s =>
        {
            s.GM = gm;
            s.action = then;
            s.drive = drive;
        });
        yield return 1f;
    }
}
