using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The interface steps of the composition root: the panels canvas between the HUD and the overlay with the menu and
/// the settings screen, and the HUD canvas made of the controls' canvas with its texts and the menu button.
/// Later screens are built on <see cref="UIManager.panelsCanvas"/> the same way (see <see cref="UIManager"/>).
/// </summary>
public static class TownInterface
{
    public static Canvas AddPanels(Scene scene, UIManager ui)
    {
        var panels = UiPanels.PanelsCanvas(scene);
        ui.panelsCanvas = panels;
        MenuScreens.Build(panels.SceneObject, ui);
        return panels;
    }

    /// <summary>The settings screen's pages on the settings and their owners; call once the settings exist.</summary>
    public static void AddSettingsPages(GameRoot r)
    {
    }

    /// <summary>The controls' canvas becomes the HUD canvas; call once the controls are built.</summary>
    public static void AddHud(Canvas controls, GameRoot r)
    {
        var ui = r.ui;
        if (ui == null) return;
        if (r.texts != null) HudTexts.Build(controls, ui, r.texts);
        else ui.mainCanvas = controls.SceneObject;
        ui.menuButton = r.input?.menuButton;
        ui.UiFade = r.input?.highlightMaterial;
    }
}
