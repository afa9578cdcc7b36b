/*
 * Gathers the faults of a built town as readable messages, so one run reports many of them; an
 * empty list means that no check failed. Validate drives the work: it stops early only when there
 * is no layout, copies the layout's own problems, then builds one LaneGraph that serves both the
 * lane checks and the collider checks. UnmarkedRoadCrossings and CrossedLinks are lazy iterators
 * that yield index pairs, which Validate turns into names. CrossedLinks moves each lane link into
 * the box's own frame and leaves the decision to SegmentHitsBox.
 */
using System.Numerics;

namespace Vantreo.Game;

/// <summary>
/// Checks a built town and names every faulty item: lane graph faults, spawners on missing nodes, parking places without
/// ground, places missing a required point, duplicate save ids, lists that are too short, walkway dead ends not marked
/// deliberate, and static colliders standing across a lane link.
/// </summary>
public static class TownValidator
{
    /// <summary>The points each kind of place must have, and the point lists that must not be empty.</summary>
    public static readonly IReadOnlyDictionary<string, (string[] points, string[] lists)> Required = new Dictionary<string, (string[], string[])>(StringComparer.Ordinal)
    {
        // Kinds match by exact case. A new kind needs an entry here, with empty arrays if it
        // requires nothing; otherwise its places are reported as unknown and their remaining
        // checks are skipped.
        ["vehicleStore"] = (["playerPoint", "carPoint"], ["displaySpots"]),
        ["utilityGarage"] = (["playerPoint", "carPoint"], ["displaySpots"]),
        ["tuningGarage"] = (["carPoint", "exitPoint"], []),
        ["gasStation"] = (["exitPoint"], ["pumps"]),
        ["house"] = (["spawnPoint", "bed", "wardrobe"], []),
        ["property"] = (["spawnPoint"], []),
    };

    /// <summary>
    /// Measured in 3D with a strict comparison, so a link of exactly this length passes. A node
    /// linked to itself has length 0 and is reported too.
    /// </summary>
    public const float MinLinkLength = 0.05f;

    public static List<string> Validate(TownWorld world)
    {
        var errors = new List<string>();
        var layout = world.layout;
        if (layout == null) { errors.Add("the town has no layout"); return errors; }
        errors.AddRange(layout.Problems);

        // Without a road segment the graph is built from an empty list, so the checks that don't
        // concern lanes still run.
        var nodes = world.roadSegment?.roadNode ?? new List<RoadNode>();
        var graph = new LaneGraph(nodes);
        var starts = new List<int>();
        // Reachability is seeded from the spawners' nodes and from the start of the lane link
        // nearest the start street. A node without links is a fault only if it can be reached from
        // these.
        foreach (var s in world.trafficSpawners) starts.Add(graph.IndexOf(s.node));
        var start = graph.NearestLink(layout.startStreet.position);
        if (start.from >= 0) starts.Add(start.from);
        var reachable = graph.ReachableFrom(starts);
        for (var i = 0; i < graph.nodes.Count; i++)
        {
            var name = graph.nodes[i].SceneObject.Name;
            if (reachable[i] && graph.links[i].Count == 0) errors.Add($"lane node '{name}' is reachable but has no links");
            var seen = new HashSet<int>();
            foreach (var (to, _) in graph.links[i])
            {
                // A negative target must not get past this line, because the checks below use it
                // as an index.
                if (to < 0) { errors.Add($"lane node '{name}' has a link without a target"); continue; }
                if (!seen.Add(to)) errors.Add($"lane node '{name}' links to '{graph.nodes[to].SceneObject.Name}' more than once");
                if (Vector3.Distance(graph.positions[i], graph.positions[to]) < MinLinkLength)
                    errors.Add($"lane link '{name}' → '{graph.nodes[to].SceneObject.Name}' has zero length");
            }
        }
        foreach (var s in world.trafficSpawners)
            if (s.node == null || graph.IndexOf(s.node) < 0) errors.Add($"traffic spawner '{s.point.SceneObject.Name}' is on a missing road node");

        foreach (var p in world.parkingSpots)
        {
            var pos = p.Position;
            var ground = layout.terrain.Height(pos.X, pos.Z);
            // The water test looks only at the terrain, so a place raised above the sea is still
            // reported. Otherwise the place may lie up to 3 above or below the ground: with ground
            // at 2, a height of 5 passes and 5.5 does not.
            if (layout.terrain.IsWater(pos.X, pos.Z) || MathF.Abs(pos.Y - ground) > 3f)
                errors.Add($"parking place '{p.SceneObject.Name}' has no ground below");
        }

        foreach (var pl in layout.places)
        {
            if (!Required.TryGetValue(pl.place.kind, out var req)) { errors.Add($"place '{pl.place.id}' has an unknown kind '{pl.place.kind}'"); continue; }
            foreach (var pt in req.points)
                if (!pl.points.ContainsKey(pt)) errors.Add($"place '{pl.place.id}' is missing its point '{pt}'");
            foreach (var l in req.lists)
                if (!pl.lists.TryGetValue(l, out var list) || list.Count == 0) errors.Add($"place '{pl.place.id}' has no '{l}'");
            if (pl.place.kind == "house" && pl.interiors.Count == 0) errors.Add($"house '{pl.place.id}' has no interior zone");
            if ((pl.place.kind == "house" || pl.place.kind == "property") && pl.doors.Count == 0) errors.Add($"place '{pl.place.id}' has no door");
        }

        // Places, jobs and races share one set of ids, so a job and a race with the same id clash.
        // The comparison is case-sensitive.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in layout.places.Select(static p => p.place.id).Concat(layout.jobs.Select(static j => j.job.id)).Concat(layout.races.Select(static r => r.race.id)))
        {
            if (string.IsNullOrWhiteSpace(id)) errors.Add("a place, job or race has no save id");
            else if (!ids.Add(id)) errors.Add($"save id '{id}' is used twice");
        }

        if (layout.data.lists.tips.Count(static t => !string.IsNullOrWhiteSpace(t)) < 2) errors.Add("the loading-screen tips list needs at least two tips");
        if (layout.data.lists.pictures.Count(static t => !string.IsNullOrWhiteSpace(t)) < 2) errors.Add("the loading-screen pictures list needs at least two pictures");

        foreach (var n in world.pedestrianNodes)
        {
            // The deliberate mark excuses a node with one link, not a node with none.
            if (n.connectedNodes.Count == 0) errors.Add($"pedestrian node '{n.SceneObject.Name}' has no links");
            else if (n.connectedNodes.Count == 1 && !n.deliberateDeadEnd) errors.Add($"pedestrian node '{n.SceneObject.Name}' is a dead end not marked deliberate");
        }
        foreach (var (a, b) in UnmarkedRoadCrossings(layout))
            errors.Add($"walkway link '{layout.walkNodes[a].name}' → '{layout.walkNodes[b].name}' crosses a carriageway away from a marked crossing");

        foreach (var j in layout.jobs)
        {
            if (j.routes.Count == 0) errors.Add($"job '{j.job.id}' has no route");
            for (var r = 0; r < j.routes.Count; r++)
                if (j.routes[r].Count == 0) errors.Add($"job '{j.job.id}' route {r} has no checkpoint");
        }

        foreach (var c in layout.colliders)
            foreach (var (from, to) in CrossedLinks(graph, c))
                errors.Add($"static collider '{c.name}' stands across the lane link '{graph.nodes[from].SceneObject.Name}' → '{graph.nodes[to].SceneObject.Name}'");
        return errors;
    }

    /// <summary>Walkway links (each once) that pass over a street's carriageway but are not marked crossings.</summary>
    public static IEnumerable<(int a, int b)> UnmarkedRoadCrossings(TownLayout layout)
    {
        var lw = layout.data.roads.laneWidth;
        for (var a = 0; a < layout.walkNodes.Count; a++)
            foreach (var b in layout.walkNodes[a].links)
            {
                // A link is examined from its lower-numbered node, which must therefore list it;
                // marked crossings are looked up in the same (lower, higher) order.
                if (b <= a || layout.walkCrossings.Contains((a, b))) continue;
                var pa = layout.walkNodes[a].position;
                var pb = layout.walkNodes[b].position;
                foreach (var p in layout.pieces)
                {
                    // Cheap rejection before the exact test, measured per axis from the link's
                    // start to the middle of the piece. With a piece 20 long, 2 lanes of 3.5 and a
                    // link of 6, r is 10 + 7 + 6 = 23.
                    var r = p.length * 0.5f + p.street.lanes * lw + Vector3.Distance(pa, pb);
                    if (MathF.Abs(pa.X - (p.a.x + p.b.x) * 0.5f) > r || MathF.Abs(pa.Z - (p.a.z + p.b.z) * 0.5f) > r) continue;
                    if (!TownLayout.CrossesCarriageway(pa, pb, p, lw)) continue;
                    yield return (a, b);
                    // One hit is enough: a link that crosses several pieces is yielded once.
                    break;
                }
            }
    }

    /// <summary>Lane links whose straight line passes through a box (flat test, 0.3 m of clearance).</summary>
    public static IEnumerable<(int from, int to)> CrossedLinks(LaneGraph graph, StaticBox box)
    {
        var rad = box.yaw * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        var hx = box.size.X * 0.5f + 0.3f;
        var hz = box.size.Z * 0.5f + 0.3f;
        // Half the box's diagonal plus 25. A link no longer than 25 that starts beyond this
        // distance cannot touch the box, so lane links have to stay within that length for the
        // rejection below to hold. An 8 × 6 box gives about 5.4 + 25 = 30.4.
        var reach = MathF.Sqrt(hx * hx + hz * hz) + 25f;
        // Y of this vector holds the world's Z. The box's height is ignored, so one hanging above
        // the lane counts as well.
        var c = new Vector2(box.centre.X, box.centre.Z);
        Vector2 Local(Vector3 p)
        {
            var d = new Vector2(p.X, p.Z) - c;
            // undo the box's yaw (positive yaw turns +Z towards +X)
            return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        for (var i = 0; i < graph.nodes.Count; i++)
        {
            var pi = graph.positions[i];
            if (MathF.Abs(pi.X - c.X) > reach || MathF.Abs(pi.Z - c.Y) > reach) continue;
            foreach (var (to, _) in graph.links[i])
            {
                if (to < 0) continue;
                if (SegmentHitsBox(Local(pi), Local(graph.positions[to]), hx, hz)) yield return (i, to);
            }
        }
    }

    /// <summary>
    /// Keeps the part t0 … t1 of the segment that lies inside both slabs. From (-5, 0) to (5, 0)
    /// with hx = 2 and hz = 1, the X axis leaves 0.3 … 0.7 and the Z axis changes nothing: a hit.
    /// Touching an edge counts, and so does a segment wholly inside.
    /// </summary>
    static bool SegmentHitsBox(Vector2 a, Vector2 b, float hx, float hz)
    {
        // slab test of the segment against the box centred on the origin
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? a.X : a.Y;
            var v = axis == 0 ? d.X : d.Y;
            var h = axis == 0 ? hx : hz;
            // A segment parallel to this slab would divide by almost zero; it is either within the
            // slab all along or misses the box. For a zero-length link this becomes a point-in-box
            // test.
            if (MathF.Abs(v) < 1e-6f) { if (MathF.Abs(o) > h) return false; continue; }
            var ta = (-h - o) / v;
            var tb = (h - o) / v;
            // A segment running in the negative direction meets the far side first, so the two
            // values are put in order before narrowing.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
