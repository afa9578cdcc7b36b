/*
 * Drives each catalogue vehicle in a headless simulation, first stock and then upgraded, and turns
 * the results into console lines, a Markdown report and an exit code. Run passes each build to
 * Measure, which makes two fresh Tracks in turn: a long run for 0–100 and top speed, then a
 * shorter one for braking. A Track is settled before it is driven frame by frame, and disposed
 * before the next is made, because its Dispose clears the static GameManager.Instance. Speeds stay
 * in m/s until they are compared with configured values or printed. A time or distance that was
 * not reached is NaN.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vantreo.Engine;
using Vantreo.Game;
using Vantreo.Game.Catalogue;

namespace Vantreo.Bench;

/// <summary>
/// Every player vehicle of the catalogue on the test track's flat asphalt, put together as the game does
/// (<see cref="PlayerVehicleAssembly"/>) and tuned by the game's tuning model, stock and with every allowed
/// upgrade at its top level: 0–100 (displayed km/h), the top speed reached against the configured one, and
/// 100–0 braking, with the store price and the scores. Prints the table and writes it to docs/vehicles/track.md
/// (or the file given as the first argument).
/// </summary>
static class CatalogueTrackRun
{
    /// <summary>
    /// Seconds per host frame and also what Measure adds to its clock, so times come in steps of
    /// 0.02 s and a limit such as 60 / Step counts frames (3,000).
    /// </summary>
    const float Step = 0.02f;
    /// <summary>
    /// Displayed 100 km/h turned back into m/s, the unit of Controller.Speed; with the factor of
    /// 5.4 named in the report that is about 18.5.
    /// </summary>
    const float Hundred = 100f / CarSystem.SpeedFactor;
    /// <summary>The straight: the car starts near one end and runs until the other (or the time runs out).</summary>
    const float StraightLength = 12000f;

    /// <summary>
    /// Top is in m/s while Configured is already in displayed km/h, so Top needs SpeedFactor before
    /// the two are compared. ZeroTo and Braking are NaN when the build did not get to 100.
    /// </summary>
    readonly record struct Row(VehicleDefinition Def, bool Full, float PowerKw, float Score, float FullScore,
        float ZeroTo, float Top, float Configured, float Braking);

    /// <summary>
    /// Returns 1 when the catalogue has problems, before anything is driven or written, and also
    /// when a build falls short of its configured speed; in that second case the report is still
    /// written, so the failing figures can be read.
    /// </summary>
    [MeasuringRun("vehicle-track-catalogue")]
    internal static int Run(string[] args)
    {
        Log.ConsoleLevel = LogType.Error;
        var output = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot(), "docs", "vehicles", "track.md");
        var catalogue = VehicleCatalogue.Load();
        if (catalogue.Problems.Count > 0)
        {
            Log.Error($"Vehicle track: the catalogue has {catalogue.Problems.Count} problems; the first: {catalogue.Problems[0]}");
            return 1;
        }

        var rows = new List<Row>();
        var ok = true;
        foreach (var def in catalogue.vehicles)
            foreach (var full in new[] { false, true })
            {
                var row = Measure(def, catalogue, full);
                rows.Add(row);
                Console.WriteLine(Line(row));
                var top = row.Top * CarSystem.SpeedFactor;
                // a build whose configured top speed is 100 or less stops at its limiter short of 100: that is not a fault
                if (!float.IsFinite(row.ZeroTo) && row.Configured > 100f)
                {
                    Log.Error($"Vehicle track: {def} ({Build(row)}) does not reach 100 km/h in 60 s though configured for {row.Configured:0}; best {top:0} km/h");
                    ok = false;
                }
                // Allows a shortfall of 5 km/h: configured for 200, a best of 195 passes and 194
                // fails.
                if (top < row.Configured - 5f)
                {
                    Log.Error($"Vehicle track: {def} ({Build(row)}) tops out at {top:0} km/h, configured {row.Configured:0}");
                    ok = false;
                }
            }

        var table = Table(rows);
        var notes = Notes(rows);
        Console.WriteLine();
        Console.WriteLine(table);
        Console.WriteLine(notes);
        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        File.WriteAllText(output, Document(table, notes));
        Console.WriteLine($"written to {output}");
        return ok ? 0 : 1;
    }

    static string Build(Row r) => r.Full ? "fully upgraded" : "stock";

    /// <summary>What stands out: builds that never see 100, slow ones, and shop cars that launch slower than a cheaper one.</summary>
    static string Notes(List<Row> rows)
    {
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            if (!float.IsFinite(r.ZeroTo))
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"- {r.Def.name} ({Build(r)}) never reaches 100 km/h: its configured top speed is {r.Configured:0} km/h and it reaches {r.Top * CarSystem.SpeedFactor:0}."));
            else if (r.ZeroTo > 40f)
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"- {r.Def.name} ({Build(r)}) takes {r.ZeroTo:0.0} s to 100 km/h."));
        }
        foreach (var full in new[] { false, true })
        {
            var shop = rows.Where(r => r.Full == full && r.Def.purchase == VehiclePurchaseOption.AvailableInShop && r.Def.type != Vehicle.Class.Utility)
                .OrderBy(r => r.Def.carPrice).ToList();
            // Each car is held against its neighbour in price order, not against every cheaper
            // one: with times of 6, 9 and 7 s only the second is noted. A NaN time makes the
            // comparison false, so a car that did not reach 100 gives no line here.
            for (var i = 1; i < shop.Count; i++)
                if (shop[i].ZeroTo > shop[i - 1].ZeroTo)
                    sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                        $"- {Build(shop[i])}: {shop[i].Def.name} ({shop[i].Def.carPrice:N0}, {shop[i].Def.transmission}, {shop[i].PowerKw:0} kW) is slower to 100 ({shop[i].ZeroTo:0.00} s) than the cheaper {shop[i - 1].Def.name} ({shop[i - 1].Def.carPrice:N0}, {shop[i - 1].Def.transmission}, {shop[i - 1].PowerKw:0} kW, {shop[i - 1].ZeroTo:0.00} s)."));
        }
        return sb.Length == 0 ? "Nothing stands out.\n" : sb.ToString();
    }

    static string Line(Row r) =>
        $"{r.Def.key,-13} {(r.Full ? "full" : "stock"),-5} 0-100 {Seconds(r.ZeroTo),6} s  top {r.Top * CarSystem.SpeedFactor,4:F0}/{r.Configured,-4:F0} km/h  100-0 {r.Braking,5:F1} m";

    static string Seconds(float s) => float.IsFinite(s) ? s.ToString("F2", CultureInfo.InvariantCulture) : "—";

    static Row Measure(VehicleDefinition def, VehicleCatalogue catalogue, bool full)
    {
        var zeroTo = float.NaN;
        float top = 0f, braking = float.NaN;
        // The car starts 50 m inside the near end, at Z = -5950, and the loop below stops 100 m
        // short of the far end, at 5900, which leaves a margin of ground at both ends.
        using (var t = new Track(def, catalogue, full, -StraightLength / 2f + 50f))
        {
            t.Settle();
            var time = 0f;
            // full throttle down the straight: the time to 100, then the best speed until the far end
            while (time < 120f && t.Car.Transform.Position.Z < StraightLength / 2f - 100f)
            {
                t.Frame(throttle: 1f);
                time += Step;
                var v = t.Controller.Velocity;
                // Horizontal speed only, so vertical movement on the suspension cannot raise the
                // top speed.
                top = MathF.Max(top, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
                if (float.IsNaN(zeroTo) && t.Controller.Speed >= Hundred) zeroTo = time;
                // a minute without gaining 0.5 km/h: this is its top speed
                if (t.Plateau(top, time)) break;
            }
        }

        // A fresh car gets up to 100 from rest, with at most 60 s to do it; if it fails, braking
        // stays NaN. The distance runs from where the threshold was crossed until the speed is
        // down to 0.1 m/s, or for 30 s at most.
        using (var t = new Track(def, catalogue, full, 0f))
        {
            t.Settle();
            for (var i = 0; i < 60 / Step && t.Controller.Speed < Hundred; i++) t.Frame(throttle: 1f);
            if (t.Controller.Speed >= Hundred)
            {
                var start = t.Car.Transform.Position;
                for (var i = 0; i < 30 / Step && t.Controller.Speed > 0.1f; i++) t.Frame(brake: 1f);
                braking = Vector3.Distance(start, t.Car.Transform.Position);
            }

            var car = t.Car;
            return new Row(def, full, car.carController!.engine.maxPower, car.vehicle.score, car.GetFullUpgradeScore(),
                zeroTo, top, car.currentMaxSpeed, braking);
        }
    }

    /// <summary>A flat straight with one catalogue vehicle on it, the game's scene root and its tuning applied.</summary>
    sealed class Track : IDisposable
    {
        readonly HeadlessHost host = new(frameTime: Step);
        public readonly CarSystem Car;
        public VehiclePhysics.VehicleController Controller => Car.carController!;
        float bestAt, bestSpeed;

        /// <summary>
        /// Builds the scene between BeginBuild and EndBuild, then sets the upgrade levels, and
        /// calls UpdateTuning last so that it works from those levels. The ground box is 1 m thick
        /// and centred at -0.5, so its surface lies at height 0, and the car is placed 0.15 above
        /// that to come to rest in Settle.
        /// </summary>
        public Track(VehicleDefinition def, VehicleCatalogue catalogue, bool full, float startZ)
        {
            var scene = host.Runtime.CreateScene("vehicle-track-catalogue");
            scene.BeginBuild();
            var ground = scene.CreateObject("Asphalt");
            ground.Tag = Tags.Ground;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, StraightLength));
            var gm = TownGameSetup.BuildRoot(scene, new GameRootOptions { parts = GameParts.None, catalogue = catalogue }).gm;
            Car = PlayerVehicleAssembly.Build(scene, def, catalogue, gm);
            Car.Transform.Position = new Vector3(0f, 0.15f, startZ);
            Car.owned = true;
            scene.EndBuild();
            if (full)
            {
                Car.engineUpgrade = Car.turboUpgrade = Car.transmissionUpgrade = Car.brakesUpgrade = Car.suspensionUpgrade =
                    Car.handlingUpgrade = Car.downforceUpgrade = Car.nosUpgrade = Car.driftUpgrade = 3;
            }
            Car.UpdateTuning();
        }

        /// <summary>
        /// Starts the engine and runs 50 frames, one second, with the inputs at zero, so the drop
        /// from the start height stays out of the measurement.
        /// </summary>
        public void Settle()
        {
            Controller.engine.Start();
            for (var i = 0; i < 1f / Step; i++) Frame();
        }

        /// <summary>
        /// Sets all four inputs before stepping, so an argument left out means zero and not the
        /// value of the frame before.
        /// </summary>
        public void Frame(float throttle = 0f, float brake = 0f)
        {
            var input = Controller.input;
            input.Throttle = throttle;
            input.Brakes = brake;
            input.Steering = 0f;
            input.Handbrake = 0f;
            host.Frames(1);
        }

        /// <summary>
        /// The mark moves only when it is beaten by more than 0.5 displayed km/h, so slow creep
        /// still adds up: from 200.0, a rise to 200.3 leaves it alone, while 200.6 moves it and
        /// restarts the minute.
        /// </summary>
        public bool Plateau(float top, float time)
        {
            if (top > bestSpeed + 0.5f / CarSystem.SpeedFactor)
            {
                bestSpeed = top;
                bestAt = time;
            }
            return time - bestAt > 60f;
        }

        public void Dispose()
        {
            host.Dispose();
            GameManager.Instance = null;
        }
    }

    static string Table(List<Row> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| vehicle | class | drive | kg | price | full-upgrade score | build | kW | score | 0–100 s | top km/h | configured km/h | 100–0 m |");
        sb.AppendLine("| --- | --- | --- | ---: | ---: | ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var r in rows)
        {
            var d = r.Def;
            var price = d.purchase == VehiclePurchaseOption.AvailableInShop ? d.carPrice.ToString("N0", CultureInfo.InvariantCulture) : d.purchase.ToString();
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {d.name} | {d.type} | {d.transmission} | {d.mass:F0} | {price} | {r.FullScore:F1} | {(r.Full ? "full" : "stock")} | {r.PowerKw:F0} | {r.Score:F1} | {Seconds(r.ZeroTo)} | {r.Top * CarSystem.SpeedFactor:F0} | {r.Configured:F0} | {(float.IsFinite(r.Braking) ? r.Braking.ToString("F1", CultureInfo.InvariantCulture) : "—")} |"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The prose repeats figures by hand, such as the 0.02 s step, the 12 km straight, the two
    /// minutes and upgrade level 3, so a change to the constants or loops above needs the same
    /// change here.
    /// </summary>
    static string Document(string table, string notes) =>
        "# Catalogue vehicles on the test track\n\n" +
        "Written by `dotnet run -c Release --project bench/Vantreo.Bench -- vehicle-track-catalogue` (also `-- vehicle-track --catalogue`).\n\n" +
        "Each player vehicle is put together as the game does (`PlayerVehicleAssembly`) on flat asphalt and tuned by the game's " +
        "tuning model (`CarSystem.UpdateTuning`): *stock* has every upgrade at level 0, *full* has every allowed upgrade at level 3 " +
        "(nitrous fitted but not fired). Fixed physics step 0.02 s; the engine is started and the car settles for a second first. " +
        "Speeds are displayed km/h (m/s × 5.4). *0–100*: full throttle from rest. *top*: the best speed along a 12 km straight " +
        "(or two minutes; a run stops once it has gained nothing for a minute), against the configured top speed of that build " +
        "(`minSpeed` stock, `maxSpeed` fully upgraded), which is also where the speed limiter sits. *100–0*: full brakes, no throttle, " +
        "ABS on. *score*: the build's performance score; *full-upgrade score*: `GetFullUpgradeScore`. *kW*: the engine's peak power " +
        "setting before forced induction.\n\n" + table + "\n## What stands out\n\n" + notes;

    /// <summary>
    /// Climbs from the working directory to the first folder that holds Vantreo.sln, so the default
    /// output lands in the same docs folder from any subfolder; with no solution above, the working
    /// directory itself is used.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantreo.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
