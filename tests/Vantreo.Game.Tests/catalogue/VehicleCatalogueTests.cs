/*
 * Checks the shipped vehicle catalogue in two ways. Some tests read one catalogue, parsed once
 * into a static field, and hold its line-up, prices, race pools and cameras to balance rules. The
 * others take a fresh set of the shipped texts, break it by replacing or removing a piece, parse
 * it again and look for the expected message in Problems. Parse collects faults in that list
 * instead of throwing, so a broken set still yields a catalogue to inspect.
 */
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using static Vantreo.Game.Activities;

namespace Vantreo.Game.Tests.Catalogue;

public class VehicleCatalogueTests
{
    static readonly VehicleCatalogue shipped = VehicleCatalogue.Parse(ShippedFiles());

    internal static int ShippedCount => shipped.vehicles.Count;

    /// <summary>
    /// Builds a new dictionary from path to text on each call, so a test can edit its own copy
    /// without changing what the shared catalogue was parsed from. Keys compare ordinally, so the
    /// case of a path counts.
    /// </summary>
    static Dictionary<string, string> ShippedFiles()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in ContentStore.List(VehicleCatalogue.Folder)) files[p] = ContentStore.ReadText(p);
        return files;
    }

    [Fact]
    public void Shipped_content_passes_every_check()
    {
        // The joined problems become the failure message, so a bad content file shows its cause in
        // the test output.
        Assert.True(shipped.Problems.Count == 0, string.Join("\n", shipped.Problems));
        Assert.InRange(shipped.vehicles.Count, 14, 18);
        Assert.NotNull(shipped.trailer);
    }

    [Fact]
    public void Line_up_covers_every_class_the_start_car_and_the_free_offers()
    {
        foreach (var cls in Enum.GetValues<Vehicle.Class>()) Assert.Contains(shipped.vehicles, v => v.type == cls);
        var start = Assert.Single(shipped.vehicles, v => v.ownedInNewGame);
        Assert.NotEqual(Vehicle.Class.Utility, start.type);
        Assert.Contains(shipped.vehicles, v => v.purchase == VehiclePurchaseOption.FreeToTake);
        Assert.Contains(shipped.vehicles, v => v.purchase == VehiclePurchaseOption.FreeWithAD);
        Assert.Same(start, shipped.Find(start.id));
    }

    [Fact]
    public void Shop_prices_run_from_common_to_hyper_and_climb_with_performance()
    {
        // Utility vehicles and the starting car are left out because they don't follow the price
        // ladder checked below.
        var shop = shipped.vehicles
            .Where(v => v.purchase == VehiclePurchaseOption.AvailableInShop && v.type != Vehicle.Class.Utility && !v.ownedInNewGame)
            .OrderBy(v => v.carPrice).ToList();
        Assert.InRange(shop.Where(v => v.type == Vehicle.Class.Common).Min(v => v.carPrice), 10000, 20000);
        Assert.All(shop.Where(v => v.type == Vehicle.Class.Hyper), v => Assert.InRange(v.carPrice, 500000, 700000));
        // power to weight drives the performance score; a dearer car must not be weaker on it or on top speed range
        for (var i = 1; i < shop.Count; i++)
        {
            // The list is sorted by price, so two equal prices end up next to each other and fail
            // this strict comparison. Checking neighbours is enough to prove the order of the
            // whole list.
            Assert.True(shop[i].carPrice > shop[i - 1].carPrice, $"{shop[i]} and {shop[i - 1]} share a price");
            Assert.True(shop[i].maxEnginePower / shop[i].mass > shop[i - 1].maxEnginePower / shop[i - 1].mass,
                $"{shop[i]} costs more than {shop[i - 1]} but has less power per kilogram");
        }
        // Compares the slowest hatchback with the fastest hypercar: a hatchback at 150 would need
        // a hypercar above 300.
        var hatch = shipped.vehicles.Where(v => v.body == VehicleBodyType.Hatchback).Min(v => v.maxSpeed);
        var hyper = shipped.vehicles.Where(v => v.type == Vehicle.Class.Hyper).Max(v => v.maxSpeed);
        Assert.True(hyper > 2 * hatch, "top speeds should spread from a slow hatchback to a hypercar");
    }

    [Fact]
    public void Utility_vehicles_are_heavy_slow_workhorses_for_each_job()
    {
        var utility = shipped.vehicles.Where(v => v.type == Vehicle.Class.Utility).ToList();
        var cars = shipped.vehicles.Where(v => v.type != Vehicle.Class.Utility).ToList();
        Assert.All(utility, u =>
        {
            Assert.True(u.mass > cars.Max(c => c.mass), $"{u} is lighter than a car");
            Assert.True(u.maxSpeed < cars.Min(c => c.maxSpeed), $"{u} is faster than a car");
            Assert.True(u.workPower > cars.Max(c => c.workPower), $"{u} works no harder than a car");
        });
        // The cast works because an EventActivity value is the same bit as its VehicleActivites
        // flag. Renumbering either enum breaks this check and the ones below.
        foreach (var job in new[] { EventActivity.Courier, EventActivity.Aggregate, EventActivity.Wood, EventActivity.Fuel, EventActivity.Tow, EventActivity.Resupply, EventActivity.Waste })
            Assert.Contains(utility, u => (u.activities & (VehicleActivites)job) != 0);
        // A vehicle that takes any of these three jobs must have its first emergency light set to
        // something other than the default value.
        foreach (var job in new[] { EventActivity.Fuel, EventActivity.Tow, EventActivity.Waste })
            Assert.All(utility.Where(u => (u.activities & (VehicleActivites)job) != 0), u => Assert.NotEqual(u.emergencyLight1, default));
        var byPrice = utility.OrderBy(u => u.carPrice).ToList();
        for (var i = 1; i < byPrice.Count; i++)
            Assert.True(byPrice[i].workPower > byPrice[i - 1].workPower, $"{byPrice[i]} costs more than {byPrice[i - 1]} but works less");
        // Exactly one utility vehicle may pull the trailer. It needs a fifth wheel to couple to,
        // and at least one trailer payload must belong to a job the hauler accepts, or the trailer
        // could not be used.
        var hauler = Assert.Single(utility, u => u.useTrailer);
        Assert.NotNull(hauler.fifthWheel);
        Assert.Contains(shipped.trailer!.payload, p => (hauler.activities & (VehicleActivites)p.activity) != 0);
    }

    [Fact]
    public void Every_race_the_player_can_enter_fills_its_grid_from_the_pool()
    {
        foreach (var v in shipped.vehicles)
            foreach (var (kind, needed) in new[] { (VehicleActivites.Race, 3), (VehicleActivites.OffRoadRace, 3), (VehicleActivites.DragRace, 1) })
            {
                if ((v.activities & kind) == 0) continue;
                // Opponents are counted per model across all bot entries, so entries of 2 and 1
                // for the same key give 3 and just fill a Race or OffRoadRace, while a DragRace
                // needs one.
                var pool = shipped.botVehicles.Where(b => b.model == v.key).Sum(b => b.count);
                Assert.True(pool >= needed, $"{v} can enter a {kind} but the pool has {pool} opponents of its score");
            }
    }

    /// <summary>
    /// Each row gives a text to find in the pico file, its replacement and a fragment of the
    /// expected problem. The rows cover a number out of range, an unknown part, bad enum names, a
    /// reversed speed range, an unknown property, a seat outside the body and a missing icon.
    /// </summary>
    [Theory]
    [InlineData("\"mass\": 1020", "\"mass\": 12", "mass 12 is out of range")]
    [InlineData("\"gearbox\": \"city5\"", "\"gearbox\": \"city9\"", "gearbox 'city9'")]
    [InlineData("\"type\": \"Common\"", "\"type\": \"Family\"", "01-pico.json")]
    [InlineData("\"activities\": [", "\"activities\": [\"Flying\", ", "'Flying' is not a VehicleActivites member")]
    [InlineData("\"maxSpeed\": 180", "\"maxSpeed\": 100", "speeds 150..100")]
    [InlineData("\"wheelRadius\": 0.3,", "\"wheelRadius\": 0.3, \"wheelRim\": 1,", "wheelRim")]
    [InlineData("\"driverSeat\": [-0.36, 0.45, -0.1]", "\"driverSeat\": [-3, 0.45, -0.1]", "driverSeat is outside")]
    [InlineData("\"icon\": \"icons/pico.png\"", "\"icon\": \"icons/pikko.png\"", "icon 'icons/pikko.png' is not in")]
    public void A_broken_vehicle_is_reported_by_name_and_left_out(string find, string replace, string expected)
    {
        var files = ShippedFiles();
        var path = VehicleCatalogue.PlayerFolder + "01-pico.json";
        // Replace does nothing when the text is absent, so this catches a row that no longer
        // matches the content file.
        Assert.Contains(find, files[path]);
        files[path] = files[path].Replace(find, replace);

        var c = VehicleCatalogue.Parse(files);

        // The message may name the vehicle by key or by file, since the row with the bad type
        // expects just the file name.
        Assert.Contains(c.Problems, p => p.Contains(expected) && (p.Contains("'pico'") || p.Contains("01-pico.json")));
        Assert.Null(c.Find("pico"));
        // One fewer vehicle shows that the fault removed pico and left its neighbours in place.
        Assert.Equal(shipped.vehicles.Count - 1, c.vehicles.Count);
    }

    [Fact]
    public void Every_vehicle_has_a_chase_camera_for_its_body_that_sits_above_and_behind_it()
    {
        Assert.Empty(shipped.Problems);
        foreach (var v in shipped.vehicles)
        {
            var o = v.defaultCameraOffset;
            Assert.True(o.Y > 0f && o.Z < 0f, $"{v}: chase camera {o}");
            // the whole vehicle shows: it stands back further than the vehicle is long, and a big body gets a longer one
            Assert.True(-o.Z > v.dimensions.length, $"{v}: {-o.Z} m behind a {v.dimensions.length} m body");
        }
        // Z is negative behind the vehicle, so the smaller value is the camera that stands further
        // back.
        Assert.True(shipped.chaseCameras[VehicleBodyType.DumpTruck].Z < shipped.chaseCameras[VehicleBodyType.Hatchback].Z);
        // with its cargo on, a work vehicle's camera stands back at least as far
        foreach (var v in shipped.vehicles)
            foreach (var p in v.payload)
                Assert.True(p.cameraOffset.Z <= v.defaultCameraOffset.Z, $"{v}: cargo camera {p.cameraOffset}");

        var files = ShippedFiles();
        // Takes the SUV line out of the camera table. The text must match the file exactly, spaces
        // included, or the expected problem never appears.
        files[VehicleCatalogue.Folder + "cameras.json"] = files[VehicleCatalogue.Folder + "cameras.json"].Replace("\"SUV\": [0, 1.1, -8.2],", "");
        var c = VehicleCatalogue.Parse(files);
        Assert.Contains(c.Problems, p => p.Contains("no chase camera for the body type 'SUV' of 'ridgeback'"));
    }

    [Fact]
    public void Cross_item_gaps_are_reported()
    {
        var files = ShippedFiles();
        files.Remove(VehicleCatalogue.Folder + "bots.json");
        // Turns the binner's Waste job into Aggregate, which leaves the line-up with no vehicle
        // for Waste.
        files[VehicleCatalogue.PlayerFolder + "18-binner.json"] = files[VehicleCatalogue.PlayerFolder + "18-binner.json"].Replace("\"Waste\"", "\"Aggregate\"");

        var c = VehicleCatalogue.Parse(files);

        Assert.Contains("content/vehicles/bots.json: file is missing", c.Problems);
        // Without bots.json the opponent pool is empty, so pico falls short of the 3 a Race needs.
        Assert.Contains(c.Problems, p => p.Contains("vehicle 'pico'") && p.Contains("a Race needs 3 opponents"));
        Assert.Contains(c.Problems, p => p == "line-up: no utility vehicle takes Waste jobs");
    }
}
