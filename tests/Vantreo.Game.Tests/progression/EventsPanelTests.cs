/*
 * Checks the special event panel, from the texts built out of the settings to the way it opens and
 * closes. The text tests load JSON into a GameEventsManager and compare what
 * EventsAndBonusesUI.Texts returns, without a scene. The others build a UiScene with such a
 * config, call Check to have the event announced, or open the panel through the menu. Simulated
 * seconds then pass, and the tests read which panels are open.
 */
using Vantreo.Engine;
using Vantreo.Game.Tests.Ui;

namespace Vantreo.Game.Tests.Progression;

/// <summary>The special event's announcement panel: its texts, when it announces itself, and the menu's Events button.</summary>
public sealed class EventsPanelTests
{
    /// <summary>
    /// Taken from the panel's own constants, so new wording there does not break the expected texts
    /// below.
    /// </summary>
    const string Head = EventsAndBonusesUI.Heading;
    const string News = EventsAndBonusesUI.News;

    /// <summary>
    /// Pairs a config with the text it must give. Percentages appear after the cap and with a fixed
    /// sign: a vehicle discount of 45 reads -30%, and a bonus of -20 reads +20%. A bonus for "All"
    /// becomes two lines, races then jobs. An unknown bonus such as "Weekend" still counts as an
    /// event but adds no line, so the heading stands alone.
    /// </summary>
    public static TheoryData<string, string> Events => new()
    {
        { """{ "vehicleDiscount": "All", "vehicleDiscountValue": 45 }""", Head + "\n<color=red>-30%</color> discount for <color=#DD0031>all vehicles</color>" },
        { """{ "vehicleDiscount": "Sport", "vehicleDiscountValue": -12.5 }""", Head + "\n<color=red>-12.5%</color> discount for <color=#DD0031>Sport class vehicles</color>" },
        { """{ "upgradeDiscount": true, "upgradeDiscountValue": 70 }""", Head + "\n<color=red>-50%</color> discount for <color=#DD0031>all vehicle upgrades</color>" },
        { """{ "propertyDiscount": "House", "propertyDiscountValue": 20 }""", Head + "\n<color=red>-20%</color> discount for <color=#DD0031> houses</color>" },
        // a utility garage discount is an event, but the panel names only houses
        { """{ "propertyDiscount": "Utility garage", "propertyDiscountValue": 20 }""", Head },
        { """{ "eventBonus": "Races", "eventBonusValue": 80 }""", Head + "\n<color=green>+50%</color> bonus for <color=#DD0031>all race events</color>" },
        { """{ "eventBonus": "Jobs", "eventBonusValue": -20 }""", Head + "\n<color=green>+20%</color> bonus for <color=#DD0031>all jobs</color>" },
        { """{ "eventBonus": "All", "eventBonusValue": 10 }""", Head + "\n<color=green>+10%</color> bonus for <color=#DD0031>all race events</color>\n<color=green>+10%</color> bonus for <color=#DD0031>all jobs </color>" },
        { """{ "eventBonus": "Weekend", "eventBonusValue": 10 }""", Head },
        { """{ "eventBonusBox": "Gift" }""", Head + "\n\n\nDuring this event, <color=#DD0031><sprite name=bonus_box> Gift boxes</color>, spawn on the map, find them and collect the prize!" },
        { """{ "eventBonusBox": "Treasure" }""", Head + "\n\n\nDuring this event, <color=#DD0031><sprite name=treasure_box> Treasure chests</color>, spawn on the map, find them and collect the prize!" },
        { """{ "eventBonusBox": "Halloween" }""", Head + "\n\n\nDuring this event, <color=#DD0031><sprite name=halloween_box> Halloween pumpkins</color>, spawn on the map, find them and collect the prize!" },
        { """{ "vehicleDiscount": "All", "vehicleDiscountValue": 10, "eventBonus": "Jobs", "eventBonusValue": 5, "eventBonusBox": "None" }""",
            Head + "\n<color=red>-10%</color> discount for <color=#DD0031>all vehicles</color>\n<color=green>+5%</color> bonus for <color=#DD0031>all jobs</color>" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void The_panel_lists_each_part_of_the_event(string config, string description)
    {
        // The finish date is set before the JSON is applied; the configs do not name it, so it
        // must survive the overwrite.
        var e = new GameEventsManager { finishDate = "31.12" };
        GameManager.OverwriteFromJson(e, config);
        var (text, date, active) = EventsAndBonusesUI.Texts(e);
        Assert.True(active);
        Assert.Equal(description, text);
        Assert.Equal("The event ends on <color=#DD0031>31.12</color>." + News, date);
    }

    /// <summary>
    /// A finish date by itself does not make an event: with every part at "None" the text is the
    /// same as for an empty config, and the date is not shown.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{ "vehicleDiscount": "None", "propertyDiscount": "None", "eventBonus": "None", "eventBonusBox": "None", "finishDate": "1.1" }""")]
    public void Without_an_event_the_panel_says_so(string config)
    {
        var e = new GameEventsManager();
        GameManager.OverwriteFromJson(e, config);
        Assert.Equal(("No active events.", News, false), EventsAndBonusesUI.Texts(e));
    }

    static UiScene Scene(string config)
    {
        var w = new UiScene();
        // The config goes in after the scene is built, so tests call Check afterwards to have the
        // event noticed.
        GameManager.OverwriteFromJson(w.gm!.gameEventsManager, config);
        return w;
    }

    [Fact]
    public void An_event_announces_itself_once_the_player_is_free_and_the_tutorial_is_over()
    {
        using var w = Scene("""{ "eventBonus": "All", "eventBonusValue": 10, "finishDate": "2.1" }""");
        var events = w.manager.eventsAndBonusesUI!;
        var player = w.scene.CreateObject("Player").AddComponent<PlayerControlls>(p => p.GM = w.gm);
        w.gm!.player = player;
        // A running job and the tutorial both hold the announcement back. They are lifted one
        // after the other, and the panel must stay closed until both are gone.
        player.action = Player.Action.Job;
        w.tutorial!.doTutorial = true;
        events.Check();
        // The event is recognised at once by Check; just the opening of the panel waits.
        Assert.True(events.specialEvent);
        w.Seconds(5f);
        Assert.False(events.IsOpen);
        player.action = Player.Action.None;
        w.Seconds(5f);
        Assert.False(events.IsOpen);
        w.tutorial.doTutorial = false;
        // One second is enough here, so the waiting announcement opens soon after the last
        // obstacle goes, without another call to Check.
        w.Seconds(1f);
        Assert.True(events.IsOpen);
        Assert.True(events.mainPanel!.ActiveSelf);
        Assert.False(w.manager.uiIsClose);
        Assert.Contains("all race events", events.description!.Text);
        Assert.StartsWith("The event ends on <color=#DD0031>2.1</color>.", events.date!.Text);

        events.ClosePanel();
        w.Seconds(0.5f);
        Assert.False(events.IsOpen);
        Assert.False(events.mainPanel.ActiveSelf);
        Assert.True(w.manager.uiIsClose);
        // announced once
        w.Seconds(6f);
        Assert.False(events.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_closes_the_announcement_that_came_by_itself_and_leads_back_to_the_menu_from_one_opened_there(bool openedFromMenu)
    {
        using var w = Scene("""{ "eventBonus": "Races", "eventBonusValue": 20, "finishDate": "2.1" }""");
        var events = w.manager.eventsAndBonusesUI!;
        var menu = w.manager.menuPanel!;
        if (openedFromMenu)
        {
            w.host.Input.TapKey(Key.Escape);
            w.Seconds(0.5f);
            Assert.True(menu.IsOpen);
            // Opens the events panel from the menu, which closes for it; the wait below therefore
            // asks for both.
            w.manager.ToggleEventsAndBonuses();
        }
        else events.Check();
        w.Until("the events panel is up", () => events.IsOpen && !menu.IsOpen, 10f);
        w.Seconds(0.5f);

        w.host.Input.TapKey(Key.Escape);
        w.Seconds(0.6f);
        Assert.False(events.IsOpen);
        // The flag gives the expected result for both cases. Opened from the menu, Esc leads back
        // to the menu; opened by itself, it leaves no panel open and uiIsClose is true.
        Assert.Equal(openedFromMenu, menu.IsOpen);
        Assert.Equal(!openedFromMenu, w.manager.uiIsClose);

        // and the next Esc does what it does from there: opens the menu over the town, or closes it
        w.host.Input.TapKey(Key.Escape);
        w.Seconds(0.6f);
        // The expectation is now reversed: where the menu was open this Esc closes it, and where
        // the town was clear it opens the menu.
        Assert.Equal(!openedFromMenu, menu.IsOpen);
    }

    [Fact]
    public void Without_an_event_nothing_is_announced_but_the_menu_still_opens_the_panel()
    {
        using var w = Scene("{}");
        var events = w.manager.eventsAndBonusesUI!;
        events.Check();
        w.Seconds(6f);
        Assert.False(events.IsOpen);
        // The queue is empty, so the announcement was not merely delayed past the 6 s.
        Assert.Empty(w.manager.actionsQueue);

        w.manager.ToggleMenu();
        w.manager.ToggleEventsAndBonuses();
        w.Seconds(0.5f);
        Assert.True(events.IsOpen);
        Assert.False(w.manager.menuPanel!.IsOpen);
        Assert.Equal("No active events.", events.description!.Text);
    }

    [Fact]
    public void Opened_from_the_menu_before_its_turn_the_announcement_does_not_come_again()
    {
        using var w = Scene("""{ "eventBonusBox": "Gift" }""");
        var events = w.manager.eventsAndBonusesUI!;
        // The open menu keeps the announcement waiting after Check, which gives the player time to
        // open the panel by hand first.
        w.manager.menuPanel!.Open();
        events.Check();
        w.manager.ToggleEventsAndBonuses();
        w.Seconds(0.5f);
        Assert.True(events.IsOpen);
        events.Close();
        // Longer than a waiting announcement needs once nothing is in its way, so a second opening
        // would show here.
        w.Seconds(6f);
        Assert.False(events.IsOpen);
    }
}
