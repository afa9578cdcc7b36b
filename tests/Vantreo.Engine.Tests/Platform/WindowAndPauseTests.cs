/*
 * Checks two runtime-wide controls on a headless host: pausing, which stops clock and physics but
 * not frame calls, and the window settings, whose Revision and FocusChanged tell of real changes
 * only.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Platform;

public sealed class WindowAndPauseTests
{
    sealed class Counter : Component
    {
        public int frames, steps;
        protected internal override void OnFrame() => frames++;
        protected internal override void OnPhysicsStep() => steps++;
    }

    [Fact]
    public void A_paused_runtime_runs_its_frames_without_time_or_physics_and_goes_on_when_lifted()
    {
        using var host = new HeadlessHost(0.02f);
        var scene = host.Runtime.CreateScene("pause");
        var c = scene.CreateObject("c").AddComponent<Counter>();
        host.Frames(5);
        // Five frames have run by now, so with the ten paused ones the counter must reach at least
        // 15.
        var (time, steps) = (host.Clock.Time, c.steps);
        host.Runtime.Paused = true;
        host.Frames(10);
        Assert.Equal(time, host.Clock.Time);
        Assert.Equal(steps, c.steps);
        Assert.True(c.frames >= 15, "frame calls still run, so the game can lift the pause");
        Assert.Equal(0f, host.Clock.DeltaTime);
        host.Runtime.Paused = false;
        host.Frames(5);
        Assert.True(host.Clock.Time > time);
        Assert.True(c.steps > steps);
    }

    [Fact]
    public void The_window_request_counts_its_changes_refuses_a_size_that_is_not_positive_and_tells_of_focus_changes()
    {
        using var host = new HeadlessHost();
        var w = WindowSettings.For(host.Runtime);
        Assert.True(w.Focused, "a host without a window leaves the focus on");
        var seen = new List<bool>();
        w.FocusChanged += seen.Add;
        w.Focused = false;
        // Repeating the current value raises no event, so three assignments yield only two
        // entries.
        w.Focused = false;
        w.Focused = true;
        Assert.Equal([false, true], seen);

        var r = w.Revision;
        w.SetSize(1920, 1080);
        w.SetMode(WindowMode.Borderless);
        Assert.Equal(r + 2, w.Revision);
        // A zero or negative size is dropped whole: neither the size nor Revision moves.
        w.SetSize(0, 720);
        w.SetSize(-5, -5);
        Assert.Equal((1920, 1080, r + 2), (w.Width, w.Height, w.Revision));
        w.SetSize(100, 100);
        // A positive size that is too small is accepted but raised to 640 by 360.
        Assert.Equal((640, 360), (w.Width, w.Height));
    }
}
