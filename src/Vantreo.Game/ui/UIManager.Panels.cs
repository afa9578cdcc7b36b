using Vantreo.Engine;

namespace Vantreo.Game;

public partial class UIManager
{
    PanelFader? hudFader;

    PanelFader HudFader => hudFader ??= new PanelFader(this);

    /// <summary>Where the HUD is heading: true while it is shown or fading in.</summary>
    public bool HudShown => hudFader?.Shown ?? (mainCanvas?.ActiveSelf ?? false);

    static bool Open(IUiPanel? p) => p != null && p.IsOpen;

    /// <summary>True when any of the fourteen panels is open (a panel fading out still counts).</summary>
    public bool AnyPanelOpen() =>
        NotificationPanelsAreOn()
        || Open(eventPrep)
        || Open(eventOver)
        || (dailyRewardsPanel?.IsOpen ?? false)
        || (menuPanel?.IsOpen ?? false)
        || (settingsPanel?.IsOpen ?? false)
        || (objectivesPanel?.IsOpen ?? false)
        || garagePanelOpen || Open(tuningGaragePanel)
        || Open(vehicleStorePanel)
        || Open(bigMapPanel)
        || Open(housePanel)
        || Open(propertyPanel)
        || (eventsAndBonusesUI?.IsOpen ?? false)
        || Open(characterPanel)
        || Open(rewardedVideo);

    /// <summary>Whether the HUD should show: none of the screens that cover it is up, and no race finish hides it.
    /// The tuning garage, the store and the character panel keep it.</summary>
    public bool HudWanted()
    {
        var covered = NotificationPanelsAreOn()
            || Open(eventPrep)
            || Open(eventOver)
            || (dailyRewardsPanel?.IsOpen ?? false)
            || (menuPanel?.IsOpen ?? false)
            || (settingsPanel?.IsOpen ?? false)
            || (objectivesPanel?.IsOpen ?? false)
            || Open(bigMapPanel)
            || Open(housePanel)
            || Open(propertyPanel)
            || Open(countDown)
            || (Game?.cameraController?.anim ?? false)
            || (loadingScreen?.IsOpen ?? false)
            || (eventsAndBonusesUI?.IsOpen ?? false)
            || Open(rewardedVideo);
        return !covered && !hideMainCanvas;
    }

    /// <summary>Recomputes <see cref="uiIsClose"/>, the HUD canvas and the menu button (every frame).</summary>
    public void BlockButtonWhenUIisOpen()
    {
        uiIsClose = !AnyPanelOpen();
        ApplyHud(HudWanted());
        if (menuButton != null) menuButton.State = uiIsClose ? KestButtonState.Normal : KestButtonState.Disabled;
    }

    void ApplyHud(bool wanted)
    {
        if (mainCanvas == null) return;
        if (!wanted && (loadingScreen?.IsOpen ?? false))
        {
            // under the loading screen the HUD is cut at once, never faded
            if (HudShown || mainCanvas.ActiveSelf) HudFader.Snap(mainCanvas, mainCanvasGroup, false);
            return;
        }
        // only a change of wish starts a fade: a fade restarted every frame would never get anywhere
        if (wanted == HudShown) return;
        if (wanted) HudFader.Show(mainCanvas, mainCanvasGroup);
        else HudFader.Hide(mainCanvas, mainCanvasGroup);
    }
}
