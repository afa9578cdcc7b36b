using Vantreo.Engine;

namespace Vantreo.Game;

public partial class UIManager
{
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
        popNotification?.AddNotificationForCurrency(Game?.minimap?.gameIcons?.money, line + "\n" + reason);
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
        var gm = Game;
        if (!(gm?.progressManager?.loaded ?? true)) return;
        if (actionsQueue.Count == 0) return;
        if (gm?.player != null && gm.player.action != Player.Action.None) return;
        if (!uiIsClose) return;
        var last = actionsQueue.Count - 1;
        var action = actionsQueue[last];
        actionsQueue.RemoveAt(last);
        action?.Invoke();
    }
}
