/*
 * Pins down when components receive their lifecycle calls and how activity, lookup and destruction
 * behave in the object tree. Most tests add a Recorder, drive frames through the headless host and
 * compare the recorded journal with the expected sequence. Where setup noise would blur the
 * result, the journal is cleared after the first frame. Small private components cover cases a
 * Recorder can't: wiring between peers, a throwing frame call and destruction from inside a frame.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Calls_arrive_in_the_documented_order()
    {
        using var w = new TestWorld(0.02f);
        var r = w.Add<Recorder>();
        w.Host.Frames(1);
        // The next frame adds no step, frame or late entry for this object, only disable and
        // destroy.
        w.Scene.Destroy(r.SceneObject);
        w.Host.Frames(1);
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.step", "r.frame", "r.late", "r.disable", "r.destroy" }, r.journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_stops_their_frames()
    {
        using var w = new TestWorld();
        var parent = w.Scene.CreateObject("parent");
        var child = parent.CreateChild("child").AddComponent<Recorder>();
        w.Host.Frames(1);
        // Drops the create, enable, start and first-frame entries, so the checks below see just
        // the effect of the parent's switches.
        child.journal.Clear();

        parent.SetActive(false);
        w.Host.Frames(3);
        Assert.Equal(new[] { "r.disable" }, child.journal);
        Assert.False(child.IsActiveAndEnabled);

        parent.SetActive(true);
        w.Host.Frames(1);
        // There is no second "r.start", since start comes once and not on each enable. Steps are
        // filtered out because a 1/60 s frame is shorter than the 0.02 s fixed step, so some
        // frames have a step and others none.
        Assert.Equal(new[] { "r.disable", "r.enable", "r.frame", "r.late" }, child.journal.Where(j => j != "r.step"));
    }

    [Fact]
    public void A_child_switched_off_stays_off_when_its_parent_comes_back()
    {
        using var w = new TestWorld();
        var parent = w.Scene.CreateObject("parent");
        var childObj = parent.CreateChild("child");
        var child = childObj.AddComponent<Recorder>();
        childObj.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.False(childObj.ActiveInHierarchy);
        // The first two entries are the create and enable from when the child was added to an
        // active object; an enable after those would mean the parent had overruled the child's own
        // switch.
        Assert.DoesNotContain("r.enable", child.journal.Skip(2));
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls_but_its_object_stays_active()
    {
        using var w = new TestWorld();
        var r = w.Add<Recorder>();
        w.Host.Frames(1);
        r.Enabled = false;
        r.journal.Clear();
        w.Host.Frames(5);
        Assert.Empty(r.journal);
        Assert.True(r.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Objects_built_together_are_all_configured_before_any_creation_call()
    {
        using var w = new TestWorld();
        var seen = new List<string>();
        // Creation calls are held back until EndBuild, which lets two components refer to each
        // other. OnCreate dereferences the shared list, so it must be assigned before the build
        // ends.
        w.Scene.BeginBuild();
        var a = w.Scene.CreateObject("a").AddComponent<Peer>();
        var b = w.Scene.CreateObject("b").AddComponent<Peer>();
        a.other = b;
        b.other = a;
        a.seen = b.seen = seen;
        Assert.Empty(seen);
        w.Scene.EndBuild();
        // each saw its peer already wired at creation
        Assert.Equal(new[] { "a sees b", "b sees a" }, seen);
    }

    sealed class Peer : Component
    {
        public Peer? other;
        public List<string>? seen;
        /// <summary>
        /// Reads the peer during creation, so an unwired peer would show up as a missing name in
        /// the text.
        /// </summary>
        protected internal override void OnCreate() => seen!.Add($"{Name} sees {other?.Name}");
    }

    [Fact]
    public void Components_on_an_inactive_object_are_created_only_when_it_first_activates()
    {
        using var w = new TestWorld();
        var o = w.Scene.CreateObject("late");
        // Switched off before the component is added; creation is then postponed until the object
        // is activated, and runs within that SetActive call.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Assert.Empty(r.journal);
        o.SetActive(true);
        Assert.Equal(new[] { "r.create", "r.enable" }, r.journal);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_still_run()
    {
        using var w = new TestWorld();
        var messages = new List<string>();
        // Keeps exception messages only. The event is static, so the handler is removed in the
        // finally block; otherwise it would go on collecting from later tests.
        Log.Handler h = (t, m, _) => { if (t == LogType.Exception) messages.Add(m); };
        Log.MessageLogged += h;
        try
        {
            w.Add<Thrower>("bad");
            var r = w.Add<Recorder>("good");
            w.Host.Frames(2);
            // "bad" was enabled first and throws in both frames, so two frame entries show that
            // the exception doesn't cut the list short for those behind it.
            Assert.Equal(2, r.journal.Count(j => j == "r.frame"));
            Assert.Contains(messages, m => m.Contains("Thrower on 'bad'"));
        }
        finally { Log.MessageLogged -= h; }
    }

    sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Lookups_find_components_on_parents_and_children()
    {
        using var w = new TestWorld();
        var root = w.Scene.CreateObject("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var top = root.AddComponent<Recorder>();
        var low1 = leaf.AddComponent<Recorder>();
        var low2 = leaf.AddComponent<Recorder>();
        Assert.Same(low1, leaf.GetComponentInParent<Recorder>()); // the object itself comes first
        Assert.Same(top, mid.GetComponentInParent<Recorder>());
        Assert.Same(top, root.GetComponentInChildren<Recorder>());
        // The object's own component comes first, then those of its descendants in the order they
        // were added.
        Assert.Equal(new[] { top, low1, low2 }, root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, leaf.GetComponents<Recorder>().Length);
        // Switching off mid also takes leaf out of the active tree, which leaves only top; asking
        // for inactive ones brings the count back to three.
        mid.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(3, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
    }

    [Fact]
    public void Quit_reaches_every_component_once()
    {
        using var w = new TestWorld();
        var r = w.Add<Recorder>();
        w.Runtime.Quit();
        w.Host.Run(100);
        // Asks for delivery once more after the run, so the single entry shows that repeated
        // delivery doesn't reach a component twice.
        w.Runtime.DeliverQuit();
        Assert.Single(r.journal, j => j == "r.quit");
    }

    [Fact]
    public void Destroying_during_a_frame_keeps_the_object_until_the_frame_ends()
    {
        using var w = new TestWorld();
        // Added before the victim, so its frame call comes first within the same order.
        var killer = w.Add<Killer>("killer");
        var victim = w.Add<Recorder>("victim");
        killer.victim = victim.SceneObject;
        w.Host.Frames(1);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.Null(w.Scene.FindObject("victim"));
        Assert.Contains("r.destroy", victim.journal);
    }

    sealed class Killer : Component
    {
        public SceneObject? victim;
        protected internal override void OnFrame()
        {
            // The pattern is false for null and for an object already destroyed, so a later frame
            // doesn't destroy it twice.
            if (victim is { IsDestroyed: false }) Destroy(victim);
        }
    }
}
