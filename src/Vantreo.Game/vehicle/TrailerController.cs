using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// The shared job trailer: a body on its own wheels, coupled by a ball joint at the towing vehicle's hitch
/// (<c>fifthWheel</c>). It mirrors the towing vehicle's lamps and brakes its wheels with it, and carries its own payloads.
/// A trailer without a body (or joint) still shows, hides and flags the vehicle; it just does not roll.
/// </summary>
public class TrailerController : Component
{
    public const float BrakeTorque = 1000f;
    /// <summary>How far above the ground the trailer's lowest wheel is put when it couples.</summary>
    public const float GroundClearance = 0.05f;
    /// <summary>Ground probe: from this high above the hitch, this far down.</summary>
    public const float ProbeHeight = 5f, ProbeLength = 15f;

    public BallSocketJoint? joint;
    public List<Vehicle.Payload> payload = new();
    public List<WheelController> wheels = new();
    /// <summary>The renderer that carries the lamps.</summary>
    public MeshRenderer? meshRenderer;
    public PropertyBlock? _materialPropertyBlock;
    public GameManager? GM;
    public RigidBody? body;
    /// <summary>The trailer's coupling point (kingpin) in its own frame.</summary>
    public Vector3 kingpin;
    /// <summary>Layers the ground check hits.</summary>
    public LayerMask groundMask = GameLayers.WheelGroundMask;

    /// <summary>The vehicle the trailer is coupled to now.</summary>
    public CarSystem? attached;

    protected override void OnCreate()
    {
        body ??= GetComponent<RigidBody>();
        joint ??= GetComponent<BallSocketJoint>();
        if (joint != null) kingpin = joint.Anchor;
    }

    /// <summary>Couples the trailer to the scene root's current vehicle at its hitch.</summary>
    public void ConnectTrailer()
    {
        GM = GameManager.Instance;
        var car = GM?.car;
        if (car == null) return;
        _materialPropertyBlock = meshRenderer?.Properties;
        attached = car;
        var hitch = car.vehicle.fifthWheel;
        var carT = car.Transform;
        var hitchWorld = hitch?.Position ?? carT.Position;
        var rotation = carT.Rotation;
        // the kingpin meets the hitch: the trailer's origin lies behind it by the kingpin's offset, in the car's frame
        var position = hitchWorld - Vector3.Transform(kingpin, rotation);
        position = OnGround(position, rotation);
        if (body != null)
        {
            body.Transform.SetPositionAndRotation(position, rotation);
            body.Velocity = car.Body?.Velocity ?? Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else Transform.SetPositionAndRotation(position, rotation);

        if (joint != null)
        {
            joint.AutoConfigureConnectedAnchor = false;
            joint.Anchor = kingpin;
            joint.ConnectedAnchor = hitch != null ? LocalIn(carT, hitch) : Vector3.Zero;
            joint.ConnectedBody = car.Body;
        }
        SceneObject.SetActive(true);
        car.vehicle.trailerConnected = true;
    }

    /// <summary>Uncouples and hides the trailer; the vehicle it was coupled to is no longer flagged.</summary>
    public void DisconnectTrailer()
    {
        SceneObject.SetActive(false);
        if (joint != null)
        {
            joint.ConnectedBody = null;
            joint.ConnectedAnchor = Vector3.Zero;
        }
        var car = attached ?? GameManager.Instance?.car;
        if (car != null) car.vehicle.trailerConnected = false;
        attached = null;
    }

    // on a slope the pose behind the car can be in or above the ground: lift or drop it so the wheels just touch
    Vector3 OnGround(Vector3 position, Quaternion rotation)
    {
        var physics = Scene.Physics;
        var up = Vector3.UnitY;
        var lowest = float.MaxValue;
        var any = false;
        foreach (var w in wheels)
        {
            var local = w.Transform.LocalPosition;
            var world = position + Vector3.Transform(local, rotation);
            if (!physics.Raycast(world + up * ProbeHeight, -up, ProbeLength, groundMask, QueryTriggers.Ignore, out var hit)) continue;
            // how far this wheel's bottom sits above the ground
            var gap = world.Y - w.springMaxLength * 0.5f - w.radius - hit.Point.Y;
            lowest = MathF.Min(lowest, gap);
            any = true;
        }
        if (!any) return position;
        return position + up * (GroundClearance - lowest);
    }

    static Vector3 LocalIn(Transform frame, Transform point) =>
        Vector3.Transform(point.Position - frame.Position, Quaternion.Inverse(frame.Rotation));

    protected override void OnFrame()
    {
        var car = attached;
        if (car == null || car.IsDestroyed) return;
        var input = GM?.inputManager;
        var lights = car.carController?.lights;
        var braking = lights?.brake.On ?? false;
        var block = _materialPropertyBlock;
        if (block != null)
        {
            block.SetFloat(GameShaderProperty.LightsIntensity, lights?.lowBeam.On == true ? 1f : 0f);
            block.SetFloat(GameShaderProperty.BrakeLightIntensity, braking ? 1f : 0f);
            block.SetFloat(GameShaderProperty.ReverseLightIntensity, lights?.reverse.On == true ? 1f : 0f);
            block.SetFloat(GameShaderProperty.LeftBlinkerIntensity, input != null && input.leftBlinker ? 1f : 0f);
            block.SetFloat(GameShaderProperty.RightBlinkerIntensity, input != null && input.rightBlinker ? 1f : 0f);
        }
        var torque = braking ? BrakeTorque : 0f;
        foreach (var w in wheels) w.brakeTorque = torque;
    }
}
