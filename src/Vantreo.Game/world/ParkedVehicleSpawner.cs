using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// One parking place: while the player is within range it holds a car from the parked pool, set on the ground facing
/// either way along the spot; out of range, or once the place is switched off, the car goes back. A spot whose ground
/// is not found, or that something stands in (a vehicle, a job or place zone), stays empty until the next check.
/// </summary>
public sealed class ParkedVehicleSpawner : Component
{
    /// <summary>Footprint kept clear for a parked car (half extents).</summary>
    public static readonly Vector3 Footprint = new(1.1f, 1f, 2.6f);

    public bool spawned;
    public bool canSpawn;
    public bool isActive = true;
    public ParkedVehicle? pv;
    public Transform? _transform;

    static readonly List<Collider> overlaps = new();
    static readonly LayerMask ClearMask = LayerMask.Of(GameLayers.Vehicle, GameLayers.Trigger);

    protected override void OnEnable() => isActive = true;

    protected override void OnDisable() => isActive = false;

    /// <summary>+1 when a car was placed, −1 when one was removed, else 0.</summary>
    public int Check(Transform t, float max, List<ParkedVehicle> parked, LayerMask layer)
    {
        var spot = _transform ?? Transform;
        var at = spot.Position;
        var placed = 0;
        if (Vector3.Distance(at, t.Position) < max)
        {
            canSpawn = isActive;
            if (isActive && pv == null)
            {
                ParkedVehicle? free = null;
                foreach (var p in parked)
                    if (!p.isActive && !p.SceneObject.ActiveSelf) { free = p; break; }
                if (free != null && Place(free, spot, layer)) placed = 1;
            }
        }
        else canSpawn = false;

        if (pv != null && !canSpawn)
        {
            pv.SceneObject.SetActive(false);
            pv = null;
            spawned = false;
            return -1;
        }
        return placed;
    }

    bool Place(ParkedVehicle car, Transform spot, LayerMask layer)
    {
        var at = spot.Position;
        var physics = Scene.Physics;
        if (!physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, 3f, layer, QueryTriggers.Ignore, out var ground)) return false;
        var yaw = spot.EulerAngles.Y + (Runtime.Random.Value < 0.5f ? 180f : 0f);
        var rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        var position = new Vector3(at.X, ground.Point.Y, at.Z);
        if (!IsClear(physics, position, rotation)) return false;
        car.Transform.SetPositionAndRotation(position, rotation);
        pv = car;
        spawned = true;
        car.SceneObject.SetActive(true);
        return true;
    }

    /// <summary>Nothing that matters stands in the spot: no vehicle or avatar, and no job, race or place zone.</summary>
    static bool IsClear(PhysicsWorld physics, Vector3 position, Quaternion rotation)
    {
        overlaps.Clear();
        var centre = position + Vector3.UnitY * (Footprint.Y + 0.2f);
        physics.OverlapBox(centre, Footprint, rotation, ClearMask, QueryTriggers.Collide, overlaps);
        foreach (var c in overlaps)
        {
            var o = c.SceneObject;
            // the lane furniture next to a kerb does not keep a car out
            if (o.GetComponent<TrafficSpawner>() != null || o.GetComponent<TrafficSigns>() != null || o.Tag == Tags.Stop) continue;
            overlaps.Clear();
            return false;
        }
        overlaps.Clear();
        return true;
    }
}
