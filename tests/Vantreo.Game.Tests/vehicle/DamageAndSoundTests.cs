/*
 * Runs assembled vehicles and small physics props in a headless scene and checks what impacts,
 * boost pads, the turbo and the cabin gauges do to them. A test calls Ground first, which creates
 * the scene and the game manager, and then builds its vehicle with Car or the traffic setup. From
 * there it either drives the car through its controller inputs or calls the damage code directly
 * with a chosen blow. Frames have to run between an action and its check wherever physics, sound
 * or the gauges must respond. The catalogue is shared by the tests, while host and scene belong to
 * one test.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Tests.Vehicles;

/// <summary>
/// Dents, breakables, the turbo flutter, boost pads and the cabin gauges on vehicles put together as the game does,
/// on flat ground.
/// </summary>
public class DamageAndSoundTests : IDisposable
{
    /// <summary>
    /// Loaded once for the class: xUnit makes a new instance for each test, and a static field
    /// spares the repeated loading.
    /// </summary>
    static readonly VehicleCatalogue catalogue = VehicleCatalogue.Load();
    readonly HeadlessHost host = new(frameTime: 0.02f);
    Scene scene = null!;
    GameManager gm = null!;

    public DamageAndSoundTests() => Log.ConsoleLevel = LogType.Error;

    public void Dispose()
    {
        // The instance is static and would otherwise still point at this test's manager when the
        // next one starts.
        GameManager.Instance = null;
        host.Dispose();
    }

    /// <summary>
    /// Must run before anything uses scene or gm, which are null until then. The box is 1 m high
    /// and centred at -0.5, so the surface lies at y = 0, and it reaches from z = -1000 to 1000.
    /// </summary>
    void Ground()
    {
        scene = host.Runtime.CreateScene("flat ground");
        scene.BeginBuild();
        var ground = scene.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 2000f));
        gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        scene.EndBuild();
    }

    /// <summary>
    /// Builds a player car at the given place and applies its tuning once the build has ended. The
    /// key must exist in the catalogue; a test that changes an upgrade afterwards has to call
    /// UpdateTuning again.
    /// </summary>
    CarSystem Car(string key, Vector3 at)
    {
        scene.BeginBuild();
        var car = PlayerVehicleAssembly.Build(scene, catalogue.Find(key)!, catalogue, gm);
        car.Transform.Position = at;
        scene.EndBuild();
        car.UpdateTuning();
        return car;
    }

    /// <summary>
    /// Gives the vertices of the working body mesh. Clone them before a crash to have a shape to
    /// compare with later.
    /// </summary>
    static Vector3[] BodyVertices(CarSystem car) => car.vehicleDamage!.tempMeshes[0].Vertices;

    [Fact]
    public void A_crash_into_a_wall_dents_the_body_and_moves_only_the_drawn_wheels_and_repair_restores_it_exactly()
    {
        Ground();
        var car = Car("rondo", new Vector3(0f, 0.15f, -30f));
        scene.BeginBuild();
        var wall = scene.CreateObject("Wall");
        // The wall is 1 m thick, so the face the car meets is at z = 19.5, 49.5 m from where the
        // car starts.
        wall.Transform.Position = new Vector3(0f, 1.5f, 20f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20f, 3f, 1f));
        scene.EndBuild();
        host.Seconds(0.5f);
        var damage = car.vehicleDamage!;
        // The shapes copied below mean something only once the damage component has prepared its
        // meshes.
        Assert.True(damage.init);
        var authored = (Vector3[])BodyVertices(car).Clone();
        var normals = (Vector3[])damage.tempMeshes[0].Normals.Clone();
        var suspension = car.wheelControllers.Select(w => w.Transform.LocalPosition).ToArray();

        var cc = car.carController!;
        cc.engine.Start();
        cc.input.Throttle = 1f;
        // At z = 15 the car is still short of the wall; the extra second with the throttle held
        // carries it into the face.
        host.Until("at the wall", () => car.Transform.Position.Z > 15f, 20f);
        host.Seconds(1f);
        cc.input.Throttle = 0f;

        Assert.True(damage.DentDepth() > 0.05f, $"the crash dents the body (moved {damage.DentDepth():0.000} m in all)");
        // The wheel controllers carry the suspension, so a crash must not move them; damaged
        // wheels are shifted through visualOffset, which only changes how they are drawn.
        Assert.Equal(suspension, car.wheelControllers.Select(w => w.Transform.LocalPosition).ToArray());

        damage.Repair();
        // The comparison is exact, so the repair has to put back the stored shape; undoing the
        // dents by calculation would leave rounding errors.
        Assert.Equal(authored, BodyVertices(car));
        Assert.Equal(normals, damage.tempMeshes[0].Normals);
        Assert.All(car.wheelControllers, w => Assert.Equal(Vector3.Zero, w.visualOffset));
        Assert.Equal(0f, damage.DentDepth());
    }

    [Fact]
    public void Dents_grow_with_the_impact_and_a_hit_above_the_limit_dents_no_less_than_one_at_it()
    {
        Ground();
        var car = Car("rondo", new Vector3(0f, 0.15f, 0f));
        host.Frames(2);
        var damage = car.vehicleDamage!;
        // A point on the nose, 0.7 m up and 2.1 m ahead of the car's origin.
        var front = car.Transform.Position + new Vector3(0f, 0.7f, 2.1f);
        var depths = new List<float>();
        // Force, point and normal stay the same for each blow, so only the speed can change the
        // depth.
        foreach (var speed in new[] { 5f, 20f, 66f, 150f })
        {
            // Repairing first makes each depth count from the authored shape and not from the dent
            // before it.
            damage.Repair();
            // the other body runs into the nose: its velocity and the contact normal both point back along −z
            damage.Damage(front, new Vector3(0f, 0f, -speed), VehicleDamage.ForceLimit, -Vector3.UnitZ);
            depths.Add(damage.DentDepth());
        }
        Assert.True(depths[0] > 0f, "even a light knock leaves a mark");
        // Equal depths are allowed because the dent stops growing above a limit; 1e-5 absorbs
        // rounding.
        for (var i = 1; i < depths.Count; i++)
            Assert.True(depths[i] >= depths[i - 1] - 1e-5f, $"harder hits dent at least as much: {string.Join(", ", depths.Select(d => d.ToString("0.000")))}");
        Assert.True(depths[2] > depths[0] * 2f, "a hard hit dents far more than a light one");

        // a grazing blow along the surface dents less than one straight into it
        damage.Repair();
        damage.Damage(front, new Vector3(0f, 0f, -30f), VehicleDamage.ForceLimit, -Vector3.UnitZ);
        var straight = damage.DentDepth();
        damage.Repair();
        // Same speed of 30, but turned sideways: only 30 × 0.15 / 1.011, about 4.5 m/s, goes into
        // the surface.
        damage.Damage(front, Vector3.Normalize(new Vector3(1f, 0f, -0.15f)) * 30f, VehicleDamage.ForceLimit, -Vector3.UnitZ);
        Assert.True(damage.DentDepth() < straight, "a grazing blow dents less");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void A_pooled_car_dented_repaired_and_dented_again_reuses_its_dentable_body_and_comes_back_as_authored(float refineEdge)
    {
        Ground();
        scene.BeginBuild();
        var ai = TrafficSetup.BuildTrafficCar(scene, catalogue.traffic[0], catalogue, null, null, null);
        ai.Transform.Position = new Vector3(0f, 0.3f, 0f);
        scene.EndBuild();
        host.Frames(2);
        var damage = ai.vehicleDamage!;
        // Set before the first blow, so that the dentable body is made with this value; the two
        // rows cover refining with 0.3 and with 0.
        damage.refineEdge = refineEdge;
        var renderer = damage.deformMeshes[0];
        // Three things are told apart here: the prepared mesh that is shown while the car is
        // whole, the separate working mesh shown while it is dented, and cloned arrays that record
        // their contents.
        var prepared = renderer.Mesh!;
        var authored = (Vector3[])prepared.Vertices.Clone();
        var normals = (Vector3[])prepared.Normals.Clone();
        void Hit() => damage.Damage(ai.Transform.Position + new Vector3(0f, 0.7f, 2f), new Vector3(0f, 0f, -25f), VehicleDamage.ForceLimit, -Vector3.UnitZ);

        Hit();
        var dented = renderer.Mesh!;
        Assert.NotSame(prepared, dented);
        // Cloned because the second blow writes into this same mesh, and comparing it with itself
        // would prove nothing.
        var firstDent = (Vector3[])dented.Vertices.Clone();
        damage.Repair();
        // The repair hands the prepared mesh back to the renderer, and the checks after it make
        // sure the dent never reached that mesh.
        Assert.Same(prepared, renderer.Mesh);
        Assert.Equal(authored, prepared.Vertices);
        Assert.Equal(normals, prepared.Normals);

        // the same blow again dents the same working body the same way, from its authored shape
        Hit();
        // Being the same object shows that the working mesh is kept and used again, so repeated
        // crashes of a pooled car do not each make a new one.
        Assert.Same(dented, renderer.Mesh);
        Assert.Equal(firstDent, dented.Vertices);
        damage.Repair();
        Assert.Equal(authored, prepared.Vertices);
        Assert.Equal(normals, prepared.Normals);
        Assert.Equal(0f, damage.DentDepth());
    }

    [Fact]
    public void A_traffic_car_dents_too_and_comes_back_from_its_pool_repaired()
    {
        Ground();
        scene.BeginBuild();
        var ai = TrafficSetup.BuildTrafficCar(scene, catalogue.traffic[0], catalogue, null, null, null);
        ai.Transform.Position = new Vector3(0f, 0.3f, 0f);
        scene.EndBuild();
        host.Frames(2);
        var damage = ai.vehicleDamage!;
        Assert.NotEmpty(damage.deformMeshes);
        damage.Damage(ai.Transform.Position + new Vector3(0f, 0.7f, 2f), new Vector3(0f, 0f, -25f), VehicleDamage.ForceLimit, -Vector3.UnitZ);
        Assert.True(damage.DentDepth() > 0f);
        // Switching the object off and on is what happens to a car that goes through the pool. The
        // test makes no call to Repair, so the reactivation has to trigger it.
        ai.SceneObject.SetActive(false);
        ai.SceneObject.SetActive(true);
        host.Frames(1);
        Assert.Equal(0f, damage.DentDepth());
    }

    [Fact]
    public void Repair_before_preparation_does_nothing()
    {
        Ground();
        var o = scene.CreateObject("Loose");
        // Created with new and never added to an object, so it has had no chance to prepare.
        // Repair must return before it touches any mesh, and the counter shows that it did not
        // count as a repair.
        var d = new VehicleDamage();
        Assert.False(d.init);
        d.Repair();
        Assert.Equal(0, d.repairs);
        _ = o;
    }

    [Fact]
    public void A_breakable_breaks_off_above_its_force_stays_off_and_its_reset_puts_it_back()
    {
        Ground();
        scene.BeginBuild();
        var holder = scene.CreateObject("Sign");
        holder.Transform.Position = Vector3.Zero;
        var part = holder.CreateChild("Part");
        part.Layer = GameLayers.Breakable;
        // The box is 2.6 m high and centred at 1.32, so its foot hangs 0.02 m above the ground:
        // the part is held by its joint and does not rest on the surface.
        part.Transform.LocalPosition = new Vector3(0f, 1.32f, 0f);
        part.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.1f, 2.6f, 0.1f));
        var body = part.AddComponent<RigidBody>(r => r.Mass = 25f);
        var detach = holder.AddComponent<OnHitDetach>(d => { d.body = body; d.parent = holder; });
        scene.EndBuild();
        host.Seconds(1f);
        // Taken after a second of settling, so that later distances measure a knock and not the
        // first sag.
        var start = body.Position;
        Assert.False(detach.IsDetached);
        Assert.True(Vector3.Distance(body.Position, start) < 0.05f, "a sign left alone stands");

        // a light nudge does not break it
        body.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        host.Seconds(0.5f);
        Assert.False(detach.IsDetached, "a nudge does not break a sign off");

        // a car-sized blow does
        scene.BeginBuild();
        var ram = scene.CreateObject("Ram");
        ram.Tag = Tags.Vehicle;
        ram.Transform.Position = new Vector3(0f, 1.2f, -6f);
        ram.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1.2f, 4f));
        var ramBody = ram.AddComponent<RigidBody>(r => r.Mass = 1200f);
        scene.EndBuild();
        // Without gravity the ram flies level. Its front starts at z = -4 and at 15 m/s reaches
        // the part after about 0.27 s, well within the 1.5 s.
        ramBody.UseGravity = false;
        ramBody.Velocity = new Vector3(0f, 0f, 15f);
        host.Seconds(1.5f);
        Assert.True(detach.IsDetached, "a car-sized blow breaks it off");
        // Taken away so that it cannot hit or block the part once that is back in place.
        ram.SetActive(false);
        host.Seconds(2f);
        Assert.True(detach.IsDetached, "it stays off until reset");
        Assert.True(Vector3.Distance(body.Position, start) > 0.5f, "it was knocked away");

        detach.ResetObject();
        host.Frames(4);
        Assert.False(detach.IsDetached, "the reset joins it again");
        Assert.True(Vector3.Distance(body.Position, start) < 0.05f, $"the reset puts it back: {body.Position} vs {start}");
        // A part that was put back but not joined would start to move within this second.
        host.Seconds(1f);
        Assert.True(Vector3.Distance(body.Position, start) < 0.05f, "and it stands there");
    }

    [Fact]
    public void A_boost_pad_gives_a_light_and_a_heavy_vehicle_the_same_push_once_per_pass()
    {
        Ground();
        scene.BeginBuild();
        var pad = scene.CreateObject("Pad");
        pad.Layer = GameLayers.Trigger;
        // The trigger covers z from -1 to 1 and is 4 m wide, enough for both sliders to pass side
        // by side.
        pad.Transform.Position = new Vector3(0f, 1f, 0f);
        pad.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 2f, 2f); });
        var plate = pad.AddComponent<SpeedPlate>();
        RigidBody Slider(string name, float x, float mass)
        {
            var o = scene.CreateObject(name);
            o.Tag = Tags.Vehicle;
            o.Layer = GameLayers.Vehicle;
            o.Transform.Position = new Vector3(x, 1f, -6f);
            // two colliders on one body: the pad still pushes once
            var front = o.CreateChild("Front");
            front.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
            front.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 0.5f, 1f));
            var back = o.CreateChild("Back");
            back.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
            back.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 0.5f, 1f));
            var r = o.AddComponent<RigidBody>(b => b.Mass = mass);
            return r;
        }
        // The masses differ by a factor of ten, so a push given as a force or impulse would lead
        // to very different speeds.
        var light = Slider("Light", -1f, 800f);
        var heavy = Slider("Heavy", 1f, 8000f);
        scene.EndBuild();
        foreach (var b in new[] { light, heavy }) { b.UseGravity = false; b.Velocity = new Vector3(0f, 0f, 5f); }
        // The rear of a slider starts at z = -7.1 and at 5 m/s leaves the pad after about 1.6 s at
        // the latest, so both have passed completely.
        host.Seconds(2.5f);
        // Four colliders went through but two pushes are expected, one for each body.
        Assert.Equal(2, plate.pushes);
        Assert.Equal(5f + plate.pushSpeed, light.Velocity.Z, 1);
        Assert.Equal(light.Velocity.Z, heavy.Velocity.Z, 1);
    }

    [Fact]
    public void The_turbo_flutters_on_a_lift_and_still_flutters_after_the_car_was_parked_and_taken_again()
    {
        Ground();
        var car = Car("vela", new Vector3(0f, 0.15f, -900f));
        // Car has already applied the tuning without this upgrade, so it must be applied again
        // before the intake becomes a turbocharger.
        car.turboUpgrade = 3;
        car.UpdateTuning();
        Assert.Equal(Vantreo.VehiclePhysics.ForcedInductionType.Turbocharger, car.vehicle.intakeType);
        var intake = car.intakeSound!;
        var cc = car.carController!;
        cc.engine.Start();
        host.Seconds(0.5f);

        // Builds up nearly full boost, lifts the pedal and returns how many flutters that added.
        // The counter keeps running through the test, hence the difference.
        int LiftFlutters()
        {
            var before = intake.flutters;
            cc.input.Throttle = 1f;
            host.Until("full boost", () => cc.engine.forcedInduction.Boost > 0.97f, 30f);
            host.Seconds(0.3f);
            cc.input.Throttle = 0f;
            host.Seconds(0.3f);
            return intake.flutters - before;
        }

        // flat out through the gears: the pedal never lifts, so only a shift on boost can blow off
        int ShiftFlutters()
        {
            var before = intake.flutters;
            cc.input.Throttle = 1f;
            host.Until("third gear", () => cc.transmission.Gear >= 3, 40f);
            host.Seconds(0.3f);
            // Confirms that the pedal is still down, so a flutter counted here came from a gear
            // change.
            Assert.True(car.engineSoundFeed.gasPedal);
            // Read before the throttle is released, since that lift could cause a flutter of its
            // own.
            var n = intake.flutters - before;
            cc.input.Throttle = 0f;
            cc.input.Brakes = 1f;
            // Braking to a stop lets the next run begin from standstill and go through the gears
            // again.
            host.Until("stopped", () => cc.Speed < 0.5f, 30f);
            cc.input.Brakes = 0f;
            return n;
        }

        var pops = 0;
        car.intakeSound!.onFlutter += () => pops++;
        Assert.True(LiftFlutters() >= 1, "lifting on full boost blows off");
        Assert.True(pops >= 1, "the flutter also pops the exhaust");
        Assert.True(ShiftFlutters() >= 1, "a gear change on boost blows off");

        car.SceneObject.SetActive(false);
        host.Frames(2);
        car.SceneObject.SetActive(true);
        // The engine is started again after the car has been switched off and on, because without
        // it there would be no boost to blow off.
        cc.engine.Start();
        host.Seconds(0.5f);
        Assert.True(ShiftFlutters() >= 1, "after being parked and taken again a gear change still blows off");
        Assert.True(LiftFlutters() >= 1, "and so does a lift");
    }

    [Fact]
    public void A_naturally_aspirated_car_plays_its_intake_at_volume_zero()
    {
        Ground();
        var car = Car("rondo", new Vector3(0f, 0.15f, -900f));
        car.turboUpgrade = 0;
        car.UpdateTuning();
        var cc = car.carController!;
        cc.engine.Start();
        cc.input.Throttle = 1f;
        host.Seconds(3f);
        // The intake sound still exists without a turbo; it is its volume that must stay at
        // exactly zero, even at full throttle.
        Assert.Equal(0f, car.intakeSound!.volume);
        Assert.Equal(0f, cc.sound.turboWhistle.volume);
    }

    /// <summary>
    /// The share is amount divided by capacity and held between 0 and 1: 20 of 40 gives 0.5, and 80
    /// of 40 would be 2 but shows 1. A capacity of zero or an amount that is not a number gives 0,
    /// so no NaN reaches the gauge.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 40f, 0f)]
    [InlineData(20f, 40f, 0.5f)]
    [InlineData(80f, 40f, 1f)]
    public void Gauges_show_a_tank_share_and_an_empty_gauge_for_a_tank_without_capacity(float amount, float capacity, float share) =>
        Assert.Equal(share, Dashboard.Share(amount, capacity));

    [Fact]
    public void The_cabin_gauges_show_only_from_the_driver_seat_in_first_person()
    {
        Ground();
        var car = Car("rondo", new Vector3(0f, 0.15f, 0f));
        var dash = car.dashboard!;
        host.Frames(2);
        Assert.False(dash.canvas!.SceneObject.ActiveSelf, "parked: no gauges");
        scene.BeginBuild();
        var cam = scene.CreateObject("Camera").AddComponent<CameraController>();
        scene.EndBuild();
        // The gauges depend on several things together: the manager must know the camera and this
        // car, the car must be in use and the camera in first person.
        gm.cameraController = cam;
        gm.car = car;
        car.inUse = true;
        cam.FPS = true;
        host.Frames(2);
        Assert.True(dash.canvas.SceneObject.ActiveSelf, "first person in the seat: gauges");
        // The needle is compared with the same RevFill conversion at the engine's present speed,
        // so the test holds for whatever speed the engine has.
        Assert.Equal(Dashboard.RevFill(car.carController!.engine.RPMFraction), dash.rpm!.FillAmount, 3);
        // Only the camera mode changes here while the car stays in use, so the view alone must be
        // enough to hide the gauges.
        cam.FPS = false;
        host.Frames(1);
        Assert.False(dash.canvas.SceneObject.ActiveSelf, "the chase camera leaves the cabin: no gauges");
    }
}
