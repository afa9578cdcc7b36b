/*
 * Runs the real start menu in a headless host and checks its contents, links, keyboard and pad
 * control, and the way into the town. The constructor registers the menu as scene 0 and a small
 * fake town as scene 1, then loads the menu; each test picks it up through the Menu property.
 * Input goes in through host steps, and the tests then wait long enough for dialogs to open or
 * close. The play test follows the load from LoadMap through the town's slices to the scene
 * switch. Dispose clears the shared instances that would otherwise reach the next test.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Ui;

public class MainMenuTests : IDisposable
{
    /// <summary>
    /// Each frame is 1/60 s of simulated time, so host.Seconds(0.5f) is about 30 frames.
    /// </summary>
    readonly HeadlessHost host = new(1f / 60f);
    readonly List<(int frame, float progress, bool allowed)> townSlices = new();

    public MainMenuTests()
    {
        // Keeps ordinary messages and warnings out of the test output.
        Log.ConsoleLevel = LogType.Exception;
        // a player who chose to play offline: Play shows at once and no sign-in is asked (sign-in has tests of its own)
        host.Runtime.Settings.SetInt(GameServicesManager.OfflineSetting, 1);
        // The index is what LoadMap takes: 1 leads to the town below. Both scenes and the offline
        // setting have to be in place before the menu loads.
        host.Runtime.RegisterScene(0, "menu", MainMenuScene.Build);
        host.Runtime.RegisterScene(1, "town", Town);
        host.Runtime.LoadScene(0);
        host.Frames(2);
    }

    // a town that takes several frames to build, each slice a real piece of work
    IEnumerable<float> Town(Scene scene)
    {
        for (var i = 1; i <= 6; i++)
        {
            Thread.Sleep(10);
            // Notes the frame each slice ran in, so the play test can tell whether the building
            // was spread over frames.
            townSlices.Add((host.Clock.FrameCount, i / 6f, false));
            yield return i / 6f;
        }
        // Made only after the last yield, so finding TownRoot proves the building ran to its end.
        scene.CreateObject("TownRoot");
    }

    /// <summary>
    /// Looked up in the current scene on each use; once the town is active there is no menu to
    /// find, so tests keep it in a local first.
    /// </summary>
    MainMenu Menu => host.Scene.FindComponent<MainMenu>()!;

    [Fact]
    public void The_start_menu_shows_its_version_a_picture_and_the_buttons()
    {
        var menu = Menu;
        Assert.Equal(MainMenu.VersionText, menu.version!.Text);
        Assert.False(string.IsNullOrEmpty(menu.version.Text));
        Assert.Equal(MainMenuScene.ReadLists().pictures.Count, menu.images.Count);
        Assert.Contains(menu.background!.Sprite!, menu.images);
        // Catches a picture that failed to load as well as one too small to fill the background.
        Assert.True(menu.images.All(p => p.Texture is { Width: >= 640 }));
        Assert.True(menu.menu!.IsOpen);
        Assert.Equal(1, menu.gsManager!.loginChecks);
        Assert.NotNull(PlayerLog.Instance);
    }

    [Fact]
    public void The_buttons_hide_while_a_dialog_is_up()
    {
        var menu = Menu;
        menu.notificationDialog!.AddNotification("Sign-in", "Could not sign in.", "Ok");
        // Time for the dialog to come up and the menu to fade; the menu reacts to the dialog and
        // is not closed by the call itself.
        host.Seconds(0.4f);
        Assert.False(menu.menu!.IsOpen);
        menu.notificationDialog.Confirm();
        host.Seconds(0.4f);
        Assert.True(menu.menu.IsOpen);
    }

    [Fact]
    public void The_links_open_their_web_pages_and_quit_quits()
    {
        var menu = Menu;
        menu.PrivacyPolicy();
        menu.JoinDiscord();
        // The headless platform records addresses instead of opening a browser, in the order they
        // were asked for.
        Assert.Equal([GameLinks.PrivacyPolicy, GameLinks.ChatGroup], ((HeadlessPlatform)host.Runtime.Platform).OpenedUrls);
        Assert.Equal("Click", UiUtilities.Instance!.lastSound);
        menu.QuitGame();
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Without_a_browser_the_links_show_their_address()
    {
        var menu = Menu;
        ((HeadlessPlatform)host.Runtime.Platform).HasUrlOpener = false;
        menu.PrivacyPolicy();
        host.Seconds(0.2f);
        var shown = menu.notificationDialog!.Showing;
        Assert.NotNull(shown);
        Assert.Contains(GameLinks.PrivacyPolicy, shown.description);
    }

    static KestButton Button(MainMenu menu, string name) => menu.SceneObject.Scene.FindObject(name)!.GetComponent<KestButton>()!;

    [Fact]
    public void The_keyboard_moves_the_focus_down_the_menu_and_enter_presses_the_focused_button()
    {
        var menu = Menu;
        var input = host.Runtime.Input;
        var focus = FocusNavigator.For(host.Runtime);
        var order = new List<string>();
        // Nothing has the focus at first, so the first Down lands on Play. The fifth Down stays on
        // Quit because the list does not wrap, and Up then goes back one to ChatGroup.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Up })
        {
            host.Step("arrow", () => input.TapKey(key));
            order.Add(focus.Focused?.Name ?? "none");
        }
        Assert.Equal(new[] { "Play", "PrivacyPolicy", "ChatGroup", "Quit", "Quit", "ChatGroup" }, order);
        Assert.True(Button(menu, "ChatGroup").Focused);
        Assert.False(Button(menu, "Quit").Focused);
        // The focus is shown through the button's tint, so a white tint would leave the player
        // without a mark.
        Assert.NotEqual(Color.White, Button(menu, "ChatGroup").GetComponent<UiButton>()!.NormalTint);

        // a dialog works the keys itself: the focus rests meanwhile and comes back to the menu afterwards
        var answered = false;
        menu.notificationDialog!.AddNotification("Sign-in", "Could not sign in.", "Ok", "Later", () => answered = true);
        host.Seconds(0.5f);
        host.Step("arrow", () => input.TapKey(Key.Right));
        // The arrow went to the dialog, and the menu behind it must not move along.
        Assert.Null(focus.Focused);
        host.Step("enter", () => input.TapKey(Key.Enter));
        host.Seconds(0.5f);
        Assert.True(answered);
        host.Step("arrow", () => input.TapKey(Key.Down));
        // Focus was dropped while the dialog was up, so the first Down starts at the top again
        // instead of at ChatGroup.
        Assert.Equal("Play", focus.Focused?.Name);
    }

    [Fact]
    public void A_pad_answers_a_dialog_with_the_d_pad_and_South()
    {
        var menu = Menu;
        var pad = host.Runtime.Input.GetGamepad(0);
        pad.Connected = true;
        var declined = false;
        menu.notificationDialog!.AddNotification("Sign-in", "Could not sign in.", "Ok", "Later", null, () => declined = true);
        host.Seconds(0.5f);
        host.Step("d-pad left", () => pad.NotePressed(GamepadButton.DpadLeft));
        // The release lets the next press count as a new one.
        pad.SetButton(GamepadButton.DpadLeft, false);
        host.Frames(1);
        // The dialog opens on confirm; left on the d-pad moves to decline, which South then
        // presses.
        Assert.True(menu.notificationDialog.DeclineSelected);
        host.Step("South", () => pad.NotePressed(GamepadButton.South));
        pad.SetButton(GamepadButton.South, false);
        host.Seconds(0.5f);
        Assert.True(declined);
    }

    [Fact]
    public void Play_loads_the_town_across_frames_behind_the_loading_screen_and_lets_it_in_at_0_9()
    {
        var menu = Menu;
        var screen = menu.ls!;
        var spinner = screen.loadingIcon!.Rect;
        menu.LoadMap(1);
        // Both calls come before any frame has run, as a double click would.
        menu.LoadMap(1); // a second press does not start over
        Assert.True(screen.IsOpen);
        Assert.Contains(screen.info!.Text, MainMenuScene.ReadLists().tips);
        Assert.NotNull(screen.background!.Sprite);
        var op = menu.loading!;
        Assert.False(op.AllowActivation);

        var turned = spinner.Rotation;
        var progress = new List<float>();
        host.Until("the town is active", () =>
        {
            progress.Add(op.Progress);
            // Checked on every poll: the town may not be let in before 0.9, even though it is
            // being built all the while.
            if (op.Progress < 0.9f) Assert.False(op.AllowActivation);
            return host.Scene.Name == "town";
        }, 5f);
        Assert.True(op.IsDone);
        Assert.True(townSlices.Select(s => s.frame).Distinct().Count() > 1, "the town was built in one frame");
        // More than two different values rule out a bar that only jumps from empty to full.
        Assert.True(progress.Distinct().Count() > 2, "progress did not come from the building");
        Assert.NotEqual(turned, spinner.Rotation);
        Assert.NotNull(host.Scene.FindObject("TownRoot"));
        Assert.NotNull(PlayerLog.Instance); // the log writer came along
    }

    public void Dispose()
    {
        host.Dispose();
        // These are static and outlive the host.
        UiUtilities.Instance = null;
        GameManager.Instance = null;
    }
}
