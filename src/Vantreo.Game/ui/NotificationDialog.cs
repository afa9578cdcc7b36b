using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The modal dialog. Requests wait their turn and are shown one after another.</summary>
public class NotificationDialog : Component
{
    public sealed class Request
    {
        public string? title, description, confirmText, declineText;
        public Action? confirm, decline;
    }

    /// <summary>Requests not yet answered; the first is the one showing.</summary>
    public readonly List<Request> requests = new();

    public bool IsOpen => requests.Count > 0;

    public void AddNotification(string title, string description, string confirmText) =>
        ShowNotification(title, description, confirmText, null, null, null);

    public void AddNotification(string title, string description, string confirmText, Action? confirmCallback) =>
        ShowNotification(title, description, confirmText, null, confirmCallback, null);

    public void AddNotification(string title, string description, string confirmText, string declineText, Action? confirmCallback) =>
        ShowNotification(title, description, confirmText, declineText, confirmCallback, null);

    public void AddNotification(string title, string description, string confirmText, string declineText, Action? confirmCallback, Action? declineCallback) =>
        ShowNotification(title, description, confirmText, declineText, confirmCallback, declineCallback);

    void ShowNotification(string title, string description, string confirmText, string? declineText, Action? confirm, Action? decline) =>
        requests.Add(new Request { title = title, description = description, confirmText = confirmText, declineText = declineText, confirm = confirm, decline = decline });

    /// <summary>The confirm button of the request showing.</summary>
    public void Confirm()
    {
        if (requests.Count == 0) return;
        var r = requests[0];
        requests.RemoveAt(0);
        r.confirm?.Invoke();
    }

    /// <summary>The decline button of the request showing.</summary>
    public void Decline()
    {
        if (requests.Count == 0) return;
        var r = requests[0];
        requests.RemoveAt(0);
        r.decline?.Invoke();
    }
}
