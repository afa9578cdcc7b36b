/*
 * Assembles the menu and settings screens in code and stores both in the UI manager. Buttons are
 * bound to the manager's methods while its panel fields are still being filled, which works
 * because those methods run only on a click. The settings pages are created empty, and the
 * finished panel is returned so the caller can reach them.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Builds the menu and the settings screen on the panels canvas and hands them to the UI manager: the menu's
/// sub-panel buttons, its links and its own close button, and the settings screen's page tabs.
/// </summary>
public static class MenuScreens
{
    /// <summary>
    /// Menu rows use their label as the object name too, so changing a text here also renames the
    /// object that a lookup by name would search for.
    /// </summary>
    public const string SettingsLabel = "Settings", ObjectivesLabel = "Objectives", DailyRewardsLabel = "Daily rewards",
        EventsLabel = "Events", FreeMoneyLabel = "Free money", ChatLabel = "Players' chat", MainMenuLabel = "Main menu",
        QuitLabel = "Quit game", CloseLabel = "X";

    /// <summary>
    /// The order here decides both the tab positions and the index passed to ShowPage.
    /// </summary>
    public static readonly string[] PageNames = ["Game", "PC", "Controls"];

    static readonly Vector2 Centre = new(0.5f, 0.5f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);

    /// <summary>Builds both screens under <paramref name="panels"/> and wires them into <paramref name="ui"/>.</summary>
    public static SettingsPanel Build(SceneObject panels, UIManager ui)
    {
        BuildMenu(panels, ui);
        return BuildSettings(panels, ui);
    }

    static void BuildMenu(SceneObject panels, UIManager ui)
    {
        var menu = UiPanels.Screen<MenuPanel>(panels, "Menu", new Vector2(720f, 820f));
        var body = menu.mainPanelRectTransform!.SceneObject;
        Title(body, "Menu");
        UiPanels.LabelButton(body, "Close", CloseLabel, TopRight, new Vector2(90f, 90f), new Vector2(-60f, -60f), ui.ToggleMenu, second: true, fontSize: 44f);

        var column = UiPanels.Rect(body, "Buttons", Top, new Vector2(560f, 660f), new Vector2(0f, -150f), new Vector2(0.5f, 1f));
        column.SceneObject.AddComponent<UiVerticalLayout>(l =>
        {
            l.Spacing = 14f;
            l.ChildAlignment = UiChildAlignment.UpperCenter;
        });
        var size = new Vector2(560f, 78f);
        // The position is zero because the column's vertical layout arranges the rows; the order
        // of the calls below is therefore the order on screen.
        KestButton Row(string name, Action? click, bool second = false) =>
            UiPanels.LabelButton(column.SceneObject, name, name, Top, size, Vector2.Zero, click, second);
        Row(SettingsLabel, ui.ToggleSettings);
        // This row and the next three get no click action here; they are kept in the manager's
        // fields so that other code can reach them.
        ui.objectivesButton = Row(ObjectivesLabel, null);
        ui.dailyRewardsButton = Row(DailyRewardsLabel, null);
        ui.eventsButton = Row(EventsLabel, null);
        ui.needMoney = Row(FreeMoneyLabel, null);
        Row(ChatLabel, ui.Discord, second: true);
        Row(MainMenuLabel, ui.GoToMainMenu, second: true);
        Row(QuitLabel, ui.QuitGame, second: true);
        ui.menuPanel = menu;
    }

    static SettingsPanel BuildSettings(SceneObject panels, UIManager ui)
    {
        var settings = UiPanels.Screen<SettingsPanel>(panels, "Settings", new Vector2(1500f, 940f));
        var body = settings.mainPanelRectTransform!.SceneObject;
        Title(body, SettingsLabel);
        UiPanels.LabelButton(body, "Close", CloseLabel, TopRight, new Vector2(90f, 90f), new Vector2(-60f, -60f), ui.ToggleSettings, second: true, fontSize: 44f);
        for (var i = 0; i < PageNames.Length; i++)
        {
            // A for loop shares one variable between its lambdas, so without this copy every tab
            // would call ShowPage(3) after the loop.
            var index = i;
            // Tabs sit at x = -280, 0 and 280; at 260 wide that leaves gaps of 20. The start
            // offset centres exactly three tabs, so a fourth name would need a new one.
            var tab = UiPanels.LabelButton(body, "Tab " + PageNames[i], PageNames[i], Top, new Vector2(260f, 70f),
                new Vector2(-280f + 280f * i, -120f), () => settings.ShowPage(index), second: true);
            // Tabs and pages are added once per pass, so the same index in both lists belongs to
            // the same page.
            settings.tabs.Add(tab);
            var page = UiPanels.Rect(body, "Page " + PageNames[i], Centre, new Vector2(1420f, 700f), new Vector2(0f, -80f));
            settings.pages.Add(page.SceneObject);
        }
        // Called after the loop, when all the tabs and pages are in their lists, so the screen
        // starts on the first page.
        settings.ShowPage(0);
        ui.settingsPanel = settings;
        return settings;
    }

    static void Title(SceneObject body, string text)
    {
        var r = UiPanels.Rect(body, "Title", Top, new Vector2(600f, 90f), new Vector2(0f, -30f), new Vector2(0.5f, 1f));
        UiPanels.Text(r.SceneObject, "Text", "<b>" + text + "</b>", 56f);
    }
}
