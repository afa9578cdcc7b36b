using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Vehicles;

/// <summary>The car the player drives keeps its near look whatever the chase view's width; once it is left, it picks by distance again.</summary>
public sealed class DrivenCarDetailTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vantreo-driven-" + Guid.NewGuid().ToString("N"));
    readonly TownRun run;

    public DrivenCarDetailTests() => run = new TownRun(folder, tutorialDone: true);

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void The_driven_car_is_held_at_its_near_level_and_let_go_when_it_is_no_longer_the_players()
    {
        var car = run.GetInto(VehicleCatalogue.Load().StartVehicle!.key);
        var detail = car.GetComponent<VehicleModel>()!.detail!;
        run.Seconds(0.1f);
        Assert.Equal(0, detail.HeldLevel);
        Assert.Equal(0, detail.CurrentLevel);
        // the traffic is left to its distances
        Assert.All(run.scene.FindComponents<AIVehicle>(true), ai => Assert.Null(ai.GetComponent<VehicleModel>()!.detail!.HeldLevel));

        // out of it and away from its door
        run.gm.EnterExitVehicle();
        run.Seconds(0.5f);
        run.player.Transform.Position += new System.Numerics.Vector3(30f, 0f, 0f);
        run.gm.car = null;
        run.Seconds(0.5f);
        Assert.NotSame(car, run.gm.car);
        Assert.Null(detail.HeldLevel);
    }
}
