/*
 * Turns the authored blocks, places, jobs, races, props and ambient entries into positioned
 * buildings, colliders, trees, poses and tracks. Places and props record the ground they take in
 * placeAreas, and block buildings are tested against it, so ResolvePlaces and ResolveProps must
 * run before MakeBuildings. LinkPlacesToWalks needs both the resolved places and the finished
 * pavement nodes. Bad entries checked here are reported in Problems and then skipped or given a
 * default, so one bad entry does not stop the rest.
 */
using System.Numerics;

namespace Vantreo.Game;

public sealed partial class TownLayout
{
    /// <summary>
    /// The centre is the middle of the box in all three axes, not a point on the ground, and yaw is
    /// in degrees.
    /// </summary>
    public sealed record Building(string name, Vector3 centre, Vector3 size, float yaw, string wall, string roof, string style, bool litAtNight);

    public readonly List<Building> buildings = new();
    public readonly List<StaticBox> piers = new();
    public readonly List<(string kind, Pose pose, Vector3 size)> props = new();
    /// <summary>Ground taken by places (zones, their buildings and points): block buildings keep off it.</summary>
    readonly List<(float minX, float minZ, float maxX, float maxZ)> placeAreas = new();

    /// <summary>
    /// Takes a centre and full sizes and ignores rotation. The comparisons are strict, so touching
    /// is allowed: a building spanning x 6 to 14 does not hit an area that starts at 14.
    /// </summary>
    bool OnPlace(float cx, float cz, float sx, float sz) =>
        placeAreas.Any(a => cx + sx / 2 > a.minX && cx - sx / 2 < a.maxX && cz + sz / 2 > a.minZ && cz - sz / 2 < a.maxZ);

    /// <summary>
    /// Records the level rectangle around the points, widened by the margin on all sides; height is
    /// ignored. An empty list is dropped because Min and Max would throw on it.
    /// </summary>
    void AddPlaceArea(IEnumerable<Vector3> corners, float margin)
    {
        var list = corners.ToList();
        if (list.Count == 0) return;
        placeAreas.Add((list.Min(static c => c.X) - margin, list.Min(static c => c.Z) - margin, list.Max(static c => c.X) + margin, list.Max(static c => c.Z) + margin));
    }

    void MakeBuildings()
    {
        var gap = MathF.Max(data.blocks.setback, 0f);
        foreach (var b in data.blocks.blocks)
        {
            if (b.maxX - b.minX < 6f || b.maxZ - b.minZ < 6f) { Problems.Add($"block '{b.id}' is smaller than 6 × 6 m"); continue; }
            // One generator per block, seeded from the data or the id, makes the block come out
            // the same on each run. The order of draws matters: adding or removing one changes
            // whatever is drawn after it in the block.
            var rnd = new Random(b.seed != 0 ? b.seed : StableHash(b.id));
            if (b.style == "park")
            {
                // One tree per 250 square metres, kept 3 m inside the edges: a park of 100 × 50 m
                // gets 20.
                var n = (int)((b.maxX - b.minX) * (b.maxZ - b.minZ) / 250f);
                for (var i = 0; i < n; i++)
                    trees.Add(new Pose(OnGround(new Vector2(Lerp(b.minX + 3, b.maxX - 3, rnd.NextSingle()), Lerp(b.minZ + 3, b.maxZ - 3, rnd.NextSingle()))), rnd.Next(360)));
                continue;
            }
            var w = b.maxX - b.minX - 2 * gap;
            var d = b.maxZ - b.minZ - 2 * gap;
            // Lots are laid along the longer side, so the code below works in "along" and "across"
            // distances and turns them into x and z only at the end.
            var alongX = w >= d;
            var len = alongX ? w : d;
            var depth = alongX ? d : w;
            // A block more than 44 m deep gets two rows back to back, so 60 m gives two lots of 30
            // m.
            var rows = depth > 44f ? 2 : 1;
            var lotDepth = depth / rows;
            // The smallest lot width and the random extra on top of it, in metres: a residential
            // lot is 12 to 20 m wide.
            var (minLot, spread) = b.style switch { "residential" => (12f, 8f), "industrial" => (18f, 26f), "harbour" => (14f, 18f), _ => (12f, 16f) };
            for (var row = 0; row < rows; row++)
            {
                var pos = 0f;
                while (pos < len - 4f)
                {
                    var lot = MathF.Min(len - pos, minLot + rnd.NextSingle() * spread);
                    // A remainder too narrow for a lot of its own is added to this one. With a 12
                    // m minimum the limit is 8.4 m, so a 14 m lot with 6 m left after it becomes
                    // 20 m.
                    if (len - pos - lot < minLot * 0.7f) lot = len - pos;
                    // The exponent favours low buildings: a draw of 0.5 becomes about 0.38, which
                    // between 6 and 20 m gives 11.3 m instead of 13 m.
                    var h = Lerp(b.minHeight, b.maxHeight, MathF.Pow(rnd.NextSingle(), 1.4f));
                    var inset = b.style == "residential" ? 3f + rnd.NextSingle() * 2f : 0.5f + rnd.NextSingle() * 1.5f;
                    // buildings stand at the street edge of their lot; what is left behind is yard or courtyard
                    var maxDepth = b.style switch { "residential" => 9f + rnd.NextSingle() * 5f, "downtown" => 16f + rnd.NextSingle() * 16f, "industrial" => 18f + rnd.NextSingle() * 24f, _ => lotDepth };
                    // With two rows only 1 m is kept free at the shared rear line, while a single
                    // row keeps the inset at both edges. A 30 m lot with a 4 m inset allows 25 m,
                    // which maxDepth may then cut.
                    var bd = MathF.Min(lotDepth - inset - (rows == 2 ? 1f : inset), maxDepth);
                    var bw = lot - (b.style == "residential" ? 3f + rnd.NextSingle() * 2f : 1.2f);
                    // The second row is mirrored from the far edge so that both rows face
                    // outwards. With a depth of 60, an inset of 4 and a building 12 deep, the
                    // centres lie at 10 and 50.
                    var across = row == 0 ? inset + bd * 0.5f : depth - inset - bd * 0.5f;
                    var c1 = pos + lot * 0.5f;
                    var cx = alongX ? b.minX + gap + c1 : b.minX + gap + across;
                    var cz = alongX ? b.minZ + gap + across : b.minZ + gap + c1;
                    var sx = alongX ? bw : bd;
                    var sz = alongX ? bd : bw;
                    // A rejected lot stays empty but still uses up its width. It also skips the
                    // draws below, so moving a place can change later buildings of the same block.
                    if (sx > 3f && sz > 3f && !OnPlace(cx, cz, sx, sz))
                    {
                        // The lowest of two opposite corners and the centre is used, so that the
                        // box does not float at those points on a slope.
                        var ground = MathF.Min(MathF.Min(Ground(cx - sx / 2, cz - sz / 2), Ground(cx + sx / 2, cz + sz / 2)), Ground(cx, cz));
                        var name = $"{b.id} building {buildings.Count}";
                        var wall = $"wall_{b.style}_{rnd.Next(5)}";
                        var roof = $"roof_{b.style}_{rnd.Next(2)}";
                        // The box is sunk 1 m into the ground, yet its top stays at height h. For
                        // h = 10 the centre is 4.5 m above the ground and the size 11 m, reaching
                        // from -1 to 10.
                        var centre = new Vector3(cx, ground + h * 0.5f - 0.5f, cz);
                        var size = new Vector3(sx, h + 1f, sz);
                        // Industrial buildings are lit with a chance of one in three; other styles
                        // are lit without using a draw.
                        buildings.Add(new Building(name, centre, size, 0f, wall, roof, b.style, b.style != "industrial" || rnd.Next(3) == 0));
                        colliders.Add(new StaticBox(name, centre, size, 0f, wall));
                        if (b.style == "residential" && lotDepth - inset - bd > 8f)
                        {
                            // a tree in the back garden
                            var back = row == 0 ? inset + bd + 4f : depth - inset - bd - 4f;
                            var tx = alongX ? cx + (rnd.NextSingle() - 0.5f) * bw * 0.6f : b.minX + gap + back;
                            var tz = alongX ? b.minZ + gap + back : cz + (rnd.NextSingle() - 0.5f) * bw * 0.6f;
                            trees.Add(new Pose(OnGround(new Vector2(tx, tz)), rnd.Next(360)));
                        }
                    }
                    pos += lot;
                }
            }
            if (b.style == "residential" && depth > 60f)
            {
                // the shared gardens between the two rows of houses
                var n = (int)(len * (depth - 40f) / 900f);
                for (var i = 0; i < n; i++)
                {
                    var u = 4f + rnd.NextSingle() * (len - 8f);
                    var v = 22f + rnd.NextSingle() * (depth - 44f);
                    var p = alongX ? new Vector2(b.minX + gap + u, b.minZ + gap + v) : new Vector2(b.minX + gap + v, b.minZ + gap + u);
                    trees.Add(new Pose(OnGround(p), rnd.Next(360)));
                }
            }
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// string.GetHashCode differs between runs in .NET, so it cannot seed a repeatable layout. This
    /// sum depends only on the characters, and overflow simply wraps: "a" gives 17 * 31 + 97 = 624.
    /// </summary>
    static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }

    /// <summary>
    /// Resolves each place's points to world poses, adds its own building with collision, and
    /// reserves the ground for all of it. Sizes without exactly three numbers fall back to
    /// defaults.
    /// </summary>
    void ResolvePlaces()
    {
        foreach (var p in data.places.places)
        {
            var what = $"place '{p.id}'";
            var zone = Resolve(p.zone.at, what + " zone");
            var size = p.zone.size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : new Vector3(8, 4, 8);
            // A point with neither x nor street counts as not authored: the marker then floats 4 m
            // above the zone, and the icon sits on the zone itself.
            var marker = p.marker.x == null && p.marker.street == null ? zone with { position = zone.position + new Vector3(0, 4, 0) } : Resolve(p.marker, what + " marker");
            var icon = p.icon.x == null && p.icon.street == null ? zone : Resolve(p.icon, what + " icon");
            var pts = p.points.ToDictionary(kv => kv.Key, kv => Resolve(kv.Value, $"{what} point '{kv.Key}'"));
            var lists = p.pointLists.ToDictionary(kv => kv.Key, kv => kv.Value.Select((x, i) => Resolve(x, $"{what} {kv.Key} {i}")).ToList());
            var inside = p.interiors.Select((z, i) => (Resolve(z.at, $"{what} interior {i}"), z.size is { Length: 3 } q ? new Vector3(q[0], q[1], q[2]) : new Vector3(6, 3, 6))).ToList();
            var doors = p.doors.Select(d => (d, Resolve(d.at, $"{what} door '{d.id}'"))).ToList();
            places.Add(new PlaceLayout(p, zone, size, marker, icon, pts, lists, inside, doors));
            // The reserved ground covers the zone, the named points and lists, and the building.
            // Marker, icon, interiors and doors do not widen it.
            var area = new List<Vector3> { zone.position - size * 0.5f, zone.position + size * 0.5f };
            area.AddRange(pts.Values.Select(static v => v.position));
            area.AddRange(lists.Values.SelectMany(static l => l).Select(static v => v.position));
            if (p.building is { Length: 3 } bsz)
            {
                // the place's own building stands ahead of its zone (along the zone's yaw)
                var yawRad = zone.yaw * MathF.PI / 180f;
                var fwd = new Vector2(MathF.Sin(yawRad), MathF.Cos(yawRad));
                // Half the zone, the forecourt and half the building add up: a zone 8 deep, a
                // forecourt of 5 and a building 10 deep put the centre 14 m ahead.
                var c = zone.Flat + fwd * (size.Z * 0.5f + p.forecourt + bsz[1] * 0.5f);
                var centre = new Vector3(c.X, Ground(c.X, c.Y) + bsz[2] * 0.5f, c.Y);
                // The data lists width, depth, height, while the box wants width, height, depth.
                var bsize = new Vector3(bsz[0], bsz[2], bsz[1]);
                var name = $"{p.id} building";
                buildings.Add(new Building(name, centre, bsize, zone.yaw, $"wall_{p.kind}", "roof_place", "place", true));
                if (p.kind == "house") AddWalls(name, centre, bsize, zone.yaw);
                else colliders.Add(new StaticBox(name, centre, bsize, zone.yaw, $"wall_{p.kind}"));
                // The half diagonal of a rectangle is at most 0.71 of its longer side, so 0.75
                // covers the building at any yaw.
                var r = MathF.Max(bsz[0], bsz[1]) * 0.75f;
                area.Add(centre + new Vector3(r, 0, r));
                area.Add(centre - new Vector3(r, 0, r));
            }
            AddPlaceArea(area, 3f);
        }
    }

    /// <summary>A house's collision: four walls with a doorway in the front one, so the avatar can walk in.</summary>
    void AddWalls(string name, Vector3 centre, Vector3 size, float yaw)
    {
        var rad = yaw * MathF.PI / 180f;
        // Forward points away from the zone, so the front wall with the doorway is the one on the
        // negative side, facing the zone. At yaw 0 forward is +Z and right is +X.
        var fwd = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        const float t = 0.3f, doorway = 1.8f;
        var hw = size.X * 0.5f;
        var hd = size.Z * 0.5f;
        // Walls are moved in by half their thickness so their outer faces match the building's
        // box.
        colliders.Add(new StaticBox(name + " back wall", centre + fwd * (hd - t / 2), new Vector3(size.X, size.Y, t), yaw, "wall_house"));
        colliders.Add(new StaticBox(name + " left wall", centre - right * (hw - t / 2), new Vector3(t, size.Y, size.Z), yaw, "wall_house"));
        colliders.Add(new StaticBox(name + " right wall", centre + right * (hw - t / 2), new Vector3(t, size.Y, size.Z), yaw, "wall_house"));
        // The front wall is split around a 1.8 m gap: a 10 m wide house gets two pieces of 4.1 m.
        // The gap is open over the full height.
        var part = (size.X - doorway) * 0.5f;
        colliders.Add(new StaticBox(name + " front wall left", centre - fwd * (hd - t / 2) - right * (doorway / 2 + part / 2), new Vector3(part, size.Y, t), yaw, "wall_house"));
        colliders.Add(new StaticBox(name + " front wall right", centre - fwd * (hd - t / 2) + right * (doorway / 2 + part / 2), new Vector3(part, size.Y, t), yaw, "wall_house"));
    }

    /// <summary>A footpath from each place's zone to the nearest pavement node: the place is where that path ends.</summary>
    void LinkPlacesToWalks()
    {
        // Counted before the loop adds nodes, so a place joins a pavement node and not another
        // place's path.
        var pavement = walkNodes.Count;
        foreach (var p in places)
        {
            if (pavement == 0) { Problems.Add($"place '{p.place.id}' has no walkway to join"); continue; }
            var me = p.zone.position;
            var best = Enumerable.Range(0, pavement).MinBy(i => Vector3.DistanceSquared(walkNodes[i].position, me));
            if (Vector3.Distance(walkNodes[best].position, me) > 80f) { Problems.Add($"place '{p.place.id}' is more than 80 m from any pavement"); continue; }
            var n = AddWalkNode(p.zone.Flat, $"{p.place.id} path");
            walkNodes[n].deliberateDeadEnd = true; // the path ends at the place's door
            LinkWalk(n, best);
        }
    }

    void ResolveActivities()
    {
        foreach (var j in data.jobs.jobs)
        {
            var what = $"job '{j.id}'";
            // Tutorial routes come last, so a route's index tells its kind: two normal routes and
            // one tutorial route give the flags false, false, true.
            var all = j.routes.Concat(j.tutorialRoutes).ToList();
            jobs.Add(new JobLayout(j, Resolve(j.trigger, what + " trigger"), Resolve(j.spawn, what + " spawn"),
                all.Select((r, i) => r.Select((c, k) => Resolve(c, $"{what} route {i} checkpoint {k}")).ToList()).ToList(),
                all.Select((_, i) => i >= j.routes.Count).ToList()));
        }
        foreach (var r in data.races.races) races.Add(ResolveRace(r));
    }

    /// <summary>
    /// Measures the track, then places its checkpoints, start grid, finish spots and guide points
    /// by distance in metres from the first track point.
    /// </summary>
    RaceLayout ResolveRace(Race r)
    {
        var what = $"race '{r.id}'";
        var track = r.track.Where(p => p.Length >= 2).Select(p => OnGround(new Vector2(p[0], p[1]), 0.1f)).ToList();
        // The problem is reported, but a 1 m track is used so the steps below have a segment to
        // work on.
        if (track.Count < 2) { Problems.Add($"{what} has fewer than two track points"); track = [Vector3.Zero, Vector3.UnitZ]; }
        // Closes the loop when the authored points leave it open by more than 1 m, so the length
        // includes the last stretch.
        if (r.closed && Vector3.Distance(track[0], track[^1]) > 1f) track.Add(track[0]);
        // cum[i] is the level distance from the start to track point i, with height differences
        // left out.
        var cum = new List<float> { 0f };
        for (var i = 1; i < track.Count; i++) cum.Add(cum[^1] + Vector2.Distance(Flat(track[i - 1]), Flat(track[i])));
        var length = cum[^1];

        (Vector3 pos, Vector2 dir) At(float s)
        {
            // Finds the segment holding distance s and interpolates in it. With distances 0, 100
            // and 250, s = 150 lies a third of the way along the second segment. Values outside
            // the track are clamped to its ends.
            s = Math.Clamp(s, 0f, length);
            var i = 1;
            while (i < cum.Count - 1 && cum[i] < s) i++;
            var a = Flat(track[i - 1]);
            var b = Flat(track[i]);
            var seg = MathF.Max(cum[i] - cum[i - 1], 1e-3f);
            var p = Vector2.Lerp(a, b, (s - cum[i - 1]) / seg);
            return (OnGround(p, 0.1f), Vector2.Normalize(b - a));
        }
        // The pose beside the track at distance s, facing along it; the sign of side picks the
        // side.
        Pose Across(float s, float side)
        {
            var (p, d) = At(s);
            var q = Flat(p) + Perp(d) * side;
            return new Pose(OnGround(q, 0.1f), Pose.YawOf(d));
        }

        // The 40 m before the line leave room for the grid, and an open track keeps 60 m after the
        // finish for cars to stop in.
        var startLine = 40f;
        var finishAt = r.closed ? length : length - 60f;
        if (finishAt <= startLine + 20f) Problems.Add($"{what}: track of {length:0} m is too short");
        // Maps distance to "is a corner". Sorting by distance gives the checkpoints in driving
        // order, even though corners are added after the regular marks.
        var marks = new SortedDictionary<float, bool>();
        // Stops half a spacing before the finish to avoid a mark crowding it. A closed 1000 m
        // track with 150 m spacing gets 190, 340, 490, 640 and 790.
        for (var s = startLine + r.checkpointEvery; s < finishAt - r.checkpointEvery * 0.5f; s += r.checkpointEvery) marks[s] = false;
        for (var i = 1; i + 1 < track.Count; i++)
        {
            var din = Vector2.Normalize(Flat(track[i]) - Flat(track[i - 1]));
            var dout = Vector2.Normalize(Flat(track[i + 1]) - Flat(track[i]));
            // True where the direction changes by more than 40° between the start line and 20 m
            // before the finish.
            if (Vector2.Dot(din, dout) < MathF.Cos(40f * MathF.PI / 180f) && cum[i] > startLine && cum[i] < finishAt - 20f)
            {
                // Marks within 40 m give way to the corner's own: a corner at 500 m removes the
                // one at 490 and adds 485. The keys are copied first because the dictionary
                // changes during the loop.
                foreach (var k in marks.Keys.Where(k => MathF.Abs(k - cum[i]) < 40f).ToList()) marks.Remove(k);
                marks[cum[i] - 15f] = true; // before the turn, so opponents brake for it
            }
        }
        marks[finishAt] = false;
        var checkpoints = new List<Pose>();
        foreach (var (s, corner) in marks)
        {
            var (p, d) = At(s);
            var yaw = Pose.YawOf(d);
            // Here 45 is a signal for a corner, not the track's direction, so code that reads
            // checkpoint yaws must not take it as a heading.
            if (corner) yaw = 45f;
            else
            {
                // straight checkpoints must not read as corners: keep them off odd multiples of 45
                var rounded = MathF.Round(yaw);
                // A heading of 134.7 rounds to 135 and becomes 136, while 90 is left alone because
                // it is an even multiple.
                if (rounded % 45f == 0f && rounded % 90f != 0f) yaw = rounded + 1f;
            }
            checkpoints.Add(new Pose(p, yaw));
        }
        var grid = new List<Pose>();
        // Integer division pairs the cars into rows at 34, 34, 27, 27 and 20 m, on alternating
        // sides. A narrow track pulls them in: 6 m wide gives 1.8 m off the centre.
        for (var i = 0; i < 5; i++) grid.Add(Across(startLine - 6f - 7f * (i / 2), (i % 2 == 0 ? 1f : -1f) * MathF.Min(2.5f, r.width * 0.3f)));
        var finish = new List<Pose>();
        // On a closed track the spots lie 10 to 42 m into the next lap; on an open one, 10 to 46 m
        // past the finish, inside the 60 m kept free.
        for (var i = 0; i < 5; i++) finish.Add(Across(r.closed ? 10f + 8f * i : finishAt + 10f + 9f * i, (i % 2 == 0 ? -1f : 1f) * MathF.Min(2.5f, r.width * 0.3f)));
        var waypoints = new List<Vector3>();
        for (var s = 0f; s <= length; s += 10f) waypoints.Add(At(s).pos);
        var gps = new List<Vector3>();
        for (var s = 0f; s <= length; s += 15f) gps.Add(At(s).pos);
        // Steps of 15 m can stop short of the end, so the last track point is added to finish the
        // line.
        gps.Add(track[^1]);
        var trig = Resolve(r.trigger, what + " trigger");
        return new RaceLayout(r, trig, track, length * Math.Max(1, r.laps), checkpoints, grid, finish, waypoints, gps);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Work-site props, placed before the block buildings so those keep off them.</summary>
    void ResolveProps()
    {
        var a = data.ambient;
        foreach (var prop in a.props)
        {
            var pose = Resolve(prop.at, $"prop '{prop.kind}'");
            // The size of one prop and the step to the next copy, as sideways and forward metres
            // before the prop's yaw is applied.
            var (size, step) = prop.kind switch
            {
                "tank" => (new Vector3(8f, 7f, 8f), new Vector2(11f, 0f)),
                "logs" => (new Vector3(6f, 2.4f, 3f), new Vector2(0f, 5f)),
                "gravel" => (new Vector3(12f, 6f, 12f), new Vector2(16f, 0f)),
                "containers" => (new Vector3(2.5f, 2.6f, 6f), new Vector2(3f, 0f)),
                "crane" => (new Vector3(3f, 18f, 3f), new Vector2(30f, 0f)),
                "scrap" => (new Vector3(7f, 3f, 7f), new Vector2(0f, 10f)),
                _ => (Vector3.Zero, Vector2.Zero),
            };
            if (size == Vector3.Zero) { Problems.Add($"prop kind '{prop.kind}' is unknown"); continue; }
            var yaw = pose.yaw * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(yaw);
            for (var i = 0; i < Math.Max(1, prop.count); i++)
            {
                var local = step * i;
                // Turns the step by the yaw so a row follows the prop's heading: three tanks at
                // yaw 90 stand 0, 11 and 22 m towards negative z.
                var p = pose.Flat + new Vector2(local.X * cos + local.Y * sin, -local.X * sin + local.Y * cos);
                var centre = OnGround(p, size.Y * 0.5f);
                props.Add((prop.kind, new Pose(centre, pose.yaw), size));
                AddPlaceArea([centre - size * 0.5f, centre + size * 0.5f], 2f);
                // Gravel reserves its ground but gets no collider here.
                if (prop.kind != "gravel") colliders.Add(new StaticBox($"{prop.kind} {props.Count - 1}", centre, size, pose.yaw, "props"));
            }
        }
    }

    void ResolveAmbient()
    {
        var a = data.ambient;
        bonusBoxes.AddRange(a.bonusBoxes.Select((p, i) => Resolve(p, $"bonus box {i}")));
        beachSpots.AddRange(a.beachSpots.Select((p, i) => Resolve(p, $"beach spot {i}")));
        trees.AddRange(a.trees.Select((p, i) => Resolve(p, $"tree {i}")));
        foreach (var pier in a.piers)
        {
            if (pier.Length < 4) { Problems.Add("pier needs x, z, length and width"); continue; }
            // The pier runs from its z towards smaller z, with its top level with the base ground
            // height: z 100 and length 40 span 60 to 100, centred on 80.
            var centre = new Vector3(pier[0], terrain.BaseHeight - 0.6f, pier[1] - pier[2] * 0.5f);
            var size = new Vector3(pier[3], 1.2f, pier[2]);
            piers.Add(new StaticBox($"Pier {piers.Count}", centre, size, 0f, "pier"));
            colliders.Add(piers[^1]);
        }
        foreach (var f in a.forests)
        {
            if (f.Length < 5) { Problems.Add("forest needs minX, minZ, maxX, maxZ and a count"); continue; }
            // The optional sixth number is the seed; a fixed default keeps the forest the same on
            // each run.
            var rnd = new Random(f.Length > 5 ? (int)f[5] : 7);
            for (var i = 0; i < (int)f[4]; i++)
                trees.Add(new Pose(OnGround(new Vector2(Lerp(f[0], f[2], rnd.NextSingle()), Lerp(f[1], f[3], rnd.NextSingle()))), rnd.Next(360)));
        }
    }
}
