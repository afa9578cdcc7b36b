/*
 * Checks the order in which a running scene calls its components, using small probes that write
 * "id.call" entries into one shared journal. Lower FrameOrder values run first, components without
 * the attribute fall between -10 and 10, and ties follow the order of enabling. Every test clears
 * the journal, builds a world, runs whole frames and compares the entries, so the clearing has to
 * come before the frames being measured.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// Static, so it outlives a world and holds entries from earlier tests until it is cleared.
    /// </summary>
    static readonly List<string> journal = new();

    class Plain : Component
    {
        public string id = "";
        protected internal override void OnFrame() => journal.Add(id + ".frame");
        protected internal override void OnPhysicsStep() => journal.Add(id + ".step");
        protected internal override void OnLateFrame() => journal.Add(id + ".late");
    }

    [FrameOrder(-10)] sealed class Early : Plain { }
    [FrameOrder(10)] class Late : Plain { }
    /// <summary>
    /// Has no attribute of its own, yet it is expected after the default-order probes and beside
    /// Late, so the order 10 must carry over from the base class.
    /// </summary>
    sealed class LateChild : Late { }

    sealed class Spawner : Component
    {
        public bool spawned;
        protected internal override void OnFrame()
        {
            journal.Add("spawner.frame");
            if (spawned) return;
            // Set before the spawn so that later frames only log and exactly one extra object
            // appears.
            spawned = true;
            // a new, earlier order appears while the frame list runs
            Scene.CreateObject("spawned").AddComponent<Early>(e => e.id = "spawned");
        }
    }

    [Fact]
    public void Lower_orders_run_first_in_every_call_and_ties_keep_enable_order()
    {
        journal.Clear();
        // A frame of 0.02 s matches the default fixed step, so one frame yields one physics step
        // as well.
        using var w = new TestWorld(0.02f);
        w.Scene.CreateObject("a").AddComponent<Late>(c => c.id = "late");
        w.Scene.CreateObject("b").AddComponent<Plain>(c => c.id = "plain1");
        w.Scene.CreateObject("c").AddComponent<Early>(c => c.id = "early");
        w.Scene.CreateObject("d").AddComponent<Plain>(c => c.id = "plain2");
        w.Scene.CreateObject("e").AddComponent<LateChild>(c => c.id = "child");
        w.Host.Frames(1);
        string[] order = ["early", "plain1", "plain2", "late", "child"];
        Assert.Equal(order.Select(o => o + ".step").Concat(order.Select(o => o + ".frame")).Concat(order.Select(o => o + ".late")), journal);
    }

    [Fact]
    public void A_component_enabled_again_goes_to_the_end_of_its_own_order()
    {
        journal.Clear();
        using var w = new TestWorld();
        var first = w.Scene.CreateObject("a").AddComponent<Plain>(c => c.id = "first");
        w.Scene.CreateObject("b").AddComponent<Plain>(c => c.id = "second");
        w.Scene.CreateObject("c").AddComponent<Late>(c => c.id = "late");
        w.Host.Frames(1);
        // Switching off and on moves "first" behind "second", but not behind "late", whose order
        // is still higher.
        first.Enabled = false;
        first.Enabled = true;
        journal.Clear();
        w.Host.Frames(1);
        Assert.Equal(["second.frame", "first.frame", "late.frame"], journal.Where(j => j.EndsWith(".frame")));
    }

    [Fact]
    public void An_order_first_used_during_a_frame_neither_repeats_nor_skips_the_running_components()
    {
        journal.Clear();
        using var w = new TestWorld();
        w.Scene.CreateObject("s").AddComponent<Spawner>();
        w.Scene.CreateObject("l").AddComponent<Late>(c => c.id = "late");
        w.Host.Frames(1);
        // The spawned component is absent here even though it was added during the frame; its
        // order of -10 takes effect from the next frame, ahead of the spawner.
        Assert.Equal(["spawner.frame", "late.frame"], journal.Where(j => j.EndsWith(".frame")));
        journal.Clear();
        w.Host.Frames(1);
        Assert.Equal(["spawned.frame", "spawner.frame", "late.frame"], journal.Where(j => j.EndsWith(".frame")));
    }
}
