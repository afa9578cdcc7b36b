using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A sign zone on a junction arm: a stop sign, where every car stops about three seconds, or a plain junction, where
/// turning cars give way. For the manoeuvre a car makes, detection rays look up the lanes conflicting traffic comes
/// along; the car waits while they find a traffic car whose manoeuvre crosses its own, or the player's vehicle.
/// </summary>
public sealed class TrafficSigns : Component
{
    /// <summary>The rays that apply to cars making one manoeuvre.</summary>
    public sealed class CheckDirection
    {
        public ChangeDirection.NewDirection directionAffected;
        /// <summary>Position and forward axis of each 40-unit ray.</summary>
        public List<Transform> trafficDetections = new();
    }

    public const float DetectionLength = 40f;

    public TrafficSign.Type type;
    public List<CheckDirection> directions = new();

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Car)) return;
        contact.OtherComponent<AIVehicle>()?.EnterSignZone(this);
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Car)) return;
        contact.OtherComponent<AIVehicle>()?.LeaveSignZone(this);
    }

    /// <summary>Whether a car arriving with <paramref name="arriving"/> gives way to a traffic car making <paramref name="detected"/>.</summary>
    public static bool Conflicts(TrafficSign.Type type, ChangeDirection.NewDirection arriving, ChangeDirection.NewDirection detected) => type switch
    {
        TrafficSign.Type.StopSign => arriving == ChangeDirection.NewDirection.Right
            ? detected == ChangeDirection.NewDirection.Center
            : detected is ChangeDirection.NewDirection.Center or ChangeDirection.NewDirection.Left,
        _ => arriving != ChangeDirection.NewDirection.Right
            && detected is ChangeDirection.NewDirection.Center or ChangeDirection.NewDirection.Right,
    };

    /// <summary>Whether <paramref name="car"/> must wait: any ray for its manoeuvre finds conflicting traffic.</summary>
    public bool MustYield(AIVehicle car)
    {
        var arriving = car.JunctionManoeuvre;
        var physics = Scene.Physics;
        for (var i = 0; i < directions.Count; i++)
        {
            var d = directions[i];
            if (d.directionAffected != arriving) continue;
            for (var k = 0; k < d.trafficDetections.Count; k++)
            {
                var ray = d.trafficDetections[k];
                if (!physics.Raycast(ray.Position, ray.Forward, DetectionLength, car._layer, QueryTriggers.Ignore, car.body, out var hit)) continue;
                if (Counts(car, arriving, hit.Collider)) return true;
            }
        }
        return false;
    }

    bool Counts(AIVehicle car, ChangeDirection.NewDirection arriving, Collider hit)
    {
        var other = hit.SceneObject.GetComponentInParent<AIVehicle>();
        if (other != null)
        {
            if (other == car || !other.isEnabled) return false;
            // two cars waiting at their signs: the one that came first goes first, so they never wait for each other
            // (a car still moving through its zone always counts)
            if (other.trafficSigns != null && car.trafficSigns != null && other.IsStanding
                && (other.signZoneSince > car.signZoneSince || (other.signZoneSince == car.signZoneSince && other.GetHashCode() > car.GetHashCode())))
                return false;
            return Conflicts(type, arriving, other.direction);
        }
        var owner = hit.AttachedRigidBody?.SceneObject ?? hit.SceneObject;
        return hit.SceneObject.Tag == Tags.Vehicle || owner.Tag == Tags.Vehicle;
    }
}
