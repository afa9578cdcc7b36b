/*
 * Turns town data into scene objects as a lazy sequence of progress values that ends at 1. Build
 * reads the data, expands it to a TownLayout, has Fill create the objects, then validates the
 * result and adds scenery. Fill and its helpers share one TownWorld, where they list what they
 * create for later steps to look up. Order matters there: road and walk nodes are stored under
 * their layout index, and links, connectors and spawners find them by that index. Child names such
 * as "trigger" or "checkpoints" are part of the result, since they label the points of a place,
 * job or race.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Loads the town's data, expands it (<see cref="TownLayout"/>) and fills a scene with it: the lane network joined through
/// road connectors, the walkway graph, spawners, parking places, places and their points, jobs, races and ambient objects,
/// then the scenery. Problems found by <see cref="TownValidator"/> are logged; the town still loads as far as it can.
/// This is the town alone; the game's town scene puts the game into it afterwards.
/// </summary>
public static class TownBuilder
{
    public static IEnumerable<float> Build(Scene scene) => Build(scene, TownData.Load);

    /// <summary>
    /// Given data is wrapped in a delegate so that both cases take the same path; null means
    /// reading it with TownData.Load.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, TownData? data) => Build(scene, data != null ? () => data : TownData.Load);

    /// <summary>
    /// Builds the town from whatever <paramref name="load"/> reads; unreadable data leaves an empty scene and an error in
    /// the log. With <paramref name="viewCamera"/> a camera to look at the town from is added when the scene has none.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, Func<TownData> load, bool scenery = true, bool viewCamera = true)
    {
        // As an iterator, none of this runs until the caller asks for the first value, and it goes
        // on only while the caller keeps asking.
        TownData? data = null;
        string? failure = null;
        // C# allows no yield inside a try that has a catch, so the message is kept and reported
        // below. Other exception types go through to the caller.
        try { data = load(); }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or IOException) { failure = e.Message; }
        if (data == null)
        {
            Log.Error($"Town data could not be read, the town is empty: {failure}");
            yield return 1f;
            yield break;
        }
        yield return 0.05f;
        var layout = new TownLayout(data);
        yield return 0.2f;
        // Fill runs whole between two yields, so the caller never gets control with the build
        // still open. The finally closes it even when Fill throws.
        scene.BeginBuild();
        TownWorld world;
        try
        {
            world = Fill(scene, layout);
        }
        finally { scene.EndBuild(); }
        yield return 0.7f;
        // Needs the filled world. Problems are kept on it and logged, but do not stop the build.
        world.problems = TownValidator.Validate(world);
        foreach (var p in world.problems) Log.Error($"Town data: {p}");
        yield return 0.75f;
        if (scenery)
        {
            // Squeezes the scenery's own 0 to 1 into the last quarter: its 0.5 is reported as
            // 0.875.
            foreach (var step in TownScenery.Build(scene, world)) yield return 0.75f + 0.25f * step;
            RoadsideProps.Build(world, data.roadside);
            TownOccluders.Build(scene, world);
        }
        if (viewCamera) TownScenery.AddViewCamera(scene, world);
        yield return 1f;
    }

    /// <summary>Builds the whole town at once (tests, measuring runs): the same steps as <see cref="Build(Scene, Func{TownData}, bool, bool)"/>, drained.</summary>
    public static TownWorld BuildNow(Scene scene, TownData? data = null, bool scenery = true)
    {
        // Loading here, outside Build's catch, means unreadable data throws to the caller instead
        // of leaving an empty town.
        data ??= TownData.Load();
        foreach (var _ in Build(scene, () => data, scenery)) { }
        // Data is not null by now, so Build did not take its empty-town exit and Fill has added a
        // TownWorld.
        return TownWorld.Of(scene)!;
    }

    /// <summary>
    /// Degrees about the vertical; 90 turns +z to +x.
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Makes an object a trigger zone: a box on the trigger layer, listed for the debug view.</summary>
    static SceneObject Zone(SceneObject o, Vector3 size, TownWorld world, Vector3? offset = null)
    {
        // Without an offset the box is raised by half its height to stand on the object's origin:
        // a 4 m high zone spans 0 to 4. An offset replaces that lift entirely, so it must bring
        // its own height. The same object is returned so that calls can be nested.
        o.Layer = GameLayers.Trigger;
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; c.Center = offset ?? new Vector3(0, size.Y * 0.5f, 0); });
        world.triggerZones.Add(o.Transform);
        return o;
    }

    /// <summary>
    /// Sets world position and rotation, so poses are town coordinates whatever the parent's own
    /// pose is.
    /// </summary>
    static SceneObject Put(SceneObject parent, string name, Pose pose)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = pose.position;
        o.Transform.Rotation = Yaw(pose.yaw);
        return o;
    }

    static TownWorld Fill(Scene scene, TownLayout layout)
    {
        GameLayers.ApplyCollisionRules(scene.Physics);
        var root = scene.CreateObject("Town");
        var world = root.AddComponent<TownWorld>();
        world.layout = layout;
        world.mapSize = layout.mapSize;
        world.carContainer = scene.CreateObject("Car container").Transform; // the origin lies outside the town, out of view

        // Comes before the spawners, which look up their lane node in world.roadNodes.
        BuildRoads(root, layout, world);
        BuildWalks(root, layout, world);

        var spawners = root.CreateChild("Traffic spawners");
        foreach (var s in layout.trafficSpawners)
        {
            var o = Zone(Put(spawners, s.name, s.pose), new Vector3(4f, 3f, 8f), world);
            // An index outside the array, such as -1, gives a spawn point with no lane node
            // instead of an exception.
            world.trafficSpawners.Add(new TownWorld.SpawnPoint(o.Transform, s.node >= 0 && s.node < world.roadNodes.Length ? world.roadNodes[s.node] : null));
        }
        var parking = root.CreateChild("Parking places");
        for (var i = 0; i < layout.parkingSpots.Count; i++) world.parkingSpots.Add(Put(parking, $"Parking place {i}", layout.parkingSpots[i]).Transform);
        var resets = root.CreateChild("Reset points");
        for (var i = 0; i < layout.resetPoints.Count; i++) world.resetPoints.Add(Put(resets, $"Reset point {i}", layout.resetPoints[i]).Transform);
        world.routeNodes.AddRange(layout.routeNodes);
        world.resetPoint = Put(root, "resetPoint", layout.resetPoint).Transform;

        var lamps = root.CreateChild("Street lamps");
        foreach (var l in layout.lamps) world.lamps.Add(Put(lamps, l.name, l.pose).Transform);

        var furniture = root.CreateChild("Junctions");
        // Stop and yield zones are built alike and differ only in sign type; yield zones get
        // ChangeDirection.
        foreach (var (zones, type) in new[] { (layout.stopZones, TrafficSign.Type.StopSign), (layout.yieldZones, TrafficSign.Type.ChangeDirection) })
            foreach (var z in zones)
            {
                var o = Zone(Put(furniture, z.name, z.pose), z.size, world);
                var signs = o.AddComponent<TrafficSigns>(s => s.type = type);
                world.signZones.Add(signs);
                // One child for each affected direction, holding the detection points in data
                // order; the CheckDirection collects their transforms for the sign.
                foreach (var (affected, rays) in z.directions)
                {
                    var d = o.CreateChild(affected.ToString());
                    var check = new TrafficSigns.CheckDirection { directionAffected = affected };
                    for (var i = 0; i < rays.Count; i++)
                    {
                        var r = d.CreateChild($"Detection {i}");
                        r.Transform.Position = rays[i].position;
                        r.Transform.Rotation = Yaw(rays[i].yaw);
                        check.trafficDetections.Add(r.Transform);
                    }
                    signs.directions.Add(check);
                }
            }
        foreach (var t in layout.trafficLights)
        {
            var o = Put(furniture, t.name, t.pose);
            world.trafficLights.Add((o.Transform, t.group));
            // The zone is a child of the light but stands at the stop line's own pose. It is
            // handed to the Semaphore below, which switches it on and off.
            var stop = Zone(Put(o, "stopTrigger", t.stopLine), t.stopSize, world);
            stop.Tag = Tags.Stop;
            // The group has to be set before the Semaphore starts, because its first colour comes
            // from it. No lamps are given here: it looks for a child named "lamps" at start, and
            // without one it switches only the stop zone.
            o.AddComponent<Semaphore>(s =>
            {
                s.group = t.group;
                s.stopTrigger = stop;
            });
        }

        BuildPlaces(root, layout, world);
        BuildActivities(root, layout, world);
        PlaceMarker.AddAll(world);

        var boxes = root.CreateChild("Bonus boxes");
        for (var i = 0; i < layout.bonusBoxes.Count; i++) world.bonusBoxes.Add(Put(boxes, $"Bonus box {i}", layout.bonusBoxes[i]).Transform);
        return world;
    }

    /// <summary>
    /// Works in passes: all nodes, then links inside pieces, then connectors, then joining and
    /// clean-up. A link may name a node further down the list, so linking has to wait until every
    /// node exists.
    /// </summary>
    static void BuildRoads(SceneObject root, TownLayout layout, TownWorld world)
    {
        var netObject = root.CreateChild("Road network");
        var net = netObject.AddComponent<AIRoadSegment>();
        net.roadDebug = false;
        net.vehicleDebug = false;
        world.roadSegment = net;
        // Slot i holds the node of layout.laneNodes[i]; links, joins and spawners rely on that
        // match.
        world.roadNodes = new RoadNode?[layout.laneNodes.Count];
        for (var i = 0; i < layout.laneNodes.Count; i++)
        {
            var n = layout.laneNodes[i];
            var o = netObject.CreateChild(n.name);
            o.Transform.Position = n.position;
            var node = o.AddComponent<RoadNode>();
            node.iRoadSegment = net;
            net.roadNode.Add(node);
            world.roadNodes[i] = node;
        }
        // links inside a piece of road
        for (var i = 0; i < layout.laneNodes.Count; i++)
            foreach (var (to, dir) in layout.laneNodes[i].links)
                world.roadNodes[i]!.connectedNodes.Add(new RoadSector(world.roadNodes[to], dir));

        // pieces are joined the way they are authored: a connector at each open end, paired, then both generated and cleaned
        var connectors = netObject.CreateChild("Connectors");
        // Only exit nodes gain links from joining, so only they need cleaning. Comparing by
        // reference cleans a node shared by several joins once.
        var touched = new HashSet<RoadNode>(ReferenceEqualityComparer.Instance);
        foreach (var j in layout.joins)
        {
            var p = MakeConnector(connectors, $"{j.name} P", world, net, j.pExit, j.pEnter, j.pEnterDir);
            // A self-paired join uses one connector as both sides, which leads its exit back to
            // its own enter. Its Generate adds that link twice, and the clean-up leaves one.
            var q = j.selfPaired ? p : MakeConnector(connectors, $"{j.name} Q", world, net, j.qExit, j.qEnter, j.qEnterDir);
            p.roadConnector = q;
            q.roadConnector = p;
            world.connectors.Add(p);
            if (!j.selfPaired) world.connectors.Add(q);
            touched.Add(p.exit.roadNode!);
            touched.Add(q.exit.roadNode!);
        }
        // Runs after every pair is complete, since a connector without a partner would silently do
        // nothing.
        foreach (var c in world.connectors) c.Generate();
        // The first link to each target is kept, so a link made inside the piece, with its
        // direction, wins over a joining one to the same node.
        foreach (var n in touched) n.GenerateSectorNodes();
    }

    /// <summary>
    /// Both numbers are lane node indices, and the connector stands on the exit node. The direction
    /// belongs to enter, because that is the link Generate puts into the neighbour's list; of exit,
    /// Generate uses only the node.
    /// </summary>
    static RoadConnector MakeConnector(SceneObject parent, string name, TownWorld world, AIRoadSegment net, int exit, int enter, ChangeDirection.NewDirection dir)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = world.roadNodes[exit]!.Transform.Position;
        var c = o.AddComponent<RoadConnector>();
        c.exit = new RoadSector(world.roadNodes[exit], ChangeDirection.NewDirection.Center);
        c.enter = new RoadSector(world.roadNodes[enter], dir);
        c.roadSegment = net;
        return c;
    }

    /// <summary>
    /// Nodes first, then links by index, as with the roads. A link is added only in the direction
    /// the layout lists it, so a two-way path needs an entry at both ends.
    /// </summary>
    static void BuildWalks(SceneObject root, TownLayout layout, TownWorld world)
    {
        var g = root.CreateChild("Pedestrian graph");
        foreach (var w in layout.walkNodes)
        {
            var o = g.CreateChild(w.name);
            o.Transform.Position = w.position;
            var n = o.AddComponent<PedestrianNode>();
            n.deliberateDeadEnd = w.deliberateDeadEnd;
            world.pedestrianNodes.Add(n);
        }
        for (var i = 0; i < layout.walkNodes.Count; i++)
            foreach (var to in layout.walkNodes[i].links) world.pedestrianNodes[i].connectedNodes.Add(world.pedestrianNodes[to]);
        var sp = root.CreateChild("Pedestrian spawners");
        // The node index must be valid here; there is no fallback to null as for traffic spawners.
        foreach (var s in layout.pedestrianSpawners)
            world.pedestrianSpawners.Add((Put(sp, s.name, s.pose).Transform, world.pedestrianNodes[s.node]));
    }

    static void BuildPlaces(SceneObject root, TownLayout layout, TownWorld world)
    {
        var all = root.CreateChild("Places");
        foreach (var p in layout.places)
        {
            var o = Put(all, p.place.id, p.zone);
            // Ids should be unique: a repeated id would replace the earlier entry in the lookup
            // while both objects stay in the scene.
            world.places[p.place.id] = o.Transform;
            // Gets no pose of its own, so it keeps the place's, which is the zone pose.
            var zone = Zone(o.CreateChild("zone"), p.zoneSize, world);
            if (p.place.kind == "gasStation") zone.Tag = Tags.GasStation;
            Put(o, "marker", p.marker);
            Put(o, "icon", p.icon).Layer = GameLayers.MapOnly;
            foreach (var (name, pose) in p.points) Put(o, name, pose);
            foreach (var (name, list) in p.lists)
            {
                var l = o.CreateChild(name);
                for (var i = 0; i < list.Count; i++) Put(l, $"{name} {i}", list[i]);
            }
            for (var i = 0; i < p.interiors.Count; i++)
            {
                var inside = Zone(Put(o, $"interior {i}", p.interiors[i].pose), p.interiors[i].size, world);
                inside.Tag = Tags.InHouse;
            }
            // Only a named, posed object is made here; it has no moving part or opener yet.
            foreach (var (door, pose) in p.doors) Put(o, door.id, pose);
        }
    }

    static void BuildActivities(SceneObject root, TownLayout layout, TownWorld world)
    {
        var jobs = root.CreateChild("Jobs");
        foreach (var j in layout.jobs)
        {
            var o = jobs.CreateChild(j.job.id);
            world.jobs[j.job.id] = o.Transform;
            Zone(Put(o, "trigger", j.trigger), new Vector3(8f, 4f, 8f), world);
            Put(o, "spawnPoint", j.spawn);
            for (var r = 0; r < j.routes.Count; r++)
            {
                var ro = o.CreateChild($"route {r}");
                for (var k = 0; k < j.routes[r].Count; k++)
                {
                    // The box is 8 m wide and moved half a lane towards its own -x: with 4 m lanes
                    // it reaches from -6 to +2. The 2.5 is half its height, which keeps it
                    // standing on the ground.
                    var c = Zone(Put(ro, $"checkpoint {k}", j.routes[r][k]), new Vector3(8f, 5f, 8f), world, new Vector3(-layout.data.roads.laneWidth * 0.5f, 2.5f, 0f));
                    c.Tag = Tags.CheckPoint;
                }
            }
        }
        var races = root.CreateChild("Races");
        foreach (var r in layout.races)
        {
            var o = races.CreateChild(r.race.id);
            world.races[r.race.id] = o.Transform;
            Zone(Put(o, "trigger", r.trigger), new Vector3(10f, 4f, 10f), world);
            // Makes numbered children in list order. Without a tag they stay plain points; with
            // one, each also becomes a trigger zone 2 m wider than the race, so a width of 10
            // gives a 12 × 12 m gate.
            void List(string name, IReadOnlyList<Pose> poses, string? tag = null)
            {
                var l = o.CreateChild(name);
                for (var i = 0; i < poses.Count; i++)
                {
                    var c = Put(l, $"{name} {i}", poses[i]);
                    if (tag == null) continue;
                    // square, so a corner checkpoint's 45° turn does not narrow the gate
                    Zone(c, new Vector3(r.race.width + 2f, 5f, r.race.width + 2f), world);
                    c.Tag = tag;
                }
            }
            List("checkpoints", r.checkpoints, Tags.CheckPoint);
            List("spawnPoints", r.grid);
            List("finishPoints", r.finish);
            // Waypoints and GPS points are bare positions, so they get a yaw of 0 that says
            // nothing about the way to drive.
            List("waypoints", r.waypoints.Select(static p => new Pose(p, 0f)).ToList());
            List("gps", r.gps.Select(static p => new Pose(p, 0f)).ToList());
        }
    }
}
