/*
 * Checks that the lanes, walkways and route points of the shipped town connect what the game uses,
 * and that the town's content has the expected counts and prices. The driving tests query the
 * fixture's LaneGraph, while the walking and route-point tests run their own breadth-first search.
 * Many tests gather failures in a list and assert once at the end, so a single run names several
 * faults. The tests only read the shared town, so they need no order among themselves.
 */
using System.Numerics;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>Whether the shipped town can be driven and walked: everything the game sends a car or a person to is reachable.</summary>
[Collection("town")]
public sealed class TownReachabilityTests(TownFixture town)
{
    /// <summary>
    /// Gives one flag per lane node, set when a car can get there from the start home's street. The
    /// search begins at the from end of the nearest link, which must lie within 5 m, or the later
    /// checks would start from some unrelated lane.
    /// </summary>
    bool[] FromStartStreet()
    {
        var start = town.Graph.NearestLink(town.Layout.startStreet.position);
        Assert.True(start.distance < 5f, "the start home's street has no lane");
        return town.Graph.ReachableFrom([start.from]);
    }

    [Fact]
    public void Job_checkpoints_spawners_and_parking_lie_by_lanes_reachable_from_home()
    {
        var reach = FromStartStreet();
        var points = new List<(string what, Vector3 at)>();
        foreach (var j in town.Layout.jobs)
            for (var r = 0; r < j.routes.Count; r++)
                for (var k = 0; k < j.routes[r].Count; k++) points.Add(($"{j.job.id} route {r} checkpoint {k}", j.routes[r][k].position));
        points.AddRange(town.World.trafficSpawners.Select(s => (s.point.SceneObject.Name, s.point.Position)));
        points.AddRange(town.World.parkingSpots.Select(p => (p.SceneObject.Name, p.Position)));
        points.AddRange(town.World.resetPoints.Select(p => (p.SceneObject.Name, p.Position)));
        points.Add(("resetPoint", town.World.resetPoint!.Position));
        // The reachable flags are passed to the lookup, so a point beside a cut-off lane is
        // measured to the nearest lane a car can really get to, and fails if that is over 5 m
        // away.
        var far = points.Where(p => town.Graph.NearestLink(p.at, reach).distance > 5f).Select(p => p.what).ToList();
        Assert.True(far.Count == 0, "not by a reachable lane: " + string.Join(", ", far));
    }

    [Fact]
    public void Job_checkpoints_are_joined_by_lane_paths_not_much_longer_than_the_crow_flies()
    {
        var bad = new List<string>();
        foreach (var j in town.Layout.jobs)
            foreach (var route in j.routes)
                for (var k = 0; k + 1 < route.Count; k++)
                {
                    // a checkpoint zone spans the street, so a car may pass it on any lane within 5 m
                    var path = float.PositiveInfinity;
                    // Tries each pair of links near the two checkpoints and keeps the shortest
                    // path. If either has no link within 5 m, the path stays infinite and the leg
                    // is reported below.
                    foreach (var a in town.Graph.LinksNear(route[k].position, 5f))
                        foreach (var b in town.Graph.LinksNear(route[k + 1].position, 5f))
                            path = MathF.Min(path, town.Graph.PathLength(a, b));
                    var straight = Vector3.Distance(route[k].position, route[k + 1].position);
                    // Two checkpoints 100 m apart may be up to 250 m apart by road. A longer way
                    // round suggests a missing link or a one-way detour.
                    if (path > 2.5f * straight) bad.Add($"{j.job.id} checkpoint {k}→{k + 1}: {path:0} m by road, {straight:0} m straight");
                }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// Gives the shortest distance in the ground plane from a point to the track's polyline; height
    /// plays no part. A track with fewer than two points has no segment and returns float.MaxValue,
    /// which counts as off the track.
    /// </summary>
    static float DistanceToTrack(IReadOnlyList<Vector3> track, Vector3 p)
    {
        var best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (var i = 0; i + 1 < track.Count; i++)
        {
            var a = new Vector2(track[i].X, track[i].Z);
            var ab = new Vector2(track[i + 1].X, track[i + 1].Z) - a;
            // Projects the point onto the segment and clamps to its ends. For a segment from (0,
            // 0) to (10, 0) and the point (14, 3), the raw value is 1.4, clamped to 1, so the
            // distance is 5, measured from the end. The small floor avoids dividing by zero when
            // two track points coincide.
            var t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void Race_points_lie_on_their_track_with_ground_under_them()
    {
        var bad = new List<string>();
        foreach (var r in town.Layout.races)
        {
            // Labels each pose with its role and index, so a failure says which checkpoint, grid
            // place or finish point is wrong.
            var all = r.checkpoints.Select((p, i) => ($"checkpoint {i}", p)).Concat(r.grid.Select((p, i) => ($"grid {i}", p))).Concat(r.finish.Select((p, i) => ($"finish {i}", p)));
            foreach (var (what, p) in all)
            {
                var ground = town.Layout.terrain.Height(p.position.X, p.position.Z);
                // The track line is the middle of the road, so half the race width is allowed:
                // with a width of 12, a point may be 6 m off the line.
                if (DistanceToTrack(r.track, p.position) > r.race.width * 0.5f) bad.Add($"{r.race.id} {what} is off the track");
                // A point over water fails even at the right height; on land it may stand at most
                // 1 m above or below the terrain.
                if (town.Layout.terrain.IsWater(p.position.X, p.position.Z) || MathF.Abs(p.position.Y - ground) > 1f) bad.Add($"{r.race.id} {what} has no ground under it");
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Every_house_parks_its_car_in_front_of_it()
    {
        // a home's garage and its parked car sit where its car spot is: a house without one fell back on the nearest
        // parking place, which for the villa was a street 265 m away
        var far = new List<string>();
        foreach (var p in town.Layout.places.Where(p => p.place.kind == "house"))
        {
            var door = town.World.Point(p.place.id, "spawnPoint")!.Position;
            var spot = TownGameSetup.CarSpot(town.World, p)!.Position;
            if (Vector3.Distance(door, spot) > 60f) far.Add($"{p.place.id} ({Vector3.Distance(door, spot):0} m)");
        }
        Assert.True(far.Count == 0, "parks far from the house: " + string.Join(", ", far));
    }

    [Fact]
    public void Every_place_point_is_reachable_on_foot()
    {
        var nodes = town.World.pedestrianNodes;
        // Maps each node to its place in the list, so that the visited flags can be a plain array
        // although links point at node objects.
        var index = nodes.Select((n, i) => (n, i)).ToDictionary(x => x.n, x => x.i);
        var home = town.World.Point("house_start", "spawnPoint")!.Position;
        // The walk starts at the node nearest the start home's spawn point, however far off that
        // is; the distance check at the end covers home like the other places.
        var start = Enumerable.Range(0, nodes.Count).MinBy(i => Vector3.Distance(nodes[i].Transform.Position, home));
        var seen = new bool[nodes.Count];
        var queue = new Queue<int>([start]);
        // Nodes are marked when queued, not when taken out, so a node with several neighbours
        // enters the queue once.
        seen[start] = true;
        while (queue.Count > 0)
            foreach (var next in nodes[queue.Dequeue()].connectedNodes)
                if (!seen[index[next]]) { seen[index[next]] = true; queue.Enqueue(index[next]); }
        Assert.All(seen, Assert.True); // one walkway network, no islands
        var far = new List<string>();
        // The place's zone is checked as one more point, under the name "zone". As the walkways
        // are proved to be one network above, being within 45 m of some node is enough.
        foreach (var p in town.Layout.places)
            foreach (var (name, pose) in p.points.Append(new("zone", p.zone)))
            {
                var d = nodes.Min(n => Vector3.Distance(n.Transform.Position, pose.position));
                if (d > 45f) far.Add($"{p.place.id}.{name} ({d:0} m)");
            }
        Assert.True(far.Count == 0, "too far from the walkways: " + string.Join(", ", far));
    }

    [Fact]
    public void Route_points_form_one_network_with_gaps_under_21_units()
    {
        // Floods outward from point 0, joining points less than 21 units apart. Each point taken
        // from the queue is compared with the whole list, so the time grows with the square of the
        // number of points.
        var pts = town.World.routeNodes;
        var seen = new bool[pts.Count];
        var queue = new Queue<int>([0]);
        seen[0] = true;
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            for (var i = 0; i < pts.Count; i++)
                if (!seen[i] && Vector3.Distance(pts[n], pts[i]) < 21f) { seen[i] = true; queue.Enqueue(i); }
        }
        // Names at most five of the points the flood missed, to keep the message short.
        var lost = Enumerable.Range(0, pts.Count).Where(i => !seen[i]).Select(i => pts[i]).Take(5).ToList();
        Assert.True(lost.Count == 0, "route points cut off: " + string.Join(", ", lost));
    }

    [Fact]
    public void Places_activities_and_frame_are_as_the_game_expects()
    {
        var l = town.Layout;
        var houses = l.places.Where(p => p.place.kind == "house").Select(p => p.place).ToList();
        Assert.Equal(4, houses.Count);
        Assert.True(houses[0].owned && houses[0].price == 0, "the first house is the free start home");
        // Prices are compared in layout order, so reordering the houses in the data fails here as
        // much as changing a price.
        Assert.Equal([150000, 300000, 600000], houses.Skip(1).Select(h => h.price));
        Assert.Equal(127, l.places.Single(p => p.place.kind == "vehicleStore").place.classAllowed);
        var properties = l.places.Where(p => p.place.kind is "utilityGarage" or "property").ToList();
        Assert.InRange(properties.Count, 1, 2);
        Assert.Equal("utilityGarage", properties[0].place.kind);
        Assert.Equal(128, properties[0].place.classAllowed);
        Assert.InRange(l.places.Count(p => p.place.kind == "gasStation"), 2, 3);
        Assert.Single(l.places, p => p.place.kind == "tuningGarage");

        string[] jobKinds = ["Courier", "Aggregate", "Wood", "Fuel", "Tow", "Resupply", "Waste"];
        // Counts the routes open outside the tutorial: a job with the flags true, false, false has
        // two and passes, while true, false has one and fails.
        foreach (var k in jobKinds)
            Assert.True(l.jobs.Where(j => j.job.kind == k).Sum(j => j.tutorialOnly.Count(t => !t)) >= 2, $"{k} needs two routes");
        // one job per kind; the tutorial runs a route of its own on the courier job
        Assert.Equal(jobKinds.Order(), l.jobs.Select(j => j.job.kind).Order());
        Assert.Equal(1, l.jobs.Single(j => j.job.kind == "Courier").tutorialOnly.Count(t => t));
        Assert.All(l.jobs.Where(j => j.job.kind != "Courier"), j => Assert.DoesNotContain(true, j.tutorialOnly));

        string[] raceKinds = ["Race", "DragRace", "TimeAttack", "Rally", "OffRoadRace", "Drifting"];
        // every kind at least once; a kind may have more events than one, unlocked in turn
        Assert.Equal(raceKinds.Order(), l.races.Select(r => r.race.kind).Distinct().Order());
        foreach (var r in l.races)
        {
            Assert.Equal(5, r.grid.Count);
            Assert.NotEmpty(r.finish);
            Assert.True(r.checkpoints.Count >= 2 && r.waypoints.Count > 10 && r.gps.Count > 5 && r.totalDistance > 300f, r.race.id);
        }
        Assert.Contains(l.races.SelectMany(r => r.checkpoints), c => c.yaw == 45f);

        Assert.All(l.trafficLights, t => Assert.Contains(t.pose.yaw, new[] { 0f, 90f, 180f, 270f }));
        Assert.Equal(new Vector2(1400, 1400), l.mapSize);
        // Lane nodes keep more than 50 m from the west and south edges, but only have to stay
        // inside the map on the other two sides.
        Assert.All(l.laneNodes, n => Assert.True(n.position.X > 50 && n.position.Z > 50 && n.position.X < l.mapSize.X && n.position.Z < l.mapSize.Y));
        Assert.Contains(l.laneNodes, n => n.position.X < 700 && n.position.Z > 820);
        // Samples the terrain on a 25 m grid, edges included: 57 steps each way on a 1400 m map,
        // 3249 heights in all. A NaN or a wild spike at one of these points fails the range.
        for (var x = 0f; x <= l.mapSize.X; x += 25f)
            for (var z = 0f; z <= l.mapSize.Y; z += 25f) Assert.InRange(l.terrain.Height(x, z), -100f, 200f);
        Assert.True(l.terrain.IsWater(400, 60) && !l.terrain.IsWater(400, 400));
        // The swim floor has to lie between the sea bed and the surface at this spot, or a swimmer
        // would stand under the bed or on top of the water.
        Assert.InRange(l.terrain.SwimFloor, l.terrain.Height(400, 60), l.terrain.SeaLevel);
    }

    [Fact]
    public void Gas_pumps_stand_off_the_lanes()
    {
        // No reachable flags are given here, so a pump within 6 m of any lane fails, even one that
        // can't be driven to from home.
        foreach (var g in town.Layout.places.Where(p => p.place.kind == "gasStation"))
            foreach (var pump in g.lists["pumps"])
                Assert.True(town.Graph.NearestLink(pump.position).distance > 6f, $"{g.place.id} pump on a lane");
    }
}
