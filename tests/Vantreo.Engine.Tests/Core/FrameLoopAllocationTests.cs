using System.Collections;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

/// <summary>The core frame loop itself must not feed the collector: every call, routine and timer path, frame after frame.</summary>
public class FrameLoopAllocationTests
{
    sealed class Busy : Component
    {
        public int calls;
        static readonly WaitInstruction Tick = Wait.Seconds(0.05f);

        protected internal override void OnStart()
        {
            StartRoutine(Loop(null));
            StartRoutine(Loop(Wait.EndOfFrame));
            StartRoutine(Loop(Wait.PhysicsStep));
            StartRoutine(Loop(Tick));
            Repeat(Count, 0f, 0.03f);
        }

        void Count() => calls++;

        IEnumerator Loop(WaitInstruction? wait)
        {
            while (true)
            {
                calls++;
                yield return wait;
            }
        }

        protected internal override void OnFrame() => calls++;
        protected internal override void OnPhysicsStep() => calls++;
        protected internal override void OnLateFrame() => calls++;
    }

    [Fact]
    public void Steady_frames_with_components_routines_and_timers_allocate_nothing()
    {
        using var w = new TestWorld();
        var busy = new List<Busy>();
        for (var i = 0; i < 100; i++) busy.Add(w.Add<Busy>("busy" + i));
        w.Host.Frames(30);
        var before = busy.Sum(b => b.calls);

        // the least of a few windows: a one-off runtime allocation is not the loop's, a per-frame one shows in all
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Frames(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        Assert.True(busy.Sum(b => b.calls) > before + 100 * 180 * 4, "the calls should have kept coming");
        Assert.Equal(0, least);
    }
}
