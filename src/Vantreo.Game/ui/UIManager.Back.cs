using Vantreo.Engine;

namespace Vantreo.Game;

public partial class UIManager
{
    InputAction? menuAction, backAction;

    /// <summary>The controls page's rebinding: while it waits for a key, Esc is its cancel, not Back.</summary>
    public KeyRebinder? keyRebinder;

    // the menu key (Esc, pad Start) is Back everywhere; the pad's East is Back only while a panel is open (else it is get in / out)
    void ReadBack()
    {
        if (fromMenu != null && !fromMenu.IsOpen) fromMenu = null;
        if (keyRebinder != null && (keyRebinder.Capturing || keyRebinder.endedFrame == Time.FrameCount)) return;
        if (menuAction?.Pressed ?? false) Back();
        else if ((backAction?.Pressed ?? false) && !uiIsClose) Back();
    }

    /// <summary>The menu and Back actions with their default keys (the input manager registers the same ones).</summary>
    void RegisterBackActions()
    {
        foreach (var (name, keys, buttons) in InputManager.DefaultBindings)
        {
            if (name == "Menu") menuAction = Input.Bindings.Register(name, keys, buttons);
            else if (name == "Back") backAction = Input.Bindings.Register(name, keys, buttons);
        }
    }

    /// <summary>
    /// One step back: answers the dialog (its decline when it has one), else closes the sub-panel on top (which
    /// reopens the menu it was opened from; one that opened by itself, like the events announcement after the load,
    /// just closes), else the menu, else the big map. With nothing open it opens the menu. Other screens (the store,
    /// a results panel…) close by their own buttons, and nothing happens under the loading screen.
    /// </summary>
    public void Back()
    {
        // the advertisement covers everything: Back ends it early, and nothing under it moves
        if (Open(rewardedVideo))
        {
            rewardedVideo!.Close();
            return;
        }
        if (loadingScreen?.IsOpen ?? false) return;
        var dialog = notificationDialog;
        if (dialog != null && dialog.IsOpen)
        {
            if (dialog.decline != null && dialog.decline.SceneObject.ActiveSelf) dialog.Decline();
            else dialog.Confirm();
            return;
        }
        var sub = OpenSubPanel();
        if (sub != null)
        {
            if (sub == settingsPanel) ToggleSettings();
            else if (sub == fromMenu) ToggleSubPanel(sub);
            else
            {
                Click();
                sub.Close();
            }
            return;
        }
        if (menuPanel?.IsOpen ?? false)
        {
            ToggleMenu();
            return;
        }
        if (Open(bigMapPanel))
        {
            bigMapPanel!.Close();
            return;
        }
        if (uiIsClose) ToggleMenu();
    }
}
