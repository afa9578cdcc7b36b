/*
 * Runs pooled traffic cars on the town's lane graph through a TrafficStreet and reads their speed,
 * position, lamps and active state after some simulated seconds. Most tests take the stop zone of
 * the first traffic light, find the lane node near it that matches its heading, walk a few nodes
 * upstream and place a car there, with the viewer moved close by. Progress is then judged by
 * Before, the signed distance to a node along the lane. Where the light itself matters, its timers
 * are cancelled first, so that its phase changes only when the test says so.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.World;

/// <summary>Traffic cars on the town's lanes: lights, stop signs, the car ahead, being stuck, lamps.</summary>
public sealed class TrafficDrivingTests
{
    /// <summary>
    /// Drops the height, so that slopes and the height of a car's origin do not count in distances.
    /// The length is not restored: a heading made this way is a unit vector only if the source
    /// vector was level.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>How far the car still is before the node, along the lane's heading (negative once past it).</summary>
    static float Before(AIVehicle car, Vector3 node, Vector3 heading) => Vector3.Dot(Flat(node - car.Transform.Position), heading);

    /// <summary>
    /// With its timers cancelled the light cannot turn green by itself during the 20 seconds, so a
    /// car that stands is standing for the red light. The cancelling comes after a short run, so
    /// that timers started in the first frames go too.
    /// </summary>
    [Fact]
    public void A_car_stops_at_a_red_light_with_its_brake_lamps_on_and_goes_on_green()
    {
        using var street = new TrafficStreet();
        var (light, _) = street.run.world.trafficLights[0];
        var semaphore = light.SceneObject.GetComponent<Semaphore>()!;
        street.Seconds(0.1f);
        semaphore.CancelTimers();
        // Switch toggles, so it is called only if the light is not red yet; an unconditional call
        // could turn a red light green.
        if (!semaphore.red) semaphore.Switch();
        var zone = light.Find("stopTrigger")!;
        var heading = Flat(zone.Forward);
        var end = street.NodeNear(zone.Position, heading);
        var car = street.Place(street.Upstream(end, 3));
        street.Look(zone.Position);

        street.Seconds(20f);
        var endPos = street.graph.positions[end];
        Assert.True(TrafficStreet.Speed(car) < 0.3f, $"still moving at {TrafficStreet.Speed(car):0.00} m/s");
        // The lower bound of 0 fails a car that ran over the end of the lane before it stood; the
        // upper one fails a car that stopped far too early.
        Assert.InRange(Before(car, endPos, heading), 0f, 12f);
        Assert.Equal(1f, car.BrakeLight);

        semaphore.Switch();
        // Minus 2 means the car is 2 m past the node, so creeping up to the line does not count as
        // driving through.
        street.run.Until("the car drives through on green", () => Before(car, endPos, heading) < -2f, 10f);
    }

    [Fact]
    public void A_car_at_a_stop_sign_with_nobody_coming_still_stands_about_three_seconds_then_goes()
    {
        using var street = new TrafficStreet();
        var zone = street.run.world.signZones.First(z => z.type == TrafficSign.Type.StopSign);
        var heading = Flat(zone.Transform.Forward);
        var end = street.NodeNear(zone.Transform.Position, heading);
        var car = street.Place(street.Upstream(end, 3));
        street.Look(zone.Transform.Position);
        var endPos = street.graph.positions[end];
        // the sign holds the car three seconds from the moment it reaches the zone, counted on the car's own once-a-second
        // tick: 2 to 3 s whatever its arrival, less the braking before it stands. So the hold is measured from the zone,
        // and the standing only has to be a real stop, not a roll through
        float standing = 0f, time = 0f, entered = -1f, lastStill = -1f;
        var frames = (int)(30f / street.run.host.FrameTime);
        // The loop ends early once the car is 3 m past the node; otherwise it gives up after 30
        // simulated seconds, and the first assertion below tells the two endings apart.
        for (var i = 0; i < frames && Before(car, endPos, heading) > -3f; i++)
        {
            street.run.host.Frames(1);
            time += street.run.host.FrameTime;
            // The -1 stands for "not reached yet", so only the first frame in the zone is recorded
            // and later frames leave it alone.
            if (entered < 0f && car.trafficSigns == zone) entered = time;
            // The 10 m limit keeps a standstill far up the lane, such as the moment after the car
            // is placed, out of the standing time.
            if (TrafficStreet.Speed(car) < 0.3f && Before(car, endPos, heading) < 10f)
            {
                standing += street.run.host.FrameTime;
                lastStill = time;
            }
        }
        Assert.True(Before(car, endPos, heading) <= -3f, "the car never went on");
        Assert.True(entered >= 0f, "the car never reached the stop sign's zone");
        // Measured from reaching the zone to the last frame at rest: entering at 6.0 s and last
        // still at 8.6 s gives 2.6 s, which passes.
        Assert.InRange(lastStill - entered, 2f, 3.5f);
        Assert.InRange(standing, 1f, 5f);
    }

    /// <summary>
    /// The second case puts a trigger box between the cars: the rear car has to sense the car
    /// behind it and not take the zone for an obstacle or be blinded by it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nose_to_tail_the_rear_car_stops_short_of_the_one_ahead_even_with_a_zone_between_and_follows_when_it_moves(bool zoneBetween)
    {
        using var street = new TrafficStreet();
        var (light, _) = street.run.world.trafficLights[0];
        var zone = light.Find("stopTrigger")!;
        var heading = Flat(zone.Forward);
        var end = street.NodeNear(zone.Position, heading);
        var front = street.Place(street.Upstream(end, 2), 0);
        var rear = street.Place(street.Upstream(end, 5), 1);
        street.Look(street.graph.positions[street.Upstream(end, 3)]);
        street.Seconds(0.1f);
        front.Park();
        if (zoneBetween)
        {
            var z = street.Scene.CreateObject("Zone between");
            z.Layer = GameLayers.Trigger;
            // The zone's origin is 5 m behind the front car's, and its box is 2 m deep, so it
            // covers 4 to 6 m behind that origin, from the ground up to 3 m.
            z.Transform.SetPositionAndRotation(front.Transform.Position - heading * 5f, front.Transform.Rotation);
            z.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 3f, 2f); c.Center = new Vector3(0f, 1.5f, 0f); });
        }

        street.Seconds(15f);
        var gap = Vector3.Distance(front.Transform.Position, rear.Transform.Position);
        Assert.True(TrafficStreet.Speed(rear) < 0.3f, $"rear still moving at {TrafficStreet.Speed(rear):0.00} m/s");
        // The gap runs from origin to origin, not from bumper to bumper, so the free space between
        // the cars is smaller than these figures.
        Assert.InRange(gap, 5.5f, 9f);

        front.state = AICarState.State.Drive;
        street.run.Until("the rear car follows", () => TrafficStreet.Speed(rear) > 1f, 4f);
    }

    /// <summary>
    /// The light is held green here, the reverse of the red light test, so that the pedestrian is
    /// the only planned reason for the car to stop.
    /// </summary>
    [Fact]
    public void A_car_stops_for_a_pedestrian_crossing_in_front_and_drives_on_once_the_road_is_clear()
    {
        using var street = new TrafficStreet();
        var (light, _) = street.run.world.trafficLights[0];
        var semaphore = light.SceneObject.GetComponent<Semaphore>()!;
        street.Seconds(0.1f);
        semaphore.CancelTimers();
        if (semaphore.red) semaphore.Switch();
        var zone = light.Find("stopTrigger")!;
        var heading = Flat(zone.Forward);
        var end = street.NodeNear(zone.Position, heading);
        var car = street.Place(street.Upstream(end, 5));
        street.Look(street.graph.positions[street.Upstream(end, 3)]);

        // one of the town's own pedestrians, standing across the lane as if on its way over
        var walker = street.manager.pedestrians[0];
        walker.test = true;
        var at = street.graph.positions[street.Upstream(end, 2)];
        // The cross product gives a level direction at right angles to the lane: for a heading of
        // (0, 0, 1) it is (1, 0, 0). The pedestrian therefore faces across the road.
        var across = Vector3.Cross(Vector3.UnitY, heading);
        walker.Transform.SetPositionAndRotation(at + Vector3.UnitY * 0.1f, MathUtil.LookRotation(across, Vector3.UnitY));
        walker.SceneObject.SetActive(true);

        street.Seconds(15f);
        // Positive while the car is still short of the pedestrian, so the range below also fails a
        // car that stopped beyond it.
        var gap = Vector3.Dot(Flat(walker.Transform.Position - car.Transform.Position), heading);
        Assert.True(TrafficStreet.Speed(car) < 0.3f, $"the car did not stop for the pedestrian ({TrafficStreet.Speed(car):0.00} m/s, {gap:0.0} m short)");
        Assert.InRange(gap, 3f, 9f);
        Assert.Equal(1f, car.BrakeLight);

        walker.SceneObject.SetActive(false);
        street.run.Until("the car drives on past where the pedestrian stood", () => Before(car, at, heading) < -2f, 10f);
    }

    [Fact]
    public void A_car_pushing_against_a_wall_in_drive_goes_back_to_the_pool_after_a_minute()
    {
        using var street = new TrafficStreet();
        var (light, _) = street.run.world.trafficLights[0];
        var zone = light.Find("stopTrigger")!;
        var heading = Flat(zone.Forward);
        var end = street.NodeNear(zone.Position, heading);
        var start = street.Upstream(end, 4);
        var car = street.Place(start);
        street.Look(street.graph.positions[start]);
        var wall = street.Scene.CreateObject("Wall");
        // Turned like the car, the box lies 8 m across the lane and 1 m along it, so its near face
        // is 19.5 m from the start node.
        wall.Transform.SetPositionAndRotation(street.graph.positions[start] + heading * 20f + Vector3.UnitY, car.Transform.Rotation);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(8f, 3f, 1f));

        street.Seconds(45f);
        Assert.True(car.SceneObject.ActiveSelf);
        // Still in Drive after 45 seconds, the car is trying to go on and has not merely been
        // parked. The return must then come within the next 25 seconds, which leaves time for the
        // approach as well as the minute of pushing.
        Assert.Equal(AICarState.State.Drive, car.state);
        street.Seconds(25f);
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.False(car.isEnabled);
    }

    /// <summary>
    /// Both nodes lie on one point, so the direction from a to b is a zero vector, and normalising
    /// that would give NaN. As b has no links, there is no further lane to pick either, and the car
    /// must go back to the pool within half a second.
    /// </summary>
    [Fact]
    public void A_link_of_no_length_into_a_node_without_links_sends_the_car_back_without_a_nan()
    {
        using var street = new TrafficStreet();
        var (light, _) = street.run.world.trafficLights[0];
        var at = street.graph.positions[street.NodeNear(light.Position, Flat(light.Find("stopTrigger")!.Forward))];
        var a = street.Scene.CreateObject("A").AddComponent<RoadNode>();
        var b = street.Scene.CreateObject("B").AddComponent<RoadNode>();
        a.Transform.Position = at;
        b.Transform.Position = at;
        a.connectedNodes.Add(new RoadSector(b, ChangeDirection.NewDirection.Center));
        var car = street.manager.carContainerList[0];
        car.trafficManager = street.manager;
        car.Transform.Position = at + Vector3.UnitY * 0.1f;
        // These nodes are made here and not looked up in the street's graph, so the car is readied
        // by hand, and its route is set before it is switched on.
        car.ResetAI();
        car.SetDefaultPoints(a, at);
        car.SceneObject.SetActive(true);
        street.Look(at);
        street.Seconds(0.5f);
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.True(MathUtil.IsFinite(car.Transform.Position));
        Assert.True(float.IsFinite(car.SteerAngle));
    }

    [Fact]
    public void Lights_start_by_phase_group_switch_every_twenty_seconds_and_hold_their_stop_zone_while_red()
    {
        using var street = new TrafficStreet();
        street.Seconds(1f);
        var lights = street.run.world.trafficLights.Select(t => (semaphore: t.light.SceneObject.GetComponent<Semaphore>()!, t.group, zone: t.light.Find("stopTrigger")!.SceneObject)).ToList();
        // Both groups must be present, because Assert.All passes on whatever it is given and would
        // not notice a missing group.
        Assert.Contains(lights, l => l.group == 0);
        Assert.Contains(lights, l => l.group == 1);
        Assert.All(lights, l => Assert.Equal(l.group == 0, l.semaphore.red));
        Assert.All(lights, l => Assert.Equal(l.semaphore.red, l.zone.ActiveSelf));
        // This brings the run to 21 seconds, past the first switch at 20 and well before the
        // second at 40, so each light has changed once.
        street.Seconds(20f);
        Assert.All(lights, l => Assert.Equal(l.group == 1, l.semaphore.red));
        Assert.All(lights, l => Assert.Equal(l.semaphore.red, l.zone.ActiveSelf));
    }

    [Fact]
    public void At_night_the_lamps_are_lit_and_the_beam_only_where_the_quality_allows_it()
    {
        using var street = new TrafficStreet();
        // the saved game's time comes in as the game loads: night is set after it
        street.run.Until("game loaded", () => street.run.progress.loaded);
        street.run.gm.gametime!.SetDay(23 * 60f);
        street.run.gm.allowAIHeadlights = false;
        var (light, _) = street.run.world.trafficLights[0];
        var zone = light.Find("stopTrigger")!;
        var end = street.NodeNear(zone.Position, Flat(zone.Forward));
        var car = street.Place(street.Upstream(end, 4));
        street.Look(street.graph.positions[street.Upstream(end, 4)]);
        street.Seconds(2f);
        Assert.Equal(1f, car.LightsIntensity);
        // The lamps' glow and the beam are separate: LightsIntensity is 1 at night while the
        // headlight component stays off until allowAIHeadlights is set.
        Assert.False(car.headlights!.Enabled);

        street.run.gm.allowAIHeadlights = true;
        // The car has been driving for two seconds, so the viewer is brought back to just above it
        // before the beam is checked.
        street.viewer.Position = car.Transform.Position + Vector3.UnitY * 3f;
        street.Seconds(2f);
        Assert.True(car.headlights.Enabled);
        Assert.True(car.HeadlightIntensity > 5f);
    }
}
