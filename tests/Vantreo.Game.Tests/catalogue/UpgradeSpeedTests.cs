using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Xunit.Abstractions;

namespace Vantreo.Game.Tests.Catalogue;

/// <summary>
/// What a player buys at the tuning garage shows on the road: the same catalogue car, stock and after stages bought
/// through the garage's own buy buttons, driven flat out on the straight test strip. Frames of 0.02 s, one physics step each.
/// </summary>
public class UpgradeSpeedTests(ITestOutputHelper output)
{
    static readonly VehicleCatalogue catalogue = VehicleCatalogue.Load();
    const float Step = 0.02f;

    /// <summary>Seconds from rest to a displayed 100 km/h, and the displayed speed after 8 s.</summary>
    static (float zeroTo100, float kmhAt8) Run(string key, Action<VehicleTuningManager>? buy)
    {
        Log.ConsoleLevel = LogType.Error;
        using var host = new HeadlessHost(frameTime: Step);
        try
        {
            var scene = host.Runtime.CreateScene("test strip");
            scene.BeginBuild();
            var ground = scene.CreateObject("Asphalt");
            ground.Tag = Tags.Ground;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 2000f));
            var r = TownGameSetup.BuildRoot(scene, new GameRootOptions { parts = GameParts.None, catalogue = catalogue });
            var gm = r.gm;
            var garage = r.root.AddComponent<VehicleTuningManager>(t => t.GM = gm);
            var player = scene.CreateObject("Player").AddComponent<PlayerControlls>(p => p.GM = gm);
            gm.player = player;
            var car = PlayerVehicleAssembly.Build(scene, catalogue.Find(key)!, catalogue, gm);
            car.Transform.Position = new Vector3(0f, 0.15f, -950f);
            car.owned = true;
            scene.EndBuild();
            car.UpdateTuning();
            gm.car = car;

            if (buy != null)
            {
                player.SetMoney(10_000_000);
                garage.Open();
                buy(garage);
                garage.Close();
            }

            var cc = car.carController!;
            cc.engine.Start();
            host.Seconds(1f);
            cc.input.Throttle = 1f;
            float time = 0f, zeroTo = float.NaN, at8 = 0f;
            while (time < 40f && (float.IsNaN(zeroTo) || time < 8f))
            {
                host.Frames(1);
                time += Step;
                var kmh = cc.Speed * CarSystem.SpeedFactor;
                if (float.IsNaN(zeroTo) && kmh >= 100f) zeroTo = time;
                if (MathF.Abs(time - 8f) < Step / 2f) at8 = kmh;
            }
            return (zeroTo, at8);
        }
        finally
        {
            GameManager.Instance = null;
        }
    }

    [Theory]
    [InlineData("rondo", 0, 1)]
    [InlineData("rondo", 0, 3)]
    [InlineData("rondo", 1, 3)]
    [InlineData("kestra", 0, 3)]
    public void Stages_bought_at_the_garage_make_the_car_measurably_faster_on_the_strip(string key, int row, int stages)
    {
        var stock = Run(key, null);
        var tuned = Run(key, g =>
        {
            for (var i = 0; i < stages; i++) g.Upgrade(row);
            Assert.Equal(stages, VehicleTuningManager.Level(g.GM!.car!, row));
        });
        output.WriteLine($"{key} {(row == 0 ? "engine" : "turbo")} ×{stages}: 0–100 {stock.zeroTo100:F2} → {tuned.zeroTo100:F2} s, at 8 s {stock.kmhAt8:F1} → {tuned.kmhAt8:F1} km/h");
        Assert.True(float.IsFinite(stock.zeroTo100) && float.IsFinite(tuned.zeroTo100), $"{key} should reach 100 km/h");
        // measurably: a few per cent at the least, well above the run-to-run spread (the runs are deterministic)
        Assert.True(tuned.zeroTo100 < stock.zeroTo100 * 0.97f, $"0–100 {stock.zeroTo100:F2} s stock, {tuned.zeroTo100:F2} s tuned");
        Assert.True(tuned.kmhAt8 > stock.kmhAt8 + 2f, $"at 8 s {stock.kmhAt8:F1} km/h stock, {tuned.kmhAt8:F1} km/h tuned");
    }
}
