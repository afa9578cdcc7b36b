/*
 * Checks the traffic manager's rules and its spawning on a nearly empty scene, without the town.
 * The constructor builds a host, a manager and a viewer that stands for the camera, then cancels
 * the manager's timers, so that a test decides itself when Check or SpawnCycle runs. The helpers
 * SpawnPoint, PoolCar and Place add spawners, idle cars and parking places straight to the
 * manager's lists. Physics results such as a box's occupants need host frames between a change and
 * the check that reads it.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.World;

/// <summary>The traffic manager's caps, spawn ring and pools, and the spawn points, on small scenes of their own.</summary>
public sealed class TrafficManagerTests : IDisposable
{
    /// <summary>
    /// A frame is 0.02 s, so the six frames of the blinker test are 0.12 s of game time.
    /// </summary>
    readonly HeadlessHost host = new(1f / 50f);
    readonly Scene scene;
    readonly TrafficManager manager;
    readonly Transform viewer;

    public TrafficManagerTests()
    {
        Log.ConsoleEnabled = false;
        scene = host.Runtime.CreateScene("traffic");
        manager = scene.CreateObject("Traffic").AddComponent<TrafficManager>();
        viewer = scene.CreateObject("Viewer").Transform;
        manager.viewer = viewer;
        host.Frames(1);
        // Cancelled after the first frame, so that timers started in it are caught. A cycle
        // running by itself would add checks and spawns the tests do not count on.
        manager.CancelTimers();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected pair is vehicles first, then pedestrians. The two caps differ only at High: 25
    /// cars and 20 pedestrians by day in the dense zone, 12 and 10 there at night.
    /// </summary>
    [Theory]
    [InlineData(Density.Low, true, true, 10, 10)]
    [InlineData(Density.Low, false, true, 6, 6)]
    [InlineData(Density.Low, false, false, 3, 3)]
    [InlineData(Density.Medium, true, true, 16, 16)]
    [InlineData(Density.Medium, false, false, 4, 4)]
    [InlineData(Density.High, true, true, 25, 20)]
    [InlineData(Density.High, true, false, 12, 10)]
    [InlineData(Density.High, false, true, 12, 10)]
    public void Caps_follow_density_place_and_time_of_day(Density density, bool dense, bool day, int vehicles, int pedestrians)
    {
        Assert.Equal((vehicles, pedestrians), TrafficManager.Caps(density, dense, day));
    }

    /// <summary>
    /// Both bounds are exclusive and both must hold: x below 700 and z above 820. The point (699,
    /// 821) is inside, while x = 700 or z = 820 is already outside.
    /// </summary>
    [Theory]
    [InlineData(699f, 821f, true)]
    [InlineData(700f, 821f, false)]
    [InlineData(100f, 820f, false)]
    public void The_dense_zone_is_west_and_north(float x, float z, bool dense) =>
        Assert.Equal(dense, manager.InDenseZone(new Vector3(x, 0f, z)));

    /// <summary>
    /// True means that the arriving car gives way to the detected one. The order matters: at a
    /// ChangeDirection sign a car turning left yields to one going straight, but the one going
    /// straight does not yield to the one turning left.
    /// </summary>
    [Theory]
    [InlineData(TrafficSign.Type.StopSign, ChangeDirection.NewDirection.Center, ChangeDirection.NewDirection.Center, true)]
    [InlineData(TrafficSign.Type.StopSign, ChangeDirection.NewDirection.Left, ChangeDirection.NewDirection.Left, true)]
    [InlineData(TrafficSign.Type.StopSign, ChangeDirection.NewDirection.Center, ChangeDirection.NewDirection.Right, false)]
    [InlineData(TrafficSign.Type.StopSign, ChangeDirection.NewDirection.Right, ChangeDirection.NewDirection.Center, true)]
    [InlineData(TrafficSign.Type.StopSign, ChangeDirection.NewDirection.Right, ChangeDirection.NewDirection.Left, false)]
    [InlineData(TrafficSign.Type.ChangeDirection, ChangeDirection.NewDirection.Left, ChangeDirection.NewDirection.Center, true)]
    [InlineData(TrafficSign.Type.ChangeDirection, ChangeDirection.NewDirection.Left, ChangeDirection.NewDirection.Right, true)]
    [InlineData(TrafficSign.Type.ChangeDirection, ChangeDirection.NewDirection.Center, ChangeDirection.NewDirection.Left, false)]
    [InlineData(TrafficSign.Type.ChangeDirection, ChangeDirection.NewDirection.Right, ChangeDirection.NewDirection.Center, false)]
    public void Who_gives_way_to_whom_at_a_sign(TrafficSign.Type type, ChangeDirection.NewDirection arriving, ChangeDirection.NewDirection detected, bool yields) =>
        Assert.Equal(yields, TrafficSigns.Conflicts(type, arriving, detected));

    /// <summary>
    /// The turn being made comes from the car's direction, the coming one from the link it will
    /// take. A left still being made keeps the left blinker on before a straight link, but left
    /// followed by right shows neither.
    /// </summary>
    [Theory]
    [InlineData(ChangeDirection.NewDirection.Center, ChangeDirection.NewDirection.Right, 0f, 1f)]
    [InlineData(ChangeDirection.NewDirection.Left, ChangeDirection.NewDirection.Center, 1f, 0f)]
    [InlineData(ChangeDirection.NewDirection.Left, ChangeDirection.NewDirection.Right, 0f, 0f)]
    [InlineData(ChangeDirection.NewDirection.Center, ChangeDirection.NewDirection.Center, 0f, 0f)]
    public void Blinkers_show_the_turn_being_made_or_coming_but_not_a_left_then_right(ChangeDirection.NewDirection driving, ChangeDirection.NewDirection next, float left, float right)
    {
        var a = scene.CreateObject("A").AddComponent<RoadNode>();
        var b = scene.CreateObject("B").AddComponent<RoadNode>();
        a.Transform.Position = new Vector3(0f, 0f, 15f);
        b.Transform.Position = new Vector3(10f, 0f, 25f);
        a.connectedNodes.Add(new RoadSector(b, next));
        // The link back gives b a way onward, so that the car is not at a dead end and sent back
        // to the pool before its blinkers are read.
        b.connectedNodes.Add(new RoadSector(a, ChangeDirection.NewDirection.Center));
        var o = scene.CreateObject("Car");
        // Switched off while it is put together, so that the car does not drive before it has a
        // route.
        o.SetActive(false);
        var car = o.AddComponent<AIVehicle>();
        car.ResetAI();
        car.SetDefaultPoints(a, Vector3.Zero);
        // Set after ResetAI and SetDefaultPoints, so that whatever those two choose does not
        // replace the case under test. Index 0 is the only link of a.
        car.nextNodeID = 0;
        car.direction = driving;
        o.SetActive(true);
        host.Frames(6);
        Assert.True(car.SceneObject.ActiveSelf);
        Assert.Equal(left, car.LeftBlinker);
        Assert.Equal(right, car.RightBlinker);
    }

    /// <summary>
    /// Makes a spawner with a trigger box 4 m wide, 3 m high and 8 m long that stands on the ground
    /// at the given point, lists it with the manager and runs one frame so that it is live before
    /// the first Check.
    /// </summary>
    TrafficSpawner SpawnPoint(Vector3 at)
    {
        var o = scene.CreateObject("Spawner");
        o.Transform.Position = at;
        o.Layer = GameLayers.Trigger;
        var box = o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 3f, 8f); c.Center = new Vector3(0f, 1.5f, 0f); });
        var s = o.AddComponent<TrafficSpawner>(t => { t.manager = manager; t.coll = box; });
        manager.spawners.Add(s);
        host.Frames(1);
        return s;
    }

    /// <summary>
    /// The ring is open at both ends: 100 and 150 m spawn nothing, 100.5 and 149.5 m do. The second
    /// Check sees a camera that has not moved since the first, so distance alone decides.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(100.5f, true)]
    [InlineData(149.5f, true)]
    [InlineData(150f, false)]
    [InlineData(60f, false)]
    public void A_still_camera_on_the_ring_bounds_spawns_nothing(float distance, bool spawns)
    {
        var s = SpawnPoint(new Vector3(0f, 0f, 0f));
        manager.spawn = true;
        viewer.Position = new Vector3(distance, 0f, 0f);
        s.Check();
        s.Check();
        Assert.Equal(spawns ? Spawner.State.Spawn : Spawner.State.Wait, s.state);
    }

    /// <summary>
    /// The viewer stays inside the ring throughout, so only its movement between checks differs:
    /// from 110 to 116 m is 6 m away and blocks the spawn, from 116 to 120 m is 4 m and lets it
    /// through.
    /// </summary>
    [Fact]
    public void A_camera_moving_away_fast_spawns_nothing()
    {
        var s = SpawnPoint(Vector3.Zero);
        manager.spawn = true;
        viewer.Position = new Vector3(110f, 0f, 0f);
        s.Check();
        viewer.Position = new Vector3(116f, 0f, 0f);
        s.Check();
        Assert.Equal(Spawner.State.Wait, s.state);
        viewer.Position = new Vector3(120f, 0f, 0f);
        s.Check();
        Assert.Equal(Spawner.State.Spawn, s.state);
    }

    /// <summary>
    /// The car enters the pool switched off, which is what makes it free to be spawned. Its body is
    /// kinematic and without gravity, because most of these scenes have no ground to hold it.
    /// </summary>
    AIVehicle PoolCar(string name)
    {
        var o = scene.CreateObject(name);
        o.Tag = Tags.Car;
        o.Layer = GameLayers.Vehicle;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.2f, 4f); c.Center = new Vector3(0f, 0.8f, 0f); });
        o.AddComponent<RigidBody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var ai = o.AddComponent<AIVehicle>();
        o.SetActive(false);
        manager.carContainerList.Add(ai);
        return ai;
    }

    /// <summary>
    /// A spawner makes one random pick per cycle and does not look for another car if that one is
    /// in use, so the idle car stays off although there is room under the cap.
    /// </summary>
    [Fact]
    public void A_spawner_whose_random_pick_is_active_spawns_nothing_that_cycle()
    {
        SpawnPoint(Vector3.Zero);
        viewer.Position = new Vector3(120f, 0f, 0f);
        manager.spawn = true;
        manager.vehicleCapOverride = 5;
        var busy = PoolCar("busy");
        var idle = PoolCar("idle");
        busy.SceneObject.SetActive(true);
        // a seed whose first pick of two is the active car
        var seed = Enumerable.Range(0, 100).First(s => new Random(s).Next(0, 2) == 0);
        host.Runtime.Random.Reseed(seed);
        manager.SpawnCycle();
        Assert.False(idle.SceneObject.ActiveSelf);
        Assert.Equal(1, manager.vehiclesInArea);
    }

    [Fact]
    public void One_cycle_never_spawns_beyond_the_cap_and_a_spawned_car_blocks_its_box_until_it_leaves()
    {
        for (var i = 0; i < 4; i++) SpawnPoint(new Vector3(i * 20f, 0f, 0f));
        // The spawners stand at x = 0, 20, 40 and 60, which puts them about 125 to 129 m from the
        // viewer. All four are in the ring, so only the cap can keep the cycle from spawning four
        // cars.
        viewer.Position = new Vector3(30f, 0f, 125f);
        manager.spawn = true;
        manager.density = Density.Low; // 6 by day outside the dense zone
        // The override takes the place of the cap that density gives, so 2 applies here and not 6.
        manager.vehicleCapOverride = 2;
        for (var i = 0; i < 10; i++) PoolCar("car " + i);
        manager.SpawnCycle();
        Assert.Equal(2, manager.carContainerList.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(2, manager.vehiclesInArea);

        var first = manager.spawners.First(s => !s.triggerFree);
        var car = manager.carContainerList.First(c => c.SceneObject.ActiveSelf);
        // keep the cars from driving off or going back to the pool while the box is watched
        foreach (var c in manager.carContainerList) c.Enabled = false;
        host.Frames(2);
        // Two frames have let physics see the car in the box; a Check after that must not set the
        // spawner free again.
        first.Check();
        Assert.False(first.triggerFree);
    }

    /// <summary>
    /// The box has to count its occupants and not just note that something left. Occupancy falls
    /// from two to one and then to none, and only the last step frees the spawner.
    /// </summary>
    [Fact]
    public void One_of_two_cars_leaving_a_spawn_box_does_not_free_it()
    {
        var s = SpawnPoint(Vector3.Zero);
        var a = PoolCar("a");
        var b = PoolCar("b");
        foreach (var c in new[] { a, b })
        {
            c.Enabled = false;
            c.SceneObject.SetActive(true);
        }
        // Each car is 4 m long, so together they fill the 8 m box from z = -4 to 4 without
        // overlapping.
        a.Transform.Position = new Vector3(0f, 0f, -2f);
        b.Transform.Position = new Vector3(0f, 0f, 2f);
        host.Frames(2);
        Assert.Equal(2, s.Occupants);
        a.Transform.Position = new Vector3(50f, 0f, 0f);
        host.Frames(2);
        viewer.Position = new Vector3(120f, 0f, 0f);
        manager.spawn = true;
        s.Check();
        // With the viewer at 120 m and still between the two checks, distance and movement both
        // allow a spawn, so the remaining car is what holds the spawner back.
        s.Check();
        Assert.False(s.triggerFree);
        Assert.Equal(Spawner.State.Wait, s.state);
        // This car leaves by being switched off, not by driving out, as a car going back to the
        // pool does; that must lower the count as well.
        b.SceneObject.SetActive(false);
        host.Frames(2);
        s.Check();
        Assert.True(s.triggerFree);
        Assert.Equal(Spawner.State.Spawn, s.state);
    }

    [Fact]
    public void Despawn_clears_moving_traffic_and_pedestrians_until_traffic_is_switched_back_on()
    {
        SpawnPoint(Vector3.Zero);
        viewer.Position = new Vector3(120f, 0f, 0f);
        manager.spawn = true;
        manager.vehicleCapOverride = 3;
        for (var i = 0; i < 3; i++) PoolCar("car " + i);
        var walker = scene.CreateObject("Walker").AddComponent<PedestrianAI>();
        manager.pedestrians.Add(walker);
        walker.SceneObject.SetActive(true);
        manager.carContainerList[0].SceneObject.SetActive(true);

        manager.Despawn();
        Assert.False(manager.spawn);
        Assert.All(manager.carContainerList, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.False(walker.SceneObject.ActiveSelf);
        // A spawner in the ring, idle cars and room under the cap are all there, so the cleared
        // spawn flag is what keeps these cycles empty.
        for (var i = 0; i < 3; i++) manager.SpawnCycle();
        Assert.All(manager.carContainerList, c => Assert.False(c.SceneObject.ActiveSelf));

        manager.SpawnVehicles();
        // All three cars are idle again, so any random pick is a free one and a single cycle is
        // enough.
        manager.SpawnCycle();
        Assert.Contains(manager.carContainerList, c => c.SceneObject.ActiveSelf);
    }

    ParkedVehicleSpawner Place(int i)
    {
        var p = scene.CreateObject("Place " + i).AddComponent<ParkedVehicleSpawner>();
        manager.parkedVehicleSpawners.Add(p);
        return p;
    }

    /// <summary>
    /// The number to switch off comes from all places, half of them rounded up: 7 gives 4 and 8
    /// gives 4. It stops at what is still on, so 7 places with 2 active lose just those 2.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 4)]
    [InlineData(8, 8, 4)]
    [InlineData(7, 2, 2)]
    [InlineData(1, 0, 0)]
    public void Start_up_thinning_switches_off_the_larger_half_or_whatever_is_still_on(int places, int activeBefore, int offAfter)
    {
        var all = Enumerable.Range(0, places).Select(Place).ToList();
        for (var i = activeBefore; i < places; i++) all[i].SceneObject.SetActive(false);
        manager.ThinParkingPlaces();
        Assert.Equal(activeBefore - offAfter, all.Count(p => p.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Check returns the change in the number of parked cars: 1 when one is put down, 0 when
    /// nothing changes, -1 when one is given back to the pool.
    /// </summary>
    [Fact]
    public void A_parking_place_over_no_ground_stays_empty_and_a_switched_off_place_gives_its_car_back()
    {
        var place = Place(0);
        var car = scene.CreateObject("Parked").AddComponent<ParkedVehicle>();
        car.SceneObject.SetActive(false);
        var pool = new List<ParkedVehicle> { car };
        var player = viewer;
        player.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(0, place.Check(player, 150f, pool, GameLayers.WheelGroundMask));
        Assert.Null(place.pv);
        Assert.False(car.SceneObject.ActiveSelf);

        var ground = scene.CreateObject("Ground");
        // The box is 1 m thick with its centre half a metre down, so its top is at height 0, where
        // the parked car must end up.
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20f, 1f, 20f); c.Center = new Vector3(0f, -0.5f, 0f); });
        host.Frames(1);
        Assert.Equal(1, place.Check(player, 150f, pool, GameLayers.WheelGroundMask));
        Assert.Same(car, place.pv);
        Assert.True(car.isActive);
        Assert.Equal(0f, car.Transform.Position.Y, 2);

        place.SceneObject.SetActive(false);
        // The place object is inactive but Check is still called on it, and that call is what
        // releases the car and clears spawned.
        Assert.Equal(-1, place.Check(player, 150f, pool, GameLayers.WheelGroundMask));
        Assert.False(car.SceneObject.ActiveSelf);
        Assert.False(place.spawned);
    }

    /// <summary>
    /// Ground is present from the start, so the 0 can only come from the vehicle overlapping the
    /// place. The same call gives 1 once that vehicle is off and a frame has let physics drop it.
    /// </summary>
    [Fact]
    public void A_parking_place_with_a_vehicle_standing_in_it_stays_empty()
    {
        var place = Place(0);
        var car = scene.CreateObject("Parked").AddComponent<ParkedVehicle>();
        car.SceneObject.SetActive(false);
        scene.CreateObject("Ground").AddComponent<BoxCollider>(c => { c.Size = new Vector3(20f, 1f, 20f); c.Center = new Vector3(0f, -0.5f, 0f); });
        var players = scene.CreateObject("Player car");
        players.Tag = Tags.Vehicle;
        players.Layer = GameLayers.Vehicle;
        players.Transform.Position = new Vector3(0.5f, 0f, 1f);
        players.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.2f, 4f); c.Center = new Vector3(0f, 0.8f, 0f); });
        host.Frames(1);
        Assert.Equal(0, place.Check(viewer, 150f, [car], GameLayers.WheelGroundMask));
        Assert.Null(place.pv);
        players.SetActive(false);
        host.Frames(1);
        Assert.Equal(1, place.Check(viewer, 150f, [car], GameLayers.WheelGroundMask));
    }

    /// <summary>
    /// The first check offers at once, and later offers fall on multiples of three counted from the
    /// start, not three after the last one: 1, then 3, 6 and 9. Marking it spawned stands for the
    /// manager taking up the offer.
    /// </summary>
    [Fact]
    public void A_pedestrian_spawner_in_the_ring_offers_at_its_first_check_and_then_every_third()
    {
        var o = scene.CreateObject("Pedestrian spawner");
        var s = o.AddComponent<PedestrianSpawner>(p => p.manager = manager);
        viewer.Position = new Vector3(85f, 0f, 0f);
        var offers = new List<int>();
        for (var check = 1; check <= 10; check++)
        {
            if (s.Check())
            {
                offers.Add(check);
                s.spawned = true;
            }
        }
        Assert.Equal([1, 3, 6, 9], offers);
        viewer.Position = new Vector3(120f, 0f, 0f);
        Assert.False(s.Check());
    }
}
