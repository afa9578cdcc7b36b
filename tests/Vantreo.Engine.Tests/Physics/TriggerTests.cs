/*
 * Checks how trigger contacts reach components: which side is told, how often, at which step and
 * with which exit cause. A typical test places a zone and a mover, moves, disables, teleports or
 * destroys one of them, advances the world with Steps, then reads what a Probe on either side has
 * gathered. Contact changes surface during a step and not inside the call that caused them, so the
 * number of steps between an action and its assertion is part of the rule being checked. Two
 * further tests cover neighbouring ground: a trigger must not hold up a falling body, and a body
 * kept across scenes must change worlds.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger zone with a probe and a kinematic crate with a probe, parked outside it.</summary>
    sealed class Zone : IDisposable
    {
        public readonly PhysicsScene W = new();
        public readonly SceneObject Trigger;
        public readonly Probe ZoneProbe;
        public readonly RigidBody Crate;
        public readonly Probe CrateProbe;

        /// <summary>
        /// The crate waits at x = 10, clear of the 4-wide zone around x = 0, so a test starts with
        /// no contact and has to bring the crate in itself.
        /// </summary>
        public Zone()
        {
            Trigger = W.TriggerBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            ZoneProbe = Trigger.AddComponent<Probe>();
            Crate = W.DynamicBox("Crate", new Vector3(10, 1, 0), Vector3.One);
            // A kinematic crate is not pulled down by gravity, so it stays exactly where a test
            // puts it and contacts change only when the test acts.
            Crate.IsKinematic = true;
            CrateProbe = Crate.SceneObject.AddComponent<Probe>();
            // Stepping here puts the fixture's own creation behind it, so a count read afterwards
            // is a baseline for the test's actions alone.
            W.Steps(2);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_build_count_moves_when_a_body_goes_or_comes_or_a_contact_begins_and_never_while_things_only_stay()
    {
        using var z = new Zone();
        var w = z.W.World;
        // Only differences from a reading are compared, because the absolute count depends on how
        // much the fixture has built.
        var steady = w.BuildCount;
        z.W.Steps(10);
        Assert.Equal(steady, w.BuildCount);

        z.Crate.MovePosition(new Vector3(0, 1, 0));
        z.W.Steps(1);
        Assert.True(w.BuildCount > steady, "a trigger contact began uncounted");
        // A fresh baseline after each event ties the next rise to that next event; comparing with
        // the first reading would let an earlier rise hide a missing one.
        var inside = w.BuildCount;
        z.W.Steps(10);
        Assert.Equal(inside, w.BuildCount);

        z.Crate.SceneObject.SetActive(false);
        z.W.Steps(1);
        Assert.True(w.BuildCount > inside, "a body dropped uncounted");
        var gone = w.BuildCount;
        z.Crate.SceneObject.SetActive(true);
        z.W.Steps(1);
        Assert.True(w.BuildCount > gone, "a body built uncounted");
    }

    [Fact]
    public void Enter_once_stay_every_step_exit_once_on_both_sides()
    {
        using var z = new Zone();
        z.Crate.MovePosition(new Vector3(0, 1, 0));
        z.W.Steps(1);
        Assert.Equal(1, z.ZoneProbe.Enters);
        Assert.Equal(1, z.CrateProbe.Enters);
        // The step that reports the enter reports no stay. That is why 11 steps inside give 1
        // enter and exactly 10 stays.
        Assert.Equal(0, z.ZoneProbe.Stays);
        z.W.Steps(10);
        Assert.Equal(10, z.ZoneProbe.Stays);
        Assert.Equal(10, z.CrateProbe.Stays);
        z.Crate.MovePosition(new Vector3(10, 1, 0));
        z.W.Steps(1);
        // Leaving through MovePosition counts as moving apart. Assigning Position or
        // Transform.Position over a similar distance reports Teleported instead, as the teleport
        // test shows.
        Assert.Equal(new[] { TriggerExitCause.Separated }, z.ZoneProbe.ExitCauses);
        Assert.Equal(new[] { TriggerExitCause.Separated }, z.CrateProbe.ExitCauses);
        // Extra steps outside would expose an exit that repeats or an enter that fires again.
        z.W.Steps(5);
        Assert.Equal(1, z.ZoneProbe.Enters);
        Assert.Equal(1, z.ZoneProbe.Exits);
    }

    [Fact]
    public void Disabling_the_collider_exits_at_the_next_step_not_inside_the_call()
    {
        using var z = new Zone();
        z.Crate.Transform.Position = new Vector3(0, 1, 0);
        z.W.Steps(2);
        Assert.Equal(1, z.ZoneProbe.Enters);
        z.Crate.GetComponent<BoxCollider>()!.Enabled = false;
        // Reading the count before the next step is the point of this test: the exit must wait for
        // the step, so no callback runs inside the Enabled setter.
        Assert.Equal(0, z.ZoneProbe.Exits);
        z.W.Steps(1);
        // The cause is told from the receiver's side, so one event reads OtherDisabled at the zone
        // and SelfDisabled at the crate.
        Assert.Equal(new[] { TriggerExitCause.OtherDisabled }, z.ZoneProbe.ExitCauses);
        Assert.Equal(new[] { TriggerExitCause.SelfDisabled }, z.CrateProbe.ExitCauses); // its object is still active
    }

    [Fact]
    public void Deactivating_the_object_or_destroying_it_exits_with_its_cause()
    {
        using var z = new Zone();
        z.Crate.Transform.Position = new Vector3(0, 1, 0);
        z.W.Steps(2);
        z.Crate.SceneObject.SetActive(false);
        // The step between off and on lets the world see the absence. It produces the first exit
        // and makes the return a second enter, unlike a toggle with no step between.
        z.W.Steps(1);
        z.Crate.SceneObject.SetActive(true);
        z.W.Steps(1);
        Assert.Equal(2, z.ZoneProbe.Enters);
        z.W.Scene.Destroy(z.Crate.SceneObject);
        z.W.Steps(2);
        // The causes are compared in order: the deactivation first, then the destruction, although
        // the object is already gone when the second exit is delivered.
        Assert.Equal(new[] { TriggerExitCause.OtherDisabled, TriggerExitCause.Destroyed }, z.ZoneProbe.ExitCauses);
    }

    [Fact]
    public void Hide_and_show_within_one_frame_yields_no_exit()
    {
        using var z = new Zone();
        z.Crate.Transform.Position = new Vector3(0, 1, 0);
        z.W.Steps(2);
        // Both sides are toggled with no step in between, the crate by its object and the zone by
        // its collider. The world compares states at the step, finds the pair unchanged, and the
        // contact simply goes on.
        z.Crate.SceneObject.SetActive(false);
        z.Crate.SceneObject.SetActive(true);
        var box = z.Trigger.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        box.Enabled = true;
        z.W.Steps(3);
        Assert.Equal(1, z.ZoneProbe.Enters);
        Assert.Equal(0, z.ZoneProbe.Exits);
        Assert.Equal(0, z.CrateProbe.Exits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Teleporting_away_exits_with_teleported(bool byTransform)
    {
        using var z = new Zone();
        z.Crate.Position = new Vector3(0, 1, 0);
        z.W.Steps(2);
        // Both ways of jumping must give the same cause: true goes through the transform, false
        // through the body.
        if (byTransform) z.Crate.Transform.Position = new Vector3(50, 1, 0);
        else z.Crate.Position = new Vector3(50, 1, 0);
        Assert.Equal(0, z.ZoneProbe.Exits);
        z.W.Steps(1);
        Assert.Equal(new[] { TriggerExitCause.Teleported }, z.ZoneProbe.ExitCauses);
        Assert.Equal(new[] { TriggerExitCause.Teleported }, z.CrateProbe.ExitCauses);
    }

    [Fact]
    public void Checkpoint_trigger_moved_onto_a_parked_car_enters_and_moved_off_exits()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), 1200f);
        var carProbe = car.SceneObject.AddComponent<Probe>();
        var checkpoint = w.TriggerBox("CheckPoint", new Vector3(30, 1, 0), new Vector3(6, 2, 6));
        w.Steps(150);
        // The car has to be asleep before the checkpoint moves, otherwise the enter below would
        // not show that a resting body is noticed.
        Assert.True(car.IsSleeping);
        checkpoint.Transform.Position = new Vector3(0, 1, 0);
        w.Steps(2);
        Assert.Equal(1, carProbe.Enters);
        checkpoint.Transform.Position = new Vector3(60, 1, 0);
        w.Steps(1);
        // The car never moved; the zone jumped away from it. The cause is Teleported whichever
        // side made the jump.
        Assert.Equal(new[] { TriggerExitCause.Teleported }, carProbe.ExitCauses);
    }

    [Fact]
    public void Child_collider_reports_to_its_rigid_body_object_and_contact_reaches_the_owner()
    {
        using var w = new PhysicsScene();
        var zone = w.TriggerBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var seen = zone.AddComponent<Probe>();
        var car = w.Scene.CreateObject("Car");
        car.Tag = "Vehicle";
        car.Transform.Position = new Vector3(0, 1, 0);
        var rb = car.AddComponent<RigidBody>(r => { r.IsKinematic = true; });
        var carProbe = car.AddComponent<Probe>();
        // The only collider sits on this child, while the body and the probe sit on the parent, so
        // an enter at carProbe shows that the report climbs from collider to body.
        var shell = car.CreateChild("Shell");
        shell.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
        TriggerContact? got = null;
        zone.AddComponent<Catch>(c => c.Got = t => got = t);
        w.Steps(2);
        Assert.Equal(1, seen.Enters);
        Assert.Equal(1, carProbe.Enters);
        Assert.NotNull(got);
        // The contact leads to the car through its body and owner, while its tag is read from
        // Shell. A game that looks for \"Vehicle\" therefore has to ask the owner.
        Assert.Same(rb, got!.OtherRigidBody);
        Assert.Same(car, got.OtherOwner);
        Assert.Same(rb, got.OtherComponent<RigidBody>());
        Assert.Equal("Untagged", got.OtherTag); // the collider's own object
    }

    [Fact]
    public void Static_trigger_zone_notices_a_character_controller_walking_in_and_being_disabled()
    {
        using var w = new PhysicsScene();
        w.Ground();
        var zone = w.TriggerBox("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var probe = zone.AddComponent<Probe>();
        var player = w.Scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(-5, 1.02f, 0);
        var cc = player.AddComponent<CharacterController>(c => { c.Radius = 0.3f; c.Height = 2f; });
        w.Steps(1);
        // Walks 0.1 per step from x = -5, with a downward part to keep to the ground. Sixty moves
        // could reach x = 1, past the zone's near edge at x = -1, and the bound makes a missing
        // enter fail the assertion instead of looping forever.
        for (var i = 0; i < 60 && probe.Enters == 0; i++) { cc.Move(new Vector3(0.1f, -0.1f, 0)); w.Steps(1); }
        Assert.Equal(1, probe.Enters);
        Assert.Equal("enter Player", probe.Calls[0]);
        cc.Enabled = false;
        w.Steps(1);
        Assert.Equal(new[] { TriggerExitCause.OtherDisabled }, probe.ExitCauses);
    }

    [Fact]
    public void Moving_trigger_senses_still_colliders_and_a_mesh_shell_enters_a_still_zone()
    {
        using var w = new PhysicsScene();
        var post = w.StaticBox("Post", new Vector3(5, 1, 0), new Vector3(0.3f, 2, 0.3f));
        var postProbe = post.AddComponent<Probe>();
        var sensorCar = w.Scene.CreateObject("Sensor car");
        sensorCar.AddComponent<RigidBody>(r => r.IsKinematic = true);
        // The sensor's offset of (0, 1, 2) added to the car's later target of (5, 0, -2) gives (5,
        // 1, 0), which is the centre of the post.
        var sensor = sensorCar.CreateChild("Sensor", new Vector3(0, 1, 2));
        sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 1, 3); b.IsTrigger = true; });
        var sensorProbe = sensorCar.AddComponent<Probe>();

        var zone = w.TriggerBox("Zone", new Vector3(-5, 1, 0), new Vector3(2, 2, 2));
        var zoneProbe = zone.AddComponent<Probe>();
        var shell = w.Scene.CreateObject("Shell");
        shell.Transform.Position = new Vector3(-5, 1, 10);
        // A closed pyramid of six triangles, two for the square base and four for the sides,
        // standing in for a collider that is not a box.
        shell.AddComponent<MeshCollider>(m => m.SetMesh(
            [new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 1, 0)],
            [0, 2, 1, 1, 2, 3, 0, 4, 2, 2, 4, 3, 3, 4, 1, 1, 4, 0]));
        var shellBody = shell.AddComponent<RigidBody>(r => r.IsKinematic = true);
        w.Steps(2);
        // Nothing may touch yet, otherwise the enters below could stem from the starting layout
        // and not from the moves.
        Assert.Equal(0, sensorProbe.Enters + zoneProbe.Enters);

        sensorCar.GetComponent<RigidBody>()!.MovePosition(new Vector3(5, 0, -2));
        shellBody.MovePosition(new Vector3(-5, 0.5f, 0));
        w.Steps(2);
        Assert.Equal("enter Post", sensorProbe.Calls[0]);
        Assert.Equal(1, postProbe.Enters);
        Assert.Equal(new[] { "enter Shell" }, zoneProbe.Calls);
    }

    [Fact]
    public void Character_controller_teleported_out_of_a_zone_exits_with_teleported()
    {
        using var w = new PhysicsScene();
        var zone = w.TriggerBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var probe = zone.AddComponent<Probe>();
        var player = w.Scene.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1, 0);
        player.AddComponent<CharacterController>(c => c.Radius = 0.3f);
        w.Steps(2);
        Assert.Equal(1, probe.Enters);
        // The controller has no rigid body here, so the jump has to be recognised from the
        // transform alone.
        player.Transform.Position = new Vector3(30, 1, 0);
        w.Steps(1);
        Assert.Equal(new[] { TriggerExitCause.Teleported }, probe.ExitCauses);
    }

    [Fact]
    public void Triggers_do_not_push_bodies()
    {
        using var w = new PhysicsScene();
        w.Ground();
        w.TriggerBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var crate = w.DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One);
        w.Steps(100);
        // A crate of height 1 resting on the ground has its centre near 0.5. Had the zone, whose
        // top is at y = 2, carried it, the centre would be near 2.5.
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Disabling_a_child_collider_still_reports_the_exit_to_its_rigid_body_object()
    {
        using var w = new PhysicsScene();
        w.TriggerBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var car = w.Scene.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 1, 0);
        car.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var probe = car.AddComponent<Probe>();
        var shell = car.CreateChild("Shell");
        var box = shell.AddComponent<BoxCollider>();
        w.Steps(2);
        // The probe's object stays active and only the child's collider goes, so the exit must
        // still find its way to the body's object after the collider is off.
        box.Enabled = false;
        w.Steps(1);
        Assert.Equal(new[] { TriggerExitCause.SelfDisabled }, probe.ExitCauses);
    }

    [Fact]
    public void Body_kept_across_scenes_lives_in_the_new_world_only()
    {
        using var w = new PhysicsScene();
        var crate = w.DynamicBox("Crate", new Vector3(0, 5, 0), Vector3.One);
        // Without gravity the crate stays at y = 5, in the path of the downward rays, and later
        // drifts along x only.
        crate.UseGravity = false;
        w.Steps(1);
        w.Host.Runtime.KeepAcrossScenes(crate.SceneObject);
        var persistent = w.Host.Runtime.Persistent.Physics;
        Assert.True(persistent.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, LayerMask.Everything, QueryTriggers.Ignore, out var hit));
        Assert.Same(crate, hit.RigidBody);
        // The same ray must miss in the old world; a hit would mean the body was left in both.
        Assert.False(w.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, LayerMask.Everything, QueryTriggers.Ignore, out _));
        crate.Velocity = new Vector3(1, 0, 0);
        w.Steps(50);
        // At speed 1, fifty steps of 0.02 s cover about 1 unit, which also shows that the
        // persistent world is stepped along with the scene's.
        Assert.InRange(crate.Position.X, 0.9f, 1.1f);
    }

    sealed class Catch : Component
    {
        /// <summary>
        /// Set while the component is being added, so it is in place before the first step; while
        /// null, contacts are ignored.
        /// </summary>
        public Action<TriggerContact>? Got;
        protected internal override void OnTriggerEnter(TriggerContact contact) => Got?.Invoke(contact);
    }
}
