/*
 * Expands road data into the numbered graph that traffic drives on. The constructor indexes
 * junctions and streets, cuts each street into straight pieces between neighbouring junctions,
 * strings lane nodes along every piece and then pairs up the lanes that meet at a junction. Later
 * steps build on these lists, so the order of calls in the constructor is part of the design. Bad
 * input does not throw in these steps: the item is skipped or clamped and a line goes into the
 * problem list. Nodes are referred to by their index in a list, which is why the lists are
 * appended to and not reordered.
 */
using System.Numerics;

namespace Vantreo.Game;

/// <summary>A position with a heading: yaw in degrees, 0 facing +Z (north), 90 facing +X (east).</summary>
public readonly record struct Pose(Vector3 position, float yaw)
{
    /// <summary>
    /// Passing X first and Y second to Atan2 measures the angle clockwise from +Z: (0, 1) gives 0,
    /// (1, 0) gives 90 and (-1, 0) gives -90. The result lies between -180 and 180, and a zero
    /// vector gives 0.
    /// </summary>
    public static float YawOf(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
    public Vector2 Flat => new(position.X, position.Z);
}

/// <summary>An axis of a box turned about Y: centre, full size, yaw.</summary>
public readonly record struct StaticBox(string name, Vector3 centre, Vector3 size, float yaw, string material);

/// <summary>
/// The town expanded from its compact description: every lane node and the joins between road pieces, pavements and the
/// pedestrian graph, parking rows, lamps, spawners, route and reset points, junction furniture, buildings and every
/// resolved place, job and race point. Pure data; <see cref="TownBuilder"/> turns it into scene objects.
/// Problems found while expanding (unknown names, pieces too short) are collected in <see cref="Problems"/>.
/// </summary>
public sealed partial class TownLayout
{
    public sealed class Piece
    {
        public required Street street;
        public required int index;
        public required Junction a, b;
        /// <summary>
        /// Unit vectors on the ground plane, with X as world X and Y as world Z: dir points from a
        /// to b and right is dir turned a quarter clockwise.
        /// </summary>
        public Vector2 dir, right;
        /// <summary>
        /// The setbacks are the metres kept free of lane nodes at each end, so lanes run from
        /// setbackA to length minus setbackB.
        /// </summary>
        public float length, setbackA, setbackB;
        /// <summary>Lane node indices per lane: forward lanes drive from a to b, backward lanes from b to a. Lane 0 is next to the centre line.</summary>
        public List<List<int>> forward = new(), backward = new();
        /// <summary>Pedestrian node indices on the right and left side of a→b.</summary>
        public List<int> walkRight = new(), walkLeft = new();
        /// <summary>
        /// Distance from the street's start to this piece, summed over the accepted pieces before
        /// it: after pieces of 80 m and 50 m the third starts at 130.
        /// </summary>
        public float startAt;
        public string Name => $"{street.id}#{index}";
        public float HalfRoad(RoadsFile r) => street.lanes * r.laneWidth;
        /// <summary>
        /// Width in metres of the parking strip on each side; the drawing code adds it to the
        /// lanes' half width to find where the pavement begins.
        /// </summary>
        public float ParkRight, ParkLeft;
    }

    /// <summary>One connector pair: each side has the node cars leave its piece from and the link by which they enter it.</summary>
    public readonly record struct Join(string name, int pExit, int pEnter, ChangeDirection.NewDirection pEnterDir, int qExit, int qEnter, ChangeDirection.NewDirection qEnterDir, bool selfPaired);

    public sealed class LaneNode
    {
        public Vector3 position;
        public required string name;
        /// <summary>
        /// One-way links: an entry holds the index in laneNodes of the node to drive to and the
        /// turn it counts as. The opposite lane has nodes of its own.
        /// </summary>
        public List<(int to, ChangeDirection.NewDirection dir)> links = new();
    }

    public sealed class WalkNode
    {
        public Vector3 position;
        public required string name;
        public List<int> links = new();
        public bool deliberateDeadEnd;
    }

    public sealed record Spawner(string name, Pose pose, int node);
    /// <summary>
    /// The position is the foot of the pole, and the yaw is the way the arm reaches out over the
    /// road.
    /// </summary>
    public sealed record Lamp(string name, Pose pose, float height);
    public sealed record StopZone(string name, Junction junction, Pose pose, Vector3 size, List<(ChangeDirection.NewDirection affected, List<Pose> rays)> directions);
    public sealed record TrafficLight(string name, Junction junction, Pose pose, Pose stopLine, Vector3 stopSize, int group);
    public sealed record PlaceLayout(Place place, Pose zone, Vector3 zoneSize, Pose marker, Pose icon, Dictionary<string, Pose> points, Dictionary<string, List<Pose>> lists, List<(Pose pose, Vector3 size)> interiors, List<(Door door, Pose pose)> doors);
    /// <summary>A job's points; <paramref name="tutorialOnly"/> marks each route (index-aligned with <paramref name="routes"/>).</summary>
    public sealed record JobLayout(JobEntry job, Pose trigger, Pose spawn, List<List<Pose>> routes, List<bool> tutorialOnly);
    public sealed record RaceLayout(Race race, Pose trigger, List<Vector3> track, float totalDistance, List<Pose> checkpoints, List<Pose> grid, List<Pose> finish, List<Vector3> waypoints, List<Vector3> gps);

    public readonly TownData data;
    public readonly TownTerrain terrain;
    public readonly List<string> Problems = new();
    public readonly Dictionary<string, Junction> junctions = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Street> streets = new(StringComparer.Ordinal);
    public readonly List<Piece> pieces = new();
    /// <summary>
    /// Links, joins and the lane lists of the pieces hold positions in this list, so removing or
    /// reordering entries would silently rewire the roads.
    /// </summary>
    public readonly List<LaneNode> laneNodes = new();
    public readonly List<Join> joins = new();
    public readonly List<WalkNode> walkNodes = new();
    /// <summary>Walkway links that cross a carriageway at a marked crossing (lower node index first).</summary>
    public readonly HashSet<(int, int)> walkCrossings = new();
    public readonly List<Spawner> trafficSpawners = new();
    public readonly List<Spawner> pedestrianSpawners = new();
    public readonly List<Pose> parkingSpots = new();
    public readonly List<Lamp> lamps = new();
    public readonly List<Vector3> routeNodes = new();
    public readonly List<Pose> resetPoints = new();
    public readonly List<StopZone> stopZones = new();
    /// <summary>Give-way zones at plain junctions, laid out like stop zones.</summary>
    public readonly List<StopZone> yieldZones = new();
    public readonly List<TrafficLight> trafficLights = new();
    public readonly List<StaticBox> colliders = new();
    public readonly List<StaticBox> buildingLights = new();
    public readonly List<PlaceLayout> places = new();
    public readonly List<JobLayout> jobs = new();
    public readonly List<RaceLayout> races = new();
    public readonly List<Pose> bonusBoxes = new();
    public readonly List<Pose> beachSpots = new();
    public readonly List<Pose> trees = new();
    public Pose resetPoint, startStreet;
    public Vector2 mapSize;

    RoadsFile R => data.roads;

    public TownLayout(TownData data)
    {
        this.data = data;
        // Needed before any step that places something, because OnGround asks the terrain for its
        // height.
        terrain = new TownTerrain(data.terrain);
        mapSize = data.roads.mapSize is { Length: 2 } m ? new Vector2(m[0], m[1]) : new Vector2(1400, 1400);
        foreach (var j in R.junctions)
            if (!junctions.TryAdd(j.id, j)) Problems.Add($"junction '{j.id}' is listed twice");
        foreach (var s in R.streets)
            if (!streets.TryAdd(s.id, s)) Problems.Add($"street '{s.id}' is listed twice");
        // The order matters: lanes need the pieces, and joins need both the finished lanes and the
        // arms that MakeLanes records at each junction.
        MakePieces();
        MakeLanes();
        JoinLanes();
        MakeWalks();
        MakeStreetFurniture();
        ResolvePlaces();
        LinkPlacesToWalks();
        ResolveProps();
        MakeBuildings();
        ResolveActivities();
        ResolveAmbient();
        resetPoint = Resolve(R.resetPoint, "resetPoint");
        startStreet = Resolve(R.startStreet, "startStreet");
    }

    public float Ground(float x, float z) => terrain.Height(x, z);

    public Vector3 OnGround(Vector2 p, float up = 0f) => new(p.X, Ground(p.X, p.Y) + up, p.Y);

    /// <summary>
    /// Heading north (0, 1) gives (1, 0), which is east. Negating the heading negates the result,
    /// which is what puts backward lanes on the opposite side.
    /// </summary>
    static Vector2 Perp(Vector2 d) => new(d.Y, -d.X); // right of the heading, seen from above

    void MakePieces()
    {
        foreach (var s in R.streets)
        {
            if (s.lanes < 1) { Problems.Add($"street '{s.id}' has {s.lanes} lanes"); continue; }
            var at = 0f;
            for (var i = 0; i + 1 < s.path.Count; i++)
            {
                if (!junctions.TryGetValue(s.path[i], out var a) || !junctions.TryGetValue(s.path[i + 1], out var b))
                {
                    Problems.Add($"street '{s.id}' names a missing junction ('{s.path[i]}' or '{s.path[i + 1]}')");
                    // A bad stretch is left out while the rest of the street is still built; its
                    // length is not added to the running distance.
                    continue;
                }
                var d = new Vector2(b.x - a.x, b.z - a.z);
                var len = d.Length();
                // Also guards the division below, which would give a meaningless direction for two
                // junctions on the same spot.
                if (len < 1f) { Problems.Add($"street '{s.id}' piece {i} has zero length"); continue; }
                var dir = d / len;
                pieces.Add(new Piece { street = s, index = i, a = a, b = b, dir = dir, right = Perp(dir), length = len, startAt = at });
                at += len;
            }
            if (s.path.Count < 2) Problems.Add($"street '{s.id}' needs at least two junctions");
        }
    }

    /// <summary>The pieces meeting at each junction, with the direction pointing away from it.</summary>
    readonly Dictionary<Junction, List<(Piece piece, bool atStart, Vector2 away)>> arms = new();

    List<(Piece piece, bool atStart, Vector2 away)> ArmsOf(Junction j)
    {
        if (!arms.TryGetValue(j, out var list)) arms[j] = list = new();
        return list;
    }

    /// <summary>
    /// Distance from the junction's centre at which lanes stop. A real crossing clears the widest
    /// half road meeting there plus 3 m: two lanes of 3.5 m with 2.5 m of parking give 12.5 m.
    /// Bends and dead ends have no cross traffic and use 3 m. The arms of all pieces must be
    /// recorded first, or the widest one could be missed.
    /// </summary>
    float Setback(Junction j)
    {
        var list = ArmsOf(j);
        if (j.kind == "bend") return 3f;
        if (list.Count <= 1) return 3f;
        var widest = list.Max(x => x.piece.street.lanes * R.laneWidth + (x.piece.street.parking != "none" ? R.parkingWidth : 0f));
        return widest + 3f;
    }

    void MakeLanes()
    {
        // A pass of its own, so that Setback below sees the complete set of arms at both ends of a
        // piece.
        foreach (var p in pieces)
        {
            ArmsOf(p.a).Add((p, true, p.dir));
            ArmsOf(p.b).Add((p, false, -p.dir));
        }
        foreach (var p in pieces)
        {
            p.setbackA = Setback(p.a);
            p.setbackB = Setback(p.b);
            var usable = p.length - p.setbackA - p.setbackB;
            // The forced 4 m keeps the lanes from having zero or negative length, so the remaining
            // steps still find nodes to work with.
            if (usable < 4f) { Problems.Add($"street piece '{p.Name}' is too short for its junctions ({usable:0.0} m of lane)"); usable = 4f; }
            // Rounding up keeps nodes no further apart than the spacing, which itself is at least
            // 2 m. With 50 m usable and a spacing of 12 this gives 5 segments of 10 m and 6 nodes.
            var segments = Math.Max(1, (int)MathF.Ceiling(usable / MathF.Max(R.nodeSpacing, 2f)));
            var a = new Vector2(p.a.x, p.a.z);
            var b = new Vector2(p.b.x, p.b.z);
            for (var lane = 0; lane < p.street.lanes; lane++)
            {
                // Centre of the lane: half a lane width from the centre line for lane 0, one and a
                // half for lane 1. Forward lanes lie to the right of dir and backward lanes to its
                // left, so traffic drives on the right both ways.
                var off = (lane + 0.5f) * R.laneWidth;
                var fw = new List<int>();
                var bw = new List<int>();
                for (var k = 0; k <= segments; k++)
                {
                    var t = p.setbackA + usable * k / segments;
                    fw.Add(AddLaneNode(a + p.dir * t + p.right * off, $"{p.Name} F{lane}.{k}"));
                    // Backward nodes are counted from b, so in either list the first node is where
                    // cars enter the piece and the last is where they leave it. JoinLanes relies
                    // on that.
                    var tb = p.setbackB + usable * k / segments;
                    bw.Add(AddLaneNode(b - p.dir * tb - p.right * off, $"{p.Name} B{lane}.{k}"));
                }
                for (var k = 0; k + 1 < fw.Count; k++)
                {
                    laneNodes[fw[k]].links.Add((fw[k + 1], ChangeDirection.NewDirection.Center));
                    laneNodes[bw[k]].links.Add((bw[k + 1], ChangeDirection.NewDirection.Center));
                }
                p.forward.Add(fw);
                p.backward.Add(bw);
            }
        }
    }

    int AddLaneNode(Vector2 p, string name)
    {
        laneNodes.Add(new LaneNode { position = OnGround(p, 0.1f), name = name });
        return laneNodes.Count - 1;
    }

    /// <summary>The lanes arriving at a junction along an arm, and those leaving along it.</summary>
    static (List<List<int>> incoming, List<List<int>> outgoing) LanesAt((Piece piece, bool atStart, Vector2 away) arm) =>
        arm.atStart ? (arm.piece.backward, arm.piece.forward) : (arm.piece.forward, arm.piece.backward);

    /// <summary>
    /// Sorts a turn by the angle between the two headings: within 35 degrees it counts as straight
    /// on, otherwise the sign of the cross product decides. Driving north (0, 1) and leaving east
    /// (1, 0) gives -1, a right turn. An exact reversal gives 0 and counts as left.
    /// </summary>
    public static ChangeDirection.NewDirection Manoeuvre(Vector2 headingIn, Vector2 headingOut)
    {
        var dot = Vector2.Dot(headingIn, headingOut);
        if (dot > MathF.Cos(35f * MathF.PI / 180f)) return ChangeDirection.NewDirection.Center;
        var cross = headingIn.X * headingOut.Y - headingIn.Y * headingOut.X;
        return cross < 0f ? ChangeDirection.NewDirection.Right : ChangeDirection.NewDirection.Left;
    }

    /// <summary>
    /// Pairs arriving with leaving lanes. Right turns join the outermost lanes and left turns the
    /// innermost. Straight on, surplus lanes share the last one on the narrower side: two in and
    /// one out gives (0, 0) and (1, 0). Both counts must be at least 1, which MakePieces ensures by
    /// refusing streets without lanes.
    /// </summary>
    static List<(int from, int to)> LaneMap(int nIn, int nOut, ChangeDirection.NewDirection d) => d switch
    {
        ChangeDirection.NewDirection.Right => [(nIn - 1, nOut - 1)],
        ChangeDirection.NewDirection.Left => [(0, 0)],
        _ => Enumerable.Range(0, Math.Max(nIn, nOut)).Select(i => (Math.Min(i, nIn - 1), Math.Min(i, nOut - 1))).ToList(),
    };

    void JoinLanes()
    {
        foreach (var (j, list) in arms)
        {
            if (list.Count == 1)
            {
                // dead end: cars turn round
                var (inc, outg) = LanesAt(list[0]);
                // Each lane's last node is joined to the first node of the same lane going back;
                // both sides of the join carry the same pair, which selfPaired marks.
                for (var l = 0; l < inc.Count; l++)
                    joins.Add(new Join($"{j.id} turn {l}", inc[l][^1], outg[l][0], ChangeDirection.NewDirection.Left, inc[l][^1], outg[l][0], ChangeDirection.NewDirection.Left, true));
                if (j.kind != "end") Problems.Add($"junction '{j.id}' has a single street but is not marked \"end\"");
                continue;
            }
            for (var p = 0; p < list.Count; p++)
                for (var q = p + 1; q < list.Count; q++)
                {
                    var (pIn, pOut) = LanesAt(list[p]);
                    var (qIn, qOut) = LanesAt(list[q]);
                    // An arm's direction points away from the junction, so a car arriving along it
                    // is heading the opposite way, hence the minus sign.
                    var pq = j.kind == "bend" ? ChangeDirection.NewDirection.Center : Manoeuvre(-list[p].away, list[q].away);
                    var qp = j.kind == "bend" ? ChangeDirection.NewDirection.Center : Manoeuvre(-list[q].away, list[p].away);
                    // 0.97 is the cosine of about 14 degrees; arms closer than that are reported
                    // and left unjoined.
                    if (Vector2.Dot(list[p].away, list[q].away) > 0.97f) { Problems.Add($"junction '{j.id}': two streets leave it the same way"); continue; }
                    var mapPq = LaneMap(pIn.Count, qOut.Count, pq);
                    var mapQp = LaneMap(qIn.Count, pOut.Count, qp);
                    // Both directions between two arms are straight, or one is a right turn and
                    // the other a left. Streets have as many lanes each way, so the two maps come
                    // out equally long and the clamps below merely keep the indices in range.
                    var n = Math.Max(mapPq.Count, mapQp.Count);
                    for (var k = 0; k < n; k++)
                    {
                        var a = mapPq[Math.Min(k, mapPq.Count - 1)];
                        var b = mapQp[Math.Min(k, mapQp.Count - 1)];
                        // connector on p: its exit is p's arriving lane, its enter the link q→p; on q the other way round
                        joins.Add(new Join($"{j.id} {list[p].piece.Name}/{list[q].piece.Name} {k}",
                            pIn[a.from][^1], pOut[b.to][0], qp,
                            qIn[b.from][^1], qOut[a.to][0], pq, false));
                    }
                }
        }
    }
}
