/*
 * Runs the modal dialog inside a UiScene and checks its queue, its buttons and its dealings with
 * the loading screen. AddNotification puts a request in the queue, Confirm or Decline starts the
 * closing slide, and when that slide has run the callback fires and the next request comes up. The
 * tests therefore advance game time between a press and its check, and each builds its own scene
 * so that no request carries over.
 */
namespace Vantreo.Game.Tests.Ui;

public class NotificationDialogTests
{
    /// <summary>
    /// Seconds to wait after a press until the callback has run and the next request is showing.
    /// </summary>
    const float Slide = 0.32f;

    [Fact]
    public void Requests_show_one_at_a_time_and_one_asked_for_in_a_confirm_callback_comes_next()
    {
        using var w = new UiScene();
        var d = w.dialog;
        var order = new List<string>();
        // The callback asks for D while B and C still wait, so D has to go ahead of them and not
        // to the end of the queue.
        d.AddNotification("A", "first", "Ok", () => { order.Add("A"); d.AddNotification("D", "from A", "Ok"); });
        d.AddNotification("B", "second", "Ok", () => order.Add("B"));
        d.AddNotification("C", "third", "Ok");
        Assert.True(d.IsOpen);
        Assert.Equal("A", d.titleText!.Text);
        Assert.Equal("<size=25>first", d.descriptionText!.Text);
        // The request on screen stays in the list while it shows, so A, B and C make three.
        Assert.Equal(3, d.requests.Count);

        d.Confirm();
        w.Seconds(0.2f);
        Assert.Empty(order); // the callback waits for the closing slide
        Assert.Equal("A", d.titleText.Text);
        // The remaining 0.12 s completes the slide: A's callback has now run and the D it asked
        // for is already up.
        w.Seconds(Slide - 0.2f);
        Assert.Equal(["A"], order);
        Assert.Equal("D", d.titleText.Text);

        // Each title is read before its own Confirm, which gives the order of showing. D and C
        // carry no callback, so the order list gains only B.
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            w.Seconds(0.05f);
            shown.Add(d.titleText.Text);
            d.Confirm();
            w.Seconds(Slide);
        }
        Assert.Equal(["D", "B", "C"], shown);
        Assert.Equal(["A", "B"], order);
        Assert.False(d.IsOpen);
        Assert.Empty(d.requests);
        Assert.False(d.mainPanel!.ActiveSelf);
    }

    [Fact]
    public void Only_the_first_press_of_a_dialog_counts()
    {
        using var w = new UiScene();
        var d = w.dialog;
        int charged = 0, declined = 0;
        d.AddNotification("Vehicle store", "Buy it?", "Buy", "Cancel", () => charged++, () => declined++);
        d.AddNotification("Next", "after", "Ok");
        d.Confirm();
        w.Frames(3);
        d.Confirm(); // double click during the slide
        d.Decline();
        w.Seconds(Slide);
        Assert.Equal(1, charged);
        Assert.Equal(0, declined);

        // the next dialog answers again
        Assert.Equal("Next", d.titleText!.Text);
        d.Confirm();
        w.Seconds(Slide);
        Assert.False(d.IsOpen);
        Assert.Equal(1, charged);
    }

    [Fact]
    public void Titles_pictures_and_the_decline_button_follow_the_request()
    {
        using var w = new UiScene();
        var d = w.dialog;
        var picture = new Engine.Sprite("car", null, default);
        d.AddNotification(picture, null, "body", "Yes", "", null);
        // A null title falls back to "Notification", whereas the empty title further down is kept
        // as it is.
        Assert.Equal("Notification", d.titleText!.Text);
        Assert.True(d.icon!.SceneObject.ActiveSelf);
        Assert.Same(picture, d.icon.Sprite);
        Assert.True(d.decline!.SceneObject.ActiveSelf); // an empty label still shows the button
        Assert.Equal("", d.declineText!.Text);
        d.Decline(); // no callback: only closes
        w.Seconds(Slide);

        // This overload has no picture and no decline label, so the icon and the button left on by
        // the previous request must be switched off.
        d.AddNotification("", "body", "Ok");
        w.Frames(1);
        Assert.Equal("", d.titleText.Text);
        Assert.False(d.icon.SceneObject.ActiveSelf);
        Assert.False(d.decline.SceneObject.ActiveSelf);
        Assert.Equal("Click", w.ui.lastSound);
    }

    [Fact]
    public void Dialogs_wait_behind_a_later_loading_screen_but_show_over_the_first_load()
    {
        using var w = new UiScene(loaded: false);
        // the first load: the save is not restored yet, so the dialog shows over the screen
        Assert.True(w.screen.IsOpen);
        w.dialog.AddNotification("Error", "over the first load", "Ok");
        Assert.True(w.dialog.IsOpen);
        w.dialog.Confirm();
        w.Seconds(Slide);
        // Setting loaded ends the first-load exception: from here on an open loading screen holds
        // dialogs back.
        w.progress.loaded = true;
        w.Until("the first covering ends", () => !w.screen.IsOpen);

        w.screen.Open(null, null, null, true, true, false);
        w.dialog.AddNotification("Later", "behind the screen", "Ok");
        w.Seconds(0.5f);
        Assert.False(w.dialog.IsOpen);
        w.Until("the dialog shows once the screen is gone", () => w.dialog.IsOpen, 3f);
        Assert.False(w.screen.IsOpen);
        w.Frames(1);
        // With the loading screen gone, the dialog alone must keep the UI counted as open.
        Assert.True(w.manager.NotificationPanelsAreOn());
        Assert.False(w.manager.uiIsClose);
    }
}
