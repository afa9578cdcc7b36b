/*
 * Checks how the UI manager reacts to open panels: whether uiIsClose turns false, whether the menu
 * button is disabled, and whether the HUD is hidden. The Panels table gives the expected pair of
 * flags for each panel, and Opener and Closer turn a panel's name into the action that opens or
 * closes it. The other tests cover the timing of the fades, the sudden cut under the loading
 * screen and the flag that hides the HUD without a panel. State is read only after game time has
 * advanced, since the manager's answer is not checked in the frame of the change.
 */
namespace Vantreo.Game.Tests.Ui;

public class PanelFrameworkTests
{
    /// <summary>A screen another part of the game will build: open or closed, nothing more.</summary>
    sealed class StandIn : IUiPanel
    {
        public bool IsOpen { get; set; }
        public void Open() => IsOpen = true;
        public void Close() => IsOpen = false;
    }

    // every panel: whether it counts for uiIsClose, and whether it hides the HUD
    public static TheoryData<string, bool, bool> Panels => new()
    {
        { "dialog", true, true },
        { "eventPrep", true, true },
        { "eventOver", true, true },
        { "dailyRewards", true, true },
        { "menu", true, true },
        { "settings", true, true },
        { "objectives", true, true },
        { "tuningGarage", true, false },
        { "vehicleStore", true, false },
        { "bigMap", true, true },
        { "house", true, true },
        { "property", true, true },
        { "events", true, true },
        { "character", true, false },
        { "countDown", false, true },
        { "cameraMove", false, true },
    };

    /// <summary>
    /// Returns the opening action without running it, so a panel built inside the lambda reaches
    /// the manager only when the test invokes it, after the state with nothing open has been
    /// checked. A name added to Panels needs an entry here, or the switch throws.
    /// </summary>
    static Action Opener(UiScene w, string panel)
    {
        var m = w.manager;
        StandIn Put(Action<StandIn> set) { var p = new StandIn(); set(p); return p; }
        return panel switch
        {
            "dialog" => () => w.dialog.AddNotification("Title", "Body", "Ok"),
            "eventPrep" => () => Put(p => m.eventPrep = p).Open(),
            "eventOver" => () => Put(p => m.eventOver = p).Open(),
            "dailyRewards" => () => (m.dailyRewardsPanel = UiPanels.Panel(w.panels.SceneObject, "Daily", new(0.5f, 0.5f), new(400f, 400f))).Open(),
            "menu" => m.ToggleMenu,
            "settings" => () => m.settingsPanel!.Open(),
            "objectives" => () => (m.objectivesPanel = UiPanels.Panel(w.panels.SceneObject, "Objectives", new(0.5f, 0.5f), new(400f, 400f))).Open(),
            "tuningGarage" => () => m.GaragePanel(true),
            "vehicleStore" => () => Put(p => m.vehicleStorePanel = p).Open(),
            "bigMap" => () => Put(p => m.bigMapPanel = p).Open(),
            "house" => () => Put(p => m.housePanel = p).Open(),
            "property" => () => Put(p => m.propertyPanel = p).Open(),
            "events" => () => m.eventsAndBonusesUI = w.scene.CreateObject("Events").AddComponent<EventsAndBonusesUI>(e => e.IsOpen = true),
            "character" => () => Put(p => m.characterPanel = p).Open(),
            "countDown" => () => Put(p => m.countDown = p).Open(),
            "cameraMove" => () => w.cam!.anim = true,
            _ => throw new ArgumentException(panel),
        };
    }

    /// <summary>
    /// Undoes what Opener did for the same name and relies on the panel already being in the
    /// manager's field. The two must be kept in step.
    /// </summary>
    static void Closer(UiScene w, string panel)
    {
        var m = w.manager;
        switch (panel)
        {
            case "dialog": w.dialog.Confirm(); break;
            case "menu": m.ToggleMenu(); break;
            case "settings": m.settingsPanel!.Close(); break;
            case "dailyRewards": m.dailyRewardsPanel!.Close(); break;
            case "objectives": m.objectivesPanel!.Close(); break;
            case "tuningGarage": m.GaragePanel(false); break;
            case "events": m.eventsAndBonusesUI!.IsOpen = false; break;
            case "cameraMove": w.cam!.anim = false; break;
            default:
                (panel switch
                {
                    "eventPrep" => m.eventPrep, "eventOver" => m.eventOver, "vehicleStore" => m.vehicleStorePanel, "bigMap" => m.bigMapPanel,
                    "house" => m.housePanel, "property" => m.propertyPanel, "character" => m.characterPanel, _ => m.countDown,
                })!.Close();
                break;
        }
    }

    /// <summary>
    /// The two flags are independent. For example, tuningGarage (true, false) disables the menu
    /// button but leaves the HUD up, while cameraMove (false, true) hides the HUD and leaves the
    /// button normal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_panel_closes_the_ui_and_hides_the_hud_as_listed_and_both_come_back(string panel, bool counts, bool hidesHud)
    {
        using var w = new UiScene();
        // The state with nothing open is settled and checked first, so a later difference can only
        // come from the panel.
        w.Seconds(0.4f);
        Assert.True(w.manager.uiIsClose);
        Assert.True(w.main.SceneObject.ActiveSelf);
        Assert.Equal(KestButtonState.Normal, w.menuButton.State);

        Opener(w, panel)();
        w.Seconds(0.4f);
        Assert.Equal(!counts, w.manager.uiIsClose);
        Assert.Equal(counts ? KestButtonState.Disabled : KestButtonState.Normal, w.menuButton.State);
        Assert.Equal(!hidesHud, w.main.SceneObject.ActiveSelf);

        Closer(w, panel);
        // This wait is longer than the one after opening because the dialog first slides shut,
        // which takes up to 0.32 s, and only then can the HUD be expected back in full.
        w.Seconds(0.7f);
        Assert.True(w.manager.uiIsClose, panel + " still counts as open");
        Assert.True(w.main.SceneObject.ActiveSelf, "the HUD came back");
        Assert.Equal(1f, w.manager.mainCanvasGroup!.Alpha);
    }

    [Fact]
    public void The_hud_fades_out_steadily_while_a_panel_stays_open_and_a_turn_mid_fade_ends_at_the_latest_wish()
    {
        using var w = new UiScene();
        w.Seconds(0.4f);
        var group = w.manager.mainCanvasGroup!;
        w.manager.ToggleMenu();
        var last = 1f;
        // Alpha is compared frame by frame because a fade restarted by the still-open menu would
        // jump back up, which a check at the end alone would miss.
        for (var i = 0; i < 35; i++)
        {
            w.Frames(1);
            Assert.True(group.Alpha <= last, $"the HUD went back up to {group.Alpha} at frame {i}");
            last = group.Alpha;
        }
        Assert.False(w.main.SceneObject.ActiveSelf);

        // the menu closes and opens again before its fade ends: the old fade's end must not hide it
        var menu = w.manager.menuPanel!;
        menu.Close();
        // At 0.15 s the closing fade is still under way; the 0.5 s after reopening is enough for
        // both the old fade and the new one to end.
        w.Seconds(0.15f);
        menu.Open();
        w.Seconds(0.5f);
        Assert.True(menu.IsOpen);
        Assert.True(menu.mainPanel!.ActiveSelf);
        Assert.Equal(1f, menu.canvasGroup!.Alpha);
        Assert.False(w.main.SceneObject.ActiveSelf);

        // and the other way round: closed for good, the HUD is back
        menu.Close();
        // Close, open and close follow 0.1 s apart, so each fade is interrupted by the next and
        // only the last call may decide the result.
        w.Seconds(0.1f);
        menu.Open();
        w.Seconds(0.1f);
        menu.Close();
        w.Seconds(0.7f);
        Assert.False(menu.IsOpen);
        Assert.False(menu.mainPanel.ActiveSelf);
        Assert.True(w.main.SceneObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// An ordinary panel fades the HUD over several frames, but here alpha must be 0 after a single
    /// frame.
    /// </summary>
    [Fact]
    public void Under_the_loading_screen_the_hud_is_cut_at_once_and_fades_back_after()
    {
        using var w = new UiScene();
        w.Seconds(0.4f);
        w.screen.Open(null, null, null, false, true, false);
        w.Frames(1);
        Assert.False(w.main.SceneObject.ActiveSelf);
        Assert.Equal(0f, w.manager.mainCanvasGroup!.Alpha);
        w.Until("the loading screen closed", () => !w.screen.IsOpen);
        // Two frames in, the HUD is active again but still below full alpha; 0.35 s later it must
        // be at exactly 1.
        w.Frames(2);
        Assert.True(w.main.SceneObject.ActiveSelf);
        Assert.True(w.manager.mainCanvasGroup.Alpha < 1f, "the HUD fades in rather than cutting back");
        w.Seconds(0.35f);
        Assert.Equal(1f, w.manager.mainCanvasGroup.Alpha);
    }

    /// <summary>
    /// hideMainCanvas hides the HUD without making the UI count as open, so uiIsClose stays true
    /// throughout.
    /// </summary>
    [Fact]
    public void The_race_finish_flag_keeps_the_hud_hidden_with_no_panel_open()
    {
        using var w = new UiScene();
        w.manager.hideMainCanvas = true;
        w.Seconds(0.4f);
        Assert.True(w.manager.uiIsClose);
        Assert.False(w.main.SceneObject.ActiveSelf);
        w.manager.hideMainCanvas = false;
        w.Seconds(0.4f);
        Assert.True(w.main.SceneObject.ActiveSelf);
    }
}
