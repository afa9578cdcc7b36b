using Vantreo.Engine;
using System.Numerics;

namespace Vantreo.Game.Tests.Slice;

/// <summary>A house's garage is its parking place: the player's car comes out there, so no parked car may take it.</summary>
public sealed class GarageSpotTests
{
    [Fact]
    public void No_parked_car_is_put_in_a_house_garage()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-garage-spot");
        try
        {
            using var run = new TownRun(folder, tutorialDone: true);
            var garages = run.scene.FindComponents<VehicleSelectorTrigger>(true).Where(e => e.SceneObject.Name == "garage").ToList();
            Assert.NotEmpty(garages);
            var parked = run.gm.trafficManager!.parkedVehicleSpawners;
            Assert.NotEmpty(parked);
            foreach (var g in garages)
                Assert.DoesNotContain(parked, p => Vector3.Distance(p.Transform.Position, g.Transform.Position) < TrafficSetup.GarageClearance);
        }
        finally { Directory.Delete(folder, true); }
    }
}
