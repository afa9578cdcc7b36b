/*
 * Drives catalogue vehicles on simulated flat ground and checks how they accelerate. OnFlatGround
 * builds the ground, the game root and the car; each test then applies tuning, starts the engine,
 * lets the car settle and opens the throttle. One test times the run to a target speed for each
 * catalogue vehicle, while the other checks weight transfer and gear changes on two fully upgraded
 * cars. Time is counted in simulated frames, so the speed of the machine has no influence. Both
 * tests clear the static GameManager instance when they finish.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Tests.Catalogue;

/// <summary>
/// Every player vehicle of the catalogue, put together as the game does and tuned stock by the tuning model, driven
/// on the real vehicle physics on flat ground. Frames of 1/30 s over the 0.02 s physics step keep the runs short.
/// </summary>
public class CatalogueDrivingTests
{
    static readonly VehicleCatalogue catalogue = VehicleCatalogue.Load();

    /// <summary>The vehicle put together as the game does, at the start of a 2 km strip of flat ground.</summary>
    static CarSystem OnFlatGround(HeadlessHost host, VehicleDefinition def)
    {
        Log.ConsoleLevel = LogType.Error;
        var scene = host.Runtime.CreateScene("flat ground");
        // Start-up calls are held until EndBuild, so components start only when the ground, the
        // game root and the car's position are all in place.
        scene.BeginBuild();
        var ground = scene.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        // The box is 1 m thick and centred half a metre down, which puts its top at height 0. It
        // reaches from -1000 to 1000 in Z, so a car starting at -950 has 1950 m ahead of it.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 2000f));
        var gm = TownGameSetup.BuildRoot(scene, new GameRootOptions { parts = GameParts.None, catalogue = catalogue }).gm;
        var car = PlayerVehicleAssembly.Build(scene, def, catalogue, gm);
        car.Transform.Position = new Vector3(0f, 0.15f, -950f);
        scene.EndBuild();
        return car;
    }

    public static TheoryData<string> PlayerVehicles()
    {
        var keys = new TheoryData<string>();
        foreach (var v in catalogue.vehicles) keys.Add(v.key);
        return keys;
    }

    [Theory]
    [MemberData(nameof(PlayerVehicles))]
    public void Stock_vehicle_reaches_100_kmh_from_rest_on_flat_ground(string key)
    {
        var def = catalogue.Find(key)!;
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        var car = OnFlatGround(host, def);
        try
        {
            car.UpdateTuning();
            var cc = car.carController!;
            cc.engine.Start();
            // The car was placed slightly above the ground, and this pause lets it drop and come
            // to rest before the timed run.
            host.Seconds(0.5f);

            // a truck geared for less than 100 is held by its limiter just short of its own top speed
            var target = MathF.Min(100f, car.currentMaxSpeed - 5f) / CarSystem.SpeedFactor;
            // generous: the slowest stock car needs about 39 s, the slowest truck about 44 s
            var limit = def.type == Vehicle.Class.Utility ? 60f : 45f;
            var time = 0f;
            cc.input.Throttle = 1f;
            // The target was divided by SpeedFactor because cc.Speed is not in km/h. A vehicle
            // with a currentMaxSpeed of 80 aims for 75 km/h, one with 200 for 100. The loop also
            // ends on the time limit, so the speed is tested again afterwards.
            while (cc.Speed < target && time < limit)
            {
                host.Frames(1);
                time += host.FrameTime;
            }
            Assert.True(cc.Speed >= target,
                $"{def} reaches only {cc.Speed * CarSystem.SpeedFactor:0} km/h after {limit:0} s at full throttle (aiming for {target * CarSystem.SpeedFactor:0}; gear {cc.transmission.Gear}, engine {cc.engine.RPM:0} rpm)");
        }
        finally
        {
            // The instance is static and would outlive this host. Clearing it in finally keeps it
            // from reaching the next test even when an assertion fails.
            GameManager.Instance = null;
        }
    }

    [Theory]
    [InlineData("falcata")]
    [InlineData("thunderline")]
    public void Fully_upgraded_rear_drive_car_launches_with_load_on_the_rear_and_no_shift_back(string key)
    {
        var def = catalogue.Find(key)!;
        using var host = new HeadlessHost(frameTime: 0.02f);
        var car = OnFlatGround(host, def);
        try
        {
            car.engineUpgrade = car.turboUpgrade = car.transmissionUpgrade = car.brakesUpgrade = car.suspensionUpgrade =
                car.handlingUpgrade = car.downforceUpgrade = car.nosUpgrade = car.driftUpgrade = 3;
            // The upgrade levels are plain values until this call turns them into vehicle
            // settings, so it must come after they are set and before the drive.
            car.UpdateTuning();
            var cc = car.carController!;
            cc.engine.Start();
            host.Seconds(1f);
            var w = cc.Wheels;
            var rearWheels = w.Where(x => x.Transform.LocalPosition.Z < 0f).ToList();
            float RearLoad() => rearWheels.Sum(x => x.Load);
            // The resting load is the baseline for the later comparison, so it is read after the
            // car has settled and before the throttle opens.
            var staticRear = RearLoad();
            var up = Vector3.Transform(Vector3.UnitY, car.Transform.Rotation);
            // Height of the centre of mass above the ground, found by projecting the line from a
            // wheel's contact point onto the car's up axis. The distance along the car drops out,
            // so any wheel would serve.
            var comHeight = Vector3.Dot(car.vehicle.body!.WorldCenterOfMass - w[0].HitPoint, up);
            var wheelbase = w.Max(x => x.Transform.Position.Z) - w.Min(x => x.Transform.Position.Z);

            var t = cc.transmission;
            var time = 0f;
            // Starting at negative infinity makes the gap infinite for a downshift that comes
            // before any upshift, so it is not recorded. An upshift at 3.00 s followed by a
            // downshift at 3.20 s is.
            var lastUp = float.NegativeInfinity;
            var pairs = new List<string>();
            t.Upshifted += () => lastUp = time;
            t.Downshifted += () => { if (time - lastUp < 0.5f) pairs.Add($"down to {t.Gear} at {time:F2} s, {time - lastUp:F2} s after an upshift"); };

            cc.input.Throttle = 1f;
            var rear = 0f;
            var v0 = 0f;
            // The window spans 50 frames of 0.02 s, exactly one second, and skips the first jolt
            // of the launch. Speed is sampled at both ends, and the rear load is averaged over
            // frames 16 to 65.
            const int from = 15, to = 65;
            for (var i = 0; i < 250; i++)
            {
                host.Frames(1);
                time += 0.02f;
                if (i == from) v0 = cc.ForwardSpeed;
                if (i > from && i <= to) rear += RearLoad() / (to - from);
                if (i == to)
                {
                    var accel = (cc.ForwardSpeed - v0) / ((to - from) * 0.02f);
                    // Load transfer is mass times acceleration times height over wheelbase: 1500
                    // kg at 5 m/s² with 0.5 m and 2.5 m gives 1500 N, of which at least 60 %, 900
                    // N, must appear at the rear. The separate 300 N floor stops a car that hardly
                    // accelerates from passing on a tiny expected value.
                    var moved = car.vehicle.body.Mass * accel * comHeight / wheelbase;
                    Assert.True(rear - staticRear > 0.6f * moved && rear - staticRear > 300f,
                        $"{def}: rear load rose by {rear - staticRear:F0} N at {accel:F2} m/s²; the centre of mass {comHeight:F2} up moves {moved:F0} N");
                }
            }
            Assert.True(pairs.Count == 0, $"{def}: " + string.Join("; ", pairs));
        }
        finally
        {
            GameManager.Instance = null;
        }
    }
}
