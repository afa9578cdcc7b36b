using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Catalogue;

/// <summary>
/// One player vehicle model as authored in content/vehicles/player/: its descriptor values, tuning ranges,
/// store terms, wheel layout and the places the model builder needs (seat, exit point, steering wheel).
/// </summary>
public sealed class VehicleDefinition
{
    /// <summary>Stable save id; never reused for another model.</summary>
    public int id;
    public string key = "";
    public string name = "";
    /// <summary>Store icon, a picture under content/vehicles/.</summary>
    public string icon = "";
    public VehicleBodyType body;

    public Vehicle.Class type;
    public Vehicle.Transmission transmission;
    public IntakeType intakeType;
    public float workPower;
    public Vehicle.Upgrade upgrades;
    public Activities.VehicleActivites activities;

    /// <summary>Top speed (displayed units) with no and with full transmission upgrade.</summary>
    public float minSpeed;
    public float maxSpeed;
    public float minEnginePower;
    public float maxEnginePower;
    public float mass;
    /// <summary>Key of the gearing profile in content/vehicles/gearing.json.</summary>
    public string gearbox = "";

    public float carPrice;
    public VehiclePurchaseOption purchase = VehiclePurchaseOption.AvailableInShop;
    /// <summary>The player owns this one when a new game starts.</summary>
    public bool ownedInNewGame;

    public BodyDimensions dimensions = new();
    public float wheelRadius;
    public float wheelWidth;
    /// <summary>Wheel centres in the vehicle frame (x right, y up, z forward), front axle first.</summary>
    public Vector3[] wheels = [];

    public Vector3 driverSeat;
    public Vector3 playerExitPoint;
    /// <summary>Key of the steering-wheel model in content/vehicles/steering.json.</summary>
    public string steeringWheel = "";
    public int exhaustTips = 1;
    public bool exhaustFlames;
    public PaintDefinition paint = new();

    public Vector3 defaultCameraOffset;
    public PayloadDefinition[] payload = [];
    public bool useTrailer;
    /// <summary>Hitch point for the job trailer, in the vehicle frame; trailer haulers only.</summary>
    public Vector3? fifthWheel;
    public bool emergencyLights;
    public Color emergencyLight1 = Color.Red;
    public Color emergencyLight2 = Color.Blue;

    /// <summary>True when the upgrade category is on the model's list.</summary>
    public bool Allows(Vehicle.Upgrade category) => (upgrades & category) == category;

    /// <summary>Copies the authored descriptor values into a vehicle's descriptor (payload visuals come from the model).</summary>
    public void ApplyTo(Vehicle vehicle)
    {
        vehicle.type = type;
        vehicle.transmission = transmission;
        vehicle.intakeType = intakeType == IntakeType.Supercharger ? VehiclePhysics.ForcedInductionType.Supercharger : VehiclePhysics.ForcedInductionType.Turbocharger;
        vehicle.workPower = workPower;
        vehicle.upgrades = upgrades;
        vehicle.activities = activities;
        vehicle.useTrailer = useTrailer;
        vehicle.emergencyLights = emergencyLights;
        vehicle.emergencyLight1 = emergencyLight1;
        vehicle.emergencyLight2 = emergencyLight2;
        vehicle.defaultCameraOffset = defaultCameraOffset;
        vehicle.CameraOffset = defaultCameraOffset;
        vehicle.payload.Clear();
        foreach (var p in payload)
            vehicle.payload.Add(new Vehicle.Payload { activity = p.activity, pay = p.pay, mass = p.mass, cameraOffset = p.cameraOffset });
    }

    /// <summary>
    /// Sets a vehicle runtime's authored values from this model: the descriptor, the tuning ranges, the allowed upgrade
    /// categories, gearing, store terms, ownership in a new game and the factory paint. Call before its first retune.
    /// </summary>
    public void ApplyTuning(CarSystem car, VehicleCatalogue catalogue)
    {
        ApplyTo(car.vehicle);
        car.minSpeed = minSpeed;
        car.maxSpeed = maxSpeed;
        car.minEnginePower = minEnginePower;
        car.maxEnginePower = maxEnginePower;
        car.engineUpgradeAllowed = Allows(Vehicle.Upgrade.Engine);
        car.turboUpgradeAllowed = Allows(Vehicle.Upgrade.Turbo);
        car.transmissionUpgradeAllowed = Allows(Vehicle.Upgrade.Transmission);
        car.brakesUpgradeAllowed = Allows(Vehicle.Upgrade.Brakes);
        car.suspensionUpgradeAllowed = Allows(Vehicle.Upgrade.Suspension);
        car.handlingUpgradeAllowed = Allows(Vehicle.Upgrade.Handling);
        car.downforceUpgradeAllowed = Allows(Vehicle.Upgrade.Downforce);
        car.nosUpgradeAllowed = Allows(Vehicle.Upgrade.NOS);
        car.driftUpgradeAllowed = Allows(Vehicle.Upgrade.Drift);
        car.wheelsUpgradeAllowed = Allows(Vehicle.Upgrade.Wheels);
        if (catalogue.FindGearing(gearbox) is { } g)
            car.gearbox = new VehiclePhysics.GearingProfile(g.forward, [MathF.Abs(g.reverse)]);
        car.carPrice = carPrice;
        car.vehiclePurchaseOption = purchase;
        car.owned = ownedInNewGame;
        car.mainColor = paint.main;
        car.secondColor = paint.second;
        car.thirdColor = paint.third;
        car.glassColor = paint.glass;
        car.wheelsColor = paint.wheels;
        if (car.GetComponent<RigidBody>() is { } body) body.Mass = mass;
    }

    public override string ToString() => $"vehicle '{key}' (id {id})";
}
