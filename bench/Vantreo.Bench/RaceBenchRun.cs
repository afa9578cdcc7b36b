/*
 * Drives whole races through the same steps a player takes: enter a car, drive into the trigger,
 * check out, start, then pass the gates. Run picks a permitted car for each race and repeats
 * RunOnce, which adds its figures to lists and counters owned by Run. The table rows are medians
 * or totals over those shared collections. RunOnce leaves the race closed and the player idle when
 * it succeeds, which is the state the next run starts from. The exit code is 1 if any run never
 * reached the results panel.
 */
using System.Diagnostics;
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;
using Vantreo.Game.Catalogue;

namespace Vantreo.Bench;

/// <summary>
/// Every open race event with opponents, run headless in the real town several times: the player waits off the
/// track while the opponents race, then passes the gates. Prints per race the opponents' finishing times, their
/// average speed as a share of their top speed, stuck resets, and the cost of a frame with the field on track.
/// </summary>
static class RaceBenchRun
{
    /// <summary>
    /// Simulated seconds per frame, handed to the town's host. Race times are noted once a frame,
    /// so they are exact to about 0.02 s.
    /// </summary>
    const float Frame = 1f / 50f;

    [MeasuringRun("race-bench")]
    static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 10 runs.
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 10;
        Log.ConsoleLevel = LogType.Error;
        using (var town = new BenchTown("vantreo-race-bench", Frame))
        {
            var (host, scene, gm) = (town.Host, town.Scene, town.Game);
            gm.player!.tutorial = true;
            if (gm.tutorialManager != null) gm.tutorialManager.doTutorial = false;
            host.Until("the loading screen has gone", () => !(gm.uIManager!.loadingScreen?.IsOpen ?? false), 60f);
            var races = scene.FindComponents<RaceEvent>(true).Where(r => r.SceneObject.ActiveInHierarchy && RaceRules.OpponentsFor(r.activity) > 0).ToList();
            Console.WriteLine($"race-bench: {races.Count} races with opponents, {runs} runs each, frame {Frame:0.00} s");
            Console.WriteLine("| race | player car | opponents' finish (median s) | share of top speed | stuck resets / run | unfinished | ms per frame on track |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            var ok = true;
            foreach (var race in races)
            {
                var car = CarFor(scene, gm, race.activity);
                // A race that permits none of the cars gets an empty row and does not fail the
                // bench.
                if (car == null) { Console.WriteLine($"| {race.Name} | none allowed | | | | | |"); continue; }
                var finishes = new List<float>();
                var shares = new List<float>();
                var resets = 0;
                var unfinished = 0;
                var frameMs = new List<double>();
                for (var i = 0; i < runs; i++)
                {
                    if (!RunOnce(host, gm, race, car, finishes, shares, ref resets, ref unfinished, frameMs)) ok = false;
                }
                // Resets are averaged per run, so 3 resets in 10 runs print as 0.3, while
                // unfinished is the total over all the runs.
                Console.WriteLine($"| {race.Name} | {car.SceneObject.Name} | {Median(finishes):0.0} | {Median(shares) * 100f:0}% | {resets / (float)runs:0.0} | {unfinished} | {Median(frameMs.Select(static d => (float)d)):0.00} |");
            }
            return ok ? 0 : 1;
        }
    }

    /// <summary>
    /// Tries the keys in their listed order and returns the first car that exists in the scene and
    /// may enter this kind of event, or null. It also marks that car as owned, on both the info and
    /// the car, and this stays set for later races.
    /// </summary>
    static CarSystem? CarFor(Scene scene, GameManager gm, Activities.EventActivity kind)
    {
        foreach (var key in new[] { "kestra", "ridgeback", "vela", "rondo", "pico" })
        {
            var info = scene.FindComponents<VehicleInfo>(true).FirstOrDefault(v => v.SceneObject.GetComponent<SaveableEntity>()?.Id == TownGameSetup.VehicleIdPrefix + key);
            var car = info?.carSystem;
            if (car == null || !car.vehicle.ActivityIsAllowed(kind)) continue;
            info!.owned = car.owned = true;
            return car;
        }
        return null;
    }

    /// <summary>
    /// Runs one race from entry to exit and adds its figures to the caller's collections. It
    /// returns false when the results panel does not open; a timeout in any of the other waits is
    /// not caught here and ends the whole bench.
    /// </summary>
    static bool RunOnce(HeadlessHost host, GameManager gm, RaceEvent race, CarSystem car, List<float> finishes, List<float> shares, ref int resets, ref int unfinished, List<double> frameMs)
    {
        var player = gm.player!;
        var trigger = race.raceEventTrigger!.Transform;
        // EnterExitVehicle toggles, so a player sitting in another car must get out first. The two
        // frames let the change take effect before the next toggle.
        if (player.condition == Player.Status.InVehicle && gm.car != car) { gm.EnterExitVehicle(); host.Frames(2); }
        car.SceneObject.SetActive(true);
        car.fuel!.amount = car.fuel.capacity;
        if (player.condition != Player.Status.InVehicle)
        {
            // The target car and the permission are set before the toggle, which then puts the
            // player into this car.
            gm.car = car;
            player.canEnterInVehicle = true;
            gm.EnterExitVehicle();
            host.Frames(2);
        }
        // away from the start first, so driving in is an entry
        car.Teleport(trigger.Position + new Vector3(0f, 0.4f, 60f), trigger.EulerAngles.Y, null);
        host.Seconds(0.5f);
        car.Teleport(trigger.Position + Vector3.UnitY * 0.4f, trigger.EulerAngles.Y, null);
        host.Until("offered", () => gm.currentRaceEvent == race, 5f);
        race.CheckoutRace();
        host.Until("panel", () => gm.uIManager!.eventPrep!.IsOpen, 5f);
        gm.uIManager!.StartEvent();
        host.Until("racing", () => race.raceHasStarted, 60f);
        // The offset is along the world's Z axis, whatever way the car faces. The player's car
        // stands there while the opponents race.
        car.Teleport(car.Transform.Position + new Vector3(0f, 0.4f, -40f), car.Transform.EulerAngles.Y, null);
        var bots = race.botVehicles.ToList();
        var start = race.timeInRace;
        // Zero means not finished yet, so the first frame that sees a bot finished writes its time
        // and later frames leave it alone.
        var done = new float[bots.Count];
        var sw = new Stopwatch();
        var frames = 0;
        // Stops when the last opponent finishes or after 300 s of race time, so a stuck bot cannot
        // hold the bench for ever.
        while (race.timeInRace - start < 300f && bots.Any(b => !b.finished))
        {
            sw.Start();
            host.Frames(1);
            sw.Stop();
            frames++;
            for (var i = 0; i < bots.Count; i++)
                if (bots[i].finished && done[i] == 0f) done[i] = race.timeInRace - start;
        }
        // One average per run: wall time over all the frames stepped while the opponents raced.
        // The player's later pass through the gates is not in it.
        if (frames > 0) frameMs.Add(sw.Elapsed.TotalMilliseconds / frames);
        for (var i = 0; i < bots.Count; i++)
        {
            resets += bots[i].resets;
            if (done[i] <= 0f) { unfinished++; continue; }
            finishes.Add(done[i]);
            var top = bots[i].carSystem!.currentMaxSpeed / CarSystem.SpeedFactor;
            // Average speed over top speed: a track of 3000 done in 100 s is 30, and with a top
            // speed of 50 the share is 0.6, printed as 60%.
            if (top > 0f) shares.Add(race.totalTrackDistance / done[i] / top);
        }
        // The player is set down on each gate in list order and held for 0.6 s, which is 30
        // frames, so the game can notice the car before it moves on.
        foreach (var cp in race.checkpoints)
        {
            car.Teleport(cp.Transform.Position + Vector3.UnitY * 0.4f, cp.Transform.EulerAngles.Y, null);
            host.Seconds(0.6f);
        }
        // The opponents' figures were added above, so a run that fails here still counts in the
        // medians.
        try { host.Until("results", () => gm.uIManager.eventOver!.IsOpen, 15f); }
        catch (ScenarioException) { return false; }
        gm.uIManager.CloseEventOverPanel();
        host.Until("left", () => gm.currentRaceEvent == null && player.action == Player.Action.None, 30f);
        host.Seconds(1f);
        return true;
    }

    /// <summary>
    /// Gives the upper middle value for an even count (the third of four) and NaN for an empty
    /// list, as when no opponent ever finished.
    /// </summary>
    static float Median(IEnumerable<float> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? float.NaN : s[s.Count / 2];
    }
}
