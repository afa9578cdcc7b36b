using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The root of the in-game interface: the panels other parts of the game open, whether any of them is open
/// (<see cref="uiIsClose"/>), the HUD canvas that hides under them, the menu with its sub-panels and links, the
/// handlers of the race-event and job flow, the money notice and the deferred action queue.
/// <para>
/// How a screen plugs in: build it on the panels canvas (<see cref="panelsCanvas"/>) as a component that
/// implements <see cref="IUiPanel"/> — deriving from <see cref="MenuPanel"/> gives the 0.3 s fade with its token,
/// and <see cref="UiPanels.Panel{T}"/> builds one — and put it in its field below (<see cref="bigMapPanel"/>,
/// <see cref="housePanel"/>, <see cref="eventPrep"/>, …; the field's type may become the screen's own class). That is
/// all: <see cref="uiIsClose"/> and the HUD follow the field every frame, and the Back key closes the big map.
/// A field left empty counts as a closed panel.
/// </para>
/// </summary>
public partial class UIManager : GameComponent
{
    public const float QueuePeriod = 2f;
    public const float MenuCheckPeriod = 2f;

    public PopNotification? popNotification;
    public NotificationDialog? notificationDialog;
    public TextManager? textManager;
    public LoadingScreen? loadingScreen;
    public EventsAndBonusesUI? eventsAndBonusesUI;
    public MenuPanel? menuPanel, settingsPanel, objectivesPanel, dailyRewardsPanel;

    // the screens other parts of the game own; each counts as closed until it is set
    /// <summary>Event preparation and event/job results (they hide the HUD).</summary>
    public IUiPanel? eventPrep, eventOver;
    /// <summary>The race countdown (hides the HUD, leaves <see cref="uiIsClose"/> alone).</summary>
    public IUiPanel? countDown;
    /// <summary>The big map, the house and the property panels (they hide the HUD).</summary>
    public IUiPanel? bigMapPanel, housePanel, propertyPanel;
    /// <summary>The tuning garage, the vehicle store and the character panel (they keep the HUD).</summary>
    public IUiPanel? tuningGaragePanel, vehicleStorePanel, characterPanel;
    /// <summary>The vehicle store's statistics card.</summary>
    public VehicleStatsUI? vehicleStats;
    /// <summary>The rewarded video, over everything while it plays (it hides the HUD; Back closes it early).</summary>
    public IUiPanel? rewardedVideo;


    /// <summary>True when no panel is open.</summary>
    public bool uiIsClose = true;

    /// <summary>Whether the tuning garage panel is showing (set by <see cref="GaragePanel"/>).</summary>
    public bool garagePanelOpen;

    /// <summary>The canvas the full-screen panels live on, between the HUD and the overlay.</summary>
    public Canvas? panelsCanvas;

    /// <summary>The HUD canvas (the on-screen controls and the HUD texts) and its opacity.</summary>
    public SceneObject? mainCanvas;
    public CanvasGroup? mainCanvasGroup;

    /// <summary>Keep the HUD hidden even when no panel is open (a race finish sets it).</summary>
    public bool hideMainCanvas;

    /// <summary>The current event or job pays 50 % extra (set after a rewarded ad; cleared on leaving).</summary>
    public bool freeMoneyBonusJob;

    /// <summary>A job or event was unlocked; announced when the results panel closes.</summary>
    public bool newJob, newEvent;

    /// <summary>The results panel is being closed: a second press of its button is ignored.</summary>
    public bool eventOverisProcessing;

    /// <summary>Panels waiting to open themselves once the player is free; served last in, first out.</summary>
    public readonly List<Action> actionsQueue = new();

    protected override void OnStart()
    {
        menuPanel?.Close();
        settingsPanel?.Close();
        objectivesPanel?.Close();
        dailyRewardsPanel?.Close();
        countDown?.Close();
        WireMenu();
        RegisterBackActions();
        // the first load: the screen covers the town until the saved game is restored (a scene without a save system
        // has nothing to wait for and is not covered)
        if (loadingScreen != null && Game?.progressManager != null)
            loadingScreen.Open(null, null, null, false, false, true);
        BlockButtonWhenUIisOpen();
        Repeat(CheckMenuButton, 0f, MenuCheckPeriod);
        Repeat(CheckForQueueActions, QueuePeriod, QueuePeriod);
    }

    protected override void OnFrame()
    {
        ReadBack();
        BlockButtonWhenUIisOpen();
    }

    /// <summary>Opens or closes the tuning garage panel.</summary>
    public void GaragePanel(bool open)
    {
        garagePanelOpen = open;
        if (open) tuningGaragePanel?.Open();
        else tuningGaragePanel?.Close();
    }
}
