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
        Log.ConsoleLevel = LogType.Error;
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        var scene = host.Runtime.CreateScene("flat ground");
        scene.BeginBuild();
        var ground = scene.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 2000f));
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var car = PlayerVehicleAssembly.Build(scene, def, catalogue, gm);
        car.Transform.Position = new Vector3(0f, 0.15f, -950f);
        scene.EndBuild();
        try
        {
            car.UpdateTuning();
            var cc = car.carController!;
            cc.engine.Start();
            host.Seconds(0.5f);

            // a truck geared for less than 100 is held by its limiter just short of its own top speed
            var target = MathF.Min(100f, car.currentMaxSpeed - 5f) / CarSystem.SpeedFactor;
            // generous: the slowest stock car needs about 39 s, the slowest truck about 44 s
            var limit = def.type == Vehicle.Class.Utility ? 60f : 45f;
            var time = 0f;
            cc.input.Throttle = 1f;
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
            GameManager.Instance = null;
        }
    }
}
