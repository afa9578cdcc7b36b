using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// One traffic car: a rigid body on four standalone wheels that follows the lane graph link by link, picking its way
/// at random at every node. It steers at a look-ahead point on the link, drives at the speed of its manoeuvre, stops for
/// what its forward sensor sees, for stop zones, red lights and stop signs, shows its lamps and blinkers, plays its
/// engine loop and hands itself back to the <see cref="TrafficManager"/> when far from the camera or stuck.
/// </summary>
public sealed class AIVehicle : Component
{
    /// <summary>A body renderer and which of the three colours it takes.</summary>
    public sealed class VehicleMaterials
    {
        public MeshRenderer? renderer;
        public bool main, second, third;
    }

    /// <summary>Speed units per metre per second.</summary>
    public const float SpeedScale = 5.4f;
    public const float StraightSpeed = 50f;
    public const float TurnSpeed = 30f;
    public const float SensorLength = 7f;
    public const float SensorRadius = 0.8f;
    public const float MaxSteer = 40f;
    public const float StuckLimit = 60f;
    /// <summary><see cref="timeStuck"/> of a car already parked for being stuck.</summary>
    public const float StuckMark = 999f;
    /// <summary>Cars below this body speed (m/s) count as standing.</summary>
    public const float StandingSpeed = 0.5f;
    public const float VisibleDistance = 50f;
    public const float HoldTorque = 8000f;
    public const float MaxMotorTorque = 1000f;

    public List<VehicleMaterials> mainMaterials = new();
    public VehicleDamage? vehicleDamage;
    public Light? headlights;
    public AudioClip? engineSoundClip;
    public AudioMixerGroup? audioMixer;
    /// <summary>The body renderer whose visibility on screen switches the headlights.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>The body's far stand-in: seen in its place far from the camera.</summary>
    public MeshRenderer? farRenderer;
    /// <summary>Wheel meshes, in the order of <see cref="colliderGroup"/>.</summary>
    public List<Transform> wheelGroup = new();
    /// <summary>0 and 1 steer, 2 and 3 drive, all four brake.</summary>
    public List<WheelController> colliderGroup = new();
    /// <summary>Rim renderers that take the picked wheel model.</summary>
    public List<MeshRenderer> rims = new();
    public List<SceneObject> otherObj = new();
    public RigidBody? body;

    public bool isEnabled;
    public ChangeDirection.NewDirection direction;
    public AICarState.State state;
    public TrafficManager? trafficManager;
    public TrafficSigns? trafficSigns;
    public float stopTime;
    public bool inAreaOfThePlayer;
    public bool isVisible;
    public float collisionRisk;
    public float targetSpeed, speed, maxSpeed;
    public float timeStuck;
    public float playerDistance;
    public RoadNode? currentNode;
    public int currentNodeID, nextNodeID;
    public int gear = 1;
    public Vector3 previousTargetLocation;
    public Color mainColor, secondColor, thirdColor;
    public LayerMask _layer;
    /// <summary>Game time the car entered its sign zone (first come, first served between waiting cars).</summary>
    public float signZoneSince;

    int _frame;
    Vector3 _targetLocation, _dir, _inv;
    float _distance, _currentNodeDir, _forward = 1f, _dirAngle;
    float _lightsIntensity, _brakeLightIntensity, _reverseLightIntensity, _leftBlinkerIntensity, _rightBlinkerIntensity;
    float _power, _brake, _steer;
    float _headlightIntensity;
    RaycastHit raycastHit;
    bool sensorHasHit;
    AudioSource? engineSound;
    float motorTorque = MaxMotorTorque, brakeTorque = 3000f;
    RepeatingTimer? perSecond;

    public Vector3 TargetLocation => _targetLocation;
    public float SteerAngle => _steer;
    public float LeftBlinker => _leftBlinkerIntensity;
    public float RightBlinker => _rightBlinkerIntensity;
    public float LightsIntensity => _lightsIntensity;
    public float BrakeLight => _brakeLightIntensity;
    public float HeadlightIntensity => _headlightIntensity;
    public AudioSource? EngineSound => engineSound;
    public bool IsStanding => body == null || body.Velocity.Length() < StandingSpeed;
    /// <summary>The manoeuvre of the link the car takes at its current node.</summary>
    public ChangeDirection.NewDirection NextDirection =>
        currentNode != null && nextNodeID >= 0 && nextNodeID < currentNode.connectedNodes.Count && currentNode.connectedNodes[nextNodeID] is { } s
            ? s.direction : ChangeDirection.NewDirection.Center;

    /// <summary>The manoeuvre this car makes at the junction ahead: the link being driven, or the one it turns onto next.</summary>
    public ChangeDirection.NewDirection JunctionManoeuvre => direction != ChangeDirection.NewDirection.Center ? direction : NextDirection;

    GameManager? Gm => trafficManager != null ? trafficManager.Game : GameManager.Instance;

    protected override void OnCreate()
    {
        body ??= GetComponent<RigidBody>();
        engineSound = SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Output = audioMixer;
            a.Clip = engineSoundClip;
            a.Loop = true;
            a.SpatialBlend = 1f;
            a.Rolloff = AudioRolloff.Logarithmic;
            a.MinDistance = 5f;
            a.MaxDistance = 70f;
        });
        if (engineSoundClip != null) engineSound.Play();
        _layer = GameLayers.WorldAndVehicleMask;
        if (body != null)
        {
            body.CenterOfMass = new Vector3(0f, 0.2f, 0f);
            // grip-limited torques, so the tyres neither spin up nor lock under the fixed amounts
            var share = body.Mass / Math.Max(colliderGroup.Count, 1) * 9.81f;
            var radius = colliderGroup.Count > 0 ? colliderGroup[0].radius : 0.3f;
            motorTorque = MathF.Min(MaxMotorTorque, share * radius * 0.5f);
            brakeTorque = MathF.Min(HoldTorque, share * radius * 0.85f);
        }
        if (trafficManager != null) Tunning();
        perSecond = Repeat(PerSecond, 1f, 1f);
    }

    protected override void OnEnable()
    {
        isEnabled = true;
        _headlightIntensity = 0f;
        if (headlights != null)
        {
            headlights.Intensity = 0f;
            headlights.Enabled = false;
        }
        vehicleDamage?.Repair();
    }

    protected override void OnDisable()
    {
        isEnabled = false;
        trafficSigns = null;
    }

    /// <summary>Clears the driving state and repaints, before a spawn.</summary>
    public void ResetAI()
    {
        currentNodeID = 0;
        nextNodeID = 0;
        currentNode = null;
        trafficSigns = null;
        Tunning();
        stopTime = 0f;
        timeStuck = 0f;
        collisionRisk = 0f;
        state = AICarState.State.Drive;
        _steer = 0f;
        _frame = 0;
    }

    public void SetDefaultPoints(RoadNode? node, Vector3 location)
    {
        currentNode = node;
        previousTargetLocation = location;
        // the first link out of the spawn node is chosen at once, so the blinkers know where the car goes
        if (node != null && node.connectedNodes.Count > 0) nextNodeID = Runtime.Random.Range(0, node.connectedNodes.Count);
    }

    /// <summary>New colours from the traffic palette, one add-on shown, one rim model for all four wheels.</summary>
    public void Tunning()
    {
        var gm = Gm;
        var palette = gm?.trafficColors;
        if (trafficManager != null && palette is { Count: > 0 })
        {
            mainColor = palette[Runtime.Random.Range(0, palette.Count)];
            secondColor = palette[Runtime.Random.Range(0, palette.Count)];
        }
        thirdColor = Color.White;
        foreach (var m in mainMaterials)
        {
            if (m.renderer == null) continue;
            var p = m.renderer.Properties;
            if (m.main) p.SetColor(GameShaderProperty.MainColor, mainColor);
            if (m.second) p.SetColor(GameShaderProperty.SecondColor, secondColor);
            if (m.third) p.SetColor(GameShaderProperty.ThirdColor, thirdColor);
        }
        if (otherObj.Count > 0)
        {
            foreach (var o in otherObj) o.SetActive(false);
            otherObj[Runtime.Random.Range(0, otherObj.Count)].SetActive(true);
        }
        var wheels = gm?.trafficWheels;
        if (wheels is { Count: > 0 } && wheels[Runtime.Random.Range(0, wheels.Count)].mesh is { } mesh)
            foreach (var r in rims) r.Mesh = mesh;
    }

    protected override void OnFrame() => ComputeAI();

    void ComputeAI()
    {
        if (state == AICarState.State.Park)
        {
            if (engineSound != null)
            {
                engineSound.Volume = 0f;
                engineSound.Pitch = 0f;
            }
            SetWheels(0f, HoldTorque, _steer);
            return;
        }
        if (currentNode == null)
        {
            GiveBack();
            return;
        }
        var c = Transform.Position;
        var look = isVisible ? 5f : 3f;
        if (!LookAhead(c, look)) return;
        if (_distance < 1f)
        {
            if (!TakeNextLink()) return;
            if (!LookAhead(c, look)) return;
        }

        maxSpeed = direction == ChangeDirection.NewDirection.Center ? StraightSpeed : TurnSpeed;
        // slow down before a turn rather than on it
        if (maxSpeed > TurnSpeed && NextDirection != ChangeDirection.NewDirection.Center
            && Vector3.Distance(c, currentNode.Transform.Position) < 14f) maxSpeed = TurnSpeed;

        var toTarget = _targetLocation - c;
        var d = toTarget.Length();
        _dir = d < 0.00001f ? Vector3.Zero : toTarget / d;
        _inv = Transform.InverseTransformPoint(_targetLocation);
        var il = _inv.Length();
        _currentNodeDir = il > 0.00001f ? _inv.X / il : 0f;
        _forward = Vector3.Dot(_dir, Transform.Forward) < 0f ? -1f : 1f;
        _dirAngle = Math.Clamp(MaxSteer * _currentNodeDir, -MaxSteer, MaxSteer);

        var dt = Time.DeltaTime;
        if (++_frame >= 5)
        {
            _frame = 0;
            EveryFifthFrame(dt * 5f);
        }

        var v = body != null ? body.Velocity : Vector3.Zero;
        var mps = v.Length();
        targetSpeed = state == AICarState.State.Drive ? maxSpeed : 0f;
        speed = mps * SpeedScale;
        if (state == AICarState.State.Drive)
        {
            // eases in as the target speed nears and brakes only when clearly over it, so the car holds its speed smoothly
            var error = (targetSpeed - speed) / SpeedScale;
            _power = error > 0f ? motorTorque * Math.Clamp(error / 2f, 0.2f, 1f) : 0f;
            _brake = error < -0.6f ? brakeTorque * Math.Clamp((-error - 0.6f) / 2f, 0.15f, 1f) : 0f;
        }
        else
        {
            _power = 0f;
            _brake = mps > StandingSpeed ? brakeTorque : HoldTorque;
        }
        // the wheels turn towards the wanted angle at a steady rate: no twitch when the target jumps to a new link
        _steer = MathUtil.MoveTowards(_steer, _forward * _dirAngle, 120f * dt);
        SetWheels(_power * _forward, _brake, _steer);

        state = collisionRisk < 1f && stopTime == 0f ? AICarState.State.Drive : AICarState.State.Stop;
        Sense(c, mps);
    }

    /// <summary>The point on the link that lies the look-ahead distance nearer its end than the car; false when the car went back to the pool.</summary>
    bool LookAhead(Vector3 c, float look)
    {
        var n = currentNode!.Transform.Position;
        var link = previousTargetLocation - n;
        var len = link.Length();
        if (!(len > 0.001f) || !float.IsFinite(len))
        {
            // a link of no length: its end is reached at once
            _targetLocation = n;
            _distance = 0f;
            return true;
        }
        _distance = Math.Clamp(Vector3.Distance(c, n) - look, 0f, len);
        _targetLocation = n + link / len * _distance;
        if (!MathUtil.IsFinite(_targetLocation))
        {
            GiveBack();
            return false;
        }
        return true;
    }

    /// <summary>Takes the link chosen at the current node and picks the next one; a node with no way on sends the car back to the pool.</summary>
    bool TakeNextLink()
    {
        var node = currentNode!;
        var links = node.connectedNodes;
        if (nextNodeID < 0 || nextNodeID >= links.Count || links[nextNodeID]?.roadNode is not { } next)
        {
            GiveBack();
            return false;
        }
        previousTargetLocation = node.Transform.Position;
        direction = links[nextNodeID]!.direction;
        currentNodeID = nextNodeID;
        currentNode = next;
        var count = next.connectedNodes.Count;
        if (count == 0)
        {
            GiveBack();
            return false;
        }
        nextNodeID = Runtime.Random.Range(0, count);
        return true;
    }

    void SetWheels(float motor, float brake, float steer)
    {
        for (var i = 0; i < colliderGroup.Count; i++)
        {
            var w = colliderGroup[i];
            w.steerAngle = i < 2 ? steer : 0f;
            w.motorTorque = i >= 2 ? motor : 0f;
            w.brakeTorque = brake;
        }
    }

    void EveryFifthFrame(float elapsed)
    {
        var gm = Gm;
        var day = !(gm?.gametime?.IsNight ?? false);
        _lightsIntensity = day ? 0f : 1f;
        if (headlights != null)
        {
            var seen = meshRenderer == null || meshRenderer.IsVisible || farRenderer is { IsVisible: true } || playerDistance < 10f;
            var wanted = !day && (gm?.allowAIHeadlights ?? false) && seen;
            _headlightIntensity += ((wanted ? 10f : 0f) - _headlightIntensity) * Math.Clamp(elapsed * 5f, 0f, 1f);
            if (!wanted && _headlightIntensity < 0.01f) _headlightIntensity = 0f;
            headlights.Intensity = _headlightIntensity * 0.2f;
            headlights.Enabled = _headlightIntensity > 0.1f;
        }
        _brakeLightIntensity = state != AICarState.State.Drive ? 1f : 0f;
        _reverseLightIntensity = state == AICarState.State.Drive && _forward < 0f ? 1f : 0f;
        var turn = (int)direction | (int)NextDirection;
        _leftBlinkerIntensity = turn == (int)ChangeDirection.NewDirection.Left && _distance < 20f ? 1f : 0f;
        _rightBlinkerIntensity = turn == (int)ChangeDirection.NewDirection.Right && _distance < 20f ? 1f : 0f;
        foreach (var m in mainMaterials)
        {
            if (m.renderer == null) continue;
            var p = m.renderer.Properties;
            p.SetFloat(GameShaderProperty.LightsIntensity, _lightsIntensity);
            p.SetFloat(GameShaderProperty.BrakeLightIntensity, _brakeLightIntensity);
            p.SetFloat(GameShaderProperty.ReverseLightIntensity, _reverseLightIntensity);
            p.SetFloat(GameShaderProperty.LeftBlinkerIntensity, _leftBlinkerIntensity);
            p.SetFloat(GameShaderProperty.RightBlinkerIntensity, _rightBlinkerIntensity);
        }
        if (engineSound != null)
        {
            engineSound.Enabled = inAreaOfThePlayer;
            if (gear <= 4 && speed > 30f * gear) gear++;
            else if (gear >= 2 && speed < 30f * (gear - 1)) gear--;
            gear = Math.Clamp(gear, 1, 5);
            engineSound.Pitch = speed / (30f * gear) * 0.5f + 0.5f;
            engineSound.Volume = MathF.Abs(_forward) * 0.5f + 0.5f;
        }
    }

    /// <summary>The forward sensor: a car, the player, a player vehicle, a trailer or a pedestrian ahead means a collision risk.</summary>
    void Sense(Vector3 c, float mps)
    {
        var origin = c + Vector3.UnitY * 0.75f;
        var turn = Quaternion.CreateFromAxisAngle(Transform.Up, _dirAngle * MathUtil.Deg2Rad);
        var dir = Vector3.Transform(Transform.Forward * _forward, turn);
        // it reaches as far ahead as the car needs to stop from its speed, and never less than the sensor's length
        var length = SensorLength + mps * mps / 12f;
        var physics = Scene.Physics;
        // pedestrians on the road count too: the sign zones' rays keep to _layer alone
        var mask = new LayerMask(_layer.Value | GameLayers.PedestrianMask.Value);
        sensorHasHit = inAreaOfThePlayer
            ? physics.SphereCast(origin, SensorRadius, dir, length, mask, QueryTriggers.Collide, out raycastHit, body)
            : physics.Raycast(origin, dir, length, mask, QueryTriggers.Collide, body, out raycastHit);
        collisionRisk = sensorHasHit && IsObstacle(raycastHit.Collider) ? 1f : 0f;
    }

    bool IsObstacle(Collider? other)
    {
        if (other == null) return false;
        var o = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        if (o == SceneObject) return false;
        // a pedestrian's body (the zone ahead of one sits on the trigger layer, out of the sensor's mask)
        if (other.SceneObject.Layer == GameLayers.Pedestrian) return true;
        var tag = other.SceneObject.Tag;
        if (tag == Tags.Untagged && o != other.SceneObject) tag = o.Tag;
        return tag == Tags.Car || tag == Tags.Player || tag == Tags.Vehicle || tag == Tags.Trailer;
    }

    void PerSecond()
    {
        if (state != AICarState.State.Park)
        {
            // stuck means standing still, whatever the state: a car pushing against a wall in Drive counts too
            var standing = (body?.Velocity.Length() ?? 0f) < StandingSpeed;
            if (timeStuck >= StuckMark) timeStuck = 0f;
            if (standing)
            {
                timeStuck += 1f;
                if (timeStuck > StuckLimit)
                {
                    timeStuck = StuckMark;
                    state = AICarState.State.Park;
                    GiveBack();
                    return;
                }
            }
            else timeStuck = 0f;
        }

        if (trafficSigns != null && trafficSigns.MustYield(this)) stopTime += 2f;
        if (stopTime < 0f) stopTime = 0f;
        else if (stopTime > 3f) stopTime = 2f;
        else if (stopTime > 0f) stopTime -= 1f;

        var cam = trafficManager?.Viewer;
        playerDistance = cam != null ? Vector3.Distance(cam.Position, Transform.Position) : 0f;
        var far = trafficManager?.maxTrafficSpawnDistance ?? 150f;
        inAreaOfThePlayer = playerDistance <= far;
        if (inAreaOfThePlayer) isVisible = playerDistance <= VisibleDistance;
        else if (isEnabled) GiveBack();
    }

    /// <summary>Back to the pool (or simply switched off when no manager owns the car).</summary>
    void GiveBack()
    {
        if (trafficManager != null) trafficManager.DespawnMe(SceneObject);
        else SceneObject.SetActive(false);
    }

    protected override void OnTriggerStay(TriggerContact contact)
    {
        if (contact.Self.SceneObject != SceneObject && contact.Self.AttachedRigidBody?.SceneObject != SceneObject) return;
        var tag = contact.OtherTag;
        if (tag == Tags.Stop || tag == Tags.GasStation) stopTime = 1f;
    }

    protected override void OnTriggerEnter(TriggerContact contact) => OnTriggerStay(contact);

    /// <summary>Called by a sign zone the car drives into.</summary>
    internal void EnterSignZone(TrafficSigns zone)
    {
        trafficSigns = zone;
        signZoneSince = Time.Time;
        if (zone.type == TrafficSign.Type.StopSign) stopTime = 3f;
        // a plain junction is crossed in about a second: ask at once, not only on the next tick
        else if (zone.MustYield(this)) stopTime = MathF.Max(stopTime, 2f);
    }

    internal void LeaveSignZone(TrafficSigns zone)
    {
        if (trafficSigns == zone) trafficSigns = null;
    }

    /// <summary>Parks the car and stops its per-second work (the manager's clear-all).</summary>
    internal void Park() => state = AICarState.State.Park;
}
