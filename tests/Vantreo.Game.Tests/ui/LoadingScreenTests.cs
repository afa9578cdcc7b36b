/*
 * Drives the loading screen in simulated time and checks when its steps run, what it waits for and
 * what it shows. A covering first waits for the save, then runs its start, loading and finish
 * steps, fades out and closes; a further covering queues behind it. Cover records those moments
 * for the timing theory, while the other tests hold the save back, let it fail, queue coverings or
 * break a step. A scene made with loaded: false begins inside its first covering, so whatever such
 * a test opens waits behind that one.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

public class LoadingScreenTests
{
    /// <summary>Opens a covering and notes when each step ran and when the fade out began, from the moment of the load.</summary>
    static Dictionary<string, float> Cover(UiScene w, bool fast, bool shouldFade = true, bool resetCamera = false)
    {
        // Keyed by step name. A step that never ran leaves its key out, so the test reading it
        // fails with a missing key instead of comparing against zero.
        var at = new Dictionary<string, float>();
        var start = w.Now;
        w.screen.Open(() => at["start"] = w.Now - start, () => at["loading"] = w.Now - start, () => at["finish"] = w.Now - start, shouldFade, fast,
            resetCamera);
        var group = w.screen.canvasGroup!;
        w.Until("the screen closes", () =>
        {
            // The fade is noticed on the first frame whose alpha is already below 1, one frame
            // after it began, so one frame time is taken off. Looking only after the finish step
            // keeps a fade in from being taken for the fade out.
            if (!at.ContainsKey("fade") && at.ContainsKey("finish") && group.Alpha < 1f) at["fade"] = w.Now - start - w.host.FrameTime;
            return !w.screen.IsOpen;
        }, 10f);
        at["closed"] = w.Now - start;
        return at;
    }

    /// <summary>
    /// The fast covering runs at five times the speed of the slow one: 2 s becomes 0.4 s and 5 s
    /// becomes 1 s. The closing fade is not scaled and adds 0.3 s to both.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 0.7f, 0.85f, 1f)]
    [InlineData(false, 2f, 3.5f, 4.25f, 5f)]
    public void The_covering_runs_its_steps_at_fixed_times_after_the_load(bool fast, float start, float loading, float finish, float fade)
    {
        using var w = new UiScene();
        var at = Cover(w, fast, resetCamera: true);
        Assert.Equal(start, at["start"], 0.025f);
        Assert.Equal(loading, at["loading"], 0.025f);
        Assert.Equal(finish, at["finish"], 0.025f);
        Assert.Equal(fade, at["fade"], 0.025f);
        // The tolerance is wider here because the close is seen by polling once a frame, on top of
        // the fade's own rounding.
        Assert.Equal(fade + 0.3f, at["closed"], 0.04f);
        Assert.Equal(2, w.cam!.rotationResets); // the first load and this one
        Assert.Equal(w.gm!.audioVolume, w.MasterVolume);
        Assert.False(w.screen.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void Steps_wait_for_the_save_and_the_sound_is_off_while_covered()
    {
        using var w = new UiScene(loaded: false);
        Assert.True(w.screen.IsOpen); // the first load, opened by the UI manager
        Assert.Equal(0f, w.MasterVolume);
        // These 3 s pass without a save and must not count towards the steps.
        w.Seconds(3f);
        w.progress.loaded = true;
        var loadedAt = w.Now;
        w.Until("the screen closes", () => !w.screen.IsOpen);
        // 5 s of slow covering plus 0.3 s of fade, counted from the moment the save is there and
        // not from when the screen opened.
        Assert.Equal(5.3f, w.Now - loadedAt, 0.05f);
        Assert.Equal(1, w.cam!.rotationResets);
    }

    [Fact]
    public void A_save_that_never_loads_ends_in_the_error_after_15_s_and_the_screen_stays()
    {
        using var w = new UiScene(loaded: false);
        var ran = false;
        w.screen.Open(() => ran = true, null, null, false, true, false); // waits behind the first one
        // 14.9 s is just short of the 15 s limit, and the 0.15 s that follow step just past it.
        w.Seconds(14.9f);
        Assert.False(w.dialog.IsOpen);
        w.Seconds(0.15f);
        Assert.True(w.dialog.IsOpen);
        Assert.Equal(LoadingScreen.ErrorTitle, w.dialog.titleText!.Text);
        Assert.Equal("<size=25>The save game failed to load.\n Please close the game and try again.", w.dialog.descriptionText!.Text);
        Assert.Equal("Close the game", w.dialog.confirmText!.Text);
        Assert.False(w.dialog.decline!.SceneObject.ActiveSelf);
        w.Seconds(20f);
        Assert.True(w.screen.IsOpen);
        Assert.False(ran);
        // Twenty more seconds of waiting must not queue the error again.
        Assert.Single(w.dialog.requests);

        w.dialog.Confirm();
        // Quitting is requested only after the dialog has had time to close, not within Confirm
        // itself.
        w.Seconds(0.35f);
        Assert.True(w.host.Runtime.QuitRequested);
    }

    [Fact]
    public void No_second_error_when_the_save_system_already_showed_its_own()
    {
        using var w = new UiScene(loaded: false);
        w.progress.loadErrorShown = true;
        w.Seconds(16f);
        Assert.False(w.dialog.IsOpen);
        Assert.True(w.screen.IsOpen);
    }

    [Fact]
    public void The_recovery_dialog_shows_over_the_screen_answers_the_keyboard_and_a_new_game_lets_the_covering_finish()
    {
        using var w = new UiScene(loaded: false);
        // Marks the error as already shown, so the screen's own 15 s error stays away and the
        // recovery dialog is the only one.
        w.progress.loadErrorShown = true;
        var ran = false;
        w.screen.Open(() => ran = true, null, null, false, true, false);
        var answer = "";
        w.dialog.AddNotification("Error", "The save game failed to load.", "Close the game", "Start a new game", () => answer = "close",
            () => { answer = "new"; w.progress.loaded = true; });
        w.Frames(2);
        Assert.True(w.dialog.IsOpen);
        // drawn after the loading screen, so over it, and first in line for clicks
        var siblings = w.dialog.Transform.Parent!.Children.ToList();
        // Later siblings are drawn on top, so the dialog needs the higher index.
        Assert.True(siblings.IndexOf(w.dialog.Transform) > siblings.IndexOf(w.screen.Transform));

        Assert.False(w.dialog.DeclineSelected);
        w.host.Runtime.Input.TapKey(Key.Left);
        w.Frames(1);
        Assert.True(w.dialog.DeclineSelected);
        w.host.Runtime.Input.TapKey(Key.Tab);
        w.Frames(1);
        Assert.False(w.dialog.DeclineSelected);
        // The selection has gone to decline with Left and back to confirm with the first Tab; this
        // second Tab puts it on decline again, which Enter then presses.
        w.host.Runtime.Input.TapKey(Key.Tab);
        w.Frames(1);
        w.Seconds(20f); // past the wait for the save: the screen holds on
        Assert.True(w.screen.IsOpen);
        w.host.Runtime.Input.TapKey(Key.Enter);
        w.Seconds(0.4f);
        Assert.Equal("new", answer);
        // Choosing the new game sets loaded, which releases the first covering; ran turns true
        // only when the queued one gets its turn.
        w.Until("both coverings are done", () => ran && !w.screen.IsOpen);

        // a fresh dialog starts on its confirm button, and Space presses it as Enter does
        w.dialog.AddNotification("Error", "again", "Close the game", "Start a new game", () => answer = "close", () => answer = "new");
        w.Frames(2);
        Assert.False(w.dialog.DeclineSelected);
        w.host.Runtime.Input.TapKey(Key.Space);
        w.Seconds(0.4f);
        Assert.Equal("close", answer);
    }

    [Fact]
    public void A_second_open_while_covering_runs_after_the_first_with_its_own_steps()
    {
        using var w = new UiScene();
        var order = new List<string>();
        w.screen.Open(() => order.Add("first start"), null, () => order.Add("first finish"), true, true, false);
        // At 0.5 s the fast covering has run its start step (0.4 s) but not its finish (0.85 s),
        // so the second open arrives in the middle of it.
        w.Seconds(0.5f);
        w.screen.Open(() => order.Add("second start"), null, () => order.Add("second finish"), true, true, false);
        w.Until("both ran", () => order.Count == 4 && !w.screen.IsOpen, 5f);
        Assert.Equal(["first start", "first finish", "second start", "second finish"], order);
    }

    [Fact]
    public void A_failing_step_does_not_leave_the_screen_up()
    {
        using var w = new UiScene();
        var finished = false;
        w.screen.Open(() => throw new InvalidOperationException("broken step"), null, () => finished = true, true, true, false);
        w.Until("the screen closes", () => !w.screen.IsOpen, 3f);
        // The finish step must still run after the start step threw, or whatever the caller does
        // there would be lost.
        Assert.True(finished);
    }

    /// <summary>
    /// Six showings run past the longest list, so the choice also has to wrap round without
    /// repeating its neighbour. With two tips the first screen must show "tip 1".
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 4)]
    public void Each_screen_shows_another_tip_and_picture_and_copes_with_short_lists(int tips, int pictures)
    {
        using var w = new UiScene(withGame: false, tips: Enumerable.Range(0, tips).Select(i => "tip " + i), pictures: pictures);
        string? lastTip = null;
        Sprite? lastPicture = null;
        for (var i = 0; i < 6; i++)
        {
            w.screen.ShowOnlyTheLoadingScreen(false);
            var tip = w.screen.info!.Text;
            var picture = w.screen.background!.Sprite;
            if (tips == 0) Assert.Equal("", tip);
            else if (tips == 1) Assert.Equal("tip 0", tip);
            else
            {
                Assert.NotEqual(lastTip, tip);
                if (i == 0) Assert.NotEqual("tip 0", tip); // the first screen never shows the first tip
            }
            // On the first round lastPicture is null, so this also proves that a picture is set at
            // all.
            if (pictures >= 2) Assert.NotSame(lastPicture, picture);
            if (pictures == 1) Assert.Same(w.screen.images[0], picture);
            lastTip = tip;
            lastPicture = picture;
            // Closing puts the screen back, so that the next round is a new showing with a new
            // choice.
            w.screen.Close();
        }
    }

    [Fact]
    public void The_spinner_turns_clockwise_while_the_screen_is_up()
    {
        using var w = new UiScene(loaded: false);
        var icon = w.screen.loadingIcon!.Rect;
        var before = icon.Rotation;
        w.Seconds(0.5f);
        // Half a second at 256 degrees a second; a negative angle is clockwise.
        Assert.Equal(-128f, icon.Rotation - before, 1f);
    }
}
