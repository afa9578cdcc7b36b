using System.Numerics;
using Vantreo.Game.Tests.World;

namespace Vantreo.Game.Tests.Races;

/// <summary>The GPS search on small lane layouts: lanes are driven only their own way.</summary>
public sealed class RouteGraphTests
{
    static Vector3 P(float x, float z) => new(x, 0f, z);

    // a street with a northbound lane at x = 0 and a southbound one at x = 4, turning round at both ends
    static RouteGraph Loop()
    {
        var nodes = new List<Vector3>();
        for (var i = 0; i <= 5; i++) nodes.Add(P(0f, i * 18f)); // 0..5 north
        for (var i = 0; i <= 5; i++) nodes.Add(P(4f, i * 18f)); // 6..11, driven south
        var links = new List<(int, int)>();
        for (var i = 0; i < 5; i++) { links.Add((i, i + 1)); links.Add((6 + i + 1, 6 + i)); }
        links.Add((5, 11));
        links.Add((6, 0));
        return new RouteGraph(nodes, links);
    }

    [Fact]
    public void A_one_way_lane_is_driven_only_its_own_way()
    {
        var g = new RouteGraph([P(0, 0), P(0, 18), P(0, 36), P(0, 54)], [(0, 1), (1, 2), (2, 3)]);
        var route = new List<Vector3>();
        Assert.True(g.Find(P(0.5f, 1f), Vector3.Zero, P(0, 54), route));
        Assert.Equal(P(0, 54), route[0]); // from the goal end …
        Assert.Equal(P(0.5f, 1f), route[^1]); // … to the car
        Assert.False(g.Find(P(0.5f, 53f), Vector3.Zero, P(0, 0), route));
        Assert.Empty(route);
    }

    [Theory]
    [InlineData(1f, 0f)] // facing north: stay in the northbound lane
    [InlineData(-1f, 4f)] // facing south: drive on and turn at the end rather than turn round here
    public void The_first_lane_follows_the_way_the_car_faces(float headingZ, float firstLaneX)
    {
        var route = new List<Vector3>();
        Assert.True(Loop().Find(P(2f, 27f), new Vector3(0f, 0f, headingZ), P(0f, 90f), route));
        // route[^1] is the car, route[^2] its point on the first lane
        Assert.Equal(firstLaneX, route[^2].X, 3);
    }

    [Fact]
    public void A_goal_off_the_roads_or_on_another_network_has_no_route()
    {
        var g = new RouteGraph([P(0, 0), P(0, 18), P(500, 0), P(500, 18)], [(0, 1), (1, 0), (2, 3), (3, 2)]);
        var route = new List<Vector3>();
        Assert.False(g.Find(P(0, 5), Vector3.Zero, P(250, 300), route), "out at sea, far from any lane");
        Assert.False(g.Find(P(0, 5), Vector3.Zero, P(500, 10), route), "a lane network the car cannot drive to");
        Assert.True(g.Find(P(0, 1), Vector3.Zero, P(30, 18), route), "a place beside the road is reached from its lane");
    }

    [Fact]
    public void A_car_far_from_every_lane_still_gets_a_route_from_the_nearest()
    {
        var route = new List<Vector3>();
        Assert.True(Loop().Find(P(-80f, 10f), Vector3.Zero, P(0f, 80f), route));
        Assert.Equal(P(-80f, 10f), route[^1]);
        Assert.Equal(0f, route[^2].X, 3);
    }

    [Fact]
    public void A_search_allocates_nothing_once_warm()
    {
        var g = Loop();
        var route = new List<Vector3>(64);
        g.Find(P(2f, 27f), Vector3.UnitZ, P(0f, 90f), route);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) g.Find(P(2f, 27f + i), Vector3.UnitZ, P(0f, 90f), route);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>The GPS on the shipped town: from the start home to everything a player is sent to.</summary>
[Collection("town")]
public sealed class TownRouteTests(TownFixture town)
{
    [Fact]
    public void From_the_start_home_every_place_job_and_race_is_reached_along_lanes_in_their_direction()
    {
        var g = Graph();
        var nodes = town.Graph.positions.ToHashSet();
        var links = new HashSet<(Vector3, Vector3)>();
        for (var i = 0; i < town.Graph.nodes.Count; i++)
            foreach (var (to, _) in town.Graph.links[i])
                if (to >= 0) links.Add((town.Graph.positions[i], town.Graph.positions[to]));
        var home = town.World.Point("house_start", "spawnPoint")!.Position;
        var targets = town.World.places.Select(p => (p.Key, p.Value.Position))
            .Concat(town.World.jobs.Select(j => (j.Key, j.Value.Find("trigger")!.Position)))
            .Concat(town.World.races.Select(r => (r.Key, r.Value.Find("trigger")!.Position)))
            .ToList();
        Assert.True(targets.Count > 20);
        var bad = new List<string>();
        var route = new List<Vector3>();
        foreach (var (name, at) in targets)
        {
            if (!g.Find(home, Vector3.Zero, at, route)) { bad.Add($"{name}: no route ({g.DistanceToLanes(at):0} m off)"); continue; }
            // [goal on its lane, lane nodes from the goal back to the first lane, the start on its lane, the start]
            // (a start off the lanes, a race on its own track, comes first, then its point on the nearest lane)
            for (var i = 1; i + 2 < route.Count - 1; i++)
                if (nodes.Contains(route[i]) && !links.Contains((route[i + 1], route[i]))) bad.Add($"{name}: {route[i + 1]} → {route[i]} is not a lane the way it runs");
            if (route.Skip(3).SkipLast(2).Any(p => !nodes.Contains(p))) bad.Add($"{name}: the route leaves the lanes on the way");
            if (Flat(route[0], at) > RouteGraph.MaxGoalDistance) bad.Add($"{name}: the route ends {Flat(route[0], at):0} m away");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad.Take(20)));
    }

    [Fact]
    public void No_route_leads_out_to_sea()
    {
        var g = Graph();
        var home = town.World.Point("house_start", "spawnPoint")!.Position;
        var sea = new Vector3(400f, 0f, 10f);
        Assert.True(town.Layout.terrain.IsWater(sea.X, sea.Z));
        Assert.False(g.Find(home, Vector3.Zero, sea, new List<Vector3>()));
    }

    RouteGraph Graph()
    {
        var g = RouteGraph.FromRoadNodes(town.World.roadNodes);
        g.isLand = p => !town.Layout.terrain.IsWater(p.X, p.Z);
        return g;
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
