using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.World;

/// <summary>
/// The game's town with its spawn points taken away, so a test places the traffic cars it wants on the lanes and
/// watches them from a viewer of its own.
/// </summary>
sealed class TrafficStreet : IDisposable
{
    public readonly TownRun run;
    public readonly TrafficManager manager;
    public readonly LaneGraph graph;
    public readonly Transform viewer;
    readonly string folder = Path.Combine(Path.GetTempPath(), "vantreo-traffic-" + Guid.NewGuid().ToString("N"));
    readonly List<int>[] incoming;

    public TrafficStreet(bool spawners = false)
    {
        run = new TownRun(folder, tutorialDone: true);
        manager = run.gm.trafficManager!;
        if (!spawners)
        {
            manager.spawners.Clear();
            manager.pedestriansSpawners.Clear();
        }
        viewer = run.scene.CreateObject("Viewer").Transform;
        manager.viewer = viewer;
        graph = new LaneGraph(run.world.roadSegment!.roadNode);
        incoming = new List<int>[graph.nodes.Count];
        for (var i = 0; i < incoming.Length; i++) incoming[i] = new List<int>();
        for (var i = 0; i < graph.nodes.Count; i++)
            foreach (var (to, _) in graph.links[i])
                if (to >= 0) incoming[to].Add(i);
    }

    public Scene Scene => run.scene;

    public void Seconds(float s) => run.Seconds(s);

    /// <summary>The lane node nearest a point whose link runs along <paramref name="heading"/>.</summary>
    public int NodeNear(Vector3 p, Vector3 heading)
    {
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < graph.nodes.Count; i++)
        {
            var d = Vector3.Distance(graph.positions[i], p);
            if (d >= bestD) continue;
            if (graph.links[i].Count == 0 || incoming[i].Count == 0) continue;
            var along = graph.positions[i] - graph.positions[incoming[i][0]];
            along.Y = 0f;
            if (along.LengthSquared() < 1e-4f || Vector3.Dot(Vector3.Normalize(along), heading) < 0.9f) continue;
            best = i;
            bestD = d;
        }
        return best;
    }

    /// <summary>The node <paramref name="links"/> straight-on links before <paramref name="node"/>.</summary>
    public int Upstream(int node, int links)
    {
        for (var k = 0; k < links && incoming[node].Count > 0; k++) node = incoming[node][0];
        return node;
    }

    /// <summary>The node <paramref name="links"/> links after <paramref name="node"/>, following the first link each time.</summary>
    public int Downstream(int node, int links)
    {
        for (var k = 0; k < links && graph.links[node].Count > 0; k++) node = graph.links[node][0].to;
        return node;
    }

    /// <summary>Puts a pool car on <paramref name="node"/>, facing and heading for the node after it.</summary>
    public AIVehicle Place(int node, int pool = 0)
    {
        var ai = manager.carContainerList[pool];
        var next = graph.links[node][0].to;
        var from = graph.positions[node];
        var dir = graph.positions[next] - from;
        dir.Y = 0f;
        ai.trafficManager = manager;
        ai.Transform.SetPositionAndRotation(from + Vector3.UnitY * 0.1f, MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
        ai.ResetAI();
        ai.SetDefaultPoints(graph.nodes[next], from);
        ai.SceneObject.SetActive(true);
        return ai;
    }

    /// <summary>Watches from above a point.</summary>
    public void Look(Vector3 at) => viewer.Position = at + new Vector3(0f, 25f, 0f);

    public static float Speed(AIVehicle car) => car.body!.Velocity.Length();

    public void Dispose()
    {
        run.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
