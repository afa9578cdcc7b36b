/*
 * Tests a loaded VehicleCatalogue against the content rules and records each broken rule as text
 * through VehicleCatalogue.Problem. VehicleCatalogue.Parse calls Validate last, because the
 * vehicle checks look up gearing profiles and steering wheels that must already be in the
 * catalogue. Validate first checks the player vehicles one by one and removes the failures, then
 * runs the checks on the line-up, opponents, traffic, rims, cost curve and trailer against what is
 * left. Those later checks only add problems; the items they name stay in their lists.
 */
using System.Numerics;

namespace Vantreo.Game.Catalogue;

/// <summary>
/// The checks the vehicle content must pass. Each problem names the item; a player vehicle that fails its own
/// checks is left out of the catalogue, while gaps across items (a job with no vehicle, a race grid that
/// cannot fill) are reported and the content kept.
/// </summary>
static class CatalogueValidator
{
    /// <summary>
    /// The low thirteen bits with the race bits cleared, which leaves the job bits. An activity
    /// flag added above bit 12 is cut off by 0x1FFF, so the constant must grow with the enum.
    /// </summary>
    const Activities.VehicleActivites JobMask = (Activities.VehicleActivites)(~Activities.RaceMask & 0x1FFF);

    /// <summary>Opponents a race kind seats: three for circuit and off-road races, one for a drag race.</summary>
    internal static readonly (Activities.VehicleActivites Kind, int Needed)[] OpponentGrids =
    [
        (Activities.VehicleActivites.Race, 3),
        (Activities.VehicleActivites.OffRoadRace, 3),
        (Activities.VehicleActivites.DragRace, 1),
    ];

    /// <summary>
    /// Joined directly with a clip name and ".wav" to form the store path, so the trailing slash is
    /// needed.
    /// </summary>
    public const string SoundFolder = "assets/sounds/";

    public static void Validate(VehicleCatalogue c)
    {
        // Failures are gathered first because removing from the list inside its own foreach would
        // throw.
        var bad = new List<VehicleDefinition>();
        // Add returns false on a repeat, so the later vehicle in list order takes the blame and
        // the earlier one does not. A vehicle that fails for another reason still claims its id
        // and key.
        var ids = new HashSet<int>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var v in c.vehicles)
        {
            // CheckVehicle returns nothing, so failure is read from the problem count: going from
            // 3 to 5 marks this vehicle as bad once.
            var before = c.Problems.Count;
            CheckVehicle(c, v);
            if (!ids.Add(v.id)) c.Problem($"{v}: id is used twice");
            if (!keys.Add(v.key)) c.Problem($"{v}: key is used twice");
            if (c.Problems.Count != before) bad.Add(v);
        }
        // Removal comes before the checks below, so a dropped vehicle no longer counts as filling
        // a class, a job or an opponent's model.
        foreach (var v in bad) c.vehicles.Remove(v);

        CheckLineUp(c);
        CheckBots(c);
        CheckTraffic(c);
        CheckPalettesAndRims(c);
        CheckCurve(c);
        CheckGearingAndSteering(c);
        CheckTrailer(c);
    }

    /// <summary>
    /// Runs all its tests without stopping at the first failure, so one load reports everything
    /// wrong with a vehicle. Any problem added here, including one from CheckPayload, costs the
    /// vehicle its place in the catalogue.
    /// </summary>
    static void CheckVehicle(VehicleCatalogue c, VehicleDefinition v)
    {
        void P(string m) => c.Problem($"{v}: {m}");
        if (v.id <= 0) P("id must be a positive number");
        if (string.IsNullOrWhiteSpace(v.key)) P("key is empty");
        if (string.IsNullOrWhiteSpace(v.name)) P("name is empty");
        if (!Engine.ContentStore.Exists(VehicleCatalogue.Folder + v.icon)) P($"icon '{v.icon}' is not in {VehicleCatalogue.Folder}");
        if (!Enum.IsDefined(v.body) || v.body == VehicleBodyType.Trailer) P($"body {v.body} is not a drivable body");
        // IsDefined accepts only a value that has a member of its own, so a combination of classes
        // without a name fails.
        if (!Enum.IsDefined(v.type)) P($"type {v.type} must be exactly one class");
        // Written as a negated comparison so that NaN, which compares false with everything, is
        // reported too.
        if (!(v.workPower > 0)) P("workPower must be above 0");
        if (!(v.minSpeed > 0) || v.maxSpeed < v.minSpeed || v.maxSpeed > 500) P($"speeds {v.minSpeed}..{v.maxSpeed} are out of range");
        if (!(v.minEnginePower > 0) || v.maxEnginePower < v.minEnginePower || v.maxEnginePower > 2000) P($"engine power {v.minEnginePower}..{v.maxEnginePower} is out of range");
        if (!(v.mass >= 500) || v.mass > 40000) P($"mass {v.mass} is out of range");
        if (c.FindGearing(v.gearbox) == null) P($"gearbox '{v.gearbox}' is not a gearing profile");
        if (c.FindSteeringWheel(v.steeringWheel) == null) P($"steeringWheel '{v.steeringWheel}' is not a steering-wheel model");
        if (v.activities == Activities.VehicleActivites.None) P("takes part in no activity");
        // Race bits alone do not satisfy this; at least one bit of JobMask must be set.
        if (v.type == Vehicle.Class.Utility && (v.activities & JobMask) == 0) P("a utility vehicle needs a job activity");
        if (!Enum.IsDefined(v.purchase)) P($"purchase {v.purchase} is not a purchase option");
        if (v.purchase == VehiclePurchaseOption.AvailableInShop && !(v.carPrice > 0)) P("a shop vehicle needs a carPrice above 0");
        if (v.carPrice < 0) P("carPrice is negative");

        var d = v.dimensions;
        if (!(d.length > 2 && d.length < 20 && d.width > 1 && d.width < 3.2 && d.height > 0.8 && d.height < 4.5)) P("dimensions are out of range");
        if (!(v.wheelRadius >= 0.2 && v.wheelRadius <= 0.8)) P($"wheelRadius {v.wheelRadius} is out of range");
        if (!(v.wheelWidth > 0.1 && v.wheelWidth < 0.6)) P($"wheelWidth {v.wheelWidth} is out of range");
        if (v.wheels.Length < 4 || v.wheels.Length % 2 != 0) P("needs an even number of wheels, at least four");
        // Wheel centres are measured from the middle of the body at ground level, so a hub must
        // sit one radius up, give or take 0.05. With a radius of 0.35, a height of 0.33 passes and
        // 0.45 is reported.
        foreach (var w in v.wheels)
            if (MathF.Abs(w.X) > d.width / 2 || MathF.Abs(w.Z) > d.length / 2 || MathF.Abs(w.Y - v.wheelRadius) > 0.05f)
                P($"wheel at {w} is outside the body or not on the ground");
        // Z points forward, so the first wheel must have a larger Z than the last. The length test
        // keeps the indexing off an empty array.
        if (v.wheels.Length >= 4 && !(v.wheels[0].Z > v.wheels[^1].Z)) P("wheels must list the front axle first");
        if (!Inside(v.driverSeat, d, 0f)) P("driverSeat is outside the body");
        if (Inside(v.playerExitPoint, d, -0.2f)) P("playerExitPoint must be outside the body");
        if (v.exhaustTips < 0 || v.exhaustTips > 4) P("exhaustTips must be 0 to 4");

        // Collects the jobs already given a payload, so a second entry for the same job is caught.
        // The cast below relies on both activity enums using the same bit values.
        var seen = Activities.VehicleActivites.None;
        foreach (var p in v.payload)
        {
            CheckPayload(c, v.ToString(), p);
            var bit = (Activities.VehicleActivites)p.activity;
            if ((v.activities & bit) == 0) P($"payload for {p.activity} but the vehicle does not take that job");
            if ((seen & bit) != 0) P($"two payloads for {p.activity}; only the first would ever show");
            seen |= bit;
        }
        if (v.useTrailer && v.fifthWheel == null) P("hauls on the job trailer but has no fifthWheel");
        if (v.useTrailer && v.payload.Length > 0) P("hauls on the job trailer, its own payload list would never show");
    }

    /// <summary>
    /// Shared by vehicles and the trailer, with owner as the message prefix. A problem found for a
    /// vehicle removes it, while one found for the trailer is only reported.
    /// </summary>
    static void CheckPayload(VehicleCatalogue c, string owner, PayloadDefinition p)
    {
        if (!Enum.IsDefined(p.activity) || Activities.IsRace(p.activity) || p.activity == Activities.EventActivity.None)
            c.Problem($"{owner}: payload activity {p.activity} must be one job");
        if (!Models.PayloadVisuals.Names.Contains(p.visual)) c.Problem($"{owner}: payload for {p.activity} shows '{p.visual}', which is not a load the models know");
        if (p.mass < 0 || p.mass > 30000) c.Problem($"{owner}: payload mass {p.mass} for {p.activity} is out of range");
        if (p.pay < 0) c.Problem($"{owner}: payload pay for {p.activity} is negative");
    }

    /// <summary>
    /// Tests a box centred on X and Z that stands on Y = 0, grown by margin on every side or shrunk
    /// when it is negative. For a body 2 wide, 4 long and 1.5 high, a margin of -0.2 leaves X
    /// within 0.8, Z within 1.8 and Y from 0.2 to 1.3.
    /// </summary>
    static bool Inside(Vector3 p, BodyDimensions d, float margin) =>
        MathF.Abs(p.X) <= d.width / 2 + margin && MathF.Abs(p.Z) <= d.length / 2 + margin && p.Y >= -margin && p.Y <= d.height + margin;

    static void CheckLineUp(VehicleCatalogue c)
    {
        // Walks the enum itself, so a newly added class is reported until some vehicle uses it;
        // the purchase options below work the same way.
        foreach (var cls in Enum.GetValues<Vehicle.Class>())
            if (!c.vehicles.Any(v => v.type == cls)) c.Problem($"line-up: no vehicle of class {cls}");
        // StartVehicle returns the first owned vehicle or null, so exactly one match keeps it
        // present and unambiguous.
        var starts = c.vehicles.Count(v => v.ownedInNewGame);
        if (starts != 1) c.Problem($"line-up: {starts} vehicles are owned in a new game, there must be exactly one");
        foreach (var option in Enum.GetValues<VehiclePurchaseOption>())
            if (!c.vehicles.Any(v => v.purchase == option)) c.Problem($"line-up: no vehicle is {option}");

        // Union of the jobs the trailer has loads for. It stays None without a trailer, and then
        // every job of a trailer hauler is reported below.
        var trailerJobs = Activities.VehicleActivites.None;
        if (c.trailer != null) foreach (var p in c.trailer.payload) trailerJobs |= (Activities.VehicleActivites)p.activity;
        // Doubling visits one bit at a time, both ends included. This needs Courier to be the
        // lowest job bit and Waste the highest; a job outside that span would not be visited.
        for (var bit = (int)Activities.VehicleActivites.Courier; bit <= (int)Activities.VehicleActivites.Waste; bit <<= 1)
        {
            var job = (Activities.VehicleActivites)bit;
            var takers = c.vehicles.Where(v => v.type == Vehicle.Class.Utility && (v.activities & job) != 0).ToList();
            if (takers.Count == 0) c.Problem($"line-up: no utility vehicle takes {job} jobs");
            foreach (var v in takers)
            {
                // A trailer hauler shows the trailer's loads and other vehicles show their own, so
                // only the matching list is searched.
                var shows = v.useTrailer ? (trailerJobs & job) != 0 : v.payload.Any(p => (Activities.VehicleActivites)p.activity == job);
                if (!shows) c.Problem($"{v}: takes {job} jobs but has no load to show for them");
            }
        }
    }

    static void CheckBots(VehicleCatalogue c)
    {
        foreach (var b in c.botVehicles)
        {
            var model = c.Find(b.model);
            // Skips the remaining tests, which read the model. A vehicle removed earlier in
            // Validate also ends up here.
            if (model == null) { c.Problem($"opponent '{b.model}': not a player vehicle model"); continue; }
            if (b.count < 1) c.Problem($"opponent '{b.model}': count must be at least 1");
            if (((int)model.activities & Activities.RaceMask) == 0) c.Problem($"opponent '{b.model}': the model takes part in no race");
            if (!(b.corneringAggression > 0 && b.corneringAggression <= 2)) c.Problem($"opponent '{b.model}': corneringAggression is out of range");
        }
        // an opponent built from the player's own model always scores the same, so it is always within range
        foreach (var v in c.vehicles)
            foreach (var (kind, needed) in OpponentGrids)
            {
                if ((v.activities & kind) == 0) continue;
                // Entries for the same model add up, and a negative count is taken as zero. Counts
                // of 2 and -1 give 2, which is short of the 3 that a circuit race needs.
                var same = c.botVehicles.Where(b => b.model == v.key).Sum(b => Math.Max(b.count, 0));
                if (same < needed) c.Problem($"{v}: a {kind} needs {needed} opponents of its score, the pool has {same}");
            }
    }

    static void CheckTraffic(VehicleCatalogue c)
    {
        if (c.traffic.Count < 4 || c.traffic.Count > 6) c.Problem($"traffic: {c.traffic.Count} models, there should be 4 to 6");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in c.traffic)
        {
            var who = $"traffic model '{t.key}'";
            // The empty test comes first, so a blank key is reported without entering the set.
            if (string.IsNullOrWhiteSpace(t.key) || !keys.Add(t.key)) c.Problem($"{who}: key is empty or used twice");
            if (t.body is VehicleBodyType.Trailer or VehicleBodyType.DumpTruck or VehicleBodyType.Tanker or VehicleBodyType.GarbageTruck)
                c.Problem($"{who}: body {t.body} does not drive in town traffic");
            if (!(t.wheelRadius >= 0.2 && t.wheelRadius <= 0.6)) c.Problem($"{who}: wheelRadius is out of range");
            // The axles must fit within the body: a car 4.2 long may have a wheelbase of 2.6 but
            // not 4.2. Track is held below the width in the same way.
            if (!(t.wheelbase > 1.5 && t.wheelbase < t.dimensions.length)) c.Problem($"{who}: wheelbase is out of range");
            if (!(t.track > 1 && t.track < t.dimensions.width)) c.Problem($"{who}: track is out of range");
            if (!(t.maxSpeed > 0 && t.maxSpeed <= 120)) c.Problem($"{who}: maxSpeed is out of range");
            if (!(t.mass >= 500)) c.Problem($"{who}: mass is out of range");
            if (!Engine.ContentStore.Exists(SoundFolder + t.engineSound + ".wav")) c.Problem($"{who}: engine sound '{t.engineSound}' is not in {SoundFolder}");
        }
        // Adds up cars, not entries, so a single entry with a count of 4 is enough.
        if (c.parked.Sum(p => p.count) < 4) c.Problem("parked pool: fewer than four cars");
        // A tow entry with a count of zero puts no car in the pool and does not satisfy this.
        if (!c.parked.Any(p => p.isForTow && p.count > 0)) c.Problem("parked pool: no car is marked for towing");
        foreach (var p in c.parked)
        {
            if (c.FindTraffic(p.model) == null) c.Problem($"parked '{p.model}': not a traffic model");
            if (p.count < 1) c.Problem($"parked '{p.model}': count must be at least 1");
        }
    }

    static void CheckPalettesAndRims(VehicleCatalogue c)
    {
        if (c.colors.Count < 8) c.Problem($"colors: {c.colors.Count} colours, there should be at least 8");
        if (c.trafficColors.Count < 8) c.Problem($"trafficColors: {c.trafficColors.Count} colours, there should be at least 8");
        if (c.wheels.Count < 6 || c.wheels.Count > 10) c.Problem($"wheels: {c.wheels.Count} rims, there should be 6 to 10");
        // The count guard protects the index; an empty list has already been reported by the line
        // above.
        if (c.wheels.Count > 0 && c.wheels[0].key != "stock") c.Problem($"wheels: the first rim is '{c.wheels[0].key}', it must be the stock rim");
        if (c.trafficWheels.Count == 0) c.Problem("trafficWheels: the list is empty");
        // One set covers both rim lists, so a traffic rim cannot reuse a tuning rim's key.
        // VehicleCatalogue.ApplyTo names a scene object after each key.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in c.wheels.Concat(c.trafficWheels))
        {
            var who = $"rim '{r.key}'";
            if (string.IsNullOrWhiteSpace(r.key) || !keys.Add(r.key)) c.Problem($"{who}: key is empty or used twice");
            if (string.IsNullOrWhiteSpace(r.name)) c.Problem($"{who}: needs a name");
            if (!Engine.ContentStore.Exists(VehicleCatalogue.Folder + r.icon)) c.Problem($"{who}: icon '{r.icon}' is not in {VehicleCatalogue.Folder}");
            if (r.spokes < 2 || r.spokes > 24) c.Problem($"{who}: spokes must be 2 to 24");
            if (!(r.spokeWidth > 0 && r.spokeWidth < 0.5)) c.Problem($"{who}: spokeWidth is out of range");
            if (r.dish < 0 || r.dish > 0.15) c.Problem($"{who}: dish is out of range");
        }
    }

    static void CheckCurve(VehicleCatalogue c)
    {
        var keys = c.upgradeCostCurve.Keys;
        // Stops here because the loop has no pair of neighbours to compare.
        if (keys.Count < 2) { c.Problem("upgradeCostCurve: needs at least two keys"); return; }
        for (var i = 0; i < keys.Count; i++)
        {
            if (!(keys[i].Value > 0)) c.Problem($"upgradeCostCurve: key {i} has a value of {keys[i].Value}, prices must stay above 0");
            // Equal neighbours are allowed: values 1, 1, 2 pass, while 1, 3, 2 reports key 2.
            if (i > 0 && keys[i].Value < keys[i - 1].Value) c.Problem($"upgradeCostCurve: key {i} is lower than the one before, stronger cars must not cost less to upgrade");
            if (i > 0 && keys[i].Time == keys[i - 1].Time) c.Problem($"upgradeCostCurve: keys {i - 1} and {i} share a time");
        }
    }

    static void CheckGearingAndSteering(VehicleCatalogue c)
    {
        foreach (var g in c.gearing)
        {
            var who = $"gearing profile '{g.key}'";
            // Content stores reverse as a negative ratio; VehicleDefinition.ApplyTuning takes its
            // absolute value for the gearbox.
            if (!(g.reverse < 0)) c.Problem($"{who}: reverse ratio must be negative");
            if (g.forward.Length < 3 || g.forward.Length > 10) c.Problem($"{who}: needs 3 to 10 forward gears");
            for (var i = 0; i < g.forward.Length; i++)
            {
                if (!(g.forward[i] > 0)) c.Problem($"{who}: gear {i + 1} ratio must be above 0");
                // Ratios must fall strictly from first gear up. 3.5, 2.1, 1.4 passes, while 3.5,
                // 2.1, 2.1 reports gear 3.
                if (i > 0 && !(g.forward[i] < g.forward[i - 1])) c.Problem($"{who}: gear {i + 1} is not taller than gear {i}");
            }
        }
        foreach (var s in c.steeringWheels)
        {
            var who = $"steering wheel '{s.key}'";
            if (!(s.radius > 0.1 && s.radius < 0.3)) c.Problem($"{who}: radius is out of range");
            if (s.spokes < 1 || s.spokes > 6) c.Problem($"{who}: spokes must be 1 to 6");
            // A hand's distance from the wheel's centre must match the radius to within 0.01, so a
            // radius of 0.19 accepts 0.185 but not 0.17.
            foreach (var h in new[] { s.left, s.right })
                if (MathF.Abs(h.position.Length() - s.radius) > 0.01f) c.Problem($"{who}: a hand placement is off the rim");
            if (!(s.left.position.X < 0 && s.right.position.X > 0)) c.Problem($"{who}: the left hand must be on the left");
        }
    }

    static void CheckTrailer(VehicleCatalogue c)
    {
        // A null trailer needs no message here, since Parse records a problem whenever
        // trailer.json is missing or cannot be read.
        if (c.trailer is not { } t) return;
        var who = $"trailer '{t.key}'";
        if (!(t.mass > 0)) c.Problem($"{who}: mass must be above 0");
        if (t.wheels.Length < 2) c.Problem($"{who}: needs wheels");
        if (!(t.wheelRadius >= 0.2 && t.wheelRadius <= 0.8)) c.Problem($"{who}: wheelRadius is out of range");
        // Z is measured from the middle of the bed, so a trailer 12 long takes a kingpin above 0
        // and up to 6.
        if (!(t.kingpin.Z > 0 && t.kingpin.Z <= t.dimensions.length / 2)) c.Problem($"{who}: the kingpin must be at the front of the bed");
        foreach (var p in t.payload) CheckPayload(c, who, p);
    }
}
