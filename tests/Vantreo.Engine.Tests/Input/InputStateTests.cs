/*
 * Checks the raw input state: keys, axes, sticks, tilt, pointer and typed text. A test sets device
 * state between frames, runs frames on a small world and compares what the input then reports. Key
 * edges are sampled by a component inside the frame, since they are gone once it ends; the stick
 * test needs no world, as the dead zone shows as soon as the sticks are set.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class InputStateTests
{
    [Fact]
    public void Key_edges_last_one_frame_and_a_tap_between_frames_is_not_missed()
    {
        using var w = new TestWorld();
        var input = w.Runtime.Input;
        var seen = new List<(bool down, bool held, bool up)>();
        w.Scene.CreateObject("probe").AddComponent<Probe>().OnTick = () => seen.Add((input.GetKeyDown(Key.Escape), input.GetKey(Key.Escape), input.GetKeyUp(Key.Escape)));
        input.SetKey(Key.Escape, true);
        w.Host.Frames(2);
        input.SetKey(Key.Escape, false);
        w.Host.Frames(1);
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true) }, seen);
        // Escape is an ordinary key to the engine: pressing it must not ask the game to quit.
        Assert.False(w.Runtime.QuitRequested);
        Assert.False(input.GetKeyDown(Key.Escape)); // edges end with the frame

        seen.Clear();
        // pressed and released before the frame ran
        w.Scene.CreateObject("probe2").AddComponent<Probe>().OnTick = () => seen.Add((input.GetKeyDown(Key.H), input.GetKey(Key.H), input.GetKeyUp(Key.H)));
        // The first probe still runs and adds Escape's state to the same list, so the checks below
        // look for single entries, not a whole sequence. A tap within one frame reads as down and
        // up but not held.
        input.TapKey(Key.H);
        w.Host.Frames(2);
        Assert.Contains((true, false, true), seen);
        Assert.Contains((false, false, false), seen);
    }

    /// <summary>
    /// Runs a delegate inside the frame. It is assigned after the component is added, hence the
    /// null check.
    /// </summary>
    sealed class Probe : Component
    {
        public Action? OnTick;
        protected internal override void OnFrame() => OnTick?.Invoke();
    }

    /// <summary>
    /// One frame of 0.05 s gives 0.15, a ramp of 3 per second, so seven frames reach 1 and the rest
    /// test the clamp. Without the snap, the first frame to the left would read 0.85 and not -0.15.
    /// </summary>
    [Fact]
    public void Keyboard_axes_ramp_up_fall_back_and_snap_through_zero()
    {
        using var w = new TestWorld(0.05f);
        var input = w.Runtime.Input;
        input.SetKey(Key.D, true);
        w.Host.Frames(1);
        Assert.Equal(0.15f, input.Horizontal.Value, 3);
        Assert.Equal(1f, input.Horizontal.Raw);
        w.Host.Frames(10);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 3);
        input.SetKey(Key.D, false);
        input.SetKey(Key.Left, true);
        w.Host.Frames(1);
        Assert.Equal(-0.15f, input.Horizontal.Value, 3); // snapped to 0 before moving left
        input.SetKey(Key.Left, false);
        w.Host.Frames(20);
        Assert.Equal(0f, input.Horizontal.Value);
        input.SetKey(Key.Up, true);
        w.Host.Frames(10);
        Assert.Equal(1f, input.Vertical.Value, 3);
    }

    /// <summary>
    /// The figures fit a dead zone of 0.15 with the rest stretched to full range: (0.6 - 0.15) / (1
    /// - 0.15) = 0.5294. The stick at (0.1, 0.1) has length 0.141 and reads zero, and (3, 4) has
    /// length 5 and is cut to 1 with its direction kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5294118f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    public void Sticks_use_a_radial_dead_zone(float x, float y, float ex, float ey)
    {
        var input = new InputState();
        var pad = input.GetGamepad(0);
        pad.SetSticks(new Vector2(x, y), Vector2.Zero);
        Assert.Equal(ex, pad.LeftStick.X, 4);
        Assert.Equal(ey, pad.LeftStick.Y, 4);
    }

    [Fact]
    public void Leaning_keys_tilt_the_device_and_it_springs_back_to_level()
    {
        using var w = new TestWorld(0.05f);
        var input = w.Runtime.Input;
        Assert.Equal(new Vector3(0, 0, -1), input.Acceleration);
        input.SetKey(input.TiltRightKey, true);
        w.Host.Frames(20);
        Assert.Equal(input.MaxTiltLean, input.Acceleration.X, 3);
        Assert.True(input.Acceleration.Z < 0f);
        input.SetKey(input.TiltRightKey, false);
        w.Host.Frames(2);
        var after = input.Acceleration.X;
        // The lower bound shows that the tilt does not jump back to level, the upper one that it
        // has already begun to return.
        Assert.InRange(after, 0.01f, input.MaxTiltLean - 0.1f);
        w.Host.Frames(40);
        Assert.Equal(0f, input.Acceleration.X, 3);
    }

    [Fact]
    public void The_mouse_is_pointer_zero_and_drags_only_past_the_threshold()
    {
        using var w = new TestWorld();
        var input = w.Runtime.Input;
        input.SetMousePosition(new Vector2(100, 100));
        input.SetMouseButton(MouseButton.Left, true);
        w.Host.Frames(1);
        // Fetched once and read after later frames, so the pointer must be a live object and not a
        // snapshot.
        var p = input.GetPointer(0);
        Assert.True(p.Pressed && p.Down);
        input.SetMousePosition(new Vector2(106, 100));
        w.Host.Frames(1);
        Assert.False(p.Dragging);
        Assert.Equal(new Vector2(6, 0), input.MouseDelta);
        // Now 15 from where the button went down; the 6 before was too little to count as a drag.
        input.SetMousePosition(new Vector2(115, 100));
        w.Host.Frames(1);
        Assert.True(p.Dragging);
        input.SetMouseButton(MouseButton.Left, false);
        w.Host.Frames(1);
        Assert.True(p.Released);
    }

    /// <summary>
    /// Characters added before a frame are joined in order, those beyond ASCII included, and the
    /// next frame starts with an empty string.
    /// </summary>
    [Fact]
    public void Typed_text_is_there_for_one_frame()
    {
        using var w = new TestWorld();
        var input = w.Runtime.Input;
        foreach (var c in "é€") input.AddText(c);
        input.AddText(8); // control characters are not text
        w.Host.Frames(1);
        Assert.Equal("é€", input.InputString);
        w.Host.Frames(1);
        Assert.Equal("", input.InputString);
    }
}
