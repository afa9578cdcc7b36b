/*
 * Checks walking, passing, standing and waiting on graphs of one to three nodes built in an empty
 * scene. Node and Link lay the graph, Walker makes a switched-off pedestrian, and SpawnHere sets
 * it down at a node; after that the host's frames drive it. xUnit makes a new instance for each
 * test, so no scene or walker carries over from one to the next.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.World;

/// <summary>Pedestrians on small walkway graphs of their own.</summary>
public sealed class PedestrianTests : IDisposable
{
    /// <summary>
    /// Fifty frames make a second, so loops of 60 * 50 and 20 * 50 frames last 60 and 20 seconds.
    /// </summary>
    readonly HeadlessHost host = new(1f / 50f);
    readonly Scene scene;

    public PedestrianTests()
    {
        Log.ConsoleEnabled = false;
        scene = host.Runtime.CreateScene("walk");
    }

    public void Dispose() => host.Dispose();

    PedestrianNode Node(string name, float x, float z)
    {
        var n = scene.CreateObject(name).AddComponent<PedestrianNode>();
        n.Transform.Position = new Vector3(x, 0f, z);
        return n;
    }

    static void Link(PedestrianNode a, PedestrianNode b)
    {
        a.connectedNodes.Add(b);
        b.connectedNodes.Add(a);
    }

    PedestrianAI Walker(string name = "Walker")
    {
        var o = scene.CreateObject(name);
        o.Layer = GameLayers.Pedestrian;
        o.AddComponent<RigidBody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        // The trigger box reaches from the walker's middle to 1.8 m ahead (centre 0.9, half length
        // 0.9) and is 1 m wide.
        var sensor = o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1f, 1.6f, 1.8f); c.Center = new Vector3(0f, 0.9f, 0.9f); });
        var p = o.AddComponent<PedestrianAI>(a => a.sensor = sensor);
        o.SetActive(false);
        return p;
    }

    [Fact]
    public void A_pedestrian_never_turns_back_except_at_a_dead_end()
    {
        var a = Node("A", 0f, 0f);
        var n = Node("N", 0f, 10f);
        var b = Node("B", 0f, 20f);
        Link(a, n);
        Link(n, b);
        var walker = Walker();
        walker.SpawnHere(a);
        var visited = new List<string>();
        for (var i = 0; i < 60 * 50; i++)
        {
            host.Frames(1);
            var name = walker.currentNode?.Name;
            // A name is noted when it changes, not each frame. currentNode is the node walked
            // towards, which is why the list starts with N though the walker was put at A.
            if (name != null && (visited.Count == 0 || visited[^1] != name)) visited.Add(name);
        }
        // from A on to N, then B (not back to A); the dead end at B turns it round, and so on
        Assert.Equal(["N", "B", "N", "A", "N", "B"], visited.Take(6));
    }

    [Fact]
    public void Walkers_meeting_on_one_link_keep_to_their_own_right_and_pass()
    {
        var a = Node("A", 0f, 0f);
        var b = Node("B", 0f, 30f);
        Link(a, b);
        var north = Walker("North");
        var south = Walker("South");
        north.SpawnHere(a);
        south.SpawnHere(b);
        var closest = float.MaxValue;
        for (var i = 0; i < 20 * 50; i++)
        {
            host.Frames(1);
            var d = north.Transform.Position - south.Transform.Position;
            if (MathF.Abs(d.Z) < 1f) closest = MathF.Min(closest, MathF.Abs(d.X));
        }
        // closest starts at float.MaxValue, so two walkers that never come level fail here as well
        // as two that brush past each other.
        Assert.InRange(closest, 0.45f, 2f);
    }

    [Fact]
    public void A_node_without_links_leaves_the_pedestrian_standing()
    {
        var lonely = Node("Lonely", 5f, 5f);
        var walker = Walker();
        walker.SpawnHere(lonely);
        var at = walker.Transform.Position;
        host.Seconds(3f);
        Assert.True(Vector3.Distance(at, walker.Transform.Position) < 0.2f);
        Assert.True(MathUtil.IsFinite(walker.Transform.Position));
    }

    SceneObject Car(string name, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Tag = Tags.Car;
        o.Layer = GameLayers.Vehicle;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.2f, 4f); c.Center = new Vector3(0f, 0.8f, 0f); });
        o.AddComponent<RigidBody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        return o;
    }

    [Fact]
    public void A_pedestrian_waits_while_any_car_is_in_its_way()
    {
        var a = Node("A", 0f, 0f);
        var b = Node("B", 0f, 40f);
        Link(a, b);
        var walker = Walker();
        walker.SpawnHere(a);
        host.Seconds(2f);
        // The cars are 1.8 m wide and 4 m long, so at 0.8 m either side they overlap across the
        // walker's path, and their near ends are 0.5 m ahead, well inside the sensor.
        var ahead = walker.Transform.Position + new Vector3(0f, 0f, 2.5f);
        var one = Car("One", ahead + new Vector3(-0.8f, 0f, 0f));
        var two = Car("Two", ahead + new Vector3(0.8f, 0f, 0f));
        host.Seconds(0.5f);
        Assert.True(walker.wait);
        var stood = walker.Transform.Position;
        // One car leaves and the other still blocks: a walker that ended its wait on the first
        // exit would set off here.
        one.Transform.Position = new Vector3(50f, 0f, 0f);
        host.Seconds(1f);
        Assert.True(walker.wait);
        Assert.True(Vector3.Distance(stood, walker.Transform.Position) < 0.05f);
        // The second car is switched off where it stands rather than moved away, and that too must
        // end the wait.
        two.SetActive(false);
        host.Seconds(1f);
        Assert.False(walker.wait);
        Assert.True(Vector3.Distance(stood, walker.Transform.Position) > 0.5f);
    }
}
