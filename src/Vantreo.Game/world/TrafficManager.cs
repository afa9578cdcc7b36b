using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Keeps the town populated around the camera from three fixed pools (traffic cars, pedestrians, parked cars) that are
/// only moved and switched on and off, never created or destroyed while playing. Every 2 s it works out the caps for
/// the density, the place and the time of day, places and removes parked cars around the player, and takes idle pool
/// members to the spawn points that may spawn. <see cref="Despawn"/> clears the streets for a race.
/// </summary>
public class TrafficManager : GameComponent
{
    public const float CycleSeconds = 2f;

    public Density density = Density.Medium;
    public List<TrafficSpawner> spawners = new();
    public int vehiclesInArea;
    public int parkedVehiclesInArea;
    public int maxVehicles;
    public int maxPedestrian;
    public int pedestrianInArea;
    public Transform? carContainer;
    public bool spawn;
    public List<AIVehicle> carContainerList = new();
    public float minTrafficSpawnDistance = 100f;
    public float maxTrafficSpawnDistance = 150f;
    public float minPedestriansSpawnDistance = 70f;
    public float maxPedestriansSpawnDistance = 100f;
    public List<PedestrianSpawner> pedestriansSpawners = new();
    public List<PedestrianAI> pedestrians = new();
    public List<ParkedVehicle> parkedVehicles = new();
    public List<ParkedVehicleSpawner> parkedVehicleSpawners = new();

    /// <summary>The dense zone: the camera is in it west of <see cref="denseMaxX"/> and north of <see cref="denseMinZ"/>.</summary>
    public float denseMaxX = 700f, denseMinZ = 820f;
    /// <summary>Replaces the caps when above 0 (measuring runs).</summary>
    public int vehicleCapOverride;
    /// <summary>Spawn cycles run so far.</summary>
    public int cycles;
    /// <summary>Where distances are measured from; the game camera unless set.</summary>
    public Transform? viewer;

    public Transform? Viewer => viewer ?? GM?.cameraController?.Transform;

    protected override void OnStart()
    {
        GM ??= GameManager.Instance;
        Repeat(SpawnCycle, 0f, CycleSeconds);
        spawn = true;
        ThinParkingPlaces();
    }

    /// <summary>Switches off half the parking places (the larger half) for the rest of the scene; fewer active places than wanted are all switched off.</summary>
    public void ThinParkingPlaces()
    {
        var want = (parkedVehicleSpawners.Count + 1) / 2;
        var active = new List<ParkedVehicleSpawner>();
        foreach (var p in parkedVehicleSpawners)
            if (p.SceneObject.ActiveSelf) active.Add(p);
        var random = Runtime.Random;
        for (var off = 0; off < want && active.Count > 0; off++)
        {
            var i = random.Range(0, active.Count);
            active[i].SceneObject.SetActive(false);
            active[i].isActive = false;
            active[i] = active[^1];
            active.RemoveAt(active.Count - 1);
        }
    }

    public void Traffic(bool b) => spawn = b;

    /// <summary>The caps for the density, whether the camera is in the dense zone, and the time of day.</summary>
    public static (int vehicles, int pedestrians) Caps(Density density, bool dense, bool day)
    {
        var (v, p) = density switch
        {
            Density.Low => dense ? (10, 10) : (6, 6),
            Density.Medium => dense ? (16, 16) : (8, 8),
            _ => dense ? (25, 20) : (12, 10),
        };
        return day ? (v, p) : (v / 2, p / 2);
    }

    public bool InDenseZone(Vector3 p) => p.X < denseMaxX && p.Z > denseMinZ;

    bool IsDay => !(GM?.gametime?.IsNight ?? false);

    public void SpawnCycle()
    {
        cycles++;
        var cam = Viewer;
        var caps = Caps(density, cam != null && InDenseZone(cam.Position), IsDay);
        maxVehicles = vehicleCapOverride > 0 ? vehicleCapOverride : caps.vehicles;
        maxPedestrian = caps.pedestrians;

        var player = GM?.player?.Transform;
        if (player != null)
        {
            var ground = GM?.wheelsLayerMask ?? GameLayers.WheelGroundMask;
            foreach (var p in parkedVehicleSpawners) parkedVehiclesInArea += p.Check(player, maxTrafficSpawnDistance, parkedVehicles, ground);
        }

        if (!spawn)
        {
            Despawn();
            return;
        }

        vehiclesInArea = 0;
        foreach (var v in carContainerList)
            if (v.isEnabled) vehiclesInArea++;
        // recounted rather than kept by decrements, so the count cannot drift
        pedestrianInArea = 0;
        foreach (var p in pedestrians)
            if (p.SceneObject.ActiveSelf && !p.test) pedestrianInArea++;

        var random = Runtime.Random;
        for (var i = 0; i < spawners.Count && vehiclesInArea < maxVehicles; i++)
        {
            var s = spawners[i];
            s.Check();
            if (s.state != Spawner.State.Spawn || carContainerList.Count == 0) continue;
            var ai = carContainerList[random.Range(0, carContainerList.Count)];
            // an active pick spawns nothing here this cycle
            if (ai.isEnabled || ai.SceneObject.ActiveSelf) continue;
            ai.trafficManager = this;
            s.SpawnVehicles(ai);
            vehiclesInArea++;
        }

        if (pedestrianInArea < maxPedestrian && pedestriansSpawners.Count > 0)
        {
            for (var i = 0; i < pedestriansSpawners.Count && pedestrianInArea < maxPedestrian; i++)
            {
                var s = pedestriansSpawners[i];
                if (!s.Check()) continue;
                PedestrianAI? idle = null;
                foreach (var p in pedestrians)
                    if (!p.SceneObject.ActiveSelf && !p.test) { idle = p; break; }
                if (idle == null || s.node == null) continue;
                idle.SpawnHere(s.node);
                idle.state = PedestrianState.Walk;
                pedestrianInArea++;
                s.spawned = true;
                idle.trafficManager = this;
            }
        }
    }

    /// <summary>Turns traffic off and sends every moving car and pedestrian back to its pool at once; parked cars stay.</summary>
    public void Despawn()
    {
        spawn = false;
        foreach (var v in carContainerList)
        {
            if (!v.SceneObject.ActiveSelf) continue;
            v.Park();
            Store(v);
            vehiclesInArea = Math.Max(vehiclesInArea - 1, 0);
        }
        foreach (var p in pedestrians)
        {
            if (!p.SceneObject.ActiveSelf || p.test) continue;
            p.SceneObject.SetActive(false);
            pedestrianInArea = Math.Max(pedestrianInArea - 1, 0);
        }
    }

    /// <summary>Turns traffic back on; every spawn zone counts as free again.</summary>
    public void SpawnVehicles()
    {
        spawn = true;
        foreach (var s in spawners) s.MarkFree();
    }

    /// <summary>A traffic car hands itself back.</summary>
    public void DespawnMe(SceneObject car)
    {
        if (!car.ActiveSelf) return;
        var ai = car.GetComponent<AIVehicle>();
        if (ai != null) Store(ai);
        else car.SetActive(false);
        vehiclesInArea = Math.Max(vehiclesInArea - 1, 0);
    }

    /// <summary>A pedestrian hands itself back.</summary>
    public void DespawnMePedestrain(SceneObject pedestrian)
    {
        if (!pedestrian.ActiveSelf) return;
        pedestrian.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pedestrian.SetActive(false);
        pedestrianInArea = Math.Max(pedestrianInArea - 1, 0);
    }

    void Store(AIVehicle v)
    {
        if (v.body != null)
        {
            v.body.Velocity = Vector3.Zero;
            v.body.AngularVelocity = Vector3.Zero;
        }
        if (carContainer != null) v.Transform.SetPositionAndRotation(carContainer.Position, carContainer.Rotation);
        v.SceneObject.SetActive(false);
    }
}
