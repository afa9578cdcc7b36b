using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The start menu in a given state, for looking at the interface (screenshots): with a dialog up, with a money notice
/// sliding in, with the loading screen up, or with play pressed so the loading screen covers the town's load.
/// </summary>
public static class MainMenuPreviews
{
    [NamedScene("menu-dialog")]
    public static IEnumerable<float> Dialog(Scene scene) => Build(scene, menu =>
        menu.notificationDialog?.AddNotification("Vehicle store", "Do you want to buy this vehicle for <color=#FFD400>" +
            UiUtilities.ConvertToUnit(48500f) + "</color>?", "Buy", "Cancel", null));

    [NamedScene("menu-notice")]
    public static IEnumerable<float> Notice(Scene scene) => Build(scene, menu =>
    {
        var canvas = scene.FindObject("OverlayCanvas");
        if (canvas == null) return;
        var pop = UiPanels.Notice(canvas);
        var ui = canvas.AddComponent<UIManager>(u => u.popNotification = pop);
        ui.MoneyNotification(2500, "Job reward.");
    });

    [NamedScene("menu-loading")]
    public static IEnumerable<float> Loading(Scene scene) => Build(scene, menu => menu.ls?.ShowOnlyTheLoadingScreen(false));

    [NamedScene("menu-play")]
    public static IEnumerable<float> Play(Scene scene) => Build(scene, menu => menu.LoadMap(MainMenuScene.TownScene));

    static IEnumerable<float> Build(Scene scene, Action<MainMenu> then)
    {
        MainMenu? menu = null;
        foreach (var p in MainMenuScene.Build(scene)) yield return p * 0.9f;
        menu = scene.FindComponent<MainMenu>(true);
        if (menu == null) yield break;
        // once the scene runs, so the panels have closed themselves first
        scene.CreateObject("Preview").AddComponent<MainMenuPreviewStarter>(s => s.action = () => then(menu));
        yield return 1f;
    }
}
