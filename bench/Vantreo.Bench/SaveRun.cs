/*
 * Fills a scene and the saved state with a fixed amount of data, then times repeated saves into a
 * throwaway folder. Vehicles are real components that each save has to capture, while houses,
 * properties and progress are put straight into the progress manager's state. Those entries may be
 * added only after the manager has loaded. Each round times a whole save and then a separate
 * encode of the same state, to show how much of the cost is encoding. The exit code is 0 when the
 * 95th percentile meets the target.
 */
using System.Diagnostics;
using Vantreo.Engine;
using Vantreo.Game;
using Vantreo.VehiclePhysics;

namespace Vantreo.Bench;

/// <summary>
/// Times one save of a town-sized game: the player, the settings, 60 ownable vehicles captured from their
/// components, and 40 houses, 30 properties and the progress record (objectives and star lists) held in the saved game,
/// all encoded and written through the temporary file, the flush to disk and the atomic replace.
/// Usage: <c>-- save [SAVES]</c>. Target: a save within 10 ms.
/// </summary>
public static class SaveRun
{
    [MeasuringRun("save")]
    static int Run(string[] args)
    {
        // A count that is missing, unreadable or below 1 falls back to 300.
        var saves = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 300;
        Log.ConsoleEnabled = false;
        var dir = DataFolder.CreateThrowaway("vantreo-bench-save");
        try
        {
            // The host is told to keep the folder because the finally block deletes it. The using
            // ends inside the try, so the host is disposed before that happens.
            using var host = new HeadlessHost(1f / 60f, dataPath: dir, keepDataFolder: true);
            var scene = host.Runtime.CreateScene("town");
            var entities = new List<SaveableEntity>();

            var gmObj = scene.CreateObject("GameManager");
            entities.Add(gmObj.AddComponent<SaveableEntity>(e => e.Id = "GameManager"));
            gmObj.AddComponent<PlayerStatistics>();
            var menuObj = gmObj.CreateChild("Settings");
            menuObj.AddComponent<SettingMenu>();
            gmObj.AddComponent<SettingsInfo>();

            for (var i = 0; i < 60; i++)
            {
                var v = scene.CreateObject($"Vehicle {i}");
                entities.Add(v.AddComponent<SaveableEntity>(e => e.Id = $"vehicle-{i}"));
                v.AddComponent<CarSystem>(c =>
                {
                    // Gives a mix of values: 20 of the 60 cars are owned, and upgrades cycle
                    // through 0 to 3.
                    c.owned = i % 3 == 0;
                    c.fuel = new FuelModule { amount = 33.3f };
                    c.nos = new NitrousModule();
                    c.engineUpgrade = i % 4;
                });
                v.AddComponent<VehicleInfo>();
            }

            // The list is handed over once all 61 entities are in it: the game manager and the 60
            // vehicles.
            var pm = scene.CreateObject("ProgressManager").AddComponent<ProgressManager>(p => p.saveable = entities);
            // The state is written to below, so loading has to be over first.
            host.Until("loaded", () => pm.loaded, 5f);

            // the rest of the town, as the saved game holds it
            var progress = new SaveData { objectives = [], day = 12 };
            for (var i = 0; i < 80; i++) progress.objectives.Add(new SaveData.Objective { id = i, targetValue = 5 * i, reward = 1000 });
            progress.racesStars = [.. Enumerable.Repeat(3, 30)];
            progress.jobs = [.. Enumerable.Repeat(2, 40)];
            // The ids used from here on belong to no entity made above, so this data is encoded
            // and written with each save but not captured from the scene.
            pm.state!["GameManager-progress"] = new Dictionary<string, object> { ["GameManagerInfo"] = progress };
            for (var i = 0; i < 40; i++)
                pm.state[$"house-{i}"] = new Dictionary<string, object>
                {
                    ["HouseInfo"] = new HouseInfo.SaveData { owned = i < 3, timeSinceIsRented = 600 },
                    ["PropertyInfo"] = new PropertyInfo.SaveData(),
                };
            for (var i = 0; i < 30; i++)
                pm.state[$"property-{i}"] = new Dictionary<string, object> { ["PropertyInfo"] = new PropertyInfo.SaveData { owned = i % 2 == 0 } };

            for (var i = 0; i < 20; i++) pm.SaveGame(); // warm up
            var total = new double[saves];
            var encode = new double[saves];
            for (var i = 0; i < saves; i++)
            {
                var sw = Stopwatch.StartNew();
                pm.SaveGame();
                total[i] = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                // The result is dropped; SaveGame has already encoded once within its own time, so
                // this second pass is not part of the total.
                SaveFormat.Encode(pm.state);
                encode[i] = sw.Elapsed.TotalMilliseconds;
            }
            var size = new FileInfo(pm.LocalPath).Length;
            // Pct and the maximum, read as the last element, both need ascending order.
            Array.Sort(total);
            Array.Sort(encode);
            Console.WriteLine($"save of {pm.state.Count} entities, {size} bytes, {saves} saves");
            Console.WriteLine("| step | median ms | p95 ms | max ms |");
            Console.WriteLine("|---|---|---|---|");
            Console.WriteLine($"| SaveGame (capture, encode, write, flush, replace) | {Pct(total, 0.5):F3} | {Pct(total, 0.95):F3} | {total[^1]:F3} |");
            Console.WriteLine($"| encode only | {Pct(encode, 0.5):F3} | {Pct(encode, 0.95):F3} | {encode[^1]:F3} |");
            // The verdict rests on the 95th percentile, so a few slow disk flushes do not fail the
            // run.
            var ok = Pct(total, 0.95) <= 10.0;
            Console.WriteLine(ok ? "within the 10 ms target" : "OVER the 10 ms target");
            return ok ? 0 : 1;
        }
        finally
        {
            // A folder that cannot be deleted because of an IO error is left behind, so clean-up
            // does not replace the result.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Picks an element without interpolating. For 300 values 0.95 gives index 285 and 0.5 gives
    /// 150; the cap keeps p = 1 on the last element. An empty array would throw, but the caller's
    /// count is at least 1.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
