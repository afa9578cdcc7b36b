/*
 * Three tests of the town's opening minutes, played with simulated keys and walking in a run that
 * skips the tutorial. Each test builds its own TownRun on a throwaway folder and deletes the
 * folder afterwards, so no saved state passes between them. Ready has to pass before anything is
 * pressed or measured; Seat calls it and then puts the player in the start car on foot and by key,
 * as a player would. Positions are compared on the ground plane through Flat.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>What a new player meets in the first minutes of the town: buttons at the spawn, the start car left alone,
/// pulling away, and the reset button.</summary>
public class FirstMinutesTests
{
    /// <summary>
    /// Ground distance in metres with height left out, so a car settling on its springs or a door's
    /// raised pivot adds nothing: (0, 5, 0) and (3, 0, 4) are 5 apart.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The new game is loaded and the loading screen has gone, as the player first sees the town.</summary>
    static void Ready(TownRun run)
    {
        run.Until("the new game is loaded", () => run.progress.loaded, 3f);
        run.Until("the loading screen is gone", () => !run.gm.uIManager!.loadingScreen!.IsOpen, 15f);
        run.Seconds(0.5f);
    }

    /// <summary>
    /// Gets the player into the start car the way a player does, ending with the status InVehicle.
    /// It waits for Ready itself; calling it after an earlier Ready is harmless, as the conditions
    /// already hold and only the half second is spent again.
    /// </summary>
    static void Seat(TownRun run)
    {
        var car = run.startCar;
        Ready(run);
        var door = car.SceneObject.Transform.Find("EnterExit")!.Position;
        // Unit vector on the ground from the car's centre through its door, so the point 4 m along
        // it lies clear of the body on the door's side and the walk back meets the door first.
        var outward = Vector3.Normalize(new Vector3(door.X - car.Transform.Position.X, 0f, door.Z - car.Transform.Position.Z));
        var p = run.scene.CreateObject("near the door").Transform;
        p.Position = door + outward * 4f;
        run.Step("stand near the car", () => run.player.Teleport(p, true));
        run.Seconds(0.3f);
        run.WalkTowards(door, 3f);
        // The key acts on the vehicle being offered, so the offer must be for this car before F is
        // pressed.
        run.Until("the car's zone offers it", () => run.player.canEnterInVehicle && run.gm.car == car, 2f);
        run.Step("press the enter/exit key", () => run.Input.TapKey(Key.F));
        run.Until("seated", () => run.player.condition == Player.Status.InVehicle, 2f);
    }

    [Fact]
    public void A_car_left_without_input_comes_to_rest_and_stays_then_pulls_away_and_rolls_to_a_stop()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-first");
        try
        {
            // Declared inside the try, so the run is disposed before the finally block deletes the
            // folder it works on. An IOException there is swallowed: a folder left behind must not
            // fail the test.
            using var run = new TownRun(folder, tutorialDone: true);
            Seat(run);
            var car = run.startCar;
            // Three seconds to settle before the reference position is taken, so the drop onto the
            // wheels isn't counted as creeping.
            run.Seconds(3f);
            var at = car.Transform.Position;
            run.Seconds(6f);
            Assert.True(car.speed < 0.2f, $"at rest with no input: shown speed {car.speed:0.00}");
            Assert.True(Flat(car.Transform.Position, at) < 0.2f, $"crept {Flat(car.Transform.Position, at):0.00} m in 6 s");

            // pulling away is unchanged, and letting go of everything stops it again without the handbrake
            run.Hold(Key.W, 5f);
            // Still measured from the first resting place, which the car has left by less than 0.2
            // m.
            Assert.True(Flat(car.Transform.Position, at) > 8f, $"pulled away {Flat(car.Transform.Position, at):0.0} m");
            run.Until("rolled to a stop without the handbrake", () => car.speed < 1f, 30f);
            run.Until("the exit button is offered", () => run.gm.inputManager!.enterExitButton!.SceneObject.ActiveInHierarchy, 3f);
            var stoppedAt = car.Transform.Position;
            run.Seconds(4f);
            Assert.True(Flat(car.Transform.Position, stoppedAt) < 0.3f, $"crept {Flat(car.Transform.Position, stoppedAt):0.00} m after stopping");

            // stopped on the brake pedal and let go: the gearbox may have gone to reverse, but the car stays put
            run.Hold(Key.W, 4f);
            run.Input.SetKey(Key.S, true);
            run.Until("braked to a stop", () => car.speed < 0.5f, 15f);
            // The pedal stays down past the stop, which is what can bring in reverse; the position
            // is taken only a second after release.
            run.Seconds(0.5f);
            run.Input.SetKey(Key.S, false);
            run.Seconds(1f);
            var braked = car.Transform.Position;
            run.Seconds(5f);
            Assert.True(car.speed < 0.2f && Flat(car.Transform.Position, braked) < 0.3f,
                $"after the brake pedal: shown speed {car.speed:0.00}, crept {Flat(car.Transform.Position, braked):0.00} m");
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void Nitrous_and_drift_stay_hidden_on_foot_and_the_reset_button_takes_the_car_to_the_nearest_reset_point()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-first");
        try
        {
            using var run = new TownRun(folder, tutorialDone: true);
            var im = run.gm.inputManager!;
            Ready(run);
            Assert.False(im.NOS!.SceneObject.ActiveInHierarchy, "the nitrous button shows on foot");
            Assert.False(im.driftModeButton!.SceneObject.ActiveInHierarchy, "the drift-mode button shows on foot");
            Assert.NotEmpty(run.world.resetPoints);

            Seat(run);
            var car = run.startCar;
            run.Hold(Key.W, 3f);
            run.Until("the reset button shows", () => im.resetVehicleButton!.SceneObject.ActiveInHierarchy, 3f);
            run.Step("press the reset key", () => run.Input.TapKey(Key.R));
            var dialog = run.gm.uIManager!.notificationDialog!;
            run.Until("the dialog asks", () => dialog.IsOpen && dialog.Showing?.description == "Do you want to reset the vehicle?", 3f);
            // Chosen before the confirmation, from where the car stands now; after the move the
            // car's own position would decide the answer.
            var nearest = run.world.resetPoints.MinBy(p => Vector3.DistanceSquared(p.Position, car.Transform.Position))!;
            Assert.True(Flat(nearest.Position, car.Transform.Position) > 1f, "the car is already at a reset point; the test shows nothing");

            // a zone holds the player in Wait meanwhile: the reset lets go only once the car stands at the point
            run.player.action = Player.Action.Wait;
            run.Step("confirm", () => dialog.Confirm());
            var releasedEarly = false;
            // The final state alone can't show the order of events, so the condition also notes
            // any check in which the player is already free while the car is still over 0.5 m
            // away.
            run.Until("the car stands at the reset point and the player is free", () =>
            {
                var there = Flat(car.Transform.Position, nearest.Position) < 0.5f;
                if (run.player.action == Player.Action.None && !there) releasedEarly = true;
                return there && run.player.action == Player.Action.None;
            }, 10f);
            Assert.False(releasedEarly, "the player was let go before the car was moved");
            Assert.True(car.CompareState(VehicleState.None));
            Assert.DoesNotContain(run.problems, p => p.Contains("no reset point", StringComparison.Ordinal));
            // Smallest angle between the two headings, across the 0/360 seam: 350° against 10°
            // gives 340, then 880 % 360 = 160, less 180 is -20, so 20° and not 340°.
            var yaw = MathF.Abs(((car.Transform.EulerAngles.Y - nearest.EulerAngles.Y) % 360f + 540f) % 360f - 180f);
            Assert.True(yaw < 5f, $"the car faces {car.Transform.EulerAngles.Y:0}°, the point {nearest.EulerAngles.Y:0}°");
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void The_player_walks_into_the_start_home_through_its_door_and_out_again()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-first");
        try
        {
            using var run = new TownRun(folder, tutorialDone: true);
            Ready(run);
            var home = run.world.Place("house_start")!;
            var door = home.Find("front door")!.Position;
            var room = home.Find("interior 0")!.Position;
            // Three metres out from the door on the side away from the room, so outside, door and
            // room lie on one line and the walk goes straight through the doorway.
            var outside = door + Vector3.Normalize(new Vector3(door.X - room.X, 0f, door.Z - room.Z)) * 3f;

            run.WalkTowards(outside, 3f);
            run.WalkTowards(door, 3f);
            run.WalkTowards(room, 4f);
            Assert.True(run.player.isInHouse, $"not inside: {run.player.Transform.Position}");
            Assert.True(Flat(run.player.Transform.Position, room) < 1f, $"stuck at {run.player.Transform.Position} on the way to {room}");

            // the walls hold: walking on past the back wall ends inside the room
            var back = room + (room - door) * 2f;
            // The target lies beyond the room by twice the distance from door to room, so only a
            // wall can stop the player short of it.
            run.WalkTowards(back, 4f);
            Assert.True(run.player.isInHouse, $"walked through the back wall to {run.player.Transform.Position}");

            // Back to the middle first, so that the way out is again the straight line through the
            // door.
            run.WalkTowards(room, 4f);
            run.WalkTowards(door, 4f);
            run.WalkTowards(outside, 3f);
            Assert.False(run.player.isInHouse);
            Assert.True(Flat(run.player.Transform.Position, outside) < 1f, $"could not get out: {run.player.Transform.Position}");
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
