using System.Numerics;

namespace Vantreo.Game;

/// <summary>
/// The lane network flattened for the GPS: node positions and one-way links (a car drives a link only in its lane's
/// direction), searched shortest-first with the straight distance to the goal as the guide. Every buffer is made once,
/// so a search allocates nothing.
/// </summary>
public sealed class RouteGraph
{
    /// <summary>A start link whose lane runs against the car's heading costs this much more (a turn round).</summary>
    public const float TurnRoundCost = 150f;
    /// <summary>Links this close to the start are tried as the first lane; farther off only the nearest one is.</summary>
    public const float StartRadius = 12f;
    /// <summary>A goal within this of a lane is reached from the lane; farther off it needs a drive over open land.</summary>
    public const float MaxGoalDistance = 60f;
    /// <summary>The longest drive off the lanes to a goal (a race start on its own track), over land only.</summary>
    public const float MaxOffRoad = 250f;
    const float OffRoadStep = 4f;
    /// <summary>Links this much farther from the goal than the nearest one still count as reaching it (the other side of a street).</summary>
    public const float GoalSlack = 8f;
    const int MaxSeeds = 32;

    public readonly Vector3[] positions;
    readonly int[] first, to;
    readonly float[] length;
    readonly int linkCount;

    // search state, reused
    readonly float[] cost;
    readonly int[] parent, stamp, goalStamp;
    readonly float[] goalExtra;
    readonly int[] goalLink;
    readonly int[] heapNode;
    readonly float[] heapKey;
    int heapCount, search;
    readonly int[] seedNode = new int[MaxSeeds];
    readonly Vector3[] seedPoint = new Vector3[MaxSeeds];
    int seedCount;
    readonly Vector3[] goalPointOf;

    /// <summary>Whether a point is dry land a car can cross; without it goals far from the lanes have no route.</summary>
    public Func<Vector3, bool>? isLand;

    public int NodeCount => positions.Length;
    public int LinkCount => linkCount;

    /// <summary>Links as (from, to) node indices; indices outside the node list are dropped.</summary>
    public RouteGraph(IReadOnlyList<Vector3> nodes, IEnumerable<(int from, int to)> links)
    {
        var n = nodes.Count;
        positions = new Vector3[n];
        for (var i = 0; i < n; i++) positions[i] = nodes[i];
        var counts = new int[n + 1];
        var list = new List<(int a, int b)>();
        foreach (var (a, b) in links)
        {
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || a == b) continue;
            list.Add((a, b));
            counts[a + 1]++;
        }
        for (var i = 0; i < n; i++) counts[i + 1] += counts[i];
        first = counts;
        linkCount = list.Count;
        to = new int[linkCount];
        length = new float[linkCount];
        var fill = new int[n];
        foreach (var (a, b) in list)
        {
            var k = first[a] + fill[a]++;
            to[k] = b;
            length[k] = Vector3.Distance(positions[a], positions[b]);
        }
        cost = new float[n + 1];
        parent = new int[n + 1];
        stamp = new int[n + 1];
        goalStamp = new int[n];
        goalExtra = new float[n];
        goalLink = new int[n];
        goalPointOf = new Vector3[n];
        heapNode = new int[linkCount + n + MaxSeeds + 2];
        heapKey = new float[heapNode.Length];
    }

    /// <summary>The graph of the built lane network (links without a target are left out).</summary>
    public static RouteGraph FromRoadNodes(IReadOnlyList<RoadNode?> nodes)
    {
        var index = new Dictionary<RoadNode, int>(ReferenceEqualityComparer.Instance);
        var points = new Vector3[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node == null) continue;
            index[node] = i;
            points[i] = node.Transform.Position;
        }
        var links = new List<(int, int)>();
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node == null) continue;
            foreach (var s in node.connectedNodes)
                if (s?.roadNode != null && index.TryGetValue(s.roadNode, out var t)) links.Add((i, t));
        }
        return new RouteGraph(points, links);
    }

    static (float distance, float t, Vector3 point) Project(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        var t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        var q = Vector3.Lerp(a, b, t);
        return (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)), t, q);
    }

    /// <summary>Flat distance from a point to the nearest lane link (infinity without links).</summary>
    public float DistanceToLanes(Vector3 p)
    {
        var best = float.PositiveInfinity;
        for (var a = 0; a < positions.Length; a++)
            for (var k = first[a]; k < first[a + 1]; k++)
                best = MathF.Min(best, Project(p, positions[a], positions[to[k]]).distance);
        return best;
    }

    /// <summary>The point of the lanes nearest to <paramref name="p"/> and the lane's heading there (degrees, 0 north).</summary>
    public bool NearestLane(Vector3 p, out Vector3 point, out float yaw)
    {
        point = p;
        yaw = 0f;
        var best = float.PositiveInfinity;
        for (var a = 0; a < positions.Length; a++)
            for (var k = first[a]; k < first[a + 1]; k++)
            {
                var b = positions[to[k]];
                var (d, _, q) = Project(p, positions[a], b);
                if (d >= best) continue;
                best = d;
                point = q;
                yaw = MathF.Atan2(b.X - positions[a].X, b.Z - positions[a].Z) * (180f / MathF.PI);
            }
        return best < float.PositiveInfinity;
    }

    /// <summary>
    /// The shortest drive from <paramref name="from"/> to <paramref name="goal"/> along the lanes in their direction.
    /// <paramref name="heading"/> (flat, may be zero) is the way the car faces: lanes against it are taken only when
    /// turning round pays. <paramref name="route"/> is filled from the goal end towards <paramref name="from"/>:
    /// the goal's point on its lane, the lane nodes, the start's point on its lane, then <paramref name="from"/>.
    /// Returns false, with the route empty, when the goal is off the roads or cannot be reached.
    /// </summary>
    public bool Find(Vector3 from, Vector3 heading, Vector3 goal, List<Vector3> route)
    {
        route.Clear();
        var n = positions.Length;
        if (linkCount == 0) return false;
        search++;

        // the goal: every link about as near as the nearest, entered at its start node
        var nearestGoal = NearestLane(goal, out var goalLane, out _) ? Flat(goal, goalLane) : float.PositiveInfinity;
        var offRoad = nearestGoal > MaxGoalDistance;
        if (offRoad && (nearestGoal > MaxOffRoad || !OverLand(goalLane, goal))) return false;
        var goalReach = nearestGoal + GoalSlack;
        for (var a = 0; a < n; a++)
            for (var k = first[a]; k < first[a + 1]; k++)
            {
                var (d, t, q) = Project(goal, positions[a], positions[to[k]]);
                if (d > goalReach) continue;
                var extra = t * length[k] + d;
                if (goalStamp[a] == search && goalExtra[a] <= extra) continue;
                goalStamp[a] = search;
                goalExtra[a] = extra;
                goalLink[a] = k;
                goalPointOf[a] = q;
            }

        // the start: links near the car, entered at their end node
        seedCount = 0;
        heapCount = 0;
        var flat = new Vector2(heading.X, heading.Z);
        var hasHeading = flat.LengthSquared() > 1e-6f;
        if (hasHeading) flat = Vector2.Normalize(flat);
        var bestDirect = float.PositiveInfinity;
        var directPoint = Vector3.Zero;
        var directStart = Vector3.Zero;
        int nearA = -1, nearK = -1;
        var nearD = float.PositiveInfinity;
        for (var a = 0; a < n; a++)
            for (var k = first[a]; k < first[a + 1]; k++)
            {
                var (d, t, q) = Project(from, positions[a], positions[to[k]]);
                if (d < nearD) { nearD = d; nearA = a; nearK = k; }
                if (d <= StartRadius) Seed(a, k, d, t, q, flat, hasHeading, goal, ref bestDirect, ref directPoint, ref directStart);
            }
        if (seedCount == 0 && nearA >= 0)
        {
            var (d, t, q) = Project(from, positions[nearA], positions[to[nearK]]);
            Seed(nearA, nearK, d, t, q, flat, hasHeading, goal, ref bestDirect, ref directPoint, ref directStart);
        }

        // shortest first over the nodes; node n stands for "at the goal"
        var goalNode = n;
        stamp[goalNode] = 0;
        while (heapCount > 0)
        {
            var (u, key) = Pop();
            if (u == goalNode) break;
            var cu = cost[u];
            if (key > cu + Heuristic(u, goal) + 1e-3f) continue; // a stale entry
            if (goalStamp[u] == search) Relax(goalNode, u, cu + goalExtra[u], 0f);
            for (var k = first[u]; k < first[u + 1]; k++)
            {
                var v = to[k];
                Relax(v, u, cu + length[k], Heuristic(v, goal));
            }
        }

        var reached = stamp[goalNode] == search;
        if (reached && cost[goalNode] <= bestDirect)
        {
            var last = parent[goalNode];
            if (offRoad) route.Add(goal);
            route.Add(goalPointOf[last]);
            var u = last;
            var guard = n + 1;
            while (guard-- > 0)
            {
                route.Add(positions[u]);
                var p = parent[u];
                if (p < 0) break;
                u = p;
            }
            for (var s = 0; s < seedCount; s++)
                if (seedNode[s] == u) { route.Add(seedPoint[s]); break; }
            route.Add(from);
            return true;
        }
        if (bestDirect < float.PositiveInfinity)
        {
            // the goal lies ahead on the lane the car is on
            if (offRoad) route.Add(goal);
            route.Add(directPoint);
            route.Add(directStart);
            route.Add(from);
            return true;
        }
        return false;
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // the straight drive from a lane to a goal off it stays on land (no crossing the sea)
    bool OverLand(Vector3 from, Vector3 goal)
    {
        if (isLand == null) return false;
        var steps = Math.Max(1, (int)MathF.Ceiling(Flat(from, goal) / OffRoadStep));
        for (var i = 0; i <= steps; i++)
            if (!isLand(Vector3.Lerp(from, goal, i / (float)steps))) return false;
        return true;
    }

    void Seed(int a, int k, float d, float t, Vector3 q, Vector2 heading, bool hasHeading, Vector3 goal, ref float bestDirect, ref Vector3 directPoint, ref Vector3 directStart)
    {
        var b = to[k];
        var c = (1f - t) * length[k] + d;
        if (hasHeading)
        {
            var dir = new Vector2(positions[b].X - positions[a].X, positions[b].Z - positions[a].Z);
            if (dir.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(dir), heading) < -0.3f) c += TurnRoundCost;
        }
        if (goalStamp[a] == search && goalLink[a] == k)
        {
            // the goal on this very link, still ahead of the car
            var (_, tg, _) = Project(goal, positions[a], positions[b]);
            if (tg >= t)
            {
                var direct = c - (1f - t) * length[k] + (tg - t) * length[k];
                if (direct < bestDirect)
                {
                    bestDirect = direct;
                    directPoint = goalPointOf[a];
                    directStart = q;
                }
            }
        }
        if (seedCount < MaxSeeds)
        {
            seedNode[seedCount] = b;
            seedPoint[seedCount] = q;
            seedCount++;
        }
        if (stamp[b] == search && cost[b] <= c) return;
        stamp[b] = search;
        cost[b] = c;
        parent[b] = -1;
        Push(b, c + Heuristic(b, goal));
    }

    // the flat distance never exceeds the drive left (lane lengths are at least as long), so the first arrival is the shortest
    float Heuristic(int v, Vector3 goal)
    {
        if (v >= positions.Length) return 0f;
        var p = positions[v];
        return new Vector2(p.X - goal.X, p.Z - goal.Z).Length() * 0.999f;
    }

    void Relax(int v, int u, float c, float h)
    {
        if (stamp[v] == search && cost[v] <= c) return;
        stamp[v] = search;
        cost[v] = c;
        parent[v] = u;
        Push(v, c + h);
    }

    void Push(int node, float key)
    {
        if (heapCount == heapNode.Length) return; // cannot happen with lazy entries bounded by links + nodes
        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapNode[i] = heapNode[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapNode[i] = node;
        heapKey[i] = key;
    }

    (int node, float key) Pop()
    {
        var top = (heapNode[0], heapKey[0]);
        var last = --heapCount;
        if (last > 0)
        {
            var node = heapNode[last];
            var key = heapKey[last];
            var i = 0;
            while (true)
            {
                var c = 2 * i + 1;
                if (c >= last) break;
                if (c + 1 < last && heapKey[c + 1] < heapKey[c]) c++;
                if (heapKey[c] >= key) break;
                heapNode[i] = heapNode[c];
                heapKey[i] = heapKey[c];
                i = c;
            }
            heapNode[i] = node;
            heapKey[i] = key;
        }
        return top;
    }
}
