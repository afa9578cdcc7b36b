using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The root of the in-game interface: the panels other parts of the game open, whether any of them is open
/// (<see cref="uiIsClose"/>), the money notice, the deferred action queue and the menu's links.
/// </summary>
public partial class UIManager : Component
{
    public const float QueuePeriod = 2f;

    public PopNotification? popNotification;
    public NotificationDialog? notificationDialog;
    public TextManager? textManager;
    public LoadingScreen? loadingScreen;
    public EventsAndBonusesUI? eventsAndBonusesUI;
    public MenuPanel? menuPanel, settingsPanel, objectivesPanel, dailyRewardsPanel;

    /// <summary>The scene root; <see cref="GameManager.Instance"/> when not wired.</summary>
    public GameManager? GM;

    /// <summary>True when no panel is open.</summary>
    public bool uiIsClose = true;

    /// <summary>Whether the tuning garage panel is showing.</summary>
    public bool garagePanelOpen;

    /// <summary>Panels waiting to open themselves once the player is free; served last in, first out.</summary>
    public readonly List<Action> actionsQueue = new();

    protected override void OnStart()
    {
        menuPanel?.Close();
        settingsPanel?.Close();
        objectivesPanel?.Close();
        dailyRewardsPanel?.Close();
        // the first load: the screen covers the town until the saved game is restored (a scene without a save system
        // has nothing to wait for and is not covered)
        if (loadingScreen != null && Game()?.progressManager != null)
            loadingScreen.Open(null, null, null, false, false, true);
        Repeat(CheckForQueueActions, QueuePeriod, QueuePeriod);
    }

    protected override void OnFrame() => BlockButtonWhenUIisOpen();

    /// <summary>Works out whether any panel is open.</summary>
    public void BlockButtonWhenUIisOpen()
    {
        uiIsClose = !(NotificationPanelsAreOn()
            || (menuPanel?.IsOpen ?? false)
            || (settingsPanel?.IsOpen ?? false)
            || (objectivesPanel?.IsOpen ?? false)
            || (dailyRewardsPanel?.IsOpen ?? false)
            || (eventsAndBonusesUI?.IsOpen ?? false)
            || garagePanelOpen);
    }

    /// <summary>Opens or closes the tuning garage panel.</summary>
    public void GaragePanel(bool open) => garagePanelOpen = open;

    /// <summary>True while the dialog is showing.</summary>
    public bool NotificationPanelsAreOn() => notificationDialog?.IsOpen ?? false;

    /// <summary>False, with the lost-network notice, when the platform reports no network.</summary>
    public bool CheckInternetConnection()
    {
        if (Runtime.Platform.InternetReachable) return true;
        popNotification?.NoInternet();
        return false;
    }

    /// <summary>The notice for a change of the player's money (the caller changes the wallet).</summary>
    public void MoneyNotification(int amount, string? reason)
    {
        var line = amount > 0
            ? "<color=green><sprite name=money>+" + UiUtilities.ConvertToUnit(amount) + "</color>"
            : "<color=red><sprite name=money>" + UiUtilities.ConvertToUnit(amount) + "</color>";
        popNotification?.AddNotificationForCurrency(Game()?.minimap?.gameIcons?.money, line + "\n" + reason);
    }

    public void AddToQueue(Action? action)
    {
        if (action != null) actionsQueue.Add(action);
    }

    /// <summary>Removes one queued action with the same target and method.</summary>
    public void RemoveFromQueue(Action? action)
    {
        if (action != null) actionsQueue.Remove(action);
    }

    /// <summary>Runs the most recently queued action when the game is loaded, the player is free and no panel is open.</summary>
    public void CheckForQueueActions()
    {
        var gm = Game();
        if (!(gm?.progressManager?.loaded ?? true)) return;
        if (actionsQueue.Count == 0) return;
        if (gm?.player != null && gm.player.action != Player.Action.None) return;
        if (!uiIsClose) return;
        var last = actionsQueue.Count - 1;
        var action = actionsQueue[last];
        actionsQueue.RemoveAt(last);
        action?.Invoke();
    }

    /// <summary>Back to the start menu.</summary>
    public void GoToMainMenu()
    {
        if (Runtime.HasScene(0)) Runtime.LoadSceneAsync(0);
        else Log.Warning("There is no start menu scene to go back to.");
    }

    public void QuitGame() => Runtime.Quit();

    /// <summary>Opens the players' chat group in the browser.</summary>
    public void Discord() => Runtime.Platform.OpenUrl(GameLinks.ChatGroup);

    GameManager? Game()
    {
        var gm = GM ?? GameManager.Instance;
        return gm == null || gm.IsDestroyed ? null : gm;
    }
}
