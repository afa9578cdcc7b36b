/*
 * Drives the on-screen sticks by dragging them directly or by moving a simulated pointer, and
 * checks what the input manager and camera make of it. The constructor puts the player on foot,
 * far from any car, and runs two frames so that the walking controls are up. Input set by a test
 * takes effect on the next frame, so each change is followed by at least one frame before it is
 * read.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Controls;

public sealed class JoystickControllerTests : IDisposable
{
    readonly ControlsWorld c = new();

    public JoystickControllerTests()
    {
        c.w.AddPlayer(new Vector3(20f, 0f, 0f));
        c.w.Frames(2);
    }

    public void Dispose() => c.Dispose();

    [Fact]
    public void The_walking_stick_gives_its_deflection_and_a_tiny_one_falls_back_to_the_keys()
    {
        var stick = c.Input.pedJoystick!;
        var centre = stick.background!.Rect.ScreenCenter;
        // The stick's size is in canvas units, so the scale factor turns its radius into screen
        // pixels. Screen y points down, hence the minus for up.
        var half = stick.background.Rect.Size.X / 2f * c.canvas.ScaleFactor;
        stick.DragTo(1, centre + new Vector2(half * 0.5f, -half * 0.5f)); // up and right
        c.w.Frames(1);
        Assert.Equal(0.5f, c.Input.pedVertical, 2);
        Assert.Equal(0.5f, c.Input.pedHorizontal, 2);

        stick.DragTo(1, centre + new Vector2(0f, -half * 3f)); // past the rim: length 1
        c.w.Frames(1);
        Assert.Equal(1f, c.Input.pedVertical, 3);

        c.Keys.SetKey(Key.S, true);
        // A deflection of 0.08 upwards is too small to count, so the held S key wins and the value
        // turns negative.
        stick.DragTo(1, centre + new Vector2(0f, -half * 0.08f));
        c.w.Seconds(0.5f);
        Assert.Equal(c.Keys.Vertical.Value, c.Input.pedVertical, 3);
        Assert.True(c.Input.pedVertical < -0.5f);
    }

    [Fact]
    public void Dragging_the_look_area_turns_the_view_and_lifting_stops_it()
    {
        var area = c.Input.camJoystick!;
        var yaw = c.Cam.yRot;
        c.Keys.SetPointer(1, new Vector2(900f, 500f), true);
        // The first frame only registers the touch, so the look is measured from this point.
        c.w.Frames(1);
        Assert.True(c.Input.camInteract);
        for (var x = 920f; x <= 1200f; x += 20f)
        {
            c.Keys.SetPointer(1, new Vector2(x, 500f), true);
            c.w.Frames(1);
        }
        // The loop makes 15 moves of 20 pixels, 300 in all; the turn must match 260 to 280 pixels'
        // worth, with a few degrees of slack.
        Assert.InRange(c.Cam.yRot - yaw, 260f * 7f * CameraController.LookDegreesPerPixel - 3f, 280f * 7f * CameraController.LookDegreesPerPixel + 1f); // a steady drag is counted whole
        c.Keys.SetPointer(1, new Vector2(1200f, 500f), false);
        c.w.Frames(2);
        Assert.False(c.Input.camInteract);
        Assert.Equal(0f, c.Input.camHorizontal);
        var after = c.Cam.yRot;
        c.w.Frames(10);
        Assert.Equal(after, c.Cam.yRot);
        _ = area;
    }
    [Fact]
    public void Taking_the_controls_down_while_a_stick_is_held_logs_no_fault()
    {
        var faults = new List<string>();
        // Only errors that mention a joystick are collected, under a lock because the handler may
        // be called from another thread.
        Log.Handler spy = (type, message, _) => { if (type >= LogType.Error && message.Contains("Joystick")) lock (faults) faults.Add(message); };
        Log.MessageLogged += spy;
        try
        {
            var stick = c.Input.pedJoystick!;
            stick.DragTo(1, stick.background!.Rect.ScreenCenter + new Vector2(20f, 0f));
            c.w.Frames(1);
            // the knob goes with its stick, and the stick lets go as it is disabled
            c.canvas.SceneObject.Scene.Destroy(stick.SceneObject);
            c.w.Frames(1);
        }
        finally { Log.MessageLogged -= spy; }
        Assert.Empty(faults);
    }
}
