/*
 * Checks the catalogue's figures by applying them to real CarSystem components and reading back
 * scores, costs and loads. Car makes a bare vehicle with tuning but no model, which is enough for
 * scoring; the test of built models adds the visible parts to it. The other tests compare price
 * with score, count suitable race opponents and inspect what the game root receives. The catalogue
 * is loaded once and shared, while each test has its own host and scene.
 */
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;

namespace Vantreo.Game.Tests.Catalogue;

/// <summary>The catalogue's numbers read through the game's own tuning model.</summary>
public class CatalogueTuningTests : IDisposable
{
    static readonly VehicleCatalogue catalogue = VehicleCatalogue.Load();
    readonly HeadlessHost host = new();
    readonly Scene scene;

    public CatalogueTuningTests() => scene = host.Runtime.CreateScene("tuning");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each call adds a new object to the scene, so cars made from the same definition do not share
    /// state. The rigid body is there before the tuning is applied, and a later test reads the
    /// definition's mass from it.
    /// </summary>
    CarSystem Car(VehicleDefinition def)
    {
        var o = scene.CreateObject(def.name);
        o.AddComponent<RigidBody>();
        var car = o.AddComponent<CarSystem>();
        def.ApplyTuning(car, catalogue);
        return car;
    }

    [Fact]
    public void Among_shop_cars_a_higher_price_buys_a_higher_full_upgrade_score()
    {
        var shop = catalogue.vehicles
            .Where(v => v.purchase == VehiclePurchaseOption.AvailableInShop && v.type != Vehicle.Class.Utility)
            .OrderBy(v => v.carPrice)
            .Select(v => (v, score: Car(v).GetFullUpgradeScore())).ToList();
        // Comparing neighbours in price order is enough to prove the whole list rises. The
        // comparison is strict, so two cars with equal scores fail, even at the same price.
        for (var i = 1; i < shop.Count; i++)
            Assert.True(shop[i].score > shop[i - 1].score,
                $"{shop[i].v} costs {shop[i].v.carPrice} but scores {shop[i].score:0.0}, below {shop[i - 1].v} at {shop[i - 1].v.carPrice} ({shop[i - 1].score:0.0})");
        Assert.InRange(shop[^1].score, 60f, 200f);
        Assert.InRange(shop[0].score, 5f, 30f);
    }

    [Fact]
    public void Every_race_fills_its_grid_with_opponents_within_the_score_window()
    {
        var pool = new List<(BotVehicleEntry Entry, float Score, Activities.VehicleActivites Allows)>();
        foreach (var b in catalogue.botVehicles)
        {
            var def = catalogue.Find(b.model)!;
            // A bot entry adds one opponent for each unit of its count, because the grid is filled
            // with individual cars and not with models.
            for (var i = 0; i < b.count; i++)
            {
                var car = Car(def);
                // The call is made for its side effect: the score is read from car.vehicle.score
                // on the next line.
                car.GetScoreForAI(3, 3, 3, 3, 3, 3, 3, 3);
                pool.Add((b, car.vehicle.score, def.activities));
            }
        }
        foreach (var v in catalogue.vehicles)
        {
            var f = Car(v).GetFullUpgradeScore();
            // The window widens with the score and stops at 10. A score of 50 accepts opponents
            // from 45 to 55, a score of 150 from 140 to 160, and a negative score only an exact
            // match.
            var tolerance = f < 0 ? 0 : 10 * MathF.Min(f / 100, 1);
            foreach (var (kind, needed) in new[] { (Activities.VehicleActivites.Race, 3), (Activities.VehicleActivites.OffRoadRace, 3), (Activities.VehicleActivites.DragRace, 1) })
            {
                // Activities are bit flags, so a vehicle is tested only for the race kinds it may
                // enter.
                if ((v.activities & kind) == 0) continue;
                var candidates = pool.Count(p => (p.Allows & kind) != 0 && p.Score >= f - tolerance && p.Score <= f + tolerance);
                Assert.True(candidates >= needed, $"{v} (score {f:0.0}) finds {candidates} {kind} opponents within ±{tolerance:0.0}");
            }
        }
    }

    [Fact]
    public void A_built_model_hands_its_parts_and_loads_to_the_vehicle_runtime()
    {
        var def = catalogue.Find("hookline")!;
        var car = Car(def);
        var model = VehicleModelBuilder.Build(scene, def, catalogue, car.SceneObject);
        model.ApplyTo(car);

        Assert.Same(model.driverSeat, car.driverSeat);
        Assert.Equal(def.wheels.Length, car.brakeDisks.Count);
        Assert.True(car.vehicle.ActivityIsAllowed(Activities.EventActivity.Tow));
        var tow = Assert.Single(car.vehicle.payload);
        Assert.NotNull(tow.visual);
        Assert.NotNull(car.vehicle.GetJobContent(Activities.EventActivity.Tow));
        // Switching the tow payload on must show its visual and also move the camera offset to the
        // payload's own, so both are read after this call.
        car.vehicle.SetJobPayload(Activities.EventActivity.Tow, true);
        Assert.True(tow.visual!.ActiveSelf);
        Assert.Equal(tow.cameraOffset, car.vehicle.CameraOffset);
        Assert.Equal(def.mass, car.GetComponent<RigidBody>()!.Mass);
    }

    [Fact]
    public void The_scene_root_gets_the_palettes_the_cost_curve_and_the_rim_lists()
    {
        var gm = TownGameSetup.BuildRoot(scene, new GameRootOptions { parts = GameParts.None, catalogue = catalogue }).gm;

        Assert.Equal(catalogue.colors, gm.colors);
        Assert.Equal(catalogue.trafficColors, gm.trafficColors);
        Assert.Equal(catalogue.wheels.Count, gm.wheels.Count);
        Assert.Equal(catalogue.trafficWheels.Count, gm.trafficWheels.Count);
        // Same demands one shared mesh instance, so asking for the rim of a wheel again must not
        // produce a second copy.
        Assert.Same(VehiclePartMeshes.Rim(catalogue.wheels[0]), gm.wheels[0].mesh);
        Assert.Same(catalogue.upgradeCostCurve, gm.upgradeCostCurve);
        // a Common car's first upgrade is within reach of a new game's 3621
        var car = Car(catalogue.StartVehicle!);
        // The manager holds the upgrade cost curve, so it is assigned before the costs are worked
        // out.
        car.GM = gm;
        car.CostCalc();
        Assert.InRange(car.engineUpgradeCost, 1000f, 3621f);
    }
}
