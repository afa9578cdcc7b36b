using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The modal dialog: a title, an optional picture, a body, a confirm button and an optional decline button. Every request
/// is a waiting routine of its own that holds its texts and callbacks until the dialog is free; requests are shown one at a
/// time. The first press of a shown dialog wins: later presses during its closing slide do nothing.
/// </summary>
public class NotificationDialog : Component
{
    /// <summary>One request, from the moment it is made until its dialog closes.</summary>
    public sealed class Request
    {
        public Sprite? picture;
        public string? title, description, confirmText, declineText;
        public Action? confirm, decline;
    }

    /// <summary>The requests made and not yet closed, in the order they were made (the one showing included).</summary>
    public readonly List<Request> requests = new();

    /// <summary>True from the moment a request is shown until its closing slide has finished.</summary>
    public bool IsOpen;

    public CanvasGroup? canvasGroup;
    public SceneObject? mainPanel;
    public UiRect? dialogPanel;
    public UiText? titleText;
    public UiImage? icon;
    public UiText? descriptionText;
    public UiRect? descriptionTextRectTransform;
    public KestButton? confirm;
    public UiText? confirmText;
    public KestButton? decline;
    public UiText? declineText;

    /// <summary>What the buttons run once the dialog has slid away: the dialog's own Close, then the requester's callback.</summary>
    public readonly List<Action> _confirm = new(), _decline = new();

    /// <summary>The request on screen, or null.</summary>
    public Request? Showing { get; private set; }

    /// <summary>The button Enter presses: the confirm button, or the decline button once the player moved to it.</summary>
    public bool DeclineSelected { get; private set; }

    // set by the first press of the shown dialog; a second press (a double click during the slide) is ignored
    bool answered;
    Action? close;

    protected override void OnCreate()
    {
        close = Close;
        Close();
    }

    public void AddNotification(string? title, string? description, string? confirmText) =>
        ShowNotification(null, title, description, confirmText, null, null, null);

    public void AddNotification(string? title, string? description, string? confirmText, Action? confirmCallback) =>
        ShowNotification(null, title, description, confirmText, null, confirmCallback, null);

    public void AddNotification(string? title, string? description, string? confirmText, string? declineText, Action? confirmCallback) =>
        ShowNotification(null, title, description, confirmText, declineText, confirmCallback, null);

    public void AddNotification(string? title, string? description, string? confirmText, string? declineText, Action? confirmCallback, Action? declineCallback) =>
        ShowNotification(null, title, description, confirmText, declineText, confirmCallback, declineCallback);

    public void AddNotification(Sprite? picture, string? title, string? description, string? confirmText) =>
        ShowNotification(picture, title, description, confirmText, null, null, null);

    public void AddNotification(Sprite? picture, string? title, string? description, string? confirmText, Action? confirmCallback) =>
        ShowNotification(picture, title, description, confirmText, null, confirmCallback, null);

    public void AddNotification(Sprite? picture, string? title, string? description, string? confirmText, string? declineText, Action? confirmCallback) =>
        ShowNotification(picture, title, description, confirmText, declineText, confirmCallback, null);

    public void AddNotification(Sprite? picture, string? title, string? description, string? confirmText, string? declineText, Action? confirmCallback,
        Action? declineCallback) =>
        ShowNotification(picture, title, description, confirmText, declineText, confirmCallback, declineCallback);

    void ShowNotification(Sprite? picture, string? title, string? description, string? confirmText, string? declineText, Action? confirmCallback,
        Action? declineCallback)
    {
        if (IsDestroyed) return;
        var request = new Request
        {
            picture = picture, title = title, description = description, confirmText = confirmText, declineText = declineText,
            confirm = confirmCallback, decline = declineCallback,
        };
        requests.Add(request);
        StartRoutine(Display(request));
    }

    IEnumerator Display(Request r)
    {
        while (MustWait()) yield return null;

        Open();
        Showing = r;
        answered = false;
        var ui = UiUtilities.Instance;
        if (ui != null)
        {
            ui.UiFade(canvasGroup, FadeType.FadeIn);
            ui.UiTransition(dialogPanel, FadeType.FadeIn);
        }

        _confirm.Clear();
        _confirm.Add(close!);
        if (r.confirm != null) _confirm.Add(r.confirm);
        _decline.Clear();
        _decline.Add(close!);
        if (r.decline != null) _decline.Add(r.decline);

        if (titleText != null) titleText.Text = r.title ?? "Notification";
        if (descriptionText != null) descriptionText.Text = "<size=25>" + r.description;
        if (icon != null)
        {
            icon.Sprite = r.picture;
            icon.SceneObject.SetActive(r.picture != null);
        }
        SelectDecline(false);
        if (confirmText != null) confirmText.Text = r.confirmText ?? "";
        decline?.SceneObject.SetActive(r.declineText != null);
        if (declineText != null) declineText.Text = r.declineText ?? "";
        if (descriptionTextRectTransform != null) UiLayout.RebuildNow(descriptionTextRectTransform);
    }

    // In a scene with a game: wait while a later loading screen covers the game (during the first load, before the save
    // is restored, a dialog may show over it) or while another dialog is up. Elsewhere only while another dialog is up.
    bool MustWait()
    {
        if (IsOpen) return true;
        var gm = GameManager.Instance;
        if (gm == null || gm.IsDestroyed) return false;
        var screen = gm.uIManager?.loadingScreen;
        return screen != null && screen.IsOpen && (gm.progressManager?.loaded ?? true);
    }

    // the keyboard works the shown dialog: left/right (or Tab) move between the two buttons, Enter or Space presses one
    protected override void OnFrame()
    {
        if (Showing == null || answered) return;
        var input = Input;
        var two = decline != null && decline.SceneObject.ActiveSelf;
        // a pad works it too: the d-pad moves, South presses
        var pad = input.PrimaryGamepad;
        var padOn = pad.Connected;
        if (two)
        {
            // the decline button sits on the left
            if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || padOn && pad.GetButtonDown(GamepadButton.DpadLeft)) SelectDecline(true);
            else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || padOn && pad.GetButtonDown(GamepadButton.DpadRight)) SelectDecline(false);
            else if (input.GetKeyDown(Key.Tab)) SelectDecline(!DeclineSelected);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || padOn && pad.GetButtonDown(GamepadButton.South))
        {
            if (two && DeclineSelected) Decline();
            else Confirm();
        }
    }

    void SelectDecline(bool on)
    {
        DeclineSelected = on;
        // the button Enter would press is lit
        if (confirm != null) confirm.State = on ? KestButtonState.Normal : KestButtonState.Highlight;
        if (decline != null) decline.State = on ? KestButtonState.Highlight : KestButtonState.Normal;
    }

    /// <summary>The confirm button.</summary>
    public void Confirm() => Answer(_confirm);

    /// <summary>The decline button.</summary>
    public void Decline() => Answer(_decline);

    void Answer(List<Action> actions)
    {
        if (Showing == null || answered) return;
        answered = true;
        var ui = UiUtilities.Instance;
        ui?.PlaySound("Click");
        // the actions are taken now: a callback that asks for a new dialog refills the lists
        var run = actions.ToArray();
        if (ui == null || dialogPanel == null)
        {
            // nothing to slide away: close at once
            Run(run);
            return;
        }
        ui.UiFade(canvasGroup, FadeType.FadeOut);
        ui.UiTransition(dialogPanel, FadeType.FadeOut, () => Run(run));
    }

    static void Run(Action[] run)
    {
        foreach (var a in run) a();
    }

    /// <summary>Shows the panel.</summary>
    public void Open()
    {
        // over whatever was built after it on the same canvas (the loading screen during the first load)
        SceneObject.Transform.SetAsLastSibling();
        mainPanel?.SetActive(true);
        IsOpen = true;
    }

    /// <summary>Hides the panel; the request that was showing is finished.</summary>
    public void Close()
    {
        mainPanel?.SetActive(false);
        IsOpen = false;
        if (Showing != null) requests.Remove(Showing);
        Showing = null;
    }
}
