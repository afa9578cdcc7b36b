/*
 * Soaks the traffic simulation: a scripted driver follows the lane graph for 1800 s of game time
 * at 25 frames a second while the test gathers figures about the cars and pedestrians round it.
 * Setup goes in a fixed order, because each step needs the last: game loaded, loading screen gone,
 * car on a lane, player walked to its door and seated. Each pass of the loop then sets the keys,
 * steps one frame and measures; overlaps, ground height and counts are taken per frame, the
 * per-car lane and speed samples once a second. The asserts on those figures follow the loop,
 * after the summary line is written, so a failing run still shows its numbers.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.World;

/// <summary>Half an hour of game time of traffic, parked cars and pedestrians round a player driving through the town.</summary>
public sealed class TrafficSoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const float SoakSeconds = 30f * 60f;

    /// <summary>
    /// Not normalised, and zero for a vertical vector, so callers that need a direction must deal
    /// with its length.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Whether two cars' footprints (shrunk a little, so touching bumpers do not count) overlap, seen from above.</summary>
    static bool Overlap(AIVehicle a, AIVehicle b)
    {
        // Separating axes: two rectangles are apart exactly when their shadows on one of their
        // edge directions do not meet, so two directions per car are enough.
        Span<Vector2> axes = stackalloc Vector2[4];
        var (ac, ah, af, ar) = Footprint(a);
        var (bc, bh, bf, br) = Footprint(b);
        axes[0] = af; axes[1] = ar; axes[2] = bf; axes[3] = br;
        foreach (var axis in axes)
        {
            // Half the length of a car's shadow on the axis. With half sizes 0.9 and 2.0 it is 0.9
            // along the car's own right, and (0.9 + 2.0) * 0.707 = 2.05 at 45 degrees.
            var ra = ah.X * MathF.Abs(Vector2.Dot(ar, axis)) + ah.Y * MathF.Abs(Vector2.Dot(af, axis));
            var rb = bh.X * MathF.Abs(Vector2.Dot(br, axis)) + bh.Y * MathF.Abs(Vector2.Dot(bf, axis));
            if (MathF.Abs(Vector2.Dot(bc - ac, axis)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>
    /// Half sizes pair X with right and Y with forward, the order Overlap relies on. The car must
    /// carry a BoxCollider.
    /// </summary>
    static (Vector2 centre, Vector2 half, Vector2 forward, Vector2 right) Footprint(AIVehicle car)
    {
        var box = car.SceneObject.GetComponent<BoxCollider>()!;
        var t = car.Transform;
        var c = t.TransformPoint(box.Center);
        var f = Flat(t.Forward);
        var r = Flat(t.Right);
        // A car standing on its nose has almost no flat forward. Normalising that would give NaN,
        // every comparison in Overlap would be false, and the pair would be reported as
        // overlapping.
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        r = r.LengthSquared() > 1e-6f ? Vector3.Normalize(r) : Vector3.UnitX;
        // 0.45 instead of 0.5 keeps 90% of the box: cars 2 m wide, side by side, overlap once
        // their centres are less than 1.8 m apart.
        return (new Vector2(c.X, c.Z), new Vector2(box.Size.X, box.Size.Z) * 0.45f, new Vector2(f.X, f.Z), new Vector2(r.X, r.Z));
    }

    [Fact]
    public void Half_an_hour_of_traffic_round_a_driving_player_keeps_every_car_on_the_road_and_the_pools_whole()
    {
        using var street = new TrafficStreet(spawners: true);
        var run = street.run;
        run.host.FrameTime = 1f / 25f;
        var m = street.manager;
        m.density = Density.High;
        // TrafficStreet pointed the manager at a viewer object that nothing here moves, so it has
        // to be cleared before the drive.
        m.viewer = null; // the game camera, behind the player
        // Copies, not the live lists: the asserts at the end compare them with the pools, which
        // would prove nothing if both sides were the same list.
        var cars = m.carContainerList.ToList();
        var pedestrians = m.pedestrians.ToList();
        var parked = m.parkedVehicles.ToList();
        run.Until("the game is loaded", () => run.progress.loaded, 5f);
        run.Until("the loading screen is gone", () => !run.gm.uIManager!.loadingScreen!.IsOpen, 20f);

        // the player's car to a downtown lane, the player into it
        var car = run.startCar;
        var graph = street.graph;
        // boost pads push every car that crosses them, traffic included: the speed caps are for cars driving themselves
        var pads = run.world.speedPads.Select(t => t.Position).ToArray();
        // A fixed seed repeats the same draws at the junctions from run to run.
        var random = new Random(7);
        // NodeNear accepts just nodes with an outgoing link, so the first link below exists; with
        // no match it returns -1 and the lookup throws.
        var node = street.NodeNear(new Vector3(410f, 2f, 1000f), Vector3.UnitZ);
        var next = graph.links[node][0].to;
        var heading = Vector3.Normalize(Flat(graph.positions[next] - graph.positions[node]));
        var body = car.vehicle.body!;
        run.gm.TeleportVehicle(body, graph.positions[node] + Vector3.UnitY * 0.4f, MathUtil.LookRotation(heading, Vector3.UnitY), null);
        run.Seconds(0.5f);
        var door = car.SceneObject.Transform.Find("EnterExit")!;
        var stand = run.scene.CreateObject("Stand").Transform;
        // Two metres out from the door, on the side away from the car's centre, so the walk back
        // ends at the door and not in the bodywork.
        stand.Position = door.Position + Vector3.Normalize(Flat(door.Position - car.Transform.Position)) * 2f;
        run.Step("stand near the car", () => run.player.Teleport(stand, true));
        run.WalkTowards(door.Position, 3f);
        run.Until("the car's zone offers it", () => run.player.canEnterInVehicle && run.gm.car == car, 3f);
        run.Step("get in", () => run.Input.TapKey(Key.F));
        run.Until("seated", () => run.player.condition == Player.Status.InVehicle, 3f);

        // Seconds of unbroken overlap per pair. The car earlier in the pool comes first in the
        // key, so a pair has one entry.
        var overlapFor = new Dictionary<(AIVehicle, AIVehicle), float>();
        var worstOverlap = 0f;
        var offRoad = new List<string>();
        var nan = new List<string>();
        var belowGround = 0;
        var dt = run.host.FrameTime;
        var frames = (int)(SoakSeconds / dt);
        var lastMove = car.Transform.Position;
        var sinceMove = 0f;
        var sampleEvery = (int)(1f / dt);
        var input = run.Input;
        var terrain = run.world.layout!.terrain;
        var maxActive = 0;
        var driven = 0f;
        var resets = 0;
        var pedMax = 0;
        var fastestStraight = 0f;
        var fastestTurn = 0f;
        var wrongWay = new List<string>();
        var againstFor = new Dictionary<AIVehicle, int>();
        var prev = car.Transform.Position;
        for (var f = 0; f < frames; f++)
        {
            // the player drives round the lanes: steer for the node ahead, keep to town speed, brake for a car close ahead
            var at = car.Transform.Position;
            // Within 7 m the target moves on, before the car is on top of the node. A node without
            // links stays its own target.
            if (Vector3.Distance(Flat(at), Flat(graph.positions[next])) < 7f)
            {
                node = next;
                var links = graph.links[node];
                next = links.Count > 0 ? links[random.Next(links.Count)].to : node;
            }
            // Roughly the sine of the angle to the node, positive to the right: 2 m right and 10 m
            // ahead gives 0.2, past the 0.12 dead band (about 7 degrees), so D is pressed.
            var local = car.Transform.InverseTransformPoint(graph.positions[next]);
            var steer = local.X / MathF.Max(local.Length(), 0.01f);
            var v = body.Velocity.Length();
            // Braking needs the ray's hit to be tagged as a car; a wall ahead does not set it.
            var blocked = run.scene.Physics.Raycast(at + Vector3.UnitY * 0.8f, car.Transform.Forward, 12f, GameLayers.WorldAndVehicleMask, QueryTriggers.Ignore, body, out var ahead)
                && ahead.Collider.SceneObject.Tag == Tags.Car;
            input.SetKey(Key.A, steer < -0.12f);
            input.SetKey(Key.D, steer > 0.12f);
            // Throttle up to 11 m/s, or 5 m/s when the node lies more than about 24 degrees off.
            // Between 11 and 14 m/s neither pedal is held and the car coasts.
            input.SetKey(Key.W, !blocked && v < (MathF.Abs(steer) > 0.4f ? 5f : 11f));
            input.SetKey(Key.S, blocked || v > 14f);
            run.host.Frames(1);

            driven += Vector3.Distance(prev, car.Transform.Position);
            prev = car.Transform.Position;
            sinceMove += dt;
            // Measured from the last marked spot, not frame to frame, so a car rocking against a
            // wall still runs out its 12 s.
            if (Vector3.Distance(car.Transform.Position, lastMove) > 3f)
            {
                lastMove = car.Transform.Position;
                sinceMove = 0f;
            }
            else if (sinceMove > 12f && !run.gm.IsTeleporting(body))
            {
                // wedged somewhere: back onto the lane ahead, as the reset key would
                var h = Vector3.Normalize(Flat(graph.positions[graph.links[next].Count > 0 ? graph.links[next][0].to : next] - graph.positions[next]) + new Vector3(0f, 0f, 1e-4f));
                run.gm.TeleportVehicle(body, graph.positions[next] + Vector3.UnitY * 0.4f, MathUtil.LookRotation(h, Vector3.UnitY), null);
                sinceMove = 0f;
                resets++;
            }
            if (car.Transform.Position.Y < terrain.Height(car.Transform.Position.X, car.Transform.Position.Z) - 0.6f) belowGround++;

            var active = 0;
            for (var i = 0; i < cars.Count; i++)
            {
                var a = cars[i];
                if (!a.isEnabled) continue;
                active++;
                for (var k = i + 1; k < cars.Count; k++)
                {
                    var b = cars[k];
                    // 36 is 6 m squared, a cheap test before the footprints. Removing the entry
                    // makes a later contact count from zero.
                    if (!b.isEnabled || Vector3.DistanceSquared(a.Transform.Position, b.Transform.Position) > 36f) { overlapFor.Remove((a, b)); continue; }
                    if (Overlap(a, b))
                    {
                        var t = overlapFor.GetValueOrDefault((a, b)) + dt;
                        overlapFor[(a, b)] = t;
                        worstOverlap = MathF.Max(worstOverlap, t);
                    }
                    else overlapFor.Remove((a, b));
                }
            }
            maxActive = Math.Max(maxActive, active);
            pedMax = Math.Max(pedMax, m.pedestrianInArea);
            // Sampling begins here: 1 / 0.04 gives every 25th frame, one simulated second apart.
            if (f % sampleEvery != 0) continue;
            foreach (var a in cars)
            {
                if (!a.isEnabled) continue;
                var p = a.Transform.Position;
                var vel = a.body!.Velocity;
                var turning = a.direction != ChangeDirection.NewDirection.Center;
                // cars well away from the player, who may have shoved them
                if (Vector3.Distance(p, car.Transform.Position) > 25f && !pads.Any(pad => Vector3.Distance(p, pad) < 80f))
                {
                    if (turning) fastestTurn = MathF.Max(fastestTurn, vel.Length());
                    else fastestStraight = MathF.Max(fastestStraight, vel.Length());
                }
                // in the middle of a lane link a moving car drives the way the link goes (turning round at a dead end
                // takes a few seconds against it)
                var end = a.currentNode!.Transform.Position;
                var lane = end - a.previousTargetLocation;
                // The 5 m margins leave out the ends of the link, where a car may still be
                // swinging round from the last one.
                var against = !turning && vel.Length() > 2f && lane.Length() > 10f && Vector3.Distance(p, car.Transform.Position) > 25f
                    && Vector3.Distance(p, end) > 5f && Vector3.Distance(p, a.previousTargetLocation) > 5f && Vector3.Dot(vel, lane) < 0f;
                // Counts samples in a row; one good sample sets it back to 0.
                againstFor[a] = against ? againstFor.GetValueOrDefault(a) + 1 : 0;
                // Equality, not at least, so one long spell against the lane is listed once.
                if (againstFor[a] == 6) wrongWay.Add($"{a.Name} at {p} at {f * dt:0} s heading for {a.currentNode.Name}");
                if (!MathUtil.IsFinite(p) || !float.IsFinite(a.SteerAngle)) nan.Add($"{a.Name} at {f * dt:0} s");
                var link = graph.NearestLink(p);
                // A negative from counts as off the road whatever the distance says.
                if (link.from < 0 || link.distance > 9f) offRoad.Add($"{a.Name} {link.distance:0.0} m off at {p} at {f * dt:0} s");
            }
            foreach (var p in pedestrians)
                if (p.SceneObject.ActiveSelf && !MathUtil.IsFinite(p.Transform.Position)) nan.Add($"{p.Name} at {f * dt:0} s");
        }
        foreach (var key in new[] { Key.A, Key.D, Key.W, Key.S }) input.SetKey(key, false);

        output.WriteLine($"driven {driven / 1000f:0.0} km, resets {resets}, cars at most {maxActive}, pedestrians at most {pedMax}, worst overlap {worstOverlap:0.00} s, fastest {fastestStraight:0.0} m/s straight, {fastestTurn:0.0} m/s turning");
        // 5 km in half an hour is a mean of 2.8 m/s; a player stuck in one place would leave most
        // of the town untested.
        Assert.True(driven > 5000f, $"the player drove only {driven:0} m");
        Assert.True(nan.Count == 0, string.Join("\n", nan.Take(10)));
        Assert.True(offRoad.Count == 0, string.Join("\n", offRoad.Take(10)));
        Assert.True(wrongWay.Count == 0, string.Join("\n", wrongWay.Take(10)));
        // 50 speed units on straight links, 30 on turns (a little over when coming down a hill)
        Assert.InRange(fastestStraight, 5f, AIVehicle.StraightSpeed / AIVehicle.SpeedScale * 1.15f);
        Assert.InRange(fastestTurn, 1f, AIVehicle.TurnSpeed / AIVehicle.SpeedScale * 1.25f);
        Assert.True(worstOverlap <= 1f, $"two cars overlapped for {worstOverlap:0.0} s");
        Assert.Equal(0, belowGround);
        Assert.True(maxActive > 5, $"at most {maxActive} cars were about");
        Assert.DoesNotContain(run.problems, p => p.Contains("Exception", StringComparison.Ordinal) || p.StartsWith("[Error]", StringComparison.Ordinal));

        // the pools: the same members, none destroyed, the counts right
        Assert.Equal(cars, m.carContainerList);
        Assert.Equal(pedestrians, m.pedestrians);
        Assert.Equal(parked, m.parkedVehicles);
        Assert.All(cars, c => Assert.False(c.IsDestroyed));
        // Run by hand so the counters are compared straight after a cycle, with no frame stepped
        // in between.
        m.SpawnCycle();
        Assert.Equal(cars.Count(c => c.isEnabled), m.vehiclesInArea);
        Assert.InRange(m.vehiclesInArea, 0, m.maxVehicles);
        Assert.Equal(pedestrians.Count(p => p.SceneObject.ActiveSelf), m.pedestrianInArea);
        Assert.InRange(m.pedestrianInArea, 0, m.maxPedestrian);
        Assert.Equal(parked.Count(p => p.SceneObject.ActiveSelf), m.parkedVehiclesInArea);
    }
}
