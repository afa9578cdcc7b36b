/*
 * Checks how two road pieces are joined at their connectors and how a node's list of links is then
 * cleaned. RoadConnector.Generate links the exit node of either connector to the enter sector of
 * its partner, and RoadNode.GenerateSectorNodes afterwards drops dead and repeated links, so
 * joining comes first and cleaning second. Warnings from the engine's log are gathered in a list,
 * which lets the tests tell a refused join from one that had nothing to do.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

public sealed class RoadNetworkTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Scene scene;
    readonly List<string> warnings = new();

    public RoadNetworkTests()
    {
        Log.ConsoleEnabled = false;
        scene = host.Runtime.CreateScene("Roads");
        // The log event is static and would keep hold of this instance, so Dispose must take the
        // handler off again or later tests' warnings would still reach it.
        Log.MessageLogged += OnLog;
    }

    void OnLog(LogType type, string message, string stack)
    {
        if (type == LogType.Warning) warnings.Add(message);
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        host.Dispose();
    }

    RoadNode Node(string name, float z = 0f)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(0, 0, z);
        return o.AddComponent<RoadNode>();
    }

    RoadConnector Connector(RoadNode? enter, RoadNode? exit, ChangeDirection.NewDirection dir = ChangeDirection.NewDirection.Center)
    {
        var c = scene.CreateObject("connector").AddComponent<RoadConnector>();
        // The direction given belongs to the enter sector, the one that is handed to the partner's
        // exit node; the exit sector's direction stays Center.
        c.enter = new RoadSector(enter, dir);
        c.exit = new RoadSector(exit, ChangeDirection.NewDirection.Center);
        return c;
    }

    [Fact]
    public void Manoeuvre_numbers_are_fixed()
    {
        Assert.Equal(0, (int)ChangeDirection.NewDirection.Center);
        Assert.Equal(1, (int)ChangeDirection.NewDirection.Left);
        Assert.Equal(2, (int)ChangeDirection.NewDirection.Right);
    }

    [Fact]
    public void Generate_without_partner_changes_nothing()
    {
        var a = Node("a");
        var b = Node("b");
        var c = Connector(a, b);
        c.Generate();
        Assert.Empty(a.connectedNodes);
        Assert.Empty(b.connectedNodes);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Generate_with_partner_missing_a_node_warns_and_changes_nothing(bool otherEnter, bool otherExit)
    {
        var a1 = Node("a1");
        var a2 = Node("a2");
        var b1 = Node("b1");
        var b2 = Node("b2");
        var mine = Connector(a1, a2);
        var other = Connector(otherEnter ? b1 : null, otherExit ? b2 : null);
        mine.roadConnector = other;
        mine.Generate();
        // One warning in all, and nothing is linked, not even to the half of the partner that is
        // filled in.
        Assert.Equal(["The other RoadConnector isn't configured"], warnings);
        Assert.All(new[] { a1, a2, b1, b2 }, n => Assert.Empty(n.connectedNodes));
    }

    [Fact]
    public void Generate_on_an_incomplete_connector_warns_and_adds_no_one_way_link()
    {
        var b1 = Node("b1");
        var b2 = Node("b2");
        var mine = Connector(null, Node("a2"));
        mine.roadConnector = Connector(b1, b2);
        mine.Generate();
        Assert.Single(warnings, w => w.Contains("isn't configured", StringComparison.Ordinal));
        // b2 is the partner's exit and would have been given mine.enter, a sector whose road node
        // is null.
        Assert.Empty(b2.connectedNodes);
    }

    [Fact]
    public void Generate_joins_both_ways_sharing_the_enter_links()
    {
        // piece A ends at aLast and starts (for cars coming back) at aFirst; likewise piece B
        var aFirst = Node("aFirst");
        var aLast = Node("aLast");
        var bFirst = Node("bFirst");
        var bLast = Node("bLast");
        var ca = Connector(aFirst, aLast, ChangeDirection.NewDirection.Left);
        var cb = Connector(bFirst, bLast, ChangeDirection.NewDirection.Right);
        ca.roadConnector = cb;
        cb.roadConnector = ca;
        ca.Generate();
        // The very same RoadSector object goes into the list, not a copy, so a later change to
        // ca.enter also shows in bLast's links.
        Assert.Same(ca.enter, Assert.Single(bLast.connectedNodes));
        Assert.Same(cb.enter, Assert.Single(aLast.connectedNodes));
        Assert.Equal(ChangeDirection.NewDirection.Right, aLast.connectedNodes[0]!.direction);
    }

    [Fact]
    public void Generate_on_both_then_clean_leaves_one_link_each_way()
    {
        var aFirst = Node("aFirst");
        var aLast = Node("aLast");
        var bFirst = Node("bFirst");
        var bLast = Node("bLast");
        var ca = Connector(aFirst, aLast);
        var cb = Connector(bFirst, bLast);
        ca.roadConnector = cb;
        cb.roadConnector = ca;
        ca.Generate();
        cb.Generate();
        // Either call joins both ways, so after two calls the link is there twice.
        Assert.Equal(2, aLast.connectedNodes.Count);
        aLast.GenerateSectorNodes();
        bLast.GenerateSectorNodes();
        Assert.Same(bFirst, Assert.Single(aLast.connectedNodes)!.roadNode);
        Assert.Same(aFirst, Assert.Single(bLast.connectedNodes)!.roadNode);
    }

    [Fact]
    public void Clean_drops_links_without_target_and_keeps_the_first_of_duplicates()
    {
        var n = Node("n");
        var t = Node("t", 5);
        var u = Node("u", 9);
        var first = new RoadSector(t, ChangeDirection.NewDirection.Left);
        // Of the seven entries t, null node, null node, t, null entry, u, t, just the first t and
        // u are left; the second t goes although its direction differs.
        n.connectedNodes.AddRange([first, new RoadSector(null, 0), new RoadSector(null, 0), new RoadSector(t, ChangeDirection.NewDirection.Right), null, new RoadSector(u, 0), new RoadSector(t, 0)]);
        n.GenerateSectorNodes();
        Assert.Equal(2, n.connectedNodes.Count);
        Assert.Same(first, n.connectedNodes[0]);
        Assert.Same(u, n.connectedNodes[1]!.roadNode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clean_leaves_an_empty_list_or_one_starting_with_a_missing_entry(bool startsMissing)
    {
        var n = Node("n");
        var t = Node("t", 5);
        // A normal clean would merge the two equal links after the null entry; here a null in
        // first place means the list is left as it is.
        if (startsMissing) n.connectedNodes.AddRange([null, new RoadSector(t, 0), new RoadSector(t, 0)]);
        var before = n.connectedNodes.ToList();
        n.GenerateSectorNodes();
        Assert.Equal(before, n.connectedNodes);
    }

    [Fact]
    public void Self_paired_connector_makes_a_turning_loop_once_cleaned()
    {
        var last = Node("last");
        var first = Node("first", 3);
        var c = Connector(first, last, ChangeDirection.NewDirection.Left);
        // With itself as partner, both ways of the join are the same one, from last to first, so
        // cleaning has to leave a single link.
        c.roadConnector = c;
        c.Generate();
        last.GenerateSectorNodes();
        var link = Assert.Single(last.connectedNodes);
        Assert.Same(first, link!.roadNode);
    }
}
