/*
 * Checks which panel the back key, the pad and the menu buttons open or close, and in what order.
 * Each test builds its own UI scene and talks to its manager, which decides from the open panels
 * what a press means. Presses are followed by a wait of 0.4 s so that a panel has finished opening
 * or closing before its state is read. The last two tests cover the manager's timed work, the
 * check for news and the queue of panels waiting to open.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

public class MenuTests
{
    /// <summary>
    /// Opens and closes at once, without a fade, so the big map's place in the back order can be
    /// tested without building a real map.
    /// </summary>
    sealed class StandIn : IUiPanel
    {
        public bool IsOpen { get; set; }
        public void Open() => IsOpen = true;
        public void Close() => IsOpen = false;
    }

    /// <summary>
    /// One press of Esc with time for its effect to finish; a second press without the wait could
    /// meet a panel still on its way.
    /// </summary>
    static void Back(UiScene w)
    {
        w.host.Input.TapKey(Key.Escape);
        w.Seconds(0.4f);
    }

    [Fact]
    public void Back_unwinds_dialog_then_sub_panel_then_menu_then_big_map_and_opens_the_menu_when_nothing_is_open()
    {
        using var w = new UiScene();
        var m = w.manager;
        var map = new StandIn();
        // Set before the first press, so the manager knows the map as one of its panels.
        m.bigMapPanel = map;
        w.Seconds(0.4f);

        Back(w);
        Assert.True(m.menuPanel!.IsOpen, "Esc with nothing open opens the menu");

        m.ToggleSettings();
        w.Seconds(0.4f);
        Assert.True(m.settingsPanel!.IsOpen);
        Assert.False(m.menuPanel.IsOpen, "opening the settings from the menu closes the menu");

        var declined = false;
        w.dialog.AddNotification("Reset", "Reset the keys?", "Yes", "No", null, () => declined = true);
        w.Seconds(0.4f);
        // The settings are still open under the dialog, so this one press must be used up by the
        // dialog alone.
        Back(w);
        Assert.True(declined, "Back answers a dialog with its decline");
        Assert.True(m.settingsPanel.IsOpen);

        Back(w);
        Assert.False(m.settingsPanel.IsOpen);
        Assert.True(m.menuPanel.IsOpen, "closing a sub-panel reopens the menu");

        Back(w);
        Assert.False(m.menuPanel.IsOpen);
        Assert.True(m.uiIsClose);

        map.Open();
        // Gives the manager one frame with the map open before the press.
        w.Frames(1);
        Back(w);
        Assert.False(map.IsOpen, "Back closes the big map");
        Assert.False(m.menuPanel.IsOpen, "and does not open the menu in the same press");
    }

    [Fact]
    public void The_pad_East_is_back_only_while_a_panel_is_open_and_nothing_answers_under_the_loading_screen()
    {
        using var w = new UiScene();
        var m = w.manager;
        var pad = w.host.Input.GetGamepad(0);
        pad.Connected = true;
        // Held for one frame and then let go, so that each call is one press.
        void East()
        {
            pad.SetButton(GamepadButton.East, true);
            w.Frames(1);
            pad.SetButton(GamepadButton.East, false);
            w.Seconds(0.4f);
        }
        East();
        Assert.False(m.menuPanel!.IsOpen, "East with nothing open is get in / out, not the menu");
        pad.SetButton(GamepadButton.Start, true);
        w.Frames(1);
        pad.SetButton(GamepadButton.Start, false);
        w.Seconds(0.4f);
        Assert.True(m.menuPanel.IsOpen, "Start opens the menu");
        East();
        Assert.False(m.menuPanel.IsOpen);

        w.screen.Open(null, null, null, false, true, false);
        // The covering is given one frame to come up; Back is then tried under it.
        w.Frames(1);
        Back(w);
        Assert.False(m.menuPanel.IsOpen);
    }

    [Fact]
    public void The_menu_closes_with_its_own_button_and_shows_its_extras_only_to_a_free_player()
    {
        using var w = new UiScene();
        var m = w.manager;
        var player = w.scene.CreateObject("Player").AddComponent<PlayerControlls>();
        w.gm!.player = player;
        var adReady = true;
        // The lambda reads the local on each call, so changing adReady later changes what the menu
        // is told.
        m.freeMoneyAdReady = () => adReady;
        var opened = 0;
        m.MenuOpened += () => opened++;

        m.ToggleMenu();
        w.Seconds(0.4f);
        Assert.True(m.objectivesButton!.SceneObject.ActiveSelf);
        Assert.True(m.dailyRewardsButton!.SceneObject.ActiveSelf);
        Assert.True(m.needMoney!.SceneObject.ActiveSelf);
        Assert.Equal(1, opened);
        // Single also makes sure the menu has exactly one button named Close.
        var close = m.menuPanel!.mainPanel!.GetComponentsInChildren<KestButton>(true).Single(b => b.SceneObject.Name == "Close");
        close.Tap();
        w.Seconds(0.4f);
        Assert.False(m.menuPanel.IsOpen);

        // The job takes away the objectives and daily rewards, and the advert is no longer ready
        // either; the events button stays, so the menu is not simply emptied.
        player.action = Player.Action.Job;
        adReady = false;
        m.ToggleMenu();
        w.Seconds(0.4f);
        Assert.False(m.objectivesButton.SceneObject.ActiveSelf);
        Assert.False(m.dailyRewardsButton.SceneObject.ActiveSelf);
        Assert.False(m.needMoney.SceneObject.ActiveSelf);
        Assert.True(m.eventsButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_button_pulses_every_2_s_check_while_something_new_waits_for_a_free_player()
    {
        using var w = new UiScene();
        var m = w.manager;
        var news = false;
        m.somethingNewInMenu = () => news;
        m.UiFade = new UiPulseMaterial();
        // Just over the 2 s between checks, so at least one check falls into each wait. The first
        // wait shows that nothing is marked without news.
        w.Seconds(2.1f);
        Assert.False(m.MenuButtonMarked);
        news = true;
        w.Seconds(2.1f);
        Assert.True(m.MenuButtonMarked);
        Assert.Same(m.UiFade, w.menuButton.Image!.Material);
        // The news is still waiting, so it is the tutorial alone that takes the mark away.
        w.tutorial!.doTutorial = true;
        w.Seconds(2.1f);
        Assert.False(m.MenuButtonMarked);
        Assert.Null(w.menuButton.Image.Material);
    }

    [Fact]
    public void An_objectives_panel_opened_by_the_queue_and_closed_with_its_button_reopens_the_menu_and_a_hand_opening_drops_the_queued_one()
    {
        using var w = new UiScene();
        var m = w.manager;
        m.objectivesPanel = UiPanels.Panel(w.panels.SceneObject, "Objectives", new(0.5f, 0.5f), new(400f, 400f));
        w.Frames(1);
        m.AddToQueue(m.objectivesPanel.Open);
        // The queue opens things on its own timer, hence the wait of up to 2.5 s.
        w.Until("the queue opened the objectives", () => m.objectivesPanel.IsOpen, 2.5f);
        m.ToggleObjectives();
        w.Seconds(0.4f);
        Assert.False(m.objectivesPanel.IsOpen);
        Assert.True(m.menuPanel!.IsOpen);

        m.AddToQueue(m.objectivesPanel.Open);
        // Called in the same frame as AddToQueue, before the queue can run. Opening by hand must
        // take the queued opening out, or the panel would pop up again later.
        m.ToggleObjectives();
        Assert.Empty(m.actionsQueue);
    }
}
