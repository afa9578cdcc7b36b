using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>Short driving scenarios that end in one reading.</summary>
static class Scenarios
{
    public static readonly GroundSurface Ice = new() { surfaceName = "Ice", grip = 0.25f };

    public static void Wheels(TestCar t, Action<WheelController> set)
    {
        foreach (var w in t.Car.Wheels) set(w);
    }

    public static void Settle(TestCar t) => t.Drive(1f);

    /// <summary>Full throttle from rest; returns the speed (m/s).</summary>
    public static float Launch(TestCar t, float seconds = 4f, float throttle = 1f, bool boost = false)
    {
        Settle(t);
        t.Drive(seconds, throttle: throttle, boost: boost);
        return t.Car.Speed;
    }

    public static void ReachSpeed(TestCar t, float speed, float limit = 20f)
    {
        Settle(t);
        t.DriveUntil(() => t.Car.Speed >= speed, limit, throttle: 1f);
    }

    /// <summary>From 15 m/s, full brake for a second; returns the speed left.</summary>
    public static float Brake(TestCar t, float seconds = 1f, float handbrake = 0f)
    {
        ReachSpeed(t, 15f);
        t.Drive(seconds, brake: handbrake > 0f ? 0f : 1f, handbrake: handbrake);
        return t.Car.Speed;
    }

    /// <summary>From 12 m/s, steer for a while with a little throttle; ends in the corner.</summary>
    public static void Corner(TestCar t, float steer = 1f, float throttle = 0.3f, float speed = 12f, float seconds = 2.5f)
    {
        ReachSpeed(t, speed);
        t.Drive(seconds, throttle: throttle, steer: steer);
    }

    /// <summary>Yaw rate (rad/s) at the end of <see cref="Corner"/>.</summary>
    public static float CornerYaw(TestCar t, float steer = 1f, float throttle = 0.3f, float speed = 12f)
    {
        Corner(t, steer, throttle, speed);
        return t.Body.AngularVelocity.Y;
    }

    /// <summary>Body roll (degrees) at the end of <see cref="Corner"/>.</summary>
    public static float CornerRoll(TestCar t)
    {
        Corner(t);
        var right = Vector3.Transform(Vector3.UnitX, t.Body.Rotation);
        return MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Engine revved in neutral (direction chosen by the shifter, so it stays in neutral); returns the highest RPM.</summary>
    public static float Rev(TestCar t, float seconds = 1.5f)
    {
        t.Car.transmission.directionChange = DirectionChange.Shifter;
        t.Car.engine.flyingStart = true;
        Settle(t);
        var max = 0f;
        for (var i = 0; i < seconds / 0.02f; i++)
        {
            t.Drive(0.02f, throttle: 1f);
            max = MathF.Max(max, t.Car.engine.RPM);
        }
        return max;
    }

    /// <summary>Sum over the wheels of a per-wheel reading.</summary>
    public static float Sum(TestCar t, Func<int, float> perWheel)
    {
        var s = 0f;
        for (var i = 0; i < t.Car.Wheels.Count; i++) s += perWheel(i);
        return s;
    }

    /// <summary>Root mean square of a rendered buffer.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        double s = 0;
        foreach (var x in samples) s += x * x;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(s / samples.Length);
    }

    public static float RenderRms(TestCar t, int samples = 4410)
    {
        var buffer = new float[samples];
        t.Car.sound.Render(buffer, 22050);
        t.Car.sound.Render(buffer, 22050);
        return Rms(buffer);
    }
}
