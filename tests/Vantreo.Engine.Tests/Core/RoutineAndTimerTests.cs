/*
 * Tests how routines and timers advance with the scene clock, and how many physics steps a frame
 * runs. A test starts work on an Owner, runs a known number of frames or seconds, then reads the
 * log or a counter. Frame times are chosen so that the due frame can be worked out by hand.
 * Routines and timers belong to the component that started them, so several tests disable or
 * destroy it and check that nothing more runs. The last tests cover the step cap, time
 * accumulation and refused step values.
 */
using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class RoutineAndTimerTests
{
    sealed class Owner : Component
    {
        public readonly List<string> log = new();
    }

    static IEnumerator WaitThenNote(Owner o, float seconds, string note)
    {
        yield return Wait.Seconds(seconds);
        // Notes the scaled scene time at which the wait ended, to two decimals, which hides small
        // float drift.
        o.log.Add($"{note}@{o.Time.Time:0.00}");
    }

    [Fact]
    public void Wait_seconds_resumes_on_the_first_frame_at_or_after_the_time()
    {
        using var w = new TestWorld(0.1f);
        var o = w.Add<Owner>();
        w.Host.Frames(1); // t = 0.1
        // Started at 0.1 and due at 0.35: the frames at 0.2 and 0.3 are too early, so the one at
        // 0.4 resumes it.
        o.StartRoutine(WaitThenNote(o, 0.25f, "done"));
        w.Host.Frames(2);
        Assert.Empty(o.log);
        w.Host.Frames(1);
        Assert.Equal(new[] { "done@0.40" }, o.log);
    }

    [Fact]
    public void Waits_follow_time_scale()
    {
        using var w = new TestWorld(0.1f);
        var o = w.Add<Owner>();
        // Each 0.1 s frame now adds 0.05 s of scene time, so a 1 s wait takes about 20 frames:
        // after 15 only 0.75 s has passed, and 21 leaves one frame for rounding.
        w.Runtime.Clock.TimeScale = 0.5f;
        o.StartRoutine(WaitThenNote(o, 1f, "done"));
        w.Host.Frames(15);
        Assert.Empty(o.log);
        w.Host.Frames(6);
        Assert.Single(o.log);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_nested_routines_finish_before_the_parent_goes_on()
    {
        using var w = new TestWorld();
        var o = w.Add<Owner>();
        IEnumerator Inner()
        {
            o.log.Add("inner-start");
            yield return null;
            o.log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            o.log.Add("outer-start");
            // Yielding an enumerator runs it as a nested routine, which starts immediately and not
            // on the next frame.
            yield return Inner();
            o.log.Add("outer-end");
        }
        o.StartRoutine(Outer());
        Assert.Equal(new[] { "outer-start", "inner-start" }, o.log);
        // One frame is enough for both endings: the parent goes on in the same frame in which the
        // nested routine finishes.
        w.Host.Frames(1);
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end" }, o.log);
    }

    [Fact]
    public void Routines_stop_by_handle_and_when_the_owner_is_disabled()
    {
        using var w = new TestWorld();
        var o = w.Add<Owner>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true) { ticks++; yield return null; }
        }
        var a = o.StartRoutine(Forever());
        w.Host.Frames(3);
        a.Stop();
        // Read after the stop, so one further tick would make the comparison fail.
        var at = ticks;
        w.Host.Frames(3);
        Assert.Equal(at, ticks);
        Assert.False(a.IsRunning);

        var b = o.StartRoutine(Forever());
        // Disabling the owner ends the routine for good; its handle no longer reports running.
        o.Enabled = false;
        at = ticks;
        w.Host.Frames(3);
        Assert.Equal(at, ticks);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void Wait_until_end_of_frame_and_physics_step_resume_at_their_points()
    {
        // At 0.02 s per frame there is one physics step in each frame, which makes the resume
        // points predictable.
        using var w = new TestWorld(0.02f);
        var o = w.Add<Owner>();
        var cond = false;
        IEnumerator Body()
        {
            yield return Wait.Until(() => cond);
            o.log.Add("until");
            yield return Wait.PhysicsStep;
            o.log.Add($"step:{o.Time.InPhysicsStep}");
            yield return Wait.EndOfFrame;
            o.log.Add("end");
        }
        o.StartRoutine(Body());
        w.Host.Frames(3);
        Assert.Empty(o.log);
        cond = true;
        // The condition is checked after this frame's physics step, so the routine passes it now
        // but has to wait for the next frame's step. The end-of-frame wait then finishes within
        // that next frame.
        w.Host.Frames(1);
        Assert.Equal(new[] { "until" }, o.log);
        w.Host.Frames(1);
        Assert.Equal(new[] { "until", "step:True", "end" }, o.log);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_ends()
    {
        using var w = new TestWorld(0.1f);
        var o = w.Add<Owner>();
        var child = o.StartRoutine(WaitThenNote(o, 0.3f, "child"));
        IEnumerator Parent()
        {
            // Yielding a handle waits for a routine that is already running and doesn't start it
            // again.
            yield return child;
            o.log.Add("parent");
        }
        o.StartRoutine(Parent());
        // The child is due after three frames; the fourth gives the parent time to resume.
        w.Host.Frames(4);
        Assert.Equal(new[] { "child@0.30", "parent" }, o.log);
    }

    [Fact]
    public void A_repeating_timer_fires_after_its_first_delay_then_every_period()
    {
        using var w = new TestWorld(1f / 60f);
        var o = w.Add<Owner>();
        var count = 0;
        var t = o.Repeat(() => count++, 1f, 0.5f);
        // Stops just short of the first delay of 1 s, so an early or immediate first call would be
        // caught.
        w.Host.Seconds(0.95f);
        Assert.Equal(0, count);
        w.Host.Seconds(10f);
        // calls at 1.0, 1.5, …, 10.5 (within ~11 s)
        Assert.InRange(count, 20, 21);
        t.Cancel();
        var at = count;
        w.Host.Seconds(2f);
        Assert.Equal(at, count);
    }

    [Fact]
    public void A_delayed_call_runs_once_and_is_dropped_with_its_owner()
    {
        using var w = new TestWorld();
        var o = w.Add<Owner>();
        var once = 0;
        o.Delay(() => once++, 0.2f);
        w.Host.Seconds(1f);
        Assert.Equal(1, once);

        var never = 0;
        o.Delay(() => never++, 0.2f);
        // Destroyed before the 0.2 s are up. The following second is long enough for the call to
        // have fired, and the empty timer list shows that it was removed and not merely skipped.
        w.Scene.Destroy(o.SceneObject);
        w.Host.Seconds(1f);
        Assert.Equal(0, never);
        Assert.Equal(0, w.Scene.Timers.Count);
    }

    [Fact]
    public void A_long_frame_runs_capped_physics_steps_not_a_spiral()
    {
        using var w = new TestWorld(0.02f);
        var r = w.Add<Recorder>();
        // Gets the creation and start calls out of the way before the long frame is measured.
        w.Host.Frames(1);
        r.journal.Clear();
        w.Host.FrameTime = 5f;
        w.Host.Frames(1);
        var steps = r.journal.Count(j => j == "r.step");
        // the frame counts as MaximumDeltaTime (1/3 s): 16 steps, not 250
        Assert.InRange(steps, 16, (int)MathF.Ceiling(w.Runtime.Clock.MaximumDeltaTime / 0.02f));
    }

    [Fact]
    public void Physics_steps_per_frame_follow_the_accumulated_time()
    {
        using var w = new TestWorld(1f / 60f);
        var r = w.Add<Recorder>();
        w.Host.Seconds(1f);
        // One second holds 50 steps of 0.02 s; float rounding may leave the last one for the next
        // frame.
        Assert.InRange(r.journal.Count(j => j == "r.step"), 49, 50);
        Assert.InRange(w.Runtime.Clock.InterpolationAlpha, 0f, 1f);
    }

    /// <summary>
    /// Zero, negative, NaN and infinite steps can't divide time into a finite number of steps.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_invalid_fixed_step_is_refused_and_logged(float value)
    {
        var clock = new Clock();
        var warned = false;
        Log.Handler h = (t, m, _) => { if (t == LogType.Warning && m.Contains("Fixed time step")) warned = true; };
        Log.MessageLogged += h;
        try { clock.FixedDeltaTime = value; }
        finally { Log.MessageLogged -= h; }
        // The default stays in force after a refused value.
        Assert.Equal(0.02f, clock.FixedDeltaTime);
        Assert.True(warned);
    }
}
