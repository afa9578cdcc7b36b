using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The special-event announcement: what the running event discounts, what it adds to races and jobs, the boxes it
/// hides in the town, and when it ends. Announced once after the load when an event runs (queued behind the panels
/// already waiting), and opened from the menu's Events button at any time.
/// </summary>
public class EventsAndBonusesUI : MenuPanel
{
    public const string NoEvents = "No active events.";
    public const string Heading = "<align=center><size=50><color=#DD0031>Active events\r\n<align=left></color><size=30>";
    public const string News = "\nJoin our <color=#5865F2>Discord</color> channel to get news about upcoming events and updates!";

    /// <summary>Some event is active.</summary>
    public bool specialEvent;
    public UiText? description, date;

    // opened since the announcement was queued: the queued one is no longer needed
    bool shownSinceQueued;

    protected override void OnOpened()
    {
        shownSinceQueued = true;
        Refresh();
    }

    /// <summary>Fills the panel from the event settings and, when an event runs, queues its announcement.</summary>
    public void Check()
    {
        Refresh();
        // a root without the panel has nothing to show
        if (!specialEvent || mainPanel == null) return;
        shownSinceQueued = false;
        Game?.uIManager?.AddToQueue(OpenPanel);
    }

    void Refresh()
    {
        var (text, ends, active) = Texts(Game?.gameEventsManager ?? new GameEventsManager());
        specialEvent = active;
        if (description != null) description.Text = text;
        if (date != null) date.Text = ends;
    }

    /// <summary>The panel's description and end-date texts for <paramref name="e"/>, and whether an event is active.</summary>
    public static (string description, string date, bool specialEvent) Texts(GameEventsManager e)
    {
        var vehicle = Named(e.vehicleDiscount);
        var upgrade = e.upgradeDiscount;
        var property = Named(e.propertyDiscount);
        var bonus = Named(e.eventBonus);
        var boxes = Named(e.eventBonusBox);
        var active = vehicle || upgrade || property || bonus || boxes;
        if (!active) return (NoEvents, News, false);

        var t = Heading;
        if (vehicle)
            t += "\n" + GetValue(e.GetVehicleDiscountPercent()) + " for <color=#DD0031>"
                 + (e.vehicleDiscount == "All" ? "all vehicles" : e.vehicleDiscount + " class vehicles") + "</color>";
        if (upgrade) t += "\n" + GetValue(e.GetUpgradeDicount()) + " for <color=#DD0031>all vehicle upgrades</color>";
        if (property && e.propertyDiscount == "House") t += "\n" + GetValue(e.GetPropertyDiscountPercent()) + " for <color=#DD0031> houses</color>";
        var v = GetValue(e.GetActivitiesBonusPercent());
        switch (e.eventBonus)
        {
            case "Races": t += "\n" + v + " for <color=#DD0031>all race events</color>"; break;
            case "Jobs": t += "\n" + v + " for <color=#DD0031>all jobs</color>"; break;
            case "All": t += "\n" + v + " for <color=#DD0031>all race events</color>" + "\n" + v + " for <color=#DD0031>all jobs </color>"; break;
        }
        switch (e.eventBonusBox)
        {
            case "Gift": t += "\n\n\nDuring this event, <color=#DD0031><sprite name=bonus_box> Gift boxes</color>, spawn on the map, find them and collect the prize!"; break;
            case "Treasure": t += "\n\n\nDuring this event, <color=#DD0031><sprite name=treasure_box> Treasure chests</color>, spawn on the map, find them and collect the prize!"; break;
            case "Halloween": t += "\n\n\nDuring this event, <color=#DD0031><sprite name=halloween_box> Halloween pumpkins</color>, spawn on the map, find them and collect the prize!"; break;
        }
        return (t, "The event ends on <color=#DD0031>" + e.finishDate + "</color>." + News, true);
    }

    static bool Named(string? value) => !string.IsNullOrEmpty(value) && value != "None";

    /// <summary>A percentage as a green bonus when above 0, else as a red discount.</summary>
    public static string GetValue(float f)
    {
        if (f == 0f) f = 0f; // never "-0"
        var number = f.ToString(CultureInfo.InvariantCulture);
        return f > 0f ? "<color=green>+" + number + "%</color> bonus" : "<color=red>" + number + "%</color> discount";
    }

    /// <summary>The queued announcement: shown once the player is free, no other panel is up and no tutorial runs.</summary>
    public void OpenPanel()
    {
        if (shownSinceQueued || IsOpen) return;
        StartRoutine(WaitAndOpen());
    }

    IEnumerator WaitAndOpen()
    {
        while (!Free()) yield return null;
        if (!shownSinceQueued && !IsOpen) Open();
    }

    bool Free()
    {
        var gm = Game;
        var p = gm?.player;
        return (p == null || p.action == Player.Action.None) && (gm?.uIManager?.uiIsClose ?? true) && !(gm?.tutorialManager?.doTutorial ?? false);
    }

    /// <summary>The close button.</summary>
    public void ClosePanel()
    {
        UiUtilities.Instance?.PlaySound("Click");
        Close();
    }

    /// <summary>Lays the panel out on the panels canvas for <paramref name="events"/> (which lives on the scene root, so
    /// its waiting announcement keeps running while the panel is hidden) and hands it to the UI manager.</summary>
    public static void Build(SceneObject canvas, UIManager ui, EventsAndBonusesUI events)
    {
        var main = UiPanels.Stretched(canvas, "Events screen");
        UiPanels.Image(main, UiPanels.Shade);
        var group = main.SceneObject.AddComponent<CanvasGroup>();
        var body = UiPanels.Rect(main.SceneObject, "Body", new Vector2(0.5f, 0.5f), new Vector2(1400f, 860f));
        UiPanels.Image(body, UiPanels.PanelColor);
        var text = UiPanels.Rect(body.SceneObject, "Description", new Vector2(0.5f, 1f), new Vector2(1240f, 560f), new Vector2(0f, -60f), new Vector2(0.5f, 1f));
        events.description = UiPanels.Text(text.SceneObject, "Text", NoEvents, 30f, TextAlign.Left, TextVerticalAlign.Top);
        var ends = UiPanels.Rect(body.SceneObject, "Date", new Vector2(0.5f, 0f), new Vector2(1240f, 120f), new Vector2(0f, 150f));
        events.date = UiPanels.Text(ends.SceneObject, "Text", News, 28f);
        UiPanels.LabelButton(body.SceneObject, "Discord", "DISCORD", new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(-180f, 60f), ui.Discord, true);
        UiPanels.LabelButton(body.SceneObject, "Close", "CLOSE", new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(180f, 60f), events.ClosePanel);
        events.mainPanel = main.SceneObject;
        events.canvasGroup = group;
        events.mainPanelRectTransform = body;
        main.SceneObject.SetActive(false);
        ui.eventsAndBonusesUI = events;
    }
}
