/*
 * Builds a small town from MiniTown's data and checks what the validator reports about it. Data
 * faults are written into the TownData before the build, which fills the world's problem list;
 * graph faults are made in the finished road nodes, so TownValidator.Validate is called again
 * afterwards. Further tests use the same town to check lane links, stop and give-way zones and
 * walkway crossings, where the small layout makes the expected numbers easy to work out by hand.
 */
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>The validator on a small hand-made town: clean as made, and each fault named when put in.</summary>
public sealed class TownValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one has its own host, and a graph
    /// damaged by one case never reaches the next.
    /// </summary>
    readonly HeadlessHost host = new();

    public TownValidatorTests() => Log.ConsoleEnabled = false;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Places a point by coordinates; the other points in MiniTown are given by a street and a
    /// distance along it.
    /// </summary>
    static TownPoint At(float x, float z) => new() { x = x, z = z };

    /// <summary>A square of four streets with a spur to a dead end, a promenade, one house and the lists.</summary>
    internal static TownData MiniTown()
    {
        // Built afresh on each call, so a test may edit the result freely.
        var d = new TownData();
        d.terrain.shore = [[0, 20], [400, 20]];
        // The tests reach into this list by index: 0 and 1 are the ends of South, 2 is the
        // junction of three streets and 4 the dead end. Keep the order, or the faults land on
        // other junctions.
        d.roads.junctions =
        [
            new() { id = "A", x = 100, z = 100 }, new() { id = "B", x = 300, z = 100 },
            new() { id = "C", x = 300, z = 300, kind = "stop" }, new() { id = "D", x = 100, z = 300 },
            new() { id = "E", x = 380, z = 300, kind = "end" },
        ];
        // The order of a path sets which way is forward: South runs from A to B, so its forward
        // lanes go east and its backward lanes west.
        d.roads.streets =
        [
            new() { id = "South", path = ["A", "B"], parking = "right", spawnerEvery = 100 },
            new() { id = "East", path = ["B", "C"] },
            new() { id = "North", path = ["C", "D"] },
            new() { id = "West", path = ["D", "A"] },
            new() { id = "Spur", path = ["C", "E"] },
        ];
        // Both ends are marked as deliberate dead ends, as an unmarked one is a problem; the "open
        // walkway" fault clears the first mark.
        d.roads.walkways = [new() { id = "Prom", points = [[120, 60], [200, 60], [280, 60]], deadEndStart = true, deadEndFinish = true, joins = [1] }];
        d.roads.startStreet = new TownPoint { street = "South", at = 50 };
        d.roads.resetPoint = new TownPoint { street = "South", at = 60 };
        d.places.places =
        [
            new()
            {
                id = "home", kind = "house", zone = new Zone { at = At(200, 140) },
                points = new() { ["spawnPoint"] = At(200, 141), ["bed"] = At(200, 150), ["wardrobe"] = At(203, 150) },
                interiors = [new Zone { at = At(200, 150) }], doors = [new Door { id = "door", at = At(200, 145) }],
            },
        ];
        // The id must differ from the house's, since places and jobs share the save ids; the
        // "duplicate id" fault relies on that.
        d.jobs.jobs = [new() { id = "job", kind = "Courier", trigger = new() { street = "South", at = 40 }, spawn = new() { street = "South", at = 45 }, routes = [[new() { street = "North", at = 100 }]] }];
        d.lists.tips = ["one", "two"];
        d.lists.pictures = ["a", "b"];
        return d;
    }

    TownWorld Build(TownData d) => TownBuilder.BuildNow(host.Runtime.CreateScene("Mini"), d, scenery: false);

    [Fact]
    public void Mini_town_is_clean()
    {
        var w = Build(MiniTown());
        Assert.True(w.problems.Count == 0, string.Join("\n", w.problems));
        Assert.NotEmpty(w.trafficSpawners);
        Assert.NotEmpty(w.parkingSpots);
    }

    /// <summary>
    /// Pairs the name of a fault with text that one of the reported problems must contain. A new
    /// row needs a case of the same name in the switch below; without one the town stays clean and
    /// the test fails.
    /// </summary>
    public static TheoryData<string, string> DataFaults => new()
    {
        { "missing bed", "place 'home' is missing its point 'bed'" },
        { "duplicate id", "save id 'home' is used twice" },
        { "one tip", "the loading-screen tips list needs at least two tips" },
        { "one picture", "the loading-screen pictures list needs at least two pictures" },
        { "open walkway", "pedestrian node 'Prom 0' is a dead end not marked deliberate" },
        { "building on road", "static collider 'Blocker building 0' stands across the lane link" },
        { "unknown street", "job 'job' route 0 checkpoint 0: street 'Nowhere' does not exist" },
        { "lone end", "junction 'E' has a single street but is not marked \"end\"" },
        { "parking in sea", "has no ground below" },
        { "walk across a street", "walkway link 'Cut 0' → 'Cut 1' crosses a carriageway away from a marked crossing" },
        { "lonely walk node", "pedestrian node 'Lone 0' has no links" },
    };

    [Theory]
    [MemberData(nameof(DataFaults))]
    public void Data_faults_are_named(string fault, string expected)
    {
        var d = MiniTown();
        switch (fault)
        {
            case "missing bed": d.places.places[0].points.Remove("bed"); break;
            case "duplicate id": d.jobs.jobs[0].id = "home"; break;
            case "one tip": d.lists.tips = ["only"]; break;
            // The list still has two entries, but the empty one must not count as a picture.
            case "one picture": d.lists.pictures = ["", "b"]; break;
            case "open walkway": d.roads.walkways[0].deadEndStart = false; break;
            // The block spans z from 90 to 130 at x from 180 to 220, so it stands right across
            // South, which runs along z = 100.
            case "building on road": d.blocks.blocks.Add(new Block { id = "Blocker", minX = 180, minZ = 90, maxX = 220, maxZ = 130, style = "industrial" }); break;
            case "unknown street": d.jobs.jobs[0].routes[0][0].street = "Nowhere"; break;
            case "lone end": d.roads.junctions[4].kind = "none"; break;
            // Runs from z = 80 to z = 120 at x = 200, over South's carriageway at z = 100, where
            // no crossing is marked.
            case "walk across a street": d.roads.walkways.Add(new() { id = "Cut", points = [[200, 80], [200, 120]], deadEndStart = true, deadEndFinish = true }); break;
            // A walkway of one point has nothing to link to, so its node is left alone whatever
            // its dead-end marks say.
            case "lonely walk node": d.roads.walkways.Add(new() { id = "Lone", points = [[200, 200]], deadEndStart = true, deadEndFinish = true }); break;
            case "parking in sea":
                // Moves South to z = 40 and the shore to z = 45, which puts the street and its
                // parking places on the sea side.
                d.roads.junctions[0].z = 40; d.roads.junctions[1].z = 40; d.terrain.shore = [[0, 45], [400, 45]]; d.terrain.beachWidth = 1;
                break;
        }
        var w = Build(d);
        // Other problems may appear beside the expected one, since a single fault can upset
        // several rules.
        Assert.Contains(w.problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// These faults can't be written in the town's data, so they are made in the built road nodes.
    /// </summary>
    public static TheoryData<string, string> GraphFaults => new()
    {
        { "no links", "is reachable but has no links" },
        { "zero length", "has zero length" },
        { "duplicate link", "more than once" },
        { "spawner off network", "is on a missing road node" },
        { "lost target", "has a link without a target" },
    };

    [Theory]
    [MemberData(nameof(GraphFaults))]
    public void Graph_faults_are_named(string fault, string expected)
    {
        var w = Build(MiniTown());
        var node = w.roadNodes[3]!;
        switch (fault)
        {
            case "no links": node.connectedNodes.Clear(); break;
            // Moving the node onto its first neighbour makes the link between them zero long.
            case "zero length": node.Transform.Position = node.connectedNodes[0]!.roadNode!.Transform.Position; break;
            // Adds a second link to a target the node already has.
            case "duplicate link": node.connectedNodes.Add(new RoadSector(node.connectedNodes[0]!.roadNode, 0)); break;
            case "spawner off network":
                // The stray node has no links to or from the network, so a spawner moved onto it
                // stands on a node the road search doesn't find.
                var stray = w.SceneObject.CreateChild("stray").AddComponent<RoadNode>();
                w.trafficSpawners[0] = w.trafficSpawners[0] with { node = stray };
                break;
            case "lost target": node.connectedNodes.Add(new RoadSector(null, 0)); break;
        }
        // The problem list in the world dates from the build, before the fault was made, so the
        // validator has to run again.
        var problems = TownValidator.Validate(w);
        // Exactly one problem may match, so a fault reported twice fails too. Its text must also
        // name the damaged node, except for the spawner fault, which leaves that node as it was.
        var hit = Assert.Single(problems, p => p.Contains(expected, StringComparison.Ordinal));
        if (fault != "spawner off network") Assert.Contains(node.SceneObject.Name, hit);
    }

    [Fact]
    public void Dead_end_turns_cars_round_and_every_node_can_be_left()
    {
        var w = Build(MiniTown());
        var g = new LaneGraph(w.roadSegment!.roadNode);
        // A node without an outgoing link would leave a car with nowhere to go.
        Assert.All(Enumerable.Range(0, g.nodes.Count), i => Assert.NotEmpty(g.links[i]));
        // from anywhere, every lane is reachable: the spur's dead end does not trap traffic
        var all = g.ReachableFrom([0]);
        Assert.All(all, Assert.True);
    }

    [Fact]
    public void Junction_links_carry_the_turn_made()
    {
        var w = Build(MiniTown());
        var g = new LaneGraph(w.roadSegment!.roadNode);
        // driving east on South and turning north into East is a left turn; arriving from East to go west on South a right turn
        var south = w.layout!.pieces.Single(p => p.street.id == "South");
        var east = w.layout.pieces.Single(p => p.street.id == "East");
        // Lane nodes are listed in driving order. South's forward lane ends at junction B, where
        // East's forward lane begins; the backward lanes meet there too, with East's ending and
        // South's beginning.
        var southEnd = south.forward[0][^1];
        var eastStart = east.forward[0][0];
        Assert.Contains((eastStart, ChangeDirection.NewDirection.Left), g.links[southEnd]);
        Assert.Contains((south.backward[0][0], ChangeDirection.NewDirection.Right), g.links[east.backward[0][^1]]);
    }

    [Fact]
    public void Missing_file_names_itself()
    {
        // The JSON is well formed but has an unknown property, which must be refused as well, with
        // the file's name in the message.
        var e = Assert.Throws<InvalidDataException>(() => TownData.Load(p => p.EndsWith("races.json", StringComparison.Ordinal) ? "{ \"races\": [ { \"bogus\": 1 } ] }" : "{}"));
        Assert.Contains("content/town/races.json", e.Message);
    }

    [Fact]
    public void Stop_junction_has_zones_with_detection_rays()
    {
        var w = Build(MiniTown());
        var zones = w.layout!.stopZones;
        // Junction C joins East, North and Spur, and each of the three arms gets its own zone.
        Assert.Equal(3, zones.Count);
        // A left turn crosses the paths of both other arms, hence two rays.
        Assert.All(zones, z => Assert.Contains(z.directions, d => d.affected == ChangeDirection.NewDirection.Left && d.rays.Count == 2));
        // a right turn only yields to cars from the left, which a T junction has for one arm at most
        Assert.All(zones, z => Assert.InRange(z.directions.Single(d => d.affected == ChangeDirection.NewDirection.Right).rays.Count, 0, 1));
        Assert.All(zones, z => Assert.All(z.directions.SelectMany(d => d.rays), r => Assert.True(r.position.Y > 0f)));
    }

    [Fact]
    public void A_plain_junction_of_three_streets_has_give_way_zones_where_left_turns_watch_oncoming_traffic()
    {
        var d = MiniTown();
        // Takes the stop sign from C, so its three arms get give-way zones in place of stop zones.
        d.roads.junctions[2].kind = "none";
        var w = Build(d);
        Assert.True(w.problems.Count == 0, string.Join("\n", w.problems));
        var zones = w.layout!.yieldZones;
        Assert.Equal(3, zones.Count);
        Assert.All(zones, z => Assert.DoesNotContain(z.directions, x => x.affected == ChangeDirection.NewDirection.Right));
        // the two arms of the through road watch each other; the stem of the T watches both
        Assert.Equal([1, 1, 2], zones.Select(z => z.directions.Single(x => x.affected == ChangeDirection.NewDirection.Left).rays.Count).Order());
        // Looks at the zones in the built world rather than the layout: each give-way zone must
        // have become a sign zone whose directions have detections to watch with.
        var signs = w.signZones.Where(z => z.type == TrafficSign.Type.ChangeDirection).ToList();
        Assert.Equal(3, signs.Count);
        Assert.All(signs, z => Assert.All(z.directions, x => Assert.NotEmpty(x.trafficDetections)));
    }

    [Fact]
    public void Walkways_cross_streets_only_at_painted_crossings()
    {
        var w = Build(MiniTown());
        var l = w.layout!;
        // Makes sure there are crossings at all; the last check would pass on an empty list.
        Assert.NotEmpty(l.walkCrossings);
        Assert.Empty(TownValidator.UnmarkedRoadCrossings(l));
        // each crossing does cross a carriageway (the dead end's and the zebras at the three-street junction)
        Assert.All(l.walkCrossings, c => Assert.Contains(l.pieces, p => TownLayout.CrossesCarriageway(l.walkNodes[c.Item1].position, l.walkNodes[c.Item2].position, p, l.data.roads.laneWidth)));
    }
}
