/*
 * Checks the interface's time-dependent behaviour on a UiScene: the UI manager's action queue,
 * panel fades, the HUD text and the countdown banner. The queue runs on a 2 s tick and panels fade
 * for 0.3 s, so the waits are chosen just past or just short of those times. UiScene waits for the
 * first loading screen to close when the game is loaded, so the queue tests start with nothing
 * covering the screen.
 */
namespace Vantreo.Game.Tests.Ui;

public class UIManagerTests
{
    [Fact]
    public void Queued_actions_run_last_in_first_out_one_per_2_s_tick_when_the_player_is_free()
    {
        using var w = new UiScene();
        var player = w.scene.CreateObject("Player").AddComponent<PlayerControlls>();
        w.gm!.player = player;
        var ran = new List<string>();
        void Objectives() => ran.Add("objectives");
        void Events() => ran.Add("events");
        w.manager.AddToQueue(Objectives);
        // The null sits between two real actions; if it were queued it would use up a tick and the
        // second action would miss its window below.
        w.manager.AddToQueue(null);
        w.manager.AddToQueue(Events);

        player.action = Player.Action.Job;
        // 4.1 s covers two ticks, so the queue had the chance to run and held back because the
        // player has a job.
        w.Seconds(4.1f);
        Assert.Empty(ran);

        player.action = Player.Action.None;
        w.dialog.AddNotification("Busy", "a panel is open", "Ok");
        w.Seconds(4.1f);
        Assert.Empty(ran);
        w.dialog.Confirm();
        // A panel counts as open until its fade-out ends, so the dialog needs this time before the
        // queue is free.
        w.Seconds(0.4f);

        w.Until("one action ran", () => ran.Count == 1, 2.1f);
        Assert.Equal(["events"], ran);
        // 1.9 s is short of the next tick and the following 0.2 s goes past it, which pins the gap
        // between two actions to about 2 s.
        w.Seconds(1.9f);
        Assert.Single(ran);
        w.Until("the next ran", () => ran.Count == 2, 0.2f);
        Assert.Equal(["events", "objectives"], ran);
        Assert.Empty(w.manager.actionsQueue);
    }

    [Fact]
    public void Opening_a_panel_by_hand_removes_its_queued_opening_and_nothing_runs_before_the_load()
    {
        // With the loaded flag off, two ticks pass without running the action, and it stays in the
        // queue.
        using var w = new UiScene(loaded: false);
        var opened = 0;
        void Open() => opened++;
        w.manager.AddToQueue(Open);
        w.Seconds(4.1f);
        Assert.Equal(0, opened);
        // Open is turned into a new delegate here; it still finds the queued one because delegates
        // on the same method and target compare equal.
        w.manager.RemoveFromQueue(Open);
        Assert.Empty(w.manager.actionsQueue);
    }

    [Fact]
    public void A_menu_panel_counts_as_open_until_its_fade_out_ends()
    {
        using var w = new UiScene();
        var panel = UiPanels.Panel(w.scene.CreateObject("Canvas2"), "Menu", new(0.5f, 0.5f), new(400f, 400f));
        panel.Close(); // a closed panel hides at once
        Assert.False(panel.IsOpen);
        Assert.False(panel.mainPanel!.ActiveSelf);
        panel.Open();
        Assert.True(panel.mainPanel.ActiveSelf);
        Assert.Equal(0f, panel.canvasGroup!.Alpha);
        // The fade takes 0.3 s, and the extra 0.01 s is one frame of this scene.
        w.Seconds(0.31f);
        Assert.Equal(1f, panel.canvasGroup.Alpha);

        panel.Close();
        w.Seconds(0.2f);
        Assert.True(panel.IsOpen);
        panel.Open(); // opened again before the fade ends: stays open
        // The interrupted fade-out had 0.1 s left, so after 0.4 s its ending would have hidden the
        // panel if it were still running.
        w.Seconds(0.4f);
        Assert.True(panel.IsOpen);
        Assert.True(panel.mainPanel.ActiveSelf);
        panel.Close();
        w.Seconds(0.31f);
        Assert.False(panel.IsOpen);
        Assert.False(panel.mainPanel.ActiveSelf);
    }

    [Fact]
    public void The_hud_text_lists_running_activities_then_the_clock_and_balance()
    {
        using var w = new UiScene();
        var text = w.scene.CreateObject("Hud").AddComponent<TextManager>(t => t.GM = w.gm);
        var clock = w.scene.CreateObject("Clock").AddComponent<GameTimeController>(c => c.timeOfTheDay = 1438.5f); // its first minute ticks at start
        var player = w.scene.CreateObject("Player").AddComponent<PlayerControlls>();
        w.gm!.gametime = clock;
        w.gm.player = player;
        player.SetMoney(0);
        var job = new NotificationBox("Deliver the parcel");
        var bonus = new NotificationBox("");
        text.AddText(job);
        text.AddText(bonus);
        w.Frames(1);
        // Each message is followed by a blank line, while the box with an empty message adds
        // nothing, not even a gap. The clock reads 1439 minutes, which is 23 × 60 + 59.
        Assert.Equal("Deliver the parcel\n\n", text.activity);
        Assert.Equal("<size=%50>23:59\n<size=%25><sprite name=money><color=red>0</color>", text.moneyAndTime);

        bonus.message = "Boxes: 3";
        player.AddMoney(1500);
        w.Frames(1);
        Assert.Equal("Deliver the parcel\n\nBoxes: 3\n\n", text.activity);
        Assert.EndsWith("1.500", text.moneyAndTime);
        text.RemoveText(job);
        // Removing a text that is no longer listed must do nothing; the bonus line stays.
        text.RemoveText(job);
        w.Frames(1);
        Assert.Equal("Boxes: 3\n\n", text.activity);
    }

    [Fact]
    public void The_countdown_banner_drops_in_and_shows_seconds_and_progress()
    {
        using var w = new UiScene();
        var holder = w.scene.CreateObject("Banner");
        var panel = holder.CreateChild("Panel");
        var rect = panel.AddComponent<Engine.UiRect>();
        var fill = panel.CreateChild("Fill").AddComponent<Engine.UiImage>();
        var text = panel.CreateChild("Count").AddComponent<Engine.UiText>();
        var banner = holder.AddComponent<CommercialBreakUI>(b => { b.mainPanel = panel; b.mainPanelRectTransform = rect; b.fill = fill; b.countdownText = text; });
        w.Frames(1);
        Assert.False(banner.IsOpen);
        banner.Open();
        // Open puts the banner at its start position at once, before any frame runs, and the drop
        // then ends within 0.21 s.
        Assert.Equal(CommercialBreakUI.Above, rect.AnchoredPosition);
        w.Seconds(0.21f);
        Assert.Equal(CommercialBreakUI.Shown, rect.AnchoredPosition);
        banner.SetText(2.5f, 0.25f);
        Assert.Equal("2.5", text.Text);
        Assert.Equal(0.25f, fill.FillAmount);
        banner.Close();
        Assert.False(panel.ActiveSelf);
    }
}
