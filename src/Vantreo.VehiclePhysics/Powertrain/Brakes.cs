namespace Vantreo.VehiclePhysics;

/// <summary>Service brakes and handbrake.</summary>
public sealed class Brakes
{
    /// <summary>Brake torque per wheel at full pedal before the group's brake share (N·m).</summary>
    public float maxTorque = 3000f;

    /// <summary>Handbrake torque per wheel at full lever before the group's handbrake share (N·m).</summary>
    public float handbrakeTorque = 6000f;

    /// <summary>Seconds for the brakes to go from released to full.</summary>
    public float actuationTime = 0.1f;

    /// <summary>Hold the car with the brakes when there is no throttle and it has (nearly) stopped.</summary>
    public bool brakeWhileIdle = true;

    /// <summary>Hold the brakes fully while the vehicle controller is disabled.</summary>
    public bool brakeWhileDisabled = true;

    /// <summary>
    /// When the driver asks for the other direction while still rolling (throttle against the motion in the
    /// selected gear), brake the car to a stop first. Off: the engine alone turns the motion round.
    /// </summary>
    public bool brakeOnReverseDirection;

    /// <summary>Speed (m/s) under which the car counts as stopped for <see cref="brakeWhileIdle"/>.</summary>
    public float idleSpeed = 0.3f;

    /// <summary>
    /// Brake pedal applied by itself while the driver touches neither pedal below <see cref="coastBrakeSpeed"/>, so a
    /// car left alone rolls to rest instead of idling along at walking pace (0 = off).
    /// </summary>
    public float coastBrake;

    /// <summary>Speed (m/s) under which <see cref="coastBrake"/> acts.</summary>
    public float coastBrakeSpeed;

    /// <summary>Brake pedal after the actuation delay, 0..1.</summary>
    public float Input { get; internal set; }

    public bool IsBraking => Input > 0.01f;
}
