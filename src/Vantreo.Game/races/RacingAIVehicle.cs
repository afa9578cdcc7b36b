using System.Collections;
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// Drives an opponent's car along its route: steers for the next route point, lifts and brakes before marked
/// corners (the braking distance grows with speed), moves aside for cars in front, backs off from one right ahead,
/// uses nitrous on the straights, and is put back on the track when stuck. It counts the event's checkpoints it
/// passes, which decides the places.
/// </summary>
public class RacingAIVehicle : GameComponent
{
    public CarSystem? carSystem;
    /// <summary>Backwards-compatible name of <see cref="carSystem"/>.</summary>
    public CarSystem? car { get => carSystem; set => carSystem = value; }
    public float aggresivity = 1f;
    /// <summary>Raises the corner speed.</summary>
    public float corneringAggression = 1f;
    public bool finished;
    /// <summary>Nitrous may be used now.</summary>
    public bool hasNos;
    /// <summary>Distinct event checkpoints passed; also the index of the next one.</summary>
    public int trackCp;
    public readonly List<Vector3> mapCheckpoints = new();
    public bool loop;
    public bool go;
    public int checkpointID;
    public float stuckTime;
    /// <summary>Stuck resets so far (the race bench counts them).</summary>
    public int resets;

    /// <summary>
    /// Our town's marked corners are street junctions turned through 90°: taken at the nominal corner speed a car
    /// runs wide into the buildings, so the corner speed is scaled down to what the tyres hold there.
    /// </summary>
    public const float CornerSpeedScale = 0.6f;
    /// <summary>How far past a corner's gate the corner speed still holds, metres.</summary>
    public const float CornerExit = 22f;

    float speedLimit, o, nosTime, forward, cpDir, checkpointDistance, pointDistance, maxSpeedInCorners, danger, dot;
    bool closeToCorner;
    Transform? _t;
    LayerMask layer;
    WaitingRoutine? nos;

    /// <summary>Racing in the current event (counts checkpoints).</summary>
    public bool isActiveAndRacing => IsActiveAndEnabled && go && (carSystem?.AI ?? false);

    RaceEvent? Event => Game?.currentRaceEvent;

    protected override void OnCreate()
    {
        carSystem ??= GetComponent<CarSystem>();
        _t = Transform;
        layer = LayerMask.Of(GameLayers.Vehicle, GameLayers.Default);
    }

    protected override void OnEnable()
    {
        var c = carSystem;
        var e = Event;
        if (c != null && c.AI && aggresivity >= 1f && c.vehicle.score > 60f)
        {
            nosTime = e?.activity == Activities.EventActivity.DragRace ? 0f : 10f;
            nos = StartRoutine(StartNos());
        }
        checkpointID = 0;
        trackCp = 0;
        finished = false;
        go = false;
        stuckTime = 0f;
    }

    protected override void OnDisable()
    {
        hasNos = false;
        go = false;
    }

    /// <summary>Sets the route.</summary>
    public void UpdateMap(IEnumerable<Vector3> map)
    {
        mapCheckpoints.Clear();
        mapCheckpoints.AddRange(map);
    }

    IEnumerator StartNos()
    {
        while (carSystem != null && !carSystem.CompareState(VehicleState.None)) yield return null;
        if (carSystem?.nos != null) carSystem.nos.charge = MathF.Max(carSystem.nos.charge, 0.1f);
        var wait = Math.Clamp(nosTime, 0f, 10f);
        while (wait > 0f) { wait -= Time.DeltaTime; yield return null; }
        hasNos = true;
        var budget = (carSystem?.vehicle.score ?? 0f) * 0.5f * aggresivity;
        while (budget > 0f)
        {
            if (carSystem?.carController?.input.Boost ?? false) budget -= Time.DeltaTime;
            yield return null;
        }
        hasNos = false;
    }

    protected override void OnFrame()
    {
        if (mapCheckpoints.Count > 0) ComputeAI();
    }

    /// <summary>Braking distance for a mass, a speed (km/h shown) and the danger of what lies ahead.</summary>
    public static float BrakingDistance(float mass, float speed, float danger, float maxCpDistance = 100f) =>
        mass / 130f + Math.Clamp(speed / 350f, 0f, 1f) * maxCpDistance * danger;

    /// <summary>A checkpoint turned a multiple of 45° but not of 90° marks a corner.</summary>
    public static bool MarksCorner(float localYaw)
    {
        var y = (int)MathF.Round(localYaw, MidpointRounding.ToEven);
        return y % 45 == 0 && y % 90 != 0;
    }

    void ComputeAI()
    {
        var c = carSystem;
        var cc = c?.carController;
        var e = Event;
        if (c == null || cc == null || _t == null) return;
        if (cc.engine.RPMFraction < 0.1f && !cc.engine.IsRunning) cc.engine.Start();
        if (c.CompareState(VehicleState.Frezee)) { cc.input.Throttle = 0f; cc.input.Brakes = 0f; cc.input.Steering = 0f; }
        if (!c.CompareState(VehicleState.None)) return;

        go = true;
        var myPos = c.GetPositionInEvents();
        nosTime = Math.Clamp(nosTime, 0f, 10f);
        cc.input.Handbrake = 0f;
        var target = mapCheckpoints[Math.Clamp(checkpointID, 0, mapCheckpoints.Count - 1)];
        checkpointDistance = Vector3.Distance(myPos, target);

        closeToCorner = false;
        danger = 1f;
        var cps = e?.checkpoints;
        Transform? point = null;
        if (cps != null && cps.Count > 0)
        {
            var i = Math.Clamp(trackCp, 0, cps.Count - 1);
            point = cps[i].Transform;
            pointDistance = Vector3.Distance(myPos, point.Position);
            maxSpeedInCorners = (e!.activity == Activities.EventActivity.OffRoadRace ? 70f : corneringAggression * 20f + 80f) * CornerSpeedScale;
            danger = point.Position.Y < _t.Position.Y - 1f ? 1.6f : 1f;
            var mass = c.Body?.Mass ?? 1000f;
            closeToCorner = MarksCorner(point.LocalEulerAngles.Y) && pointDistance < BrakingDistance(mass, c.speed, danger, Game?.botVehicles?.maxCpDistance ?? 100f);
            // a corner's gate is passed at its apex: hold the corner speed until the car is well out of it
            if (!closeToCorner && i > 0 && trackCp <= cps.Count)
            {
                var last = cps[Math.Clamp(trackCp - 1, 0, cps.Count - 1)].Transform;
                closeToCorner = MarksCorner(last.LocalEulerAngles.Y) && Vector3.Distance(myPos, last.Position) < CornerExit;
            }
        }
        speedLimit = closeToCorner ? maxSpeedInCorners : 9999f;
        var toTarget = target - myPos;
        var len = toTarget.Length();
        dot = len > 1e-4f ? Math.Clamp(Vector3.Dot(_t.Forward, toTarget / len), -1f, 1f) : 1f;
        forward = 1f - c.speed / speedLimit;

        if (checkpointDistance - 10f < 3f)
        {
            if (checkpointID < mapCheckpoints.Count - 1) checkpointID++;
            else if (!finished)
            {
                if (loop) checkpointID = 0;
                else { finished = true; FinishEvent(); return; }
            }
        }

        // stuck: time below walking pace adds up while it lasts; moving again starts the count afresh
        if (c.speed < 1f) stuckTime += Time.DeltaTime;
        else stuckTime = 0f;
        if (stuckTime > 3f && cps != null && cps.Count > 0)
        {
            var back = cps[Math.Clamp(trackCp - 1, 0, cps.Count - 1)].Transform;
            stuckTime = 0f;
            resets++;
            c.Teleport(back.Position + Vector3.UnitY * 0.5f, back.EulerAngles.Y, FindClosest);
            return;
        }

        var m = 0f;
        var blocked = false;
        if (e?.activity != Activities.EventActivity.DragRace)
        {
            m += Ray(new Vector3(2f, 0.5f, -1.3f), _t.Forward, 20f, 2.5f, out _);
            m += Ray(new Vector3(0f, 0.5f, 1f), _t.Forward, 25f, 0f, out var centre);
            m += Ray(new Vector3(-2f, 0.5f, -1.3f), _t.Forward, 20f, -2.5f, out _);
            m += Ray(new Vector3(-0.2f, 0.5f, 1.3f), -_t.Right, 5f, -2.5f, out _);
            m += Ray(new Vector3(0.2f, 0.5f, 1.3f), _t.Right, 5f, 2.5f, out _);
            blocked = centre < 3f;
        }
        o = Math.Clamp(closeToCorner ? m * 0.3f : m, -2f, 2f);
        var aim = target - _t.Right * o;
        var local = _t.InverseTransformPoint(aim);
        var ll = local.Length();
        cpDir = ll > 1e-4f ? local.X / ll : 0f;
        var steering = dot > 0f ? cpDir : cpDir >= 0f ? 1f : -1f;
        cc.input.Steering = steering;
        forward = Math.Clamp(forward, -1f, 1f - MathF.Abs(steering) * 0.5f);
        var vertical = (blocked ? -0.5f : forward) * aggresivity;
        cc.input.Throttle = MathF.Max(vertical, 0f);
        cc.input.Brakes = MathF.Max(-vertical, 0f);
    }

    // a ray from a point in the car's frame: the push when it meets another car, and how far away
    float Ray(Vector3 localOrigin, Vector3 direction, float length, float push, out float distance)
    {
        distance = float.PositiveInfinity;
        var origin = _t!.TransformPoint(localOrigin);
        if (!Scene.Physics.Raycast(origin, direction, length, layer, QueryTriggers.Ignore, carSystem?.Body, out var hit)) return 0f;
        var owner = hit.Collider.AttachedRigidBody?.SceneObject ?? hit.Collider.SceneObject;
        if (owner == SceneObject) return 0f;
        if (owner.Tag != Tags.Car && owner.Tag != Tags.Vehicle) return 0f;
        distance = hit.Distance;
        return push;
    }

    void FinishEvent()
    {
        var cc = carSystem?.carController;
        if (cc != null)
        {
            cc.input.Throttle = 0f;
            cc.input.Brakes = 0f;
            cc.input.Handbrake = 1f;
        }
        carSystem?.SetState(VehicleState.BrakeOnly);
    }

    /// <summary>At the start: the first route point ahead of the car (the grid may stand past the route's first points).</summary>
    public void StartAhead()
    {
        if (_t == null || mapCheckpoints.Count == 0) return;
        // from the route's start (a closed circuit ends where it begins): skip the points the grid already stands past
        checkpointID = 0;
        while (checkpointID < mapCheckpoints.Count - 1)
        {
            var d = mapCheckpoints[checkpointID] - _t.Position;
            if (Vector3.Dot(d, _t.Forward) > 5f || d.Length() > 40f) break;
            checkpointID++;
        }
    }

    /// <summary>
    /// Picks up the route at the point nearest the car, looking no further back than a stretch behind where it was:
    /// on a closed circuit the route's last points lie beside its first, and a car reset near the line must not
    /// start its lap over.
    /// </summary>
    public void FindClosest()
    {
        if (_t == null) return;
        var best = 9999f;
        var from = Math.Max(0, checkpointID - 20);
        for (var i = from; i < mapCheckpoints.Count; i++)
        {
            var d = Vector3.Distance(_t.Position, mapCheckpoints[i]);
            if (d < best) { best = d; checkpointID = i; }
        }
    }

    /// <summary>An event checkpoint reached: each one counts once, in whatever order.</summary>
    public void PassedCheckpoint(Checkpoint cp)
    {
        if (_t == null || cp.carsPassHere.Contains(_t)) return;
        cp.carsPassHere.Add(_t);
        trackCp++;
        var e = Event;
        var count = e?.checkpoints.Count ?? 0;
        if (trackCp != count || e == null) return;
        if (loop) { trackCp = 0; return; }
        if (!e.raceHasFinished) e.botsFinishBeforePlayer++;
        // through the last gate the race is over for this car, wherever its route's last point lies
        if (!finished)
        {
            finished = true;
            FinishEvent();
        }
    }
}
