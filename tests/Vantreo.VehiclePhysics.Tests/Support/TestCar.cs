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
    public FreeBody Body { get; }
    public SceneObject Object { get; }

    public TestCar(DrivetrainLayout layout = DrivetrainLayout.RWD, Action<VehicleController>? configure = null, Vector3? start = null)
    {
        Log.ConsoleLevel = LogType.Error;
        Host = new HeadlessHost(frameTime: 0.02f);
        Scene = Host.Runtime.CreateScene("track");
        Scene.BeginBuild();
        Object = Scene.CreateObject("Car");
        Object.Transform.Position = start ?? new Vector3(0f, 0.6f, 0f);
        Body = new FreeBody(World, Object.Transform, Mass, new Vector3(1.8f, 1.2f, 4.2f));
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
        ReferenceSettings.Apply(Car, Mass);
        Car.ConfigureDrivetrain(layout);
        configure?.Invoke(Car);
        Car.Bind(Body);
        var stepper = Scene.CreateObject("Physics").AddComponent<BodyStepper>();
        stepper.bodies.Add(Body);
        Scene.EndBuild();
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
