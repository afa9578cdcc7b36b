using System.Numerics;

namespace Vantreo.Game;

/// <summary>A read-only snapshot of the lane network as built (after the connectors joined the pieces), for checks and the debug view.</summary>
public sealed class LaneGraph
{
    public readonly List<RoadNode> nodes;
    public readonly Vector3[] positions;
    /// <summary>Per node its links: target index (−1 when the link has no target) and manoeuvre.</summary>
    public readonly List<(int to, ChangeDirection.NewDirection dir)>[] links;
    readonly Dictionary<RoadNode, int> index = new(ReferenceEqualityComparer.Instance);

    public LaneGraph(IEnumerable<RoadNode> network)
    {
        nodes = network.ToList();
        for (var i = 0; i < nodes.Count; i++) index[nodes[i]] = i;
        positions = nodes.Select(static n => n.Transform.Position).ToArray();
        links = new List<(int, ChangeDirection.NewDirection)>[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            links[i] = new();
            foreach (var s in nodes[i].connectedNodes)
                links[i].Add((s?.roadNode != null && index.TryGetValue(s.roadNode, out var t) ? t : -1, s?.direction ?? ChangeDirection.NewDirection.Center));
        }
    }

    public int IndexOf(RoadNode? n) => n != null && index.TryGetValue(n, out var i) ? i : -1;

    public bool[] ReachableFrom(IEnumerable<int> starts)
    {
        var seen = new bool[nodes.Count];
        var queue = new Queue<int>();
        foreach (var s in starts)
            if (s >= 0 && !seen[s]) { seen[s] = true; queue.Enqueue(s); }
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            foreach (var (to, _) in links[n])
                if (to >= 0 && !seen[to]) { seen[to] = true; queue.Enqueue(to); }
        }
        return seen;
    }

    /// <summary>The link nearest to a point (flat distance), optionally among reachable nodes only.</summary>
    public (int from, int to, float distance, float along) NearestLink(Vector3 p, bool[]? allowed = null)
    {
        var best = (-1, -1, float.MaxValue, 0f);
        var q = new Vector2(p.X, p.Z);
        for (var i = 0; i < nodes.Count; i++)
        {
            if (allowed != null && !allowed[i]) continue;
            foreach (var (to, _) in links[i])
            {
                if (to < 0) continue;
                var a = new Vector2(positions[i].X, positions[i].Z);
                var b = new Vector2(positions[to].X, positions[to].Z);
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                var d = Vector2.Distance(q, a + ab * t);
                if (d < best.Item3) best = (i, to, d, t * ab.Length());
            }
        }
        return best;
    }

    /// <summary>Every link passing within <paramref name="radius"/> of a point (flat distance), with how far along it the point lies.</summary>
    public List<(int from, int to, float along)> LinksNear(Vector3 p, float radius)
    {
        var found = new List<(int, int, float)>();
        var q = new Vector2(p.X, p.Z);
        for (var i = 0; i < nodes.Count; i++)
            foreach (var (to, _) in links[i])
            {
                if (to < 0) continue;
                var a = new Vector2(positions[i].X, positions[i].Z);
                var ab = new Vector2(positions[to].X, positions[to].Z) - a;
                var t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                if (Vector2.Distance(q, a + ab * t) <= radius) found.Add((i, to, t * ab.Length()));
            }
        return found;
    }

    /// <summary>Length of the shortest drive from a point on one link to a point on another (Dijkstra over the links).</summary>
    public float PathLength((int from, int to, float along) start, (int from, int to, float along) goal)
    {
        if (start.from == goal.from && start.to == goal.to && goal.along >= start.along) return goal.along - start.along;
        var dist = new float[nodes.Count];
        Array.Fill(dist, float.PositiveInfinity);
        var first = Vector3.Distance(positions[start.from], positions[start.to]) - start.along;
        dist[start.to] = first;
        var pq = new PriorityQueue<int, float>();
        pq.Enqueue(start.to, first);
        while (pq.TryDequeue(out var n, out var d))
        {
            if (d > dist[n]) continue;
            if (n == goal.from) return d + goal.along;
            foreach (var (to, _) in links[n])
            {
                if (to < 0) continue;
                var nd = d + Vector3.Distance(positions[n], positions[to]);
                if (nd < dist[to]) { dist[to] = nd; pq.Enqueue(to, nd); }
            }
        }
        return float.PositiveInfinity;
    }
}
