using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>
/// The town as the game plays it: a new game starts at home next to the start car, the player walks to it, drives
/// (burning fuel), parks, gets out, changes a setting and quits; the next start on the same data folder has the fuel,
/// the car and the setting back on the town's own objects.
/// </summary>
public class FirstPlayableSliceTests
{
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void New_game_walk_drive_park_change_a_setting_quit_and_the_next_start_has_it_all_back()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-slice");
        try
        {
            float fuelAtQuit;
            var paint = new Color(0.1f, 0.3f, 0.9f, 1f);
            using (var run = new TownRun(folder, tutorialDone: true))
            {
                var car = run.startCar;
                var spawn = run.world.Point("house_start", "spawnPoint")!;
                run.Until("the new game is loaded", () => run.progress.loaded, 3f);
                // the HUD, and with it the enter/exit button, comes up once the loading screen has gone
                run.Until("the loading screen is gone", () => !run.gm.uIManager!.loadingScreen!.IsOpen, 20f);
                Assert.True(run.problems.Count == 0, string.Join("\n", run.problems));
                Assert.Contains("New game started.", run.infos);

                // a new game: at home, the start car owned, red, with 40 units of fuel
                Assert.True(Flat(run.player.Transform.Position, spawn.Position) < 0.5f, "the player starts at the start home's spawn point");
                Assert.Equal(Player.Status.OnFoot, run.player.condition);
                Assert.True(run.player.SteeringMeshes.Count > 0, "the avatar has hand placements for the steering wheels");
                Assert.Equal(3621, run.player.GetPlayerMoneyAmount());
                Assert.True(car.owned);
                Assert.Equal(40f, car.fuel!.amount);
                Assert.Equal(new Color(1f, 0f, 0f, 1f), car.mainColor);
                Assert.True(car.SceneObject.ActiveInHierarchy);
                AssertPlaces(run);
                Assert.True(Flat(car.Transform.Position, spawn.Position) < 60f, $"the start car is parked near home: {car.Transform.Position} vs {spawn.Position}");

                // the walking keys move the avatar (the walking animation carries it)
                var home = run.player.Transform.Position;
                run.Hold(Key.W, 1.5f);
                Assert.True(Flat(run.player.Transform.Position, home) > 1f, $"walked {Flat(run.player.Transform.Position, home):0.00} m");

                // to the car: put down a few metres off its door, then walk into its enter/exit zone
                var zone = car.SceneObject.Transform.Find("EnterExit")!;
                var door = zone.Position;
                var outward = Vector3.Normalize(new Vector3(door.X - car.Transform.Position.X, 0f, door.Z - car.Transform.Position.Z));
                run.Step("stand near the car", () => run.player.Teleport(TempPoint(run.scene, door + outward * 4f), true));
                run.Seconds(0.3f);
                Assert.False(run.player.canEnterInVehicle);
                run.WalkTowards(door, 3f);
                run.Until("the car's zone offers it", () => run.player.canEnterInVehicle && run.gm.car == car, 2f);

                run.Step("press the enter/exit key", () => run.Input.TapKey(Key.F));
                run.Until("seated", () => run.player.condition == Player.Status.InVehicle, 2f);
                Assert.True(car.inUse);

                var parkedAt = car.Transform.Position;
                run.Hold(Key.W, 5f);
                Assert.True(Flat(car.Transform.Position, parkedAt) > 10f, $"the car moved {Flat(car.Transform.Position, parkedAt):0.0} m");
                Assert.True(car.fuel.amount < 40f, "driving spends fuel");

                run.Input.SetKey(Key.S, true);
                run.Until("stopped", () => car.speed < 1f, 10f);
                run.Input.SetKey(Key.S, false);
                run.Seconds(0.5f);

                run.Step("press the enter/exit key", () => run.Input.TapKey(Key.F));
                run.Until("out on foot", () => run.player.condition == Player.Status.OnFoot, 2f);
                Assert.False(car.inUse);
                var outAt = run.player.Transform.Position;
                run.Hold(Key.W, 1f);
                Assert.True(Flat(run.player.Transform.Position, outAt) > 1f, "out of the car the avatar walks again");

                run.Step("repaint (what the tuning garage does)", () => { car.mainColor = paint; car.UpdateColors(); });
                run.Step("change settings in the menu", () => { run.menu.Sensitivity(12f); run.menu.Traffic(2); });
                fuelAtQuit = car.fuel.amount;
                run.Quit();
                Assert.True(File.Exists(run.progress.LocalPath), "quitting saved the game to the local file");
                Assert.Null(run.host.Runtime.GetService<ISavedGames>()); // not signed in: no cloud saved games

                // every entity of the town is in the saved game, each with all of its records
                var saved = SaveFormat.Decode(File.ReadAllBytes(run.progress.LocalPath));
                var entities = run.scene.FindComponents<SaveableEntity>(true);
                Assert.Equal(entities.Select(e => e.Id).Order(), saved.Keys.Order());
                Assert.Equal(run.progress.saveable.Count, entities.Count);
                var carId = run.startCarInfo.SceneObject.GetComponent<SaveableEntity>()!.Id;
                var carRecord = (VehicleInfo.SaveData)((IReadOnlyDictionary<string, object>)saved[carId])["VehicleInfo"];
                Assert.True(carRecord.owned);
                Assert.Equal((int)MathF.Truncate(fuelAtQuit), carRecord.fuel);
                var game = (IReadOnlyDictionary<string, object>)saved[TownGameSetup.GameManagerId];
                Assert.True(game.ContainsKey("PlayerStatistics") && game.ContainsKey("GameManagerInfo"));
            }

            using (var run = new TownRun(folder, tutorialDone: true))
            {
                var car = run.startCar;
                run.Until("the saved game is loaded", () => run.progress.loaded, 3f);
                Assert.True(run.problems.Count == 0, string.Join("\n", run.problems));
                Assert.Contains(run.infos, m => m.StartsWith("Saved game loaded:", StringComparison.Ordinal));
                run.Seconds(0.1f);

                Assert.True(run.startCarInfo.carSystem == car && car.owned);
                Assert.Equal(MathF.Truncate(fuelAtQuit), car.fuel!.amount);
                Assert.NotEqual(40f, car.fuel.amount);
                Assert.Equal(paint, car.mainColor);
                Assert.Equal(new Color(0f, 0f, 0f, 1f), car.glassColor);
                Assert.Equal(12, run.menu.sensitivity);
                Assert.Equal(2, run.menu.traffic);
                Assert.Equal(3621, run.player.GetPlayerMoneyAmount());
                Assert.True(Flat(run.player.Transform.Position, run.world.Point("house_start", "spawnPoint")!.Position) < 0.5f, "the player wakes at home");
                AssertPlaces(run);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The start home is the owned home, the other houses are for sale; the always-owned property is owned.</summary>
    static void AssertPlaces(TownRun run)
    {
        var houses = run.scene.FindComponents<HouseInfo>(true);
        Assert.NotEmpty(houses);
        foreach (var h in houses)
        {
            var start = h.SceneObject.GetComponent<SaveableEntity>()!.Id == "house_start";
            Assert.Equal(start, h.houseOwned);
            Assert.Equal(start, h.home);
            Assert.False(h.rented);
        }
        var properties = run.scene.FindComponents<PropertyInfo>(true);
        Assert.Contains(properties, p => p.alwaysOwned && p.owned);
        Assert.All(properties, p => Assert.Equal(p.alwaysOwned, p.owned));
    }

    static Transform TempPoint(Scene scene, Vector3 at)
    {
        var o = scene.CreateObject("Drop point");
        o.Transform.Position = at;
        return o.Transform;
    }
}
