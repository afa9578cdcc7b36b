using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// One parking place: while the player is within range it holds a car from the parked pool, set on the ground facing
/// either way along the spot; out of range, or once the place is switched off, the car goes back. A spot whose ground
/// is not found, or that something stands in (a vehicle, a job or place zone), stays empty until the next check. A spot
/// in a store entrance stays empty for good.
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
    /// <summary>The spot lies in a store entrance (a house's garage where its cars are parked, the store's or the utility
    /// garage's zone): the player's cars come and go there, so it never holds a parked car, open or not.</summary>
    public bool keptClear;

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
            canSpawn = isActive && !keptClear;
            if (canSpawn && pv == null)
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

    /// <summary>Marks the spots where a parked car would stand in a store entrance, whether or not that entrance is
    /// open now (a house's garage opens once the house is bought); how many.</summary>
    public static int KeepClearOfStoreEntrances(List<ParkedVehicleSpawner> spots, Scene scene)
    {
        var marked = 0;
        foreach (var entrance in scene.FindComponents<VehicleSelectorTrigger>(true))
        {
            if (entrance.SceneObject.GetComponent<BoxCollider>() is not { } zone) continue;
            foreach (var s in spots)
                if (!s.keptClear && InZone(s._transform ?? s.Transform, entrance.Transform, zone))
                {
                    s.keptClear = true;
                    marked++;
                }
        }
        return marked;
    }

    /// <summary>Whether a car's footprint on the spot (either way round) overlaps the zone's box, seen from above.</summary>
    static bool InZone(Transform spot, Transform zone, BoxCollider box)
    {
        var centre = zone.Position + Vector3.Transform(box.Center, zone.Rotation);
        var d = spot.Position - centre;
        if (MathF.Abs(d.Y) > box.Size.Y * 0.5f + Footprint.Y * 2f) return false;
        Span<Vector2> axes = [Flat(spot.Right), Flat(spot.Forward), Flat(zone.Right), Flat(zone.Forward)];
        var gap = new Vector2(d.X, d.Z);
        foreach (var axis in axes)
        {
            if (axis == Vector2.Zero) continue;
            var car = Footprint.X * MathF.Abs(Vector2.Dot(axes[0], axis)) + Footprint.Z * MathF.Abs(Vector2.Dot(axes[1], axis));
            var room = box.Size.X * 0.5f * MathF.Abs(Vector2.Dot(axes[2], axis)) + box.Size.Z * 0.5f * MathF.Abs(Vector2.Dot(axes[3], axis));
            if (MathF.Abs(Vector2.Dot(gap, axis)) >= car + room) return false;
        }
        return true;
    }

    static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(f);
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
