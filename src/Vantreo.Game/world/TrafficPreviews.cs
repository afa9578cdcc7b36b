using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A downtown junction at its busiest, for looking at it (screenshots): the town's own traffic at High, with the pool's
/// cars put on the lanes leading into the junction under the <c>junction</c> view as a rush hour would fill them. From
/// there they drive as ever: queueing at the red lights, closing up, turning off on green.
/// </summary>
public static class TrafficPreviews
{
    /// <summary>Cars put on each lane into the junction, and the lane links between two of them.</summary>
    public const int CarsPerLane = 4, LinksApart = 2;

    [NamedScene("town-junction-rush")]
    public static IEnumerable<float> Rush(Scene scene)
    {
        foreach (var p in TownScene.Build(scene)) yield return p * 0.95f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        scene.CreateObject("Rush hour").AddComponent<RushHourScript>(s => s.GM = gm);
        yield return 1f;
    }
}

/// <summary>Fills the lanes into the junction of the <c>junction</c> view once the game has loaded.</summary>
public class RushHourScript : GameComponent
{
    public string view = "junction";
    /// <summary>Cars put on the lanes.</summary>
    public int placed;

    protected override void OnStart() => StartRoutine(Play());

    IEnumerator Play()
    {
        var gm = Game;
        if (gm == null) yield break;
        while (!(gm.progressManager?.loaded ?? true)) yield return null;
        var world = TownWorld.Of(Scene);
        var manager = gm.trafficManager;
        var network = world?.roadSegment?.roadNode;
        var spot = world?.layout?.data.views.views.FirstOrDefault(v => v.name == view);
        if (manager == null || network == null || spot == null || spot.lookAt.Length != 3) yield break;
        manager.density = Density.High;
        TownViews.Apply(Scene, view);
        var at = new Vector3(spot.lookAt[0], spot.lookAt[1], spot.lookAt[2]);

        var graph = new LaneGraph(network);
        var incoming = new List<int>[graph.nodes.Count];
        for (var i = 0; i < incoming.Length; i++) incoming[i] = new List<int>();
        for (var i = 0; i < graph.nodes.Count; i++)
            foreach (var (to, _) in graph.links[i])
                if (to >= 0) incoming[to].Add(i);

        // each light of the junction guards one lane in: its stop line's lane node, then cars back up the lane from it
        var pool = 0;
        foreach (var (light, _) in world!.trafficLights)
        {
            if (Vector3.Distance(Flat(light.Position), Flat(at)) > 30f) continue;
            var stop = light.Find("stopTrigger");
            if (stop == null) continue;
            var end = NodeNear(graph, incoming, stop.Position, Vector3.Normalize(Flat(stop.Forward)));
            if (end < 0) continue;
            var node = end;
            for (var k = 0; k < TrafficPreviews.CarsPerLane && pool < manager.carContainerList.Count; k++)
            {
                for (var step = 0; step < TrafficPreviews.LinksApart && incoming[node].Count > 0; step++) node = incoming[node][0];
                while (pool < manager.carContainerList.Count && manager.carContainerList[pool].SceneObject.ActiveSelf) pool++;
                if (pool >= manager.carContainerList.Count) break;
                Place(manager, manager.carContainerList[pool++], graph, node);
                placed++;
            }
        }
        Log.Info($"Rush hour: {placed} cars put on the lanes into the junction");
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static void Place(TrafficManager manager, AIVehicle ai, LaneGraph graph, int node)
    {
        if (graph.links[node].Count == 0) return;
        var next = graph.links[node][0].to;
        var from = graph.positions[node];
        var dir = Flat(graph.positions[next] - from);
        if (dir.LengthSquared() < 1e-4f) return;
        ai.trafficManager = manager;
        ai.Transform.SetPositionAndRotation(from + Vector3.UnitY * 0.1f, MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
        ai.ResetAI();
        ai.SetDefaultPoints(graph.nodes[next], from);
        ai.SceneObject.SetActive(true);
    }

    /// <summary>The lane node nearest a point whose incoming link runs along <paramref name="heading"/>.</summary>
    static int NodeNear(LaneGraph graph, List<int>[] incoming, Vector3 p, Vector3 heading)
    {
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < graph.nodes.Count; i++)
        {
            var d = Vector3.Distance(graph.positions[i], p);
            if (d >= bestD || graph.links[i].Count == 0 || incoming[i].Count == 0) continue;
            var along = Flat(graph.positions[i] - graph.positions[incoming[i][0]]);
            if (along.LengthSquared() < 1e-4f || Vector3.Dot(Vector3.Normalize(along), heading) < 0.9f) continue;
            best = i;
            bestD = d;
        }
        return best;
    }
}
