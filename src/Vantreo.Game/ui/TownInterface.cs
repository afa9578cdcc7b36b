using System.Numerics;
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
        var ui = r.ui;
        var settings = r.settings;
        if (ui?.settingsPanel is not SettingsPanel panel || settings == null) return;
        var holder = settings.Transform.Parent?.SceneObject ?? settings.SceneObject;
        var pc = holder.AddComponent<PcSettings>(p =>
        {
            p.settings = settings;
            p.inputManager = r.input;
            p.GM = r.gm;
        });
        settings.pcSettings = pc;
        if (r.overlay != null)
        {
            var rect = UiPanels.Rect(r.overlay, "Frame times", new Vector2(0f, 0f), new Vector2(360f, 44f), new Vector2(12f, 8f), new Vector2(0f, 0f));
            UiPanels.Image(rect, UiPanels.Shade).RaycastTarget = false;
            pc.frameTimeText = UiPanels.Text(rect.SceneObject, "Text", "", 28f);
            pc.frameTimeObject = rect.SceneObject;
            rect.SceneObject.SetActive(false);
        }
        var rebinder = holder.AddComponent<KeyRebinder>();
        ui.keyRebinder = rebinder;
        SettingsPages.Build(panel, settings, pc, rebinder);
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
