using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// What every drivable vehicle carries about itself: class, drive, score, the activities it may take part
/// in, its job payloads and camera offset. Embedded in the vehicle's runtime component.
/// </summary>
public class Vehicle
{
    /// <summary>A vehicle's class: exactly one bit.</summary>
    [Flags]
    public enum Class
    {
        Common = 1,
        Luxury = 2,
        Sport = 4,
        Muscle = 8,
        Super = 16,
        Hyper = 32,
        SUV = 64,
        Utility = 128,
    }

    /// <summary>Every class a place accepts; same members and values as <see cref="Class"/>.</summary>
    [Flags]
    public enum ClassAllowed
    {
        Common = 1,
        Luxury = 2,
        Sport = 4,
        Muscle = 8,
        Super = 16,
        Hyper = 32,
        SUV = 64,
        Utility = 128,
    }

    [Flags]
    public enum Upgrade
    {
        None = 0,
        Engine = 1,
        Turbo = 2,
        Transmission = 4,
        Brakes = 8,
        Suspension = 16,
        Handling = 32,
        Downforce = 64,
        NOS = 128,
        Drift = 256,
        Wheels = 512,
    }

    /// <summary>Driven wheels.</summary>
    public enum Transmission
    {
        FWD = 0,
        RWD = 1,
        AWD = 2,
    }

    /// <summary>A visible job load on the vehicle (or on the job trailer).</summary>
    public class Payload
    {
        /// <summary>Authored pay figure of this load.</summary>
        public int pay;
        /// <summary>The job activity this load belongs to (one bit).</summary>
        public Activities.EventActivity activity;
        /// <summary>The load's visible model, hidden until the job loads it.</summary>
        public SceneObject? visual;
        /// <summary>Optional point where the job places or reads its content.</summary>
        public Transform? content;
        /// <summary>Camera offset while this load is shown.</summary>
        public Vector3 cameraOffset;
        /// <summary>Mass added to the vehicle body while the load is carried.</summary>
        public float mass;
    }

    public Class type = Class.Common;
    public Transmission transmission;
    /// <summary>Turbocharger or supercharger, used when the turbo upgrade is fitted.</summary>
    public ForcedInductionType intakeType = ForcedInductionType.Turbocharger;
    /// <summary>Performance score, rewritten on every retune.</summary>
    public float score;
    public float workPower;
    public RigidBody? body;
    /// <summary>Authored upgrade categories of the model; the run-time gates are the tuning model's allowed flags.</summary>
    public Upgrade upgrades;
    public Activities.VehicleActivites activities;
    /// <summary>Hitch point the job trailer's joint anchors to.</summary>
    public Transform? fifthWheel;
    public bool emergencyLights;
    public Color emergencyLight1 = Color.Red;
    public Color emergencyLight2 = Color.Blue;
    /// <summary>A trailer is attached now.</summary>
    public bool trailerConnected;
    /// <summary>Job payloads ride on the shared job trailer instead of on this vehicle.</summary>
    public bool useTrailer;
    /// <summary>Offset the follow camera applies now.</summary>
    public Vector3 CameraOffset;
    public Vector3 defaultCameraOffset;
    public List<Payload> payload = new();

    /// <summary>True when the vehicle's class has no bit outside <paramref name="allowedClasses"/>.</summary>
    public bool ClassIsAllowed(ClassAllowed allowedClasses) => ((int)type & ~(int)allowedClasses) == 0;

    /// <summary>True when <paramref name="activity"/> has no bit outside the vehicle's activities; <c>None</c> always is.</summary>
    public bool ActivityIsAllowed(Activities.EventActivity activity) => ((int)activity & ~(int)activities) == 0;

    /// <summary>Shows or hides the load of a job activity; trailer vehicles couple or uncouple the job trailer with it.</summary>
    public void SetJobPayload(Activities.EventActivity activity, bool show)
    {
        if (useTrailer)
        {
            var trailer = GameManager.Instance?.gameJobs?.trailer;
            if (trailer == null)
            {
                Log.Warning($"Job payload {activity}: this vehicle uses the job trailer but the scene has none.");
                return;
            }
            var entry = FirstWithActivity(trailer.payload, activity);
            if (entry?.visual == null) return;
            CameraOffset = show ? entry.cameraOffset : defaultCameraOffset;
            entry.visual.SetActive(show);
            if (show)
            {
                trailer.ConnectTrailer();
                trailerConnected = true;
            }
            else
            {
                trailer.DisconnectTrailer();
                trailerConnected = false;
            }
            return;
        }

        var own = FirstWithActivity(payload, activity);
        if (own?.visual == null) return;
        CameraOffset = show ? own.cameraOffset : defaultCameraOffset;
        own.visual.SetActive(show);
    }

    /// <summary>Adds or removes the mass of the first own payload of that activity (trailer vehicles carry none).</summary>
    public void SetpayloadMass(Activities.EventActivity activity, bool add)
    {
        if (useTrailer) return;
        var entry = FirstWithActivity(payload, activity);
        if (entry?.visual == null || body == null) return;
        body.Mass = add ? body.Mass + entry.mass : body.Mass - entry.mass;
    }

    /// <summary>The content point of the first payload of that activity that has one.</summary>
    public Transform? GetJobContent(Activities.EventActivity activity)
    {
        foreach (var p in payload)
            if (p.activity == activity && p.content != null) return p.content;
        return null;
    }

    static Payload? FirstWithActivity(List<Payload> list, Activities.EventActivity activity)
    {
        foreach (var p in list)
            if (p.activity == activity) return p;
        return null;
    }
}
