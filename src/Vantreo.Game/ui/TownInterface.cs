using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town's interface step: the controls' canvas becomes the HUD canvas with its texts, the panels canvas goes
/// between it and the overlay with the menu and the settings screen, and the UI manager gets the menu button.
/// Later screens are built on <see cref="UIManager"/>'s panels canvas the same way (see <see cref="UIManager"/>).
/// </summary>
public static class TownInterface
{
    public static Canvas Add(Scene scene, UIManager ui, Canvas controls, TextManager texts, InputManager input, SettingMenu settings)
    {
        HudTexts.Build(controls, ui, texts);
        ui.menuButton = input.menuButton;
        ui.UiFade = input.highlightMaterial;
        var panels = UiPanels.PanelsCanvas(scene);
        ui.panelsCanvas = panels;
        MenuScreens.Build(panels.SceneObject, ui);
        return panels;
    }
}
