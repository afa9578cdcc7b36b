/*
 * Runs the rewarded advertisements without a town, on simulated time. The constructor wires Ads to
 * an AdClip that acts both as the advertisement service and as a panel of the UI manager. A test
 * sets how the clip behaves, initialises Ads, usually through Ready, makes a request and lets
 * Watch play or close the clip. It then checks the wallet, the bonus flag, a callback or car
 * ownership to see whether the grant arrived. Clip settings that should affect the first load have
 * to be made before Ads.Init.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

/// <summary>
/// The rewarded ads against the desktop's clip: a scene root with the real interface (dialog, notices, UI manager),
/// the player's wallet and the clip on the overlay. Frames of 0.1 s keep the five-minute free-money cycle short.
/// </summary>
public sealed class AdsTests : IDisposable
{
    /// <summary>
    /// A results panel reduced to its open flag. Setting IsOpen puts the player on the results
    /// screen or takes them off it without running a job.
    /// </summary>
    sealed class ResultsPanel : IUiPanel
    {
        public bool IsOpen { get; set; }
        public int opens;
        public void Open() { IsOpen = true; opens++; }
        public void Close() => IsOpen = false;
    }

    readonly HeadlessHost host;
    readonly Scene scene;
    readonly GameManager gm;
    readonly UIManager ui;
    readonly NotificationDialog dialog;
    readonly PopNotification notices;
    readonly PlayerControlls player;
    readonly AdClip clip;
    readonly Ads ads;
    readonly ResultsPanel results = new();

    public AdsTests()
    {
        Log.ConsoleLevel = LogType.Error;
        // At 0.1 s a frame, five minutes take 3000 frames. It also means that measured times are
        // only accurate to about a tenth of a second.
        host = new HeadlessHost(0.1f);
        scene = host.Runtime.CreateScene("ads");
        // The objects are created and linked inside the build bracket, and the first frame runs
        // only after EndBuild, when the references between them are set.
        scene.BeginBuild();
        var r = TownGameSetup.BuildRoot(scene, new GameRootOptions { parts = GameParts.Interface });
        gm = r.gm;
        ui = r.ui!;
        dialog = r.dialog!;
        notices = r.notices!;
        var p = scene.CreateObject("Player");
        p.Tag = Tags.Player;
        player = p.AddComponent<PlayerControlls>(c => c.GM = gm);
        gm.player = player;
        clip = AdClip.Build(r.overlay!, []);
        // The same clip goes to the UI manager, which needs it for Back and for hiding the HUD,
        // and to Ads as its service.
        ui.rewardedVideo = clip;
        ui.eventOver = results;
        ads = r.root.AddComponent<Ads>(a => { a.GM = gm; a.service = clip; });
        scene.EndBuild();
        host.Frames(1);
    }

    public void Dispose()
    {
        host.Dispose();
        // These static references outlive the host, so they are cleared to keep the next test from
        // finding objects of a disposed scene.
        GameManager.Instance = null;
        UiUtilities.Instance = null;
        Ads.Instance = null;
    }

    HeadlessPlatform Platform => (HeadlessPlatform)host.Runtime.Platform;
    int Money => player.GetPlayerMoneyAmount();

    /// <summary>
    /// Initialises Ads and returns once an advertisement is loaded. The free-money countdown runs
    /// from about this moment, so tests that measure it start counting here.
    /// </summary>
    void Ready()
    {
        ads.Init();
        host.Until("an advertisement is loaded", () => ads.RewardedADReady(), 5f);
    }

    /// <summary>Plays the clip to its end, or closes it after a second.</summary>
    void Watch(bool toTheEnd)
    {
        // A request must have been made just before, since the clip gets only 2 s to open.
        host.Until("the clip plays", () => clip.IsOpen, 2f);
        Assert.False(ui.uiIsClose);
        if (toTheEnd) host.Until("the clip ends", () => !clip.IsOpen, AdClip.DefaultLength + 1f);
        else
        {
            // One second is well short of the clip's length, so the tap on the close button counts
            // as skipping.
            host.Seconds(1f);
            host.Step("close it", () => clip.closeButton!.Tap());
        }
        // The result reaches Ads after the clip has closed. A few frames let it arrive, and then
        // no request may still be pending.
        host.Frames(3);
        Assert.False(ads.GetRequestStatus());
    }

    /// <summary>
    /// The first offer needs ten seconds with an advertisement loaded: at 8.5 s it is not due, and
    /// it must be within the next 2 s. Asking for it withdraws it at once, before the clip has
    /// ended.
    /// </summary>
    [Fact]
    public void Free_money_is_offered_after_ten_seconds_of_ready_time_pays_1500_once_and_comes_back_after_five_minutes()
    {
        Ready();
        host.Seconds(8.5f);
        Assert.False(ads.NeedMoneyADReady());
        host.Until("the offer is due", () => ads.NeedMoneyADReady(), 2f);
        host.Step("the menu shows the button", ui.ToggleMenu);

        player.SetMoney(1000);
        host.Step("take the free money", ui.NeedMoneyRequest);
        Assert.False(ads.NeedMoneyADReady());
        Watch(toTheEnd: true);
        // The wallet was set to 1000, so one grant of 1500 makes 2500. The same sum is checked
        // again after the cooldown to show that nothing more was paid.
        Assert.Equal(1000 + Ads.FreeMoneyAmount, Money);
        Assert.Equal(Ads.FreeMoneyCooldown, ads.needMoneyCooldown);
        Assert.False(ads.NeedMoneyADReady());

        // the next offer: five minutes of ready time after the next advertisement has loaded
        host.Until("the next advertisement is loaded", () => ads.RewardedADReady(), 3f);
        // Timing starts at the load and not at the payment, because the cooldown stands still
        // while no advertisement is loaded.
        var readyAt = host.Runtime.Clock.Time;
        string? notice = null;
        host.Until("due again", () =>
        {
            // The condition is polled while frames run, which makes it a place to catch the
            // notice. Only the first text is kept, so a later notice can't replace it.
            if (notices.IsOpen) notice ??= notices.shownText;
            return ads.NeedMoneyADReady();
        }, Ads.FreeMoneyCooldown + 5f);
        var waited = host.Runtime.Clock.Time - readyAt;
        Assert.InRange(waited, Ads.FreeMoneyCooldown - 1f, Ads.FreeMoneyCooldown + 1f);
        Assert.Equal(1000 + Ads.FreeMoneyAmount, Money);
        Assert.Equal("<color=green><sprite name=money>+1.500</color>\nFree money.", notice);
    }

    /// <summary>
    /// Thirty seconds are three times the first cooldown, yet it must still hold its full starting
    /// value, since nothing was loaded in that time.
    /// </summary>
    [Fact]
    public void The_free_money_offer_counts_down_only_while_an_advertisement_is_loaded()
    {
        clip.mode = AdClip.Mode.NotLoaded;
        ads.Init();
        host.Seconds(30f);
        Assert.True(ads.isInitialized);
        Assert.Equal(Ads.FreeMoneyCooldownAfterInit, ads.needMoneyCooldown);
        Assert.False(ads.NeedMoneyADReady());

        clip.mode = AdClip.Mode.Ready;
        // The wait is generous because failed loads have been stretching the delay between
        // retries.
        host.Until("a retry loads one", () => ads.RewardedADReady(), 40f);
        host.Until("due after ten seconds of ready time", () => ads.NeedMoneyADReady(), 11f);
    }

    /// <summary>
    /// The ways a request can end in the test below. NotLoaded and Failed are set as modes of the
    /// clip, while the other two depend on how long it is watched.
    /// </summary>
    public enum Outcome { Completed, Skipped, NotLoaded, Failed }

    [Theory]
    [InlineData(Outcome.Completed, true)]
    [InlineData(Outcome.Skipped, false)]
    [InlineData(Outcome.NotLoaded, false)]
    [InlineData(Outcome.Failed, false)]
    public void Only_an_advertisement_watched_to_the_end_pays_the_free_money(Outcome outcome, bool paid)
    {
        // The mode is set before Init so that the first load already runs under it.
        if (outcome == Outcome.NotLoaded) clip.mode = AdClip.Mode.NotLoaded;
        if (outcome == Outcome.Failed) clip.mode = AdClip.Mode.Failed;
        ads.Init();
        host.Seconds(2f);
        player.SetMoney(0);
        host.Step("ask for the free money", ads.RequestFreeMoney);
        switch (outcome)
        {
            case Outcome.Completed: Watch(toTheEnd: true); break;
            case Outcome.Skipped: Watch(toTheEnd: false); break;
            // With nothing loaded the request is answered by the error dialog, and the clip never
            // opens.
            case Outcome.NotLoaded:
                Assert.False(clip.IsOpen);
                Assert.Equal(Ads.ErrorTitle, dialog.Showing?.title);
                Assert.Equal(Ads.ErrorText, dialog.Showing?.description);
                Assert.Equal("Ok", dialog.Showing?.confirmText);
                break;
            // Here the request is accepted but no clip opens, and it must still end by itself and
            // not stay pending.
            case Outcome.Failed:
                host.Frames(3);
                Assert.False(clip.IsOpen);
                Assert.False(ads.GetRequestStatus());
                break;
        }
        host.Seconds(1f);
        // The wallet started at 0, so the balance is exactly what was granted.
        Assert.Equal(paid ? Ads.FreeMoneyAmount : 0, Money);
        // The pending mark must be down after all four outcomes, or the request would outlive its
        // advertisement.
        Assert.False(ads.freeMoneyRequest);
        // whatever the end, the next advertisement is asked for
        if (outcome != Outcome.NotLoaded) Assert.True(clip.loads >= 2);
    }

    /// <summary>
    /// A refused request must not be remembered. The results stay open throughout, so a bonus left
    /// over from the refusal would have a screen to land on when the second advertisement
    /// completes.
    /// </summary>
    [Fact]
    public void A_request_with_nothing_loaded_grants_nothing_even_after_a_later_advertisement_completes()
    {
        // Loading takes 3 s, so after two frames, 0.2 s, the request is certain to come too early.
        clip.loadSeconds = 3f;
        ads.Init();
        host.Frames(2);
        Assert.False(ads.RewardedADReady());
        results.IsOpen = true;
        host.Step("ask for the bonus too early", ui.AdRequest);
        Assert.Equal(Ads.ErrorTitle, dialog.Showing?.title);
        host.Step("ok", dialog.Confirm);

        host.Until("loaded", () => ads.RewardedADReady(), 5f);
        player.SetMoney(0);
        host.Step("free money instead", ads.RequestFreeMoney);
        Watch(toTheEnd: true);
        Assert.False(ui.freeMoneyBonusJob);
        Assert.Equal(Ads.FreeMoneyAmount, Money);
    }

    /// <summary>
    /// The advertisement is loaded before the network goes, so the refusal comes from the missing
    /// connection alone. It is told by a notice and not by the error dialog.
    /// </summary>
    [Fact]
    public void Without_network_a_request_shows_the_no_internet_notice_and_nothing_more()
    {
        Ready();
        Platform.InternetReachable = false;
        host.Step("ask for the free money", ads.RequestFreeMoney);
        host.Frames(3);
        Assert.False(clip.IsOpen);
        Assert.False(ads.GetRequestStatus());
        Assert.False(dialog.IsOpen);
        host.Until("the notice shows", () => notices.IsOpen, 4f);
        Assert.Equal(PopNotification.NoInternetText, notices.shownText);
        Assert.True(ads.RewardedADReady(), "the loaded advertisement is kept for later");
    }

    /// <summary>
    /// Two requests of different kinds follow each other, and the second must trigger only its own
    /// grant. OnEventLeave has to clear the bonus flag in between, or the last assert could not
    /// tell an old bonus from a new one.
    /// </summary>
    [Fact]
    public void The_money_bonus_adds_the_line_to_the_open_results_and_a_later_test_drive_advertisement_starts_the_drive_not_a_second_bonus()
    {
        Ready();
        results.IsOpen = true;
        host.Step("ask for the bonus", ui.AdRequest);
        Watch(toTheEnd: true);
        Assert.True(ui.freeMoneyBonusJob);

        // the results are settled and left; then the player is in the store
        ui.OnEventLeave();
        results.IsOpen = false;
        Assert.False(ui.freeMoneyBonusJob);
        // A test drive is granted only to a player who is still in vehicle management when the
        // clip ends, so the action is set before asking.
        player.action = Player.Action.VehicleManagement;
        host.Until("loaded again", () => ads.RewardedADReady(), 3f);
        var drives = 0;
        host.Step("ask for a test drive", () => ads.RequestTestDrive(() => drives++));
        Watch(toTheEnd: true);
        Assert.Equal(1, drives);
        Assert.False(ui.freeMoneyBonusJob);
    }

    /// <summary>
    /// The player's place is checked when the clip ends, not only when it is asked for. Both halves
    /// watch the clip fully, so the lost grant is due to leaving the screen and not to skipping.
    /// </summary>
    [Fact]
    public void A_grant_never_reaches_a_screen_the_player_has_left()
    {
        Ready();
        results.IsOpen = true;
        host.Step("ask for the bonus", ui.AdRequest);
        host.Until("the clip plays", () => clip.IsOpen, 2f);
        host.Step("the results go meanwhile", () => { ui.OnEventLeave(); results.IsOpen = false; });
        // The clip counts down from 5, so 7 s cover it with room to spare.
        host.Until("the clip ends", () => !clip.IsOpen, 7f);
        host.Frames(3);
        Assert.False(ui.freeMoneyBonusJob);

        host.Until("loaded again", () => ads.RewardedADReady(), 3f);
        player.action = Player.Action.VehicleManagement;
        var drives = 0;
        host.Step("ask for a test drive", () => ads.RequestTestDrive(() => drives++));
        host.Until("the clip plays", () => clip.IsOpen, 2f);
        host.Step("out of the store meanwhile", () => player.action = Player.Action.None);
        host.Until("the clip ends", () => !clip.IsOpen, 7f);
        host.Frames(3);
        Assert.Equal(0, drives);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unlock_owns_the_vehicle_only_when_watched_to_the_end(bool toTheEnd)
    {
        Ready();
        // The scene is already running, so it is opened for building again to add the car with its
        // game manager set.
        scene.BeginBuild();
        var car = scene.CreateObject("Free car").AddComponent<CarSystem>(c => c.GM = gm);
        scene.EndBuild();
        player.action = Player.Action.VehicleManagement;
        var taken = 0;
        host.Step("unlock it", () => ads.UnlockCar(car, () => taken++));
        Assert.True(ads.GetRequestStatus());
        Watch(toTheEnd);
        Assert.Equal(toTheEnd, car.owned);
        Assert.Equal(toTheEnd ? 1 : 0, taken);
        // The car is let go whether or not it was unlocked, so a later advertisement can't unlock
        // it.
        Assert.Null(ads.carSystem);
    }

    /// <summary>
    /// Back while the clip plays must act on the clip alone: it closes without paying, and the same
    /// press must not open the menu.
    /// </summary>
    [Fact]
    public void Back_closes_the_clip_early_as_skipped_and_opens_nothing_under_it()
    {
        Ready();
        player.SetMoney(0);
        host.Step("ask for the free money", ads.RequestFreeMoney);
        host.Until("the clip plays", () => clip.IsOpen, 2f);
        Assert.False(ui.HudWanted());
        Assert.Equal("5", clip.countdownText!.Text);
        // Just over 2 s of a clip that began at 5 leave a little under 3 s, which the countdown
        // shows as 3.
        host.Seconds(2.05f);
        Assert.Equal("3", clip.countdownText.Text);
        host.Step("Back", ui.Back);
        host.Frames(3);
        Assert.False(clip.IsOpen);
        // A missing menu panel counts as closed.
        Assert.False(ui.menuPanel?.IsOpen ?? false);
        Assert.Equal(0, Money);
    }

    /// <summary>
    /// Once the attempts are used up, Ads stays uninitialised: neither another Init nor a service
    /// that would now succeed brings it back. Requests still have to be answered, so the player
    /// isn't left waiting.
    /// </summary>
    [Fact]
    public void Three_failed_initialisations_leave_every_request_answered_by_the_error_dialog()
    {
        clip.initFails = true;
        ads.Init();
        host.Seconds(3f);
        Assert.Equal(Ads.MaxInitAttempts, ads.initAttempts);
        Assert.False(ads.isInitialized);
        ads.Init();
        host.Seconds(1f);
        Assert.Equal(Ads.MaxInitAttempts, ads.initAttempts);

        clip.initFails = false;
        host.Seconds(20f);
        foreach (var ask in new Action[] { ads.RequestFreeMoney, ads.RequestMoneyBonus, () => ads.RequestTestDrive() })
        {
            host.Step("ask", ask);
            Assert.Equal(Ads.ErrorTitle, dialog.Showing?.title);
            // Each dialog is confirmed before the next request, so the title checked belongs to
            // that request and not to the one before.
            host.Step("ok", dialog.Confirm);
            host.Frames(2);
        }
        Assert.Equal(0, clip.shows);
    }

    /// <summary>
    /// Waiting for a connection is not counted as an attempt. After 12 s offline the count is still
    /// 0, and the first attempt with a network succeeds and makes it 1.
    /// </summary>
    [Fact]
    public void Initialisation_waits_for_the_network()
    {
        Platform.InternetReachable = false;
        ads.Init();
        host.Seconds(12f);
        Assert.Equal(0, ads.initAttempts);
        Platform.InternetReachable = true;
        host.Until("initialised", () => ads.isInitialized, 6f);
        Assert.Equal(1, ads.initAttempts);
        Assert.Equal("Rewarded_Android", ads.rewardedADid);
    }

    [Fact]
    public void A_unit_that_fails_to_load_is_asked_for_again_later_each_time_and_the_delay_starts_over_once_one_loads()
    {
        clip.mode = AdClip.Mode.NotLoaded;
        // Loading takes no time here, so the gaps between requests show the retry delay alone.
        clip.loadSeconds = 0f;
        var asked = new List<float>();
        var loads = 0;
        ads.Init();
        // Load requests are spotted by watching the counter after each frame. The cap of 2000
        // frames, 200 s, ends the loop if retries stop coming.
        for (var i = 0; i < 2000 && asked.Count < 6; i++)
        {
            host.Frames(1);
            if (clip.loads != loads)
            {
                loads = clip.loads;
                asked.Add(host.Runtime.Clock.Time);
            }
        }
        Assert.Equal(6, asked.Count);
        // Six requests give five gaps. Each must be more than 1.5 times the one before, so after a
        // gap of 4 s the next has to exceed 6 s.
        var gaps = asked.Zip(asked.Skip(1), (a, b) => b - a).ToList();
        for (var i = 1; i < gaps.Count; i++)
            Assert.True(gaps[i] > gaps[i - 1] * 1.5f, $"the retries should slow down: {string.Join(", ", gaps.Select(g => g.ToString("0.0")))} s");
        // The margin above the first delay allows for a couple of frames of 0.1 s between the
        // delay ending and the request being seen.
        Assert.InRange(gaps[0], Ads.FirstLoadRetry - 0.05f, Ads.FirstLoadRetry + 0.25f);

        // The delay has grown by now, so the wait is bounded by the longest one plus a second. One
        // successful load must then put it back to its first value.
        clip.mode = AdClip.Mode.Ready;
        host.Until("a retry loads", () => ads.RewardedADReady(), Ads.LastLoadRetry + 1f);
        Assert.Equal(Ads.FirstLoadRetry, ads.loadRetryDelay);
    }
}
