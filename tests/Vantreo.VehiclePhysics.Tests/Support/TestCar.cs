using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>Steps the free bodies after the vehicles have pushed them (added last, so it runs last).</summary>
sealed class BodyStepper : Component
{
    public readonly List<FreeBody> bodies = new();

    protected override void OnPhysicsStep()
    {
        foreach (var b in bodies) b.Integrate(Time.DeltaTime);
    }
}

/// <summary>A headless scene with one reference car on a <see cref="FlatWorld"/>.</summary>
sealed class TestCar : IDisposable
{
    public const float Mass = 1300f;

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public FlatWorld World { get; } = new();
    public VehicleController Car { get; }
    public IVehicleBody Body { get; }
    public SceneObject Object { get; }

    /// <summary>The scene's rigid body when the car runs on the scene's physics (else null).</summary>
    public RigidBody? Rigid { get; }

    /// <param name="scenePhysics">Drive on the scene's rigid-body physics and colliders instead of the free test body.</param>
    /// <param name="slopeGrade">With scene physics: a slope rising along +Z from z = 20 at this grade (0 = none).</param>
    public TestCar(DrivetrainLayout layout = DrivetrainLayout.RWD, Action<VehicleController>? configure = null, Vector3? start = null,
        bool scenePhysics = false, float slopeGrade = 0f, Quaternion? startRotation = null, int extraAxles = 0)
    {
        Log.ConsoleLevel = LogType.Error;
        Host = new HeadlessHost(frameTime: 0.02f);
        Scene = Host.Runtime.CreateScene("track");
        Scene.BeginBuild();
        if (scenePhysics) BuildGround(slopeGrade);
        Object = Scene.CreateObject("Car");
        Object.Transform.Position = start ?? new Vector3(0f, 0.6f, 0f);
        Object.Transform.Rotation = startRotation ?? Quaternion.Identity;
        if (scenePhysics)
        {
            Rigid = Object.AddComponent<RigidBody>(rb => rb.Mass = Mass);
            Object.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.8f, 0.7f, 4.2f); b.Center = new Vector3(0f, 0.45f, 0f); });
            Body = new RigidBodyVehicleBody(Rigid);
        }
        else Body = new FreeBody(World, Object.Transform, Mass, new Vector3(1.8f, 1.2f, 4.2f));
        Car = Object.AddComponent<VehicleController>();
        Car.input.autoSetInput = false;
        var front = new WheelGroup { name = "Front", steerCoefficient = 1f, brakeCoefficient = 0.6f };
        var rear = new WheelGroup { name = "Rear", brakeCoefficient = 0.4f, handbrakeCoefficient = 1f };
        front.wheels.Add(Wheel("FL", -0.8f, 1.3f));
        front.wheels.Add(Wheel("FR", 0.8f, 1.3f));
        rear.wheels.Add(Wheel("RL", -0.8f, -1.3f));
        rear.wheels.Add(Wheel("RR", 0.8f, -1.3f));
        Car.wheelGroups.Add(front);
        Car.wheelGroups.Add(rear);
        for (var a = 0; a < extraAxles; a++)
        {
            var z = -2.6f - 1.3f * a;
            var g = new WheelGroup { name = "Rear " + (a + 2), brakeCoefficient = 0.4f, handbrakeCoefficient = 1f };
            g.wheels.Add(Wheel("L" + a, -0.8f, z));
            g.wheels.Add(Wheel("R" + a, 0.8f, z));
            Car.wheelGroups.Add(g);
        }
        ReferenceSettings.Apply(Car, Mass);
        Car.ConfigureDrivetrain(layout);
        configure?.Invoke(Car);
        Car.Bind(Body);
        if (Body is FreeBody free)
        {
            var stepper = Scene.CreateObject("Physics").AddComponent<BodyStepper>();
            stepper.bodies.Add(free);
        }
        Scene.EndBuild();
        if (Rigid != null) Rigid.CenterOfMass = Vector3.Zero;
    }

    void BuildGround(float slopeGrade)
    {
        var ground = Scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 4000f));
        if (slopeGrade > 0f)
        {
            var angle = MathF.Atan(slopeGrade);
            var slope = Scene.CreateObject("Slope");
            var length = 200f;
            // the slab's top face starts at z = 20, y = 0 and rises along +Z
            var top = new Vector3(0f, MathF.Sin(angle) * length / 2f, 20f + MathF.Cos(angle) * length / 2f);
            var down = new Vector3(0f, -MathF.Cos(angle), MathF.Sin(angle)) * 0.5f;
            slope.Transform.Position = top + down;
            slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
            slope.AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 1f, length));
        }
    }

    /// <summary>With scene physics: a patch of another surface laid on the ground.</summary>
    public void AddScenePatch(float minX, float maxX, float minZ, float maxZ, GroundSurface surface)
    {
        var o = Scene.CreateObject("Patch");
        o.Transform.Position = new Vector3((minX + maxX) / 2f, -0.049f, (minZ + maxZ) / 2f);
        o.AddComponent<BoxCollider>(b => b.Size = new Vector3(maxX - minX, 0.1f, maxZ - minZ));
        o.AddComponent(surface);
    }

    WheelController Wheel(string name, float x, float z)
    {
        var o = Object.CreateChild(name, new Vector3(x, 0f, z));
        return o.AddComponent<WheelController>();
    }

    public float Kmh => Car.Speed * 3.6f;

    /// <summary>Runs physics for a while with the given controls.</summary>
    public void Drive(float seconds, float throttle = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f, bool boost = false)
    {
        Host.While(() =>
        {
            Car.input.Throttle = throttle;
            Car.input.Brakes = brake;
            Car.input.Steering = steer;
            Car.input.Handbrake = handbrake;
            Car.input.Boost = boost;
        }, seconds);
    }

    /// <summary>Drives until a condition holds; returns the game seconds it took, or NaN if it did not within the limit.</summary>
    public float DriveUntil(Func<bool> done, float limit, float throttle = 0f, float brake = 0f, float steer = 0f, bool boost = false)
    {
        var t = 0f;
        while (t < limit)
        {
            if (done()) return t;
            Car.input.Throttle = throttle;
            Car.input.Brakes = brake;
            Car.input.Steering = steer;
            Car.input.Boost = boost;
            Host.Frames(1);
            t += 0.02f;
        }
        return done() ? t : float.NaN;
    }

    public void Dispose() => Host.Dispose();
}
