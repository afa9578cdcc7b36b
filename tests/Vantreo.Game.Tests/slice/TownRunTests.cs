/*
 * Tries out TownRun's own helpers in one pass: edited town data, the clock jump, getting into a
 * vehicle, holding a key and the log of problems.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>What the headless town harness offers the tests of later subsystems, checked on the real town.</summary>
public class TownRunTests
{
    [Fact]
    public void A_run_on_changed_town_data_with_the_tutorial_done_drives_a_supercar_it_got_into_at_night()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-townrun");
        try
        {
            // The edit reaches the data before the town is built from it, so the layout must show
            // the new tips.
            using var run = new TownRun(folder, d => d.lists.tips = ["first tip", "second tip"], tutorialDone: true);
            Assert.Equal(["first tip", "second tip"], run.world.layout!.data.lists.tips);
            Assert.True(run.player.tutorial);

            run.JumpClock(22.5f, day: 3);
            // The clock counts minutes, so 22.5 hours become 22.5 × 60 = 1350.
            Assert.Equal((1350f, 3), (run.gm.gametime!.timeOfTheDay, run.gm.gametime.day));

            var car = run.GetInto("falcata");
            Assert.Equal(Player.Status.InVehicle, run.player.condition);
            Assert.Same(car, run.gm.car);
            Assert.True(car.owned);
            Assert.Equal(VehiclePhysics.ForcedInductionType.Supercharger, car.vehicle.intakeType);
            run.Hold(Key.W, 3f);
            Assert.True(car.speed > 20f, $"the supercar reached only {car.speed:0} km/h");
            // Holds warnings as well as errors, from the building of the town onwards.
            Assert.True(run.problems.Count == 0, string.Join("\n", run.problems));
        }
        finally
        {
            // An IOException while tidying up must not fail the test or hide its real result.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
