/*
 * Runs cars in a simulated GameWorld and checks behaviour that unfolds over time: timed stops, the
 * freeze state, exhaust pops, lamp and paint values on the renderers, flooding and downforce. A
 * test sets a state or an input, steps the world by seconds or frames, and then reads the car.
 * Tests use the world in w, except for the flooding theory and the downforce test, which need
 * constructor options and so build their own.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Core;

namespace Vantreo.Game.Tests.VehicleRuntime;

public class VehicleRuntimeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no car or object carries over
    /// from one to the next.
    /// </summary>
    readonly GameWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Leaves out Y, so bouncing on the springs does not count as travel.
    /// </summary>
    static float Horizontal(RigidBody b) => new Vector2(b.Velocity.X, b.Velocity.Z).Length();

    /// <summary>
    /// The half second lets the car settle on its wheels before the speed is written straight to
    /// the body, along Z and without throttle.
    /// </summary>
    CarSystem RollingCar(float metresPerSecond)
    {
        var car = w.AddCar(Vector3.Zero);
        w.Seconds(0.5f);
        car.Body!.Velocity = new Vector3(0f, 0f, metresPerSecond);
        return car;
    }

    /// <summary>
    /// An even stop from 20 m/s over 1.5 s would leave 10 at the halfway point, and the range is
    /// wide around that. The second wait brings the total to 1.55 s, just past the end, and the
    /// state must still be BrakeOnly.
    /// </summary>
    [Fact]
    public void BrakeOnly_bleeds_the_speed_to_zero_in_one_and_a_half_seconds()
    {
        var car = RollingCar(20f);
        car.SetState(VehicleState.BrakeOnly);
        w.Seconds(0.75f);
        var half = Horizontal(car.Body!);
        Assert.InRange(half, 5f, 15f);
        w.Seconds(0.8f);
        Assert.True(Horizontal(car.Body!) < 0.5f, $"still moving at {Horizontal(car.Body!)} m/s");
        Assert.True(car.CompareState(VehicleState.BrakeOnly));
    }

    /// <summary>
    /// The old stop had 1 s left when the state changed. The 1.2 s wait runs past that end, so a
    /// stop still at work would have brought the car to rest.
    /// </summary>
    [Fact]
    public void A_new_state_ends_a_running_stop()
    {
        var car = RollingCar(20f);
        car.SetState(VehicleState.BrakeOnly);
        w.Seconds(0.5f);
        car.SetState(VehicleState.None);
        car.Body!.Velocity = new Vector3(0f, 0f, 15f);
        w.Seconds(1.2f);
        Assert.True(Horizontal(car.Body!) > 10f, $"the old stop still slowed it to {Horizontal(car.Body!)} m/s");
    }

    /// <summary>
    /// The first stop would end 1.5 s after it began, which is 0.5 s into the second. Reading at
    /// 0.75 s therefore tells a replaced stop from one that is still running.
    /// </summary>
    [Fact]
    public void Repeated_stops_do_not_stack()
    {
        var car = RollingCar(20f);
        car.SetState(VehicleState.BrakeOnly);
        w.Seconds(1f);
        car.Body!.Velocity = new Vector3(0f, 0f, 20f);
        car.SetState(VehicleState.BrakeOnly);
        // 0.75 s into the second stop: about half its starting speed, not zeroed by the first
        w.Seconds(0.75f);
        Assert.InRange(Horizontal(car.Body!), 5f, 15f);
        w.Seconds(0.8f);
        Assert.True(Horizontal(car.Body!) < 0.5f);
    }

    /// <summary>
    /// The push and the twist are applied anew before each of the 60 frames, so the hold is tested
    /// under load. After the release, 10 m/s for 0.5 s would cover 5 m, of which the check asks for
    /// 2.
    /// </summary>
    [Fact]
    public void Frezee_holds_position_and_heading_and_None_releases_them()
    {
        var car = w.AddCar(Vector3.Zero);
        w.Seconds(0.5f);
        car.SetState(VehicleState.Frezee);
        var start = car.Transform.Position;
        var yaw = car.Transform.EulerAngles.Y;
        for (var i = 0; i < 60; i++)
        {
            car.Body!.AddForce(new Vector3(30000f, 0f, 30000f));
            car.Body.AddTorque(new Vector3(0f, 20000f, 0f));
            w.Frames(1);
        }
        Assert.Equal(start.X, car.Transform.Position.X, 2);
        Assert.Equal(start.Z, car.Transform.Position.Z, 2);
        Assert.Equal(yaw, car.Transform.EulerAngles.Y, 1);

        car.SetState(VehicleState.None);
        Assert.Equal(RigidBodyConstraints.None, car.Body!.Constraints);
        car.Body.Velocity = new Vector3(0f, 0f, 10f);
        w.Seconds(0.5f);
        Assert.True(car.Transform.Position.Z > start.Z + 2f);
    }

    /// <summary>
    /// A car built without these parts has a null exhaustPop and cannot pop. The clip is a tenth of
    /// a second of silence.
    /// </summary>
    CarSystem CarWithFlames()
    {
        return w.AddCar(Vector3.Zero, "Popper", c =>
        {
            var holder = w.scene.CreateObject("Flames");
            c.flashContainer = holder;
            c.exhaustFlash.Add(holder.CreateChild("FlameL").AddComponent<MeshRenderer>());
            c.exhaustFlash.Add(holder.CreateChild("FlameR").AddComponent<MeshRenderer>());
            c.exhaustSound.Add(AudioClip.Generate("pop1", 0.1f, static _ => 0f));
        });
    }

    /// <summary>
    /// The count is read before a frame has run, so no flash has burned out yet and the 4 comes
    /// from the cap alone.
    /// </summary>
    [Fact]
    public void Five_pops_in_a_row_queue_at_most_four_flashes_and_all_burn_out()
    {
        var car = CarWithFlames();
        Assert.NotNull(car.exhaustPop);
        car.exhaustFlamesCharge = 1f;
        for (var i = 0; i < 5; i++) car.PopOnRevLimiter();
        Assert.Equal(4f, car.exhaustFlamesCount);
        Assert.True(car.isExhaustFlamePoping);
        w.Until("every flash burned out", () => car.exhaustFlamesCount == 0f, 10f);
        Assert.All(car.exhaustFlash, r => Assert.False(r.Enabled));
    }

    /// <summary>
    /// Counts the changes from dark to lit on the first renderer, polled while the world steps; two
    /// flashes with no dark poll between them would count as one. The wait ends only when the
    /// renderer is dark, so lit can start as false for the next pop. Six rounds guard against a
    /// result that differs from pop to pop.
    /// </summary>
    [Fact]
    public void A_pop_always_chains_a_second_flash()
    {
        var car = CarWithFlames();
        car.exhaustFlamesCharge = 1f;
        for (var pop = 0; pop < 6; pop++)
        {
            var flashes = 0;
            var lit = false;
            car.exhaustFlamesCharge = 1f;
            car.PopOnRevLimiter();
            w.Until("the pop burned out", () =>
            {
                var now = car.exhaustFlash[0].Enabled;
                if (now && !lit) flashes++;
                lit = now;
                return car.exhaustFlamesCount == 0f && !now;
            }, 10f);
            Assert.True(flashes >= 2, $"pop {pop} flashed {flashes} time(s)");
        }
    }

    [Fact]
    public void A_vehicle_without_a_flame_holder_never_pops()
    {
        var car = w.AddCar(Vector3.Zero);
        Assert.Null(car.exhaustPop);
        car.exhaustFlamesCharge = 1f;
        car.PopOnRevLimiter();
        car.PopOnFlutter();
        Assert.Equal(0f, car.exhaustFlamesCount);
    }

    /// <summary>
    /// Paint is already on the renderer before inUse is set. Lamps wait for inUse: the low beam is
    /// switched on first and still reads 0. PlayerExit clears the values itself, as no frame runs
    /// before the last two checks.
    /// </summary>
    [Fact]
    public void Lamps_and_paint_reach_the_body_renderers_only_while_driven()
    {
        // Filled in by the configure callback, which has run by the time AddCar returns.
        MeshRenderer body = null!;
        var car = w.AddCar(Vector3.Zero, "Painted", c =>
        {
            body = c.SceneObject.CreateChild("Body").AddComponent<MeshRenderer>();
            c.mainMaterials.Add(new CarSystem.VehicleMaterials { renderer = body, main = true });
            c.mainColor = Color.Red;
            c.glassColor = Color.Blue;
        });
        Assert.Equal(Color.Red, body.Properties.GetColor(GameShaderProperty.MainColor, Color.Black));
        Assert.Equal(Color.Blue, body.Properties.GetColor(ShaderProperty.GlassColor, Color.Black));

        car.carController!.lights.lowBeam.On = true;
        w.Frames(2);
        Assert.Equal(0f, body.Properties.GetFloat(GameShaderProperty.LightsIntensity));
        car.inUse = true;
        w.input.leftBlinker = true;
        w.Frames(2);
        Assert.Equal(1f, body.Properties.GetFloat(GameShaderProperty.LightsIntensity));
        Assert.Equal(1f, body.Properties.GetFloat(GameShaderProperty.LeftBlinkerIntensity));
        car.PlayerExit();
        Assert.Equal(0f, body.Properties.GetFloat(GameShaderProperty.LightsIntensity));
        Assert.Equal(0f, body.Properties.GetFloat(GameShaderProperty.LeftBlinkerIntensity));
    }

    /// <summary>
    /// Only counts the calls, so the race case can be checked without a real reset.
    /// </summary>
    sealed class CountingRace : RaceEvent
    {
        public int resets;
        public override void ResetVehicle() => resets++;
    }

    /// <summary>
    /// Puts the car in the middle of a trigger box with the water tag and layer, then steps three
    /// frames so that the overlap can be noticed. It works on w, so the theory below repeats the
    /// steps for its own world.
    /// </summary>
    void Flood(CarSystem car)
    {
        var water = w.scene.CreateObject("Sea");
        water.Tag = Tags.Water;
        water.Layer = GameLayers.Water;
        water.Transform.Position = car.Transform.Position;
        water.AddComponent<BoxCollider>(b => { b.Size = new Vector3(10f, 4f, 10f); b.IsTrigger = true; });
        w.Frames(3);
    }

    /// <summary>
    /// The water sound is expected in all four cases. With no activity the car is stopped and the
    /// player is asked, a job resets at once, a race leaves the reset to its event a little later,
    /// and the tuning garage does nothing more.
    /// </summary>
    [Theory]
    [InlineData(Player.Action.None)]
    [InlineData(Player.Action.Job)]
    [InlineData(Player.Action.Race)]
    [InlineData(Player.Action.TuningGarage)]
    public void Flooding_depends_on_what_the_player_is_doing(Player.Action action)
    {
        using var world = new GameWorld(withLoadingScreen: true);
        var race = world.scene.CreateObject("Race").AddComponent<CountingRace>();
        world.gm.currentRaceEvent = race;
        // At 30 m the avatar is well outside the 10 m box, so only the car gets wet.
        var player = world.AddPlayer(new Vector3(30f, 0f, 0f));
        player.action = action;
        var car = world.AddCar(Vector3.Zero);
        world.gm.car = car;
        car.inUse = true;
        world.Seconds(0.3f);

        var water = world.scene.CreateObject("Sea");
        water.Tag = Tags.Water;
        water.Layer = GameLayers.Water;
        water.Transform.Position = car.Transform.Position;
        water.AddComponent<BoxCollider>(b => { b.Size = new Vector3(10f, 4f, 10f); b.IsTrigger = true; });
        world.Frames(3);
        Assert.Equal("Water", world.sounds.lastSound);

        switch (action)
        {
            case Player.Action.None:
                Assert.True(car.CompareState(VehicleState.BrakeOnly));
                Assert.False(car.carController!.engine.startOnThrottle);
                Assert.Equal(Player.Action.Wait, player.action);
                var flooded = Assert.Single(world.dialog.requests);
                Assert.Equal("Your car is flooded!", flooded.description);
                Assert.Equal("Reset vehicle", flooded.confirmText);
                world.dialog.Confirm();
                Assert.Equal(1, world.input.vehicleResets);
                // held until the reset behind the loading screen has moved the car
                Assert.Equal(Player.Action.Wait, player.action);
                world.Until("the reset let the player go", () => player.action == Player.Action.None, 5f);
                Assert.True(car.carController.engine.startOnThrottle);
                break;
            case Player.Action.Job:
                Assert.Equal(1, world.input.vehicleResets);
                Assert.Empty(world.dialog.requests);
                break;
            case Player.Action.Race:
                world.Seconds(1.2f);
                Assert.Equal(1, race.resets);
                Assert.Equal(0, world.input.vehicleResets);
                Assert.Empty(world.dialog.requests);
                break;
            default:
                Assert.True(car.CompareState(VehicleState.None));
                Assert.Empty(world.dialog.requests);
                Assert.Equal(0, world.input.vehicleResets);
                break;
        }
    }

    [Fact]
    public void Opponents_ignore_water()
    {
        var player = w.AddPlayer(new Vector3(30f, 0f, 0f));
        var car = w.AddCar(Vector3.Zero);
        car.MarkAsAI();
        w.Seconds(0.3f);
        Flood(car);
        Assert.True(car.CompareState(VehicleState.None));
        Assert.Equal(Player.Action.None, player.action);
        Assert.NotEqual("Water", w.sounds.lastSound);
    }

    /// <summary>
    /// Averages wheel compression over about one second, roughly 60 frames × 4 wheels = 240 samples
    /// at 60 frames a second. A push that ignored the frame length would press harder at 144 than
    /// at 30.
    /// </summary>
    [Fact]
    public void The_downforce_push_is_as_strong_at_any_frame_rate()
    {
        float Compression(float frameTime, int level = 3)
        {
            using var world = new GameWorld(frameTime: frameTime);
            var car = world.AddCar(Vector3.Zero, "Hyper", c => c.downforceUpgrade = level, type: Vehicle.Class.Hyper);
            world.Seconds(0.5f);
            var sum = 0f;
            var n = 0;
            for (var t = 0f; t < 1f; t += frameTime)
            {
                // The speed is put back to 25 m/s before each frame so that slowing down cannot
                // weaken the push. Y is kept because it carries the suspension movement being
                // measured.
                car.Body!.Velocity = new Vector3(0f, car.Body.Velocity.Y, 25f);
                world.Frames(1);
                foreach (var wheel in car.wheelControllers) { sum += wheel.Compression; n++; }
            }
            return sum / n;
        }

        var at30 = Compression(1f / 30f);
        var at60 = Compression(1f / 60f);
        var at144 = Compression(1f / 144f);
        var without = Compression(1f / 60f, 0);
        // the push is felt (about a quarter more load at this speed) and the same whatever the frame rate
        Assert.True(at60 > without + 0.02f, $"downforce compresses {at60} against {without} without it");
        Assert.Equal(at60, at30, 2);
        Assert.Equal(at60, at144, 2);
    }
}
