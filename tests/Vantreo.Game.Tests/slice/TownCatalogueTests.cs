/*
 * Compares the vehicles in the built town with the catalogue they come from, and checks some
 * worked prices. The fixture builds the town once and the test cases share it, so changes one case
 * makes to a car are still there for the next. A test therefore sets the stages or rims it depends
 * on and calls UpdateTuning before it reads power or prices.
 */
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game.Tests.Slice;

/// <summary>The real town with the game in it, built once: the vehicles the player can own there.</summary>
public sealed class TownGameFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Scene scene;
    public readonly GameManager gm;
    /// <summary>
    /// Field initialisers run before the constructor body, so the town is built from this same
    /// object and the tests compare the cars with it.
    /// </summary>
    public readonly VehicleCatalogue catalogue = VehicleCatalogue.Load();

    public TownGameFixture()
    {
        Log.ConsoleLevel = LogType.Exception;
        host = new HeadlessHost();
        scene = host.Runtime.CreateScene("Town");
        TownScene.BuildNow(scene, catalogue: catalogue);
        gm = scene.FindComponent<GameManager>(true)!;
    }

    /// <summary>
    /// The search includes inactive objects, and Single fails on a missing or doubled id.
    /// </summary>
    public CarSystem Car(string key) =>
        scene.FindComponents<SaveableEntity>(true).Single(e => e.Id == TownGameSetup.VehicleIdPrefix + key).GetComponent<VehicleInfo>()!.carSystem!;

    public void Dispose()
    {
        host.Dispose();
        // These statics outlive the host, so they are cleared to keep a later town in the same
        // process from finding this one's objects.
        GameManager.Instance = null;
        UiUtilities.Instance = null;
    }
}

public sealed class TownCatalogueTests(TownGameFixture town) : IClassFixture<TownGameFixture>
{
    public static TheoryData<string> Keys()
    {
        // xUnit reads the member data without a fixture instance, so the catalogue is loaded here
        // separately.
        var keys = new TheoryData<string>();
        foreach (var v in VehicleCatalogue.Load().vehicles) keys.Add(v.key);
        return keys;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_town_vehicle_has_its_models_permissions_intake_and_the_rims_to_choose_from(string key)
    {
        var def = town.catalogue.Find(key)!;
        var car = town.Car(key);
        var allowed = new (Vehicle.Upgrade category, bool allowed)[]
        {
            (Vehicle.Upgrade.Engine, car.engineUpgradeAllowed), (Vehicle.Upgrade.Turbo, car.turboUpgradeAllowed),
            (Vehicle.Upgrade.Transmission, car.transmissionUpgradeAllowed), (Vehicle.Upgrade.Brakes, car.brakesUpgradeAllowed),
            (Vehicle.Upgrade.Suspension, car.suspensionUpgradeAllowed), (Vehicle.Upgrade.Handling, car.handlingUpgradeAllowed),
            (Vehicle.Upgrade.Downforce, car.downforceUpgradeAllowed), (Vehicle.Upgrade.NOS, car.nosUpgradeAllowed),
            (Vehicle.Upgrade.Drift, car.driftUpgradeAllowed), (Vehicle.Upgrade.Wheels, car.wheelsUpgradeAllowed),
        };
        foreach (var (category, on) in allowed) Assert.True(def.Allows(category) == on, $"{key}: {category} allowed {on}");
        // Any intake other than a supercharger is expected as a turbocharger on the car.
        var intake = def.intakeType == IntakeType.Supercharger ? ForcedInductionType.Supercharger : ForcedInductionType.Turbocharger;
        Assert.Equal(intake, car.vehicle.intakeType);
        Assert.All(car.gearbox.reverseGears, r => Assert.True(r > 0f, $"{key}: reverse ratio {r}"));

        // the rim lists of the scene root: a chosen rim stays fitted through a retune
        Assert.Equal(town.catalogue.wheels.Count, town.gm.wheels.Count);
        Assert.Equal(town.catalogue.trafficWheels.Count, town.gm.trafficWheels.Count);
        // The last valid index, which UpdateTuning must leave as it is.
        car.installedWheels = town.gm.wheels.Count - 1;
        car.UpdateTuning();
        Assert.Equal(town.gm.wheels.Count - 1, car.installedWheels);
    }

    [Fact]
    public void A_fully_upgraded_quarry_truck_keeps_its_244_power_and_resells_for_58307()
    {
        var car = town.Car("quarryking");
        car.engineUpgrade = car.turboUpgrade = car.transmissionUpgrade = car.brakesUpgrade = car.suspensionUpgrade =
            car.handlingUpgrade = car.downforceUpgrade = car.nosUpgrade = car.driftUpgrade = 3;
        car.installedWheels = 1;
        // Turns the stages set above into power and value. The value's three terms are 25500,
        // 30283.2 and 2523.6, which add up to 58306.8.
        car.UpdateTuning();
        // 220 + 0.3 × (300 − 220), no forced induction on a truck
        Assert.Equal(244f, car.currentEnginePower * car.turboGain, 2);
        // a = 5000 × cost curve(140 / 100) = 16824; 0.3 × 85000 + 0.3 × 3 × (0.9 + 0.6 + 0.5) × a + 0.3 × 0.5 × a
        Assert.Equal(58306.8f, car.estMarketValue, 0);
    }

    [Fact]
    public void An_SUV_without_downforce_prices_its_engine_upgrade_from_the_score_it_can_reach()
    {
        var car = town.Car("ridgeback");
        // The score is (0.1 + 1.111 × 0.15789) × 89.83 = 24.741, and the curve is read at a
        // hundredth of it. The other tests here change this car's rims but none of its upgrade
        // stages.
        car.UpdateTuning();
        // full score (200 / 2000 + (1 + (0.06 + 0.06 + 0.09 + 0.9) × 0.1) × 300 / 1900) × 89.83 = 24.741, no downforce term;
        // 0.9 × 10000 × cost curve(0.24741)
        Assert.Equal(3481.81f, car.engineUpgradeCost, 1);
    }
}
