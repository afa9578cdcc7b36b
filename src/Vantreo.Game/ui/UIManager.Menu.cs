using Vantreo.Engine;

namespace Vantreo.Game;

public partial class UIManager
{
    /// <summary>The HUD's menu button, and the menu's free-money, events, daily-rewards and objectives buttons.</summary>
    public KestButton? menuButton, needMoney, eventsButton, dailyRewardsButton, objectivesButton;

    /// <summary>The pulse a button that wants attention is drawn with.</summary>
    public UiMaterial? UiFade;

    /// <summary>The menu button's look: plain, and marked because something new waits in the menu.</summary>
    public Sprite? menuButtonNormal, menuButtonNotifiy;

    /// <summary>Something new waits in the menu: an objective was completed, or the daily gift or mission is ready.
    /// Set by the objectives and the daily rewards.</summary>
    public Func<bool>? somethingNewInMenu;

    /// <summary>The free-money advertisement is ready to show (set by the rewarded ads).</summary>
    public Func<bool>? freeMoneyAdReady;

    /// <summary>Raised each time the menu opens, so the daily-reward items and the objectives list refresh.</summary>
    public event Action? MenuOpened;

    /// <summary>Whether the menu button shows its mark right now.</summary>
    public bool MenuButtonMarked { get; private set; }

    bool menuWired;

    void WireMenu()
    {
        if (menuWired) return;
        menuWired = true;
        if (menuButton != null)
        {
            menuButton.onClick = ToggleMenu;
            menuButtonNormal ??= menuButton.normal;
        }
        if (needMoney != null) needMoney.onClick = NeedMoneyRequest;
        if (eventsButton != null) eventsButton.onClick = ToggleEventsAndBonuses;
        if (dailyRewardsButton != null) dailyRewardsButton.onClick = ToggleDailyRewards;
        if (objectivesButton != null) objectivesButton.onClick = ToggleObjectives;
    }

    /// <summary>The player is free for the menu's extras: no activity running and no tutorial.</summary>
    bool PlayerFree()
    {
        var gm = Game;
        return (gm?.player == null || gm.player.action == Player.Action.None) && !(gm?.tutorialManager?.doTutorial ?? false);
    }

    /// <summary>Marks the menu button when something new waits and the player is free (every 2 s).</summary>
    public void CheckMenuButton()
    {
        var marked = (somethingNewInMenu?.Invoke() ?? false) && PlayerFree();
        MenuButtonMarked = marked;
        if (menuButton == null) return;
        var sprite = marked ? menuButtonNotifiy ?? menuButtonNormal : menuButtonNormal;
        if (sprite != null) menuButton.normal = sprite;
        if (menuButton.Image != null) menuButton.Image.Material = marked ? UiFade : null;
        menuButton.Refresh();
    }

    /// <summary>Opens or closes the menu; opening refreshes what it offers.</summary>
    public void ToggleMenu()
    {
        Click();
        if (menuPanel == null) return;
        if (menuPanel.IsOpen)
        {
            menuPanel.Close();
            return;
        }
        menuPanel.Open();
        var free = PlayerFree();
        dailyRewardsButton?.SceneObject.SetActive(free);
        objectivesButton?.SceneObject.SetActive(free);
        needMoney?.SceneObject.SetActive(free && (freeMoneyAdReady?.Invoke() ?? false));
        eventsButton?.SceneObject.SetActive(true);
        MenuOpened?.Invoke();
    }

    /// <summary>Swaps between the menu and the settings; closing the settings saves the game.</summary>
    public void ToggleSettings()
    {
        ToggleMenu();
        if (settingsPanel == null) return;
        if (settingsPanel.IsOpen)
        {
            settingsPanel.Close();
            Game?.progressManager?.SaveGame();
        }
        else settingsPanel.Open();
    }

    /// <summary>Swaps between the menu and the objectives (opened by hand, its queued opening goes).</summary>
    public void ToggleObjectives() => ToggleSubPanel(objectivesPanel);

    /// <summary>Swaps between the menu and the daily rewards.</summary>
    public void ToggleDailyRewards() => ToggleSubPanel(dailyRewardsPanel);

    /// <summary>Swaps between the menu and the events panel, once that panel is a screen of its own.</summary>
    public void ToggleEventsAndBonuses() => ToggleSubPanel(eventsAndBonusesUI as IUiPanel);

    // the sub-panel opened from the menu (Back returns to the menu from it), until it closes
    IUiPanel? fromMenu;

    void ToggleSubPanel(IUiPanel? panel)
    {
        ToggleMenu();
        if (panel == null) return;
        if (panel.IsOpen)
        {
            panel.Close();
            if (fromMenu == panel) fromMenu = null;
            return;
        }
        RemoveFromQueue(panel.Open);
        panel.Open();
        fromMenu = panel;
    }

    /// <summary>The sub-panel on top of the menu, if one is open.</summary>
    IUiPanel? OpenSubPanel()
    {
        if (settingsPanel?.IsOpen ?? false) return settingsPanel;
        if (objectivesPanel?.IsOpen ?? false) return objectivesPanel;
        if (dailyRewardsPanel?.IsOpen ?? false) return dailyRewardsPanel;
        if (eventsAndBonusesUI is IUiPanel events && events.IsOpen) return events;
        return null;
    }

    // ---- links ----

    /// <summary>Back to the start menu.</summary>
    public void GoToMainMenu()
    {
        if (Runtime.HasScene(0)) Runtime.LoadSceneAsync(0);
        else Log.Warning("There is no start menu scene to go back to.");
    }

    public void QuitGame() => Runtime.Quit();

    /// <summary>Opens the players' chat group in the browser.</summary>
    public void Discord() => GameLinks.Open(Runtime, notificationDialog, GameLinks.ChatGroup);

    /// <summary>Asks for the money-bonus advertisement (the rewarded ads answer it).</summary>
    public void AdRequest()
    {
        Click();
        Ads.Instance?.RequestMoneyBonus();
    }

    /// <summary>Closes the menu and asks for the free-money advertisement.</summary>
    public void NeedMoneyRequest()
    {
        if (menuPanel?.IsOpen ?? false) ToggleMenu();
        else Click();
        Ads.Instance?.RequestFreeMoney();
    }

    static void Click() => UiUtilities.Instance?.PlaySound("Click");
}
