using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// Sets up a vehicle's sound once and feeds the engine sound every frame with smoothed revs and load and the gas
/// pedal as the driver works it (lifting during a shift does not count as a lift).
/// </summary>
public sealed class CarSound
{
    public float smoothRpm, smoothLoad;
    /// <summary>The driver is on the gas, as the engine sound and the turbo flutter hear it.</summary>
    public bool gasPedal;
    /// <summary>A reverse gear is in.</summary>
    public bool reversing;

    /// <summary>Configures the sound manager and the engine sound, and plays them through a 3D source on the vehicle.</summary>
    public static void Configure(CarSystem car, AudioMixerGroup? group)
    {
        var cc = car.carController;
        if (cc == null) return;
        var s = cc.sound;
        s.reverseBeepOnNegativeVelocity = false;
        s.interiorAttenuation = 0f;
        s.lowPassFrequency = 1500f;
        s.lowPassQ = 1f;
        s.dopplerLevel = 1f;
        s.reverseBeep = false;
        s.minDistance = 5f;
        s.maxDistance = 100f;
        s.autoFeed = false;
        s.engineStartStopVolume = 1f;
        var e = s.engineSound;
        e.windNoise = false;
        e.maxRPM = 7000f;
        e.simulateOffLoad = true;
        e.onLoadVolumeCurve = Curve.Linear(0f, 0.5f, 1f, 1f);
        e.offLoadVolumeCurve = Curve.Linear(0f, 0.25f, 1f, 0.5f);
        var output = car.SceneObject.GetComponent<VehicleSoundOutput>() ?? car.SceneObject.AddComponent<VehicleSoundOutput>();
        output.output = group;
    }

    /// <summary>One frame of the feed.</summary>
    public void Feed(CarSystem car)
    {
        var cc = car.carController;
        if (cc == null || !cc.sound.enabled) return;
        var e = cc.engine;
        smoothRpm += (e.RPMFraction * e.revLimiterRPM - smoothRpm) * 0.1f;
        smoothLoad += (e.Load - smoothLoad) * 0.1f;
        if (!float.IsFinite(smoothRpm)) smoothRpm = 0f;
        if (!float.IsFinite(smoothLoad)) smoothLoad = 0f;
        var es = cc.sound.engineSound;
        es.RPM = smoothRpm;
        es.Load = smoothLoad;
        es.Speed = car.speed;

        var input = cc.input;
        var v = input.Vertical;
        if (v != 0f && !cc.transmission.IsShifting)
        {
            if (v < 0f && input.Handbrake <= 0f) gasPedal = false;
            else if (v > 0f) gasPedal = true;
        }
        else if (v == 0f) gasPedal = false;
        if (v > 0f) gasPedal = true;
        es.Throttle = gasPedal ? 1f : 0f;
        reversing = cc.transmission.Gear < 0;
    }
}
