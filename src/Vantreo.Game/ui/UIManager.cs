using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>The root of the in-game interface.</summary>
public class UIManager : Component
{
    public NotificationDialog? notificationDialog;
    public LoadingScreen? loadingScreen;
    public EventsAndBonusesUI? eventsAndBonusesUI;

    /// <summary>True when no panel is open.</summary>
    public bool uiIsClose = true;

    /// <summary>Whether the tuning garage panel is showing.</summary>
    public bool garagePanelOpen;

    /// <summary>Opens or closes the tuning garage panel.</summary>
    public void GaragePanel(bool open) => garagePanelOpen = open;
}
