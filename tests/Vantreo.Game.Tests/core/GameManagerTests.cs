/*
 * Runs GameManager inside a simulated town and checks teleports, entering and leaving a car,
 * forgotten trigger zones, place screens and small helpers. xUnit creates a new instance for each
 * test case, so each gets its own GameWorld, and Dispose clears the static singletons before the
 * next one. A test adds cars and the avatar, calls a GameManager method, then advances simulated
 * time for work that spans frames. Where an assertion follows a call with no frames between, the
 * effect has to happen inside that call.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Core;

public class GameManagerTests : IDisposable
{
    readonly GameWorld w = new();

    public void Dispose() => w.Dispose();

    (PlayerControlls player, CarSystem car) PlayerBesideCar()
    {
        // The door zone is 2 wide and centred 1.6 to the car's left, so it spans x = -2.6 to -0.6
        // and a player at -1.8 starts inside it. The half second gives physics time to report the
        // contact that sets gm.car and canEnterInVehicle.
        var car = w.AddCar(Vector3.Zero);
        var player = w.AddPlayer(new Vector3(-1.8f, 0f, 0f));
        w.Seconds(0.5f);
        return (player, car);
    }

    [Fact]
    public void Teleporting_a_vehicle_with_a_trailer_detaches_moves_settles_reattaches_then_calls_back()
    {
        var car = w.AddCar(Vector3.Zero);
        var trailer = w.scene.CreateObject("Trailer").AddComponent<TrailerController>();
        // There is no player here to hitch anything, so the job's trailer, the current car and the
        // connected flag are set by hand.
        w.jobs.trailer = trailer;
        w.gm.car = car;
        car.vehicle.trailerConnected = true;
        w.Seconds(0.3f);

        var target = new Vector3(40f, 1f, 30f);
        // The value -1 means not called yet, so the wait below can't pass before the callback has
        // stored an elapsed time.
        var calledAt = -1f;
        var connectedAtCallback = false;
        var start = w.host.Clock.Time;
        // The callback samples the trailer flag at the moment it runs. Reading the flag after the
        // wait would show only the end state, not that reattaching came before the callback.
        Assert.True(w.gm.TeleportVehicle(car.Body!, target, MathUtil.FromEulerDegrees(0f, 90f, 0f), () =>
        {
            calledAt = w.host.Clock.Time - start;
            connectedAtCallback = car.vehicle.trailerConnected;
        }));
        // No frame has run since the call, so detaching the trailer and freezing the body must be
        // done synchronously by TeleportVehicle.
        Assert.False(car.vehicle.trailerConnected);
        Assert.Equal(RigidBodyConstraints.FreezeAll, car.Body!.Constraints);

        w.Until("callback", () => calledAt >= 0f, 2f);
        Assert.True(calledAt >= 0.2f, $"called back after {calledAt} s");
        Assert.True(connectedAtCallback);
        Assert.Equal(RigidBodyConstraints.None, car.Body.Constraints);
        // Precision 0 rounds both sides to whole numbers, so a car that settles at 40.3 still
        // passes.
        Assert.Equal(40f, car.Transform.Position.X, 0);
        Assert.Equal(30f, car.Transform.Position.Z, 0);
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void A_second_teleport_of_the_same_body_is_refused_and_the_body_is_not_left_frozen()
    {
        var car = w.AddCar(Vector3.Zero);
        w.Seconds(0.3f);
        // Both callbacks raise the same counter, so a final count of 1 shows that the refused
        // request never reported completion.
        var calls = 0;
        Assert.True(w.gm.TeleportVehicle(car.Body!, new Vector3(10f, 1f, 0f), Quaternion.Identity, () => calls++));
        Assert.False(w.gm.TeleportVehicle(car.Body!, new Vector3(20f, 1f, 0f), Quaternion.Identity, () => calls++));
        w.Seconds(0.6f);
        Assert.Equal(1, calls);
        Assert.Equal(RigidBodyConstraints.None, car.Body!.Constraints);
        Assert.False(w.gm.IsTeleporting(car.Body));
        // The first target wins: a refused second request must not redirect the body to x = 20.
        Assert.Equal(10f, car.Transform.Position.X, 0);
        // free again afterwards
        Assert.True(w.gm.TeleportVehicle(car.Body, new Vector3(20f, 1f, 0f), Quaternion.Identity, null));
    }

    [Fact]
    public void A_player_who_falls_out_of_the_world_is_put_back_and_forgets_the_car_zone()
    {
        var (player, car) = PlayerBesideCar();
        Assert.Same(car, w.gm.car);
        // The player is on foot, so the car known from the door zone is out of reach after the
        // reset and must be dropped. A driver's car is kept, as the next test shows.
        player.Transform.Position = new Vector3(0f, -150f, 0f);
        w.Frames(2);
        Assert.Equal(w.gm.resetPoint!.Position, player.Transform.Position);
        Assert.Null(w.gm.car);
        Assert.False(player.swim);
    }

    [Fact]
    public void A_driver_who_falls_out_of_the_world_is_put_back_with_the_vehicle_free_to_move()
    {
        // frames shorter than the physics step: the reset is asked for again before the first teleport has moved the body
        using var world = new GameWorld(frameTime: 1f / 240f);
        var car = world.AddCar(Vector3.Zero);
        var player = world.AddPlayer(new Vector3(-1.8f, 0f, 0f));
        world.Seconds(0.5f);
        world.gm.EnterExitVehicle();
        world.Frames(2);
        Assert.Equal(Player.Status.InVehicle, player.condition);
        // The seated player is parented to the driver seat, so moving the car drops both out of
        // the world.
        car.Transform.Position = new Vector3(0f, -150f, 0f);
        world.Seconds(1f);
        Assert.InRange(car.Transform.Position.Y, 0f, 5f);
        Assert.Equal(RigidBodyConstraints.None, car.Body!.Constraints);
        Assert.Same(car, world.gm.car);
        // At 8 units per second, half a second covers about 4 units. Asking for more than 2 leaves
        // room for drag and still fails for a frozen body.
        car.Body.Velocity = new Vector3(0f, 0f, 8f);
        var z = car.Transform.Position.Z;
        world.Seconds(0.5f);
        Assert.True(car.Transform.Position.Z > z + 2f, "the vehicle stayed frozen");
    }

    [Fact]
    public void Entering_and_leaving_a_vehicle()
    {
        var (player, car) = PlayerBesideCar();
        Assert.True(player.canEnterInVehicle);
        w.gm.EnterExitVehicle();
        Assert.Equal(Player.Status.InVehicle, player.condition);
        Assert.True(car.inUse);
        Assert.Same(car.driverSeat, player.Transform.Parent);
        Assert.NotNull(player.steer);
        Assert.Equal("Click", w.sounds.lastSound);
        // In this half second the walking collider is switched off while it is inside the door
        // zone. The zone and the car must survive that, or the player could not get out again.
        w.Seconds(0.5f);
        Assert.False(w.walker!.Enabled);
        Assert.True(player.canEnterInVehicle);
        Assert.Same(car, w.gm.car);

        // The same method toggles both ways. The checks after it run without a frame, so
        // unparenting, placing the player and stopping the engine are immediate.
        w.gm.EnterExitVehicle();
        Assert.Equal(Player.Status.OnFoot, player.condition);
        Assert.False(car.inUse);
        Assert.Null(player.Transform.Parent);
        Assert.Null(player.steer);
        Assert.Equal(car.playerExitPoint!.Position, player.Transform.Position);
        Assert.False(car.carController!.engine.IsRunning);
    }

    [Fact]
    public void Leaving_through_a_blocked_exit_only_clicks_and_resets_the_controls()
    {
        var (player, car) = PlayerBesideCar();
        w.gm.EnterExitVehicle();
        w.Frames(2);
        // An inactive exit point is what marks the exit as blocked.
        car.playerExitPoint!.SceneObject.SetActive(false);
        // Entering the car may already have raised these counters and played a click, so the
        // baselines are taken now and the sound is cleared. The differences then belong to the
        // refused exit alone.
        var resets = w.input.resetValues;
        var camResets = w.cam.rotationResets;
        w.sounds.lastSound = null;
        w.gm.EnterExitVehicle();
        Assert.Equal(Player.Status.InVehicle, player.condition);
        Assert.True(car.inUse);
        Assert.Equal("Click", w.sounds.lastSound);
        Assert.Equal(resets + 1, w.input.resetValues);
        Assert.Equal(camResets + 1, w.cam.rotationResets);
    }

    /// <summary>
    /// Free roaming is Player.Action.None. The player stands in the door zone, so the action is the
    /// one thing that can stop the entry.
    /// </summary>
    [Theory]
    [InlineData(Player.Action.Wait)]
    [InlineData(Player.Action.Race)]
    [InlineData(Player.Action.Job)]
    [InlineData(Player.Action.TuningGarage)]
    public void Enter_or_exit_outside_free_roaming_is_ignored_without_a_sound(Player.Action action)
    {
        var (player, car) = PlayerBesideCar();
        player.action = action;
        w.sounds.lastSound = null;
        var resets = w.input.resetValues;
        w.gm.EnterExitVehicle();
        Assert.Equal(Player.Status.OnFoot, player.condition);
        Assert.False(car.inUse);
        Assert.Null(w.sounds.lastSound);
        Assert.Equal(resets, w.input.resetValues);
    }

    [Fact]
    public void Entering_after_the_zone_was_forgotten_does_not_fail()
    {
        var (player, _) = PlayerBesideCar();
        // On foot this forgets the car but leaves canEnterInVehicle raised. That mismatch is the
        // case under test: the next call must find no car, lower the flag and reset the input
        // once.
        w.gm.ClearTriggers();
        Assert.Null(w.gm.car);
        Assert.True(player.canEnterInVehicle);
        w.gm.EnterExitVehicle();
        Assert.Equal(Player.Status.OnFoot, player.condition);
        Assert.False(player.canEnterInVehicle);
        Assert.Equal(1, w.input.resetValues);
    }

    [Fact]
    public void ClearTriggers_keeps_the_driven_vehicle_and_forgets_stale_places()
    {
        var (player, car) = PlayerBesideCar();
        var store = w.scene.CreateObject("Store").AddComponent<VehicleSelectorTrigger>();
        var house = w.scene.CreateObject("House").AddComponent<HouseTrigger>();
        store.inUse = house.inUse = true;
        w.gm.vehicleSelectorTrigger = store;
        w.gm.houseTrigger = house;
        // Getting in first is what makes ClearTriggers keep the car; on foot it would be
        // forgotten.
        w.gm.EnterExitVehicle();
        player.swim = true;
        w.gm.ClearTriggers();
        Assert.Same(car, w.gm.car);
        Assert.Null(w.gm.vehicleSelectorTrigger);
        Assert.Null(w.gm.houseTrigger);
        Assert.False(store.inUse || house.inUse);
        Assert.False(player.swim);
    }

    [Fact]
    public void Vehicle_management_refuses_a_class_the_place_does_not_take()
    {
        var (player, car) = PlayerBesideCar();
        // AddCar makes a Sport car by default, so a place that takes just Common has to refuse it.
        // The car's state and the player's action must stay untouched.
        var store = w.scene.CreateObject("Store").AddComponent<VehicleSelectorTrigger>(t => t.classAllowed = Vehicle.ClassAllowed.Common);
        w.gm.vehicleSelectorTrigger = store;
        w.gm.EnterVehicleSelection();
        var refusal = Assert.Single(w.dialog.requests);
        Assert.Equal("Warning", refusal.title);
        Assert.Equal("This vehicle isn't allowed here.", refusal.description);
        Assert.True(car.CompareState(VehicleState.None));
        Assert.Equal(Player.Action.None, player.action);

        // The allowed classes are combined flags, so adding Sport is enough to admit the same car.
        // The call after that leaves again and drops the place.
        store.classAllowed = Vehicle.ClassAllowed.Common | Vehicle.ClassAllowed.Sport;
        w.gm.EnterVehicleSelection();
        Assert.True(car.CompareState(VehicleState.Frezee));
        Assert.Equal(Player.Action.VehicleManagement, player.action);
        Assert.Equal(1, player.garage);
        w.gm.EnterVehicleSelection();
        Assert.Equal(Player.Action.None, player.action);
        Assert.Null(w.gm.vehicleSelectorTrigger);
    }

    [Fact]
    public void The_tuning_garage_freezes_repairs_and_counts_the_visit()
    {
        var (player, car) = PlayerBesideCar();
        w.gm.EnterExitVehicle();
        var garage = w.scene.CreateObject("Garage").AddComponent<GarageTrigger>();
        garage.Transform.Position = new Vector3(30f, 0f, 0f);
        w.gm.garageTrigger = garage;
        // First person is switched on so that the later check proves the garage turns it off.
        w.cam.FPS = true;
        w.gm.EnterExitGarage();
        Assert.Equal(Player.Action.TuningGarage, player.action);
        Assert.True(car.CompareState(VehicleState.Frezee));
        Assert.True(w.ui.garagePanelOpen);
        Assert.Equal(1, player.tuning);
        Assert.False(w.cam.FPS);
        // The move to the garage takes time after the call, so the position is read a second
        // later.
        w.Seconds(1f);
        Assert.Equal(30f, car.Transform.Position.X, 0);

        w.gm.EnterExitGarage();
        Assert.Equal(Player.Action.None, player.action);
        Assert.True(car.CompareState(VehicleState.None));
        Assert.False(w.ui.garagePanelOpen);
    }

    /// <summary>
    /// With bounds 5 and 10, the values 5 and 10 themselves pass the inclusive test only, 7 passes
    /// both and 4.9 passes neither.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 10f, true, false)]
    [InlineData(10f, 5f, 10f, true, false)]
    [InlineData(7f, 5f, 10f, true, true)]
    [InlineData(4.9f, 5f, 10f, false, false)]
    public void Result_bands(float n, float min, float max, bool inclusive, bool exclusive)
    {
        Assert.Equal(inclusive, w.gm.MinMaxInclusive(n, min, max));
        Assert.Equal(exclusive, w.gm.MinMaxExclusive(n, min, max));
    }

    [Fact]
    public void FollowPlayer_turns_a_marker_to_the_camera_about_the_vertical_only()
    {
        var marker = w.scene.CreateObject("Marker").Transform;
        // The marker is 5 above the camera and 10 away. Facing the camera directly would give a
        // forward of about (0.89, -0.45, 0), so X = 1 and Y = 0 show that the height difference is
        // ignored.
        marker.Position = new Vector3(0f, 5f, 0f);
        w.cam.Transform.Position = new Vector3(10f, 0f, 0f);
        w.gm.FollowPlayer(marker);
        Assert.Equal(1f, marker.Forward.X, 4);
        Assert.Equal(0f, marker.Forward.Y, 4);
    }
}
