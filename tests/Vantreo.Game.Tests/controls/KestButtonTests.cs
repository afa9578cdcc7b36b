/*
 * Tests one button on a bare canvas, without the game world, by moving a simulated pointer and
 * counting clicks. The constructor builds the canvas, the button and its image, then attaches a
 * click handler that raises the shared counter. The pointer helpers run a frame after each change,
 * so the button has seen it before the assertions. Other tests set the state, mode or toggle value
 * from code and read the tint and scale that result.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Controls;

public sealed class KestButtonTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Scene scene;
    readonly KestButton button;
    int clicks;

    public KestButtonTests()
    {
        scene = host.Runtime.CreateScene("buttons");
        scene.BeginBuild();
        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        var o = root.CreateChild("Button");
        // The anchor (0, 1) with no offset pins the 200 by 100 rectangle to the top-left corner of
        // the screen, where Inside is its middle.
        var rect = o.AddComponent<UiRect>(r => r.Place(new Vector2(0f, 1f), new Vector2(200f, 100f), Vector2.Zero));
        var image = o.AddComponent<UiImage>();
        button = o.AddComponent<KestButton>(b => { b.Image = image; b.targetRectTransform = rect; });
        scene.EndBuild();
        button.onClick = () => clicks++;
        host.Frames(1);
    }

    public void Dispose() => host.Dispose();

    // the button covers the top-left 200×100 screen pixels
    static readonly Vector2 Inside = new(100f, 50f);

    /// <summary>
    /// Down and Move send the same pressed pointer; what makes it a press or a drag is whether the
    /// pointer was already down.
    /// </summary>
    void Down(Vector2 at) { host.Input.SetPointer(1, at, true); host.Frames(1); }
    void Move(Vector2 at) { host.Input.SetPointer(1, at, true); host.Frames(1); }
    void Up(Vector2 at) { host.Input.SetPointer(1, at, false); host.Frames(1); }

    [Fact]
    public void A_tap_released_over_the_button_clicks_once_and_grows_it_while_held()
    {
        Down(Inside);
        Assert.True(button.isPressed);
        Assert.Equal(KestButton.DefaultPressedColor, button.Image!.Color);
        // The button grows by 5 units on both axes, so the scale differs: 205 / 200 = 1.025 across
        // and 105 / 100 = 1.05 down.
        Assert.Equal(new Vector2(205f / 200f, 105f / 100f), button.targetRectTransform!.Scale);
        Up(Inside);
        Assert.Equal(1, clicks);
        Assert.False(button.isPressed);
        Assert.Equal(Vector2.One, button.targetRectTransform.Scale);
        Assert.Equal(KestButton.DefaultNormalColor, button.Image.Color);
    }

    [Fact]
    public void A_drag_or_a_release_outside_does_not_click()
    {
        Down(Inside);
        // The pointer ends at (160, 50), still over the button, so it is the 60 pixel drag and not
        // the place of release that stops the click.
        Move(Inside + new Vector2(60f, 0f));
        Up(Inside + new Vector2(60f, 0f));
        Assert.Equal(0, clicks);

        Down(Inside);
        Move(new Vector2(600f, 600f));
        Up(new Vector2(600f, 600f));
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
    }

    [Theory]
    [InlineData(KestButtonState.Normal, true)]
    [InlineData(KestButtonState.Highlight, true)]
    [InlineData(KestButtonState.Selected, false)]
    [InlineData(KestButtonState.Disabled, false)]
    public void Selected_and_disabled_buttons_ignore_touches_and_keys(KestButtonState state, bool works)
    {
        button.State = state;
        Down(Inside);
        Assert.Equal(works, button.isPressed);
        Up(Inside);
        button.Tap();
        // A working button counts two clicks, one from the touch and one from Tap; an ignoring one
        // counts none.
        Assert.Equal(works ? 2 : 0, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_each_tap_and_raises_the_click_for_the_change_and_for_the_tap()
    {
        button.Mode = KestButtonMode.Toggle;
        Down(Inside);
        Up(Inside);
        Assert.True(button.IsOn);
        // The single tap raises the click twice: once because IsOn changed and once for the tap
        // itself.
        Assert.Equal(2, clicks);
        Assert.Equal(KestButton.DefaultPressedColor, button.Image!.Color); // on: shown pressed

        // The toggle is already on from the tap, so setting it again must leave both the value and
        // the counter alone.
        button.IsOn = true; // no change, no click
        Assert.Equal(2, clicks);
        button.IsOn = false; // set from code: one click
        Assert.Equal(3, clicks);
        Assert.Equal(KestButton.DefaultNormalColor, button.Image.Color);
    }

    [Theory]
    [InlineData(KestButtonState.Normal, false, 0.9f, 1f)]
    [InlineData(KestButtonState.Normal, true, 1f, 1f)]
    [InlineData(KestButtonState.Highlight, false, 1f, 1f)]
    [InlineData(KestButtonState.Disabled, false, 1f, 0.3f)]
    [InlineData(KestButtonState.Disabled, true, 1f, 1f)]
    public void The_state_shows_in_the_tint(KestButtonState state, bool on, float red, float alpha)
    {
        button.State = state;
        // Toggle mode is set before the value. Being on overrides the state's own tint: a disabled
        // button fades to alpha 0.3 when off but shows at full alpha when on.
        if (on) { button.Mode = KestButtonMode.Toggle; button.IsOn = true; }
        Assert.Equal(red, button.Image!.Color.R, 3);
        Assert.Equal(alpha, button.Image.Color.A, 3);
    }

    [Fact]
    public void Selected_keeps_the_grown_scale_and_other_states_reset_it()
    {
        button.State = KestButtonState.Selected;
        // This is the same growth as while pressed, but here it stays until the state changes.
        Assert.Equal(new Vector2(1.025f, 1.05f), button.targetRectTransform!.Scale);
        button.State = KestButtonState.Normal;
        Assert.Equal(Vector2.One, button.targetRectTransform.Scale);
    }

    [Fact]
    public void A_button_without_an_image_logs_its_name_with_no_image_and_still_clicks()
    {
        var lines = new List<string>();
        Log.Handler h = (_, m, _) => lines.Add(m);
        // The handler is attached before the button is built, so the message is caught whether it
        // comes from building or from the tap.
        Log.MessageLogged += h;
        try
        {
            scene.BeginBuild();
            var bare = scene.CreateObject("Bare").AddComponent<KestButton>();
            scene.EndBuild();
            var n = 0;
            bare.onClick = () => n++;
            bare.Tap();
            Assert.Equal(1, n);
            Assert.Contains("Bare No image", lines);
        }
        finally { Log.MessageLogged -= h; }
    }
}
