/*
 * Turns the street pieces and junction arms into what stands on and beside the roads: a graph of
 * walkable nodes, spawners, parking spots, lamps, reset points and the zones that control
 * junctions. MakeWalks has to run before MakeStreetFurniture, because it sets the ParkRight and
 * ParkLeft widths that the furniture and WalkOffset read. Both need the pieces and arms in place,
 * and the furniture step also needs the lane nodes. Nodes are referred to by their index in
 * walkNodes or laneNodes. Bad map data is added to Problems and the build carries on.
 */
using System.Numerics;

namespace Vantreo.Game;

public sealed partial class TownLayout
{
    /// <summary>
    /// The returned index is the node's identity in links, chains, crossings and spawners, so
    /// walkNodes may only be appended to; removing or reordering entries would redirect all of
    /// these.
    /// </summary>
    int AddWalkNode(Vector2 p, string name)
    {
        walkNodes.Add(new WalkNode { position = OnGround(p, R.kerbHeight), name = name });
        return walkNodes.Count - 1;
    }

    /// <summary>
    /// Links run both ways and are held once per side, so repeating a call changes nothing. A node
    /// is not linked to itself.
    /// </summary>
    void LinkWalk(int a, int b)
    {
        if (a == b) return;
        if (!walkNodes[a].links.Contains(b)) walkNodes[a].links.Add(b);
        if (!walkNodes[b].links.Contains(a)) walkNodes[b].links.Add(a);
    }

    /// <summary>
    /// Joins the pavements of two neighbouring arms round the corner between them. Where the straight line would cut
    /// across the junction (the outside of a sharp bend), the walk goes by the corner where the two pavements meet.
    /// </summary>
    void Corner(Junction j, int k, int from, Vector2 fromAway, int to, Vector2 toAway, List<(Piece piece, bool atStart, Vector2 away)> list,
        List<(Piece piece, bool atStart, Vector2 away)> all)
    {
        var a = walkNodes[from].position;
        var b = walkNodes[to].position;
        if (!list.Any(x => CrossesCarriageway(a, b, x.piece, R.laneWidth)))
        {
            // across the mouth of a street without pavements: a crossing of its own
            if (all.Any(x => !x.piece.street.pavement && CrossesCarriageway(a, b, x.piece, R.laneWidth))) Crossing(from, to);
            else LinkWalk(from, to);
            return;
        }
        // From here the straight line is known to cut across a paved arm, so the walk bends at the
        // point where the two pavement lines, extended along their arms, intersect.
        var p1 = new Vector2(a.X, a.Z);
        var p2 = new Vector2(b.X, b.Z);
        var cross = fromAway.X * toAway.Y - fromAway.Y * toAway.X;
        // Near-parallel arms have no usable intersection: dividing by a cross product close to
        // zero would throw the corner far away.
        if (MathF.Abs(cross) < 1e-3f)
        {
            LinkWalk(from, to);
            return;
        }
        var d = p2 - p1;
        // Solves p1 + fromAway * s = p2 + toAway * u for s. With arms (1,0) and (0,1), p1 (6,-4)
        // and p2 (-4,6), d is (-10,10), cross is 1 and s is -10, which puts the corner at (-4,-4),
        // on the outside of the bend. A negative s means going back past the junction.
        var s = (d.X * toAway.Y - d.Y * toAway.X) / cross;
        var corner = AddWalkNode(p1 + fromAway * s, $"{j.id} corner {k}");
        LinkWalk(from, corner);
        LinkWalk(corner, to);
    }

    /// <summary>Whether the flat line from <paramref name="a"/> to <paramref name="b"/> passes over a piece's carriageway (its lanes from junction to junction).</summary>
    public static bool CrossesCarriageway(Vector3 a, Vector3 b, Piece p, float laneWidth)
    {
        // Works in the piece's own frame, X across and Y along, with the origin halfway between
        // its junctions. Height is ignored. The half width is lanes * laneWidth because lanes
        // counts one direction only.
        var centre = new Vector2((p.a.x + p.b.x) * 0.5f, (p.a.z + p.b.z) * 0.5f);
        Vector2 Local(Vector3 v)
        {
            var q = new Vector2(v.X, v.Z) - centre;
            return new Vector2(Vector2.Dot(q, p.right), Vector2.Dot(q, p.dir));
        }
        return SegmentHitsRect(Local(a), Local(b), p.street.lanes * laneWidth, p.length * 0.5f);
    }

    /// <summary>
    /// Clips the segment against one pair of edges at a time, keeping t0..t1 as the part still
    /// inside. From (-10,0) to (10,0) with hx 7, the X pass leaves 0.15..0.85, so it hits. Merely
    /// touching an edge does not count.
    /// </summary>
    static bool SegmentHitsRect(Vector2 a, Vector2 b, float hx, float hz)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? a.X : a.Y;
            var v = axis == 0 ? d.X : d.Y;
            var h = axis == 0 ? hx : hz;
            // A segment parallel to this pair of edges can't be divided by v: it is either outside
            // for its whole length or not limited by this axis.
            if (MathF.Abs(v) < 1e-6f) { if (MathF.Abs(o) >= h) return false; continue; }
            var ta = (-h - o) / v;
            var tb = (h - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 >= t1) return false;
        }
        return true;
    }

    /// <summary>A walkway link across a carriageway: a zebra crossing is painted along it.</summary>
    void Crossing(int a, int b)
    {
        LinkWalk(a, b);
        // The smaller index goes first, so a crossing is the same pair whichever end it was made
        // from.
        walkCrossings.Add((Math.Min(a, b), Math.Max(a, b)));
    }

    static bool Parks(Street s, string side) => s.parking == "both" || s.parking == side;

    /// <summary>
    /// Distance from the centre line to the middle of the pavement, without a sign; callers negate
    /// it for the left. It is only right once MakeWalks has set the parking widths.
    /// </summary>
    float WalkOffset(Piece p, bool right) => p.street.lanes * R.laneWidth + (right ? p.ParkRight : p.ParkLeft) + R.pavementWidth * 0.5f;

    void MakeWalks()
    {
        foreach (var p in pieces)
        {
            // Set before the pavement check, since streets without pavements can still have
            // parking, and MakeStreetFurniture reads these widths for them too.
            p.ParkRight = Parks(p.street, "right") ? R.parkingWidth : 0f;
            p.ParkLeft = Parks(p.street, "left") ? R.parkingWidth : 0f;
            if (!p.street.pavement) continue;
            var a = new Vector2(p.a.x, p.a.z);
            // The walk reaches 1 m past the setback at both ends, closer to the junction.
            var ta = p.setbackA - 1f;
            var tb = p.length - p.setbackB + 1f;
            // Rounding up keeps the gaps no longer than the spacing, which is itself at least 5 m.
            // A 100 m piece with 10 m setbacks has 82 m of walk; at a spacing of 20 that gives 5
            // gaps of 16.4 m and 6 nodes a side.
            var segs = Math.Max(1, (int)MathF.Ceiling((tb - ta) / MathF.Max(R.pedestrianSpacing, 5f)));
            foreach (var right in new[] { true, false })
            {
                var off = WalkOffset(p, right) * (right ? 1f : -1f);
                // Both chains run from end A to end B, whichever side they are on. LeftEnd and
                // RightEnd depend on this to find the node nearest a junction.
                var chain = right ? p.walkRight : p.walkLeft;
                for (var k = 0; k <= segs; k++)
                    chain.Add(AddWalkNode(a + p.dir * (ta + (tb - ta) * k / segs) + p.right * off, $"{p.Name} {(right ? "R" : "L")}{k}"));
                for (var k = 0; k + 1 < chain.Count; k++) LinkWalk(chain[k], chain[k + 1]);
            }
        }
        foreach (var (j, all) in arms)
        {
            var list = all.Where(x => x.piece.street.pavement)
                .OrderBy(x => MathF.Atan2(x.away.Y, x.away.X)).ToList();
            if (list.Count == 0) continue;
            // the pavement on the left of one arm (looking out of the junction) meets the right of the next arm anticlockwise
            int LeftEnd((Piece piece, bool atStart, Vector2 away) x) => x.atStart ? x.piece.walkLeft[0] : x.piece.walkRight[^1];
            // Looking out from end B means looking against the piece's direction, so its left and
            // right swap there.
            int RightEnd((Piece piece, bool atStart, Vector2 away) x) => x.atStart ? x.piece.walkRight[0] : x.piece.walkLeft[^1];
            // With a single paved arm there is no neighbour to go round to, so its two pavements
            // are joined across the street.
            if (list.Count == 1) { Crossing(LeftEnd(list[0]), RightEnd(list[0])); continue; }
            for (var k = 0; k < list.Count; k++)
            {
                var next = list[(k + 1) % list.Count];
                if (list.Count == 2 && k == 1 && ReferenceEquals(list[0].piece, list[1].piece)) break;
                Corner(j, k, LeftEnd(list[k]), list[k].away, RightEnd(next), next.away, list, all);
                // Zebras across the arms appear only where three or more paved arms meet; together
                // with the corners they close a ring round the junction.
                if (list.Count >= 3) Crossing(LeftEnd(list[k]), RightEnd(list[k]));
            }
        }
        foreach (var w in R.walkways)
        {
            var ids = new List<int>();
            for (var i = 0; i < w.points.Count; i++)
            {
                var pt = w.points[i];
                if (pt.Length < 2) { Problems.Add($"walkway '{w.id}' point {i} needs x and z"); continue; }
                ids.Add(AddWalkNode(new Vector2(pt[0], pt[1]), $"{w.id} {i}"));
            }
            var pavementCount = walkNodes.Count - ids.Count;
            for (var i = 0; i + 1 < ids.Count; i++) LinkWalk(ids[i], ids[i + 1]);
            if (ids.Count > 0)
            {
                walkNodes[ids[0]].deliberateDeadEnd = w.deadEndStart;
                walkNodes[ids[^1]].deliberateDeadEnd = w.deadEndFinish;
            }
            foreach (var ji in w.joins)
            {
                if (ji < 0 || ji >= ids.Count) { Problems.Add($"walkway '{w.id}' joins a missing point {ji}"); continue; }
                var me = walkNodes[ids[ji]].position;
                var best = -1;
                var bestD = float.MaxValue;
                for (var n = 0; n < walkNodes.Count; n++)
                {
                    // The walkway's own nodes are left out, or the point would find itself at
                    // distance zero. Nodes of walkways built earlier do count as targets.
                    if (ids.Contains(n)) continue;
                    var d = Vector3.DistanceSquared(walkNodes[n].position, me);
                    if (d < bestD) { bestD = d; best = n; }
                }
                // Distances are squared: a node 50 m off gives 2500 and is joined, one 61 m off
                // gives 3721, above 3600, and is reported.
                if (best < 0 || bestD > 60f * 60f) Problems.Add($"walkway '{w.id}' point {ji} has no pavement within 60 m to join");
                else LinkWalk(ids[ji], best);
            }
        }
        // Runs last so that corners and walkway points are counted too. The minimum of 1 keeps the
        // loop moving when the setting is zero or negative.
        var every = Math.Max(1, R.pedestrianSpawnerEvery);
        for (var n = 0; n < walkNodes.Count; n += every)
            pedestrianSpawners.Add(new Spawner($"Pedestrian spawner {pedestrianSpawners.Count}", new Pose(walkNodes[n].position, 0f), n));
    }

    void MakeStreetFurniture()
    {
        var routeSet = new HashSet<(int, int)>();
        void Route(Vector2 p)
        {
            // Points are rounded to a half-metre grid and the first in each cell wins, so ends
            // shared by pieces and junction centres don't give doubles: (10.1, 4.0) and (10.2,
            // 4.1) both become (20, 8).
            if (routeSet.Add(((int)MathF.Round(p.X * 2f), (int)MathF.Round(p.Y * 2f)))) routeNodes.Add(OnGround(p, 0.1f));
        }
        foreach (var p in pieces)
        {
            var a = new Vector2(p.a.x, p.a.z);
            var yawF = Pose.YawOf(p.dir);
            var yawB = Pose.YawOf(-p.dir);
            var segs = Math.Max(1, (int)MathF.Ceiling(p.length / MathF.Min(R.routeSpacing, 20f)));
            for (var k = 0; k <= segs; k++) Route(a + p.dir * (p.length * k / segs));

            var lane0 = p.street.lanes * R.laneWidth;
            if (p.street.parking != "none")
            {
                var spacing = MathF.Max(p.street.parkingEvery, 6f);
                for (var t = p.setbackA + 6f; t <= p.length - p.setbackB - 6f; t += spacing)
                {
                    if (p.ParkRight > 0f) parkingSpots.Add(new Pose(OnGround(a + p.dir * t + p.right * (lane0 + R.parkingWidth * 0.5f)), yawF));
                    // Left-hand spots sit half a spacing further on than the right-hand ones and
                    // face the other way, with the traffic on that side.
                    if (p.ParkLeft > 0f) parkingSpots.Add(new Pose(OnGround(a + p.dir * (t + spacing * 0.5f) - p.right * (lane0 + R.parkingWidth * 0.5f)), yawB));
                }
            }
            if (p.street.pavement && p.street.lampEvery > 0f)
            {
                var side = 0;
                // Lamps alternate sides, starting on the right, half a metre in from the
                // pavement's outer edge. The check that lampEvery is above zero is also what lets
                // this loop end.
                for (var t = p.setbackA + 4f; t <= p.length - p.setbackB - 2f; t += p.street.lampEvery, side++)
                {
                    var right = side % 2 == 0;
                    var off = (lane0 + (right ? p.ParkRight : p.ParkLeft) + R.pavementWidth - 0.5f) * (right ? 1f : -1f);
                    var pos = a + p.dir * t + p.right * off;
                    lamps.Add(new Lamp($"Street lamp {lamps.Count}", new Pose(OnGround(pos, R.kerbHeight), right ? yawF - 90f : yawF + 90f), 6f));
                    // The lamp has just been added, so Count - 1 gives the collider the same name
                    // as its lamp.
                    colliders.Add(new StaticBox($"Street lamp {lamps.Count - 1}", OnGround(pos, 3f), new Vector3(0.25f, 6f, 0.25f), 0f, "metal"));
                }
            }
            for (var l = 0; l < p.street.lanes; l++)
            {
                var fw = p.forward[l];
                // Converts a distance into a number of lane nodes: 50 m between resets with nodes
                // 10 m apart takes nodes 1, 6, 11 and so on. The first and last nodes of a lane
                // are never used.
                var step = Math.Max(1, (int)MathF.Round(R.resetSpacing / MathF.Max(R.nodeSpacing, 1f)));
                for (var k = 1; k + 1 < fw.Count; k += step) resetPoints.Add(new Pose(laneNodes[fw[k]].position, yawF));
            }
            if (p.street.spawnerEvery > 0f)
            {
                // every spawnerEvery metres along the whole street, alternating the direction of travel
                var every = p.street.spawnerEvery;
                // Positions are counted from the start of the street, not of the piece, so the
                // rhythm carries over from piece to piece. With every 100 and startAt 120, first
                // is 1 and s is 150, 30 m into this piece; being number 1, an odd one, it runs
                // backward.
                var first = MathF.Ceiling((p.startAt - every * 0.5f) / every);
                for (var s = every * 0.5f + first * every; s < p.startAt + p.length; s += every)
                {
                    var t = s - p.startAt;
                    if (t < p.setbackA || t > p.length - p.setbackB) continue;
                    var backward = (int)MathF.Round((s - every * 0.5f) / every) % 2 == 1;
                    var lane = (backward ? p.backward : p.forward)[0];
                    // Backward lanes list their nodes from B to A, so the fraction is measured
                    // from B. For a 100 m piece with 10 m setbacks, t 30 gives 60 / 80 = 0.75,
                    // which is node 6 of 0 to 8.
                    var frac = backward ? (p.length - t - p.setbackB) / MathF.Max(p.length - p.setbackA - p.setbackB, 1f) : (t - p.setbackA) / MathF.Max(p.length - p.setbackA - p.setbackB, 1f);
                    // Stops at the second-last node because the spawner also takes lane[k + 1] as
                    // its target. A lane needs at least two nodes, or Clamp throws.
                    var k = Math.Clamp((int)MathF.Round((lane.Count - 1) * frac), 0, lane.Count - 2);
                    trafficSpawners.Add(new Spawner($"Traffic spawner {trafficSpawners.Count} ({p.Name})", new Pose(laneNodes[lane[k]].position, backward ? yawB : yawF), lane[k + 1]));
                }
            }
        }
        foreach (var j in R.junctions) Route(new Vector2(j.x, j.z));

        foreach (var (j, list) in arms)
        {
            if (j.kind == "none" && list.Count >= 3) MakeYieldZones(j, list);
            if (j.kind != "stop" && j.kind != "lights") continue;
            if (list.Count < 3) Problems.Add($"junction '{j.id}' is a {j.kind} junction with fewer than three streets");
            foreach (var arm in list)
            {
                var (inc, _) = LanesAt(arm);
                var heading = -arm.away;
                var end = laneNodes[inc[0][^1]].position;
                var lanesWidth = arm.piece.street.lanes * R.laneWidth;
                // The zone is 6 m long, so moving its centre 3 m back up the arm puts its front
                // edge at the lane's last node. The sideways shift goes from the middle of lane 0
                // to the middle of all incoming lanes: 1.75 m for two lanes of 3.5 m.
                var centre = end + new Vector3(arm.away.X, 0f, arm.away.Y) * 3f + new Vector3(Perp(heading).X, 0, Perp(heading).Y) * (lanesWidth * 0.5f - R.laneWidth * 0.5f);
                var pose = new Pose(centre, Pose.YawOf(heading));
                var zoneSize = new Vector3(lanesWidth, 3f, 6f);
                if (j.kind == "stop")
                {
                    var dirs = new List<(ChangeDirection.NewDirection, List<Pose>)>();
                    // Each manoeuvre gets its own list of rays to check. At a four-way junction
                    // with square corners, straight on has two, a left turn three and a right turn
                    // one.
                    foreach (var affected in new[] { ChangeDirection.NewDirection.Center, ChangeDirection.NewDirection.Left, ChangeDirection.NewDirection.Right })
                    {
                        var rays = new List<Pose>();
                        foreach (var other in list)
                        {
                            // atStart is compared as well as the piece, since the two ends of a
                            // piece are separate arms.
                            if (ReferenceEquals(other.piece, arm.piece) && other.atStart == arm.atStart) continue;
                            var side = Manoeuvre(heading, other.away);
                            // cars from the left cross every manoeuvre; from the right they cross straight-on and left turns; oncoming cars only left turns
                            var conflict = side switch
                            {
                                ChangeDirection.NewDirection.Left => true,
                                ChangeDirection.NewDirection.Right => affected != ChangeDirection.NewDirection.Right,
                                _ => affected == ChangeDirection.NewDirection.Left,
                            };
                            if (!conflict) continue;
                            var (oin, _) = LanesAt(other);
                            var o = laneNodes[oin[0][^1]].position;
                            // The ray starts where the other arm's incoming lane ends, half a
                            // metre up, and looks out along that arm towards the cars approaching.
                            rays.Add(new Pose(o + Vector3.UnitY * 0.5f, Pose.YawOf(other.away)));
                        }
                        dirs.Add((affected, rays));
                    }
                    stopZones.Add(new StopZone($"Stop sign {j.id} {arm.piece.Name}", j, pose, zoneSize, dirs));
                }
                else
                {
                    var kerb = end + new Vector3(Perp(heading).X, 0, Perp(heading).Y) * (lanesWidth + R.parkingWidth * 0.5f + 1f);
                    var facing = Pose.YawOf(arm.away);
                    // The light is placed at the nearest quarter turn even when the street is
                    // off-axis; the deviation is only reported. The next step brings the angle
                    // into 0 to 360, so -90 becomes 270.
                    var snapped = MathF.Round(facing / 90f) * 90f;
                    if (MathF.Abs(facing - snapped) > 0.01f) Problems.Add($"traffic light at '{j.id}' on '{arm.piece.Name}' faces {facing:0.##}°, not a multiple of 90");
                    snapped = ((snapped % 360f) + 360f) % 360f;
                    // The last argument depends on the arm's axis alone, so opposite arms share a
                    // value and arms at right angles to them get the other.
                    trafficLights.Add(new TrafficLight($"Traffic light {j.id} {arm.piece.Name}", j, new Pose(OnGround(new Vector2(kerb.X, kerb.Z), R.kerbHeight), snapped), pose, zoneSize, MathF.Abs(arm.away.X) > 0.5f ? 1 : 0));
                    colliders.Add(new StaticBox($"Traffic light {j.id} {arm.piece.Name}", OnGround(new Vector2(kerb.X, kerb.Z), 2.5f), new Vector3(0.3f, 5f, 0.3f), 0f, "metal"));
                }
            }
        }
    }

    /// <summary>
    /// Give-way zones on every arm of a plain junction: a car turning left waits for oncoming traffic (at the stem of a
    /// T, for traffic from both sides); right turns and straight-on cars go.
    /// </summary>
    void MakeYieldZones(Junction j, List<(Piece piece, bool atStart, Vector2 away)> list)
    {
        foreach (var arm in list)
        {
            var (inc, _) = LanesAt(arm);
            var heading = -arm.away;
            var end = laneNodes[inc[0][^1]].position;
            var lanesWidth = arm.piece.street.lanes * R.laneWidth;
            var centre = end + new Vector3(arm.away.X, 0f, arm.away.Y) * 3f + new Vector3(Perp(heading).X, 0, Perp(heading).Y) * (lanesWidth * 0.5f - R.laneWidth * 0.5f);
            var others = list.Where(o => !(ReferenceEquals(o.piece, arm.piece) && o.atStart == arm.atStart)).ToList();
            var oncoming = others.Where(o => Manoeuvre(heading, o.away) == ChangeDirection.NewDirection.Center).ToList();
            // Without an oncoming arm, as at the stem of a T, every other arm is watched, and
            // going straight on must then give way as well. Both entries share the same list of
            // rays. Right turns get no entry.
            var watch = oncoming.Count > 0 ? oncoming : others;
            var rays = new List<Pose>();
            foreach (var other in watch)
            {
                var (oin, _) = LanesAt(other);
                rays.Add(new Pose(laneNodes[oin[0][^1]].position + Vector3.UnitY * 0.5f, Pose.YawOf(other.away)));
            }
            var dirs = new List<(ChangeDirection.NewDirection, List<Pose>)> { (ChangeDirection.NewDirection.Left, rays) };
            if (oncoming.Count == 0) dirs.Add((ChangeDirection.NewDirection.Center, rays));
            yieldZones.Add(new StopZone($"Give way {j.id} {arm.piece.Name}", j, new Pose(centre, Pose.YawOf(heading)), new Vector3(lanesWidth, 3f, 6f), dirs));
        }
    }

    /// <summary>Resolves a point: world coordinates or a place on a street. Unknown streets are reported and give the origin.</summary>
    public Pose Resolve(TownPoint p, string what)
    {
        if (p.street == null)
        {
            if (p.x is not { } x || p.z is not { } z) { Problems.Add($"{what}: point has neither x/z nor a street"); return default; }
            // Unless the point is absolute, its y is a height above the ground at that spot.
            var y = p.absolute ? p.y : Ground(x, z) + p.y;
            return new Pose(new Vector3(x, y, z), p.yaw);
        }
        if (!streets.ContainsKey(p.street)) { Problems.Add($"{what}: street '{p.street}' does not exist"); return default; }
        var mine = pieces.Where(q => q.street.id == p.street).ToList();
        if (mine.Count == 0) { Problems.Add($"{what}: street '{p.street}' has no pieces"); return default; }
        // Takes the last piece starting at or before the distance, so pieces must be in order of
        // startAt. With pieces at 0 and 120, 150 m falls 30 m into the second. A distance before
        // the first piece uses that piece.
        var piece = mine.LastOrDefault(q => q.startAt <= p.at) ?? mine[0];
        var t = Math.Clamp(p.at - piece.startAt, 0f, piece.length);
        // Half a metre of overshoot is tolerated silently. Beyond that it is reported, but the
        // point still lands at the end of the street.
        if (p.at > mine[^1].startAt + mine[^1].length + 0.5f) Problems.Add($"{what}: {p.at} m is beyond the end of '{p.street}'");
        var centre = new Vector2(piece.a.x, piece.a.z) + piece.dir * t;
        var lanes = piece.street.lanes * R.laneWidth;
        // Offsets are positive to the right of the piece's direction, and the flag turns the pose
        // round for the left side. A missing or unknown side means the middle of the first lane on
        // the right.
        var (off, back) = p.side switch
        {
            "left" => (-R.laneWidth * 0.5f, true),
            "centre" => (0f, false),
            "kerbRight" => (lanes + R.parkingWidth * 0.5f, false),
            "kerbLeft" => (-(lanes + R.parkingWidth * 0.5f), true),
            "pavementRight" => (WalkOffset(piece, true), false),
            "pavementLeft" => (-WalkOffset(piece, false), true),
            _ => (R.laneWidth * 0.5f, false),
        };
        // p.offset moves the point to the piece's right whichever side was chosen, so on the left
        // side a positive value brings it towards the centre line.
        var pos = centre + piece.right * (off + p.offset);
        var yaw = Pose.YawOf(back ? -piece.dir : piece.dir) + p.yaw;
        return new Pose(OnGround(pos, p.y), yaw);
    }
}
