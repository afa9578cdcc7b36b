/*
 * Overwrites the settings of an existing car in place, so tests start from known engine, gearbox,
 * brake and wheel values. Brake, spring and load figures scale with the mass passed in, which
 * keeps cars of different weight comparable.
 */
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics.Tests;

/// <summary>Settings of a plain road car the way the tuning model writes them (a common car, no upgrades).</summary>
static class ReferenceSettings
{
    public static void Apply(VehicleController car, float mass, float enginePower = 390f, float grip = 0.8f)
    {
        var e = car.engine;
        // The default of 390 gives a maxPower of 100 and, below, an inertia of 0.195, so a
        // stronger engine also becomes heavier to spin up.
        e.maxPower = enginePower / 3f / 1.3f;
        e.idleRPM = 1000f;
        e.revLimiterRPM = 7000f;
        e.powerCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0.7f, -2.8f, 2.8f));
        e.loss = 0.3f;
        e.inertia = enginePower / 2000f;
        e.flyingStart = false;
        e.startOnThrottle = true;
        e.forcedInduction.useForcedInduction = false;
        car.clutch.engagementRPM = 1100f;
        car.clutch.slipTorque = 9999f;
        car.clutch.inertia = 0.01f;
        var t = car.transmission;
        t.gearing = new GearingProfile(new[] { 3.3f, 2.1f, 1.5f, 1.2f, 1.0f }, new[] { 3.3f });
        t.mode = TransmissionMode.Automatic;
        t.upshiftRPM = 6000f;
        t.downshiftRPM = 4000f;
        t.postShiftBan = 0.7f;
        t.inertia = 0.01f;
        t.finalGearRatio = 5.5f;
        car.brakes.actuationTime = 0.01f;
        car.brakes.brakeWhileIdle = true;
        car.brakes.brakeWhileDisabled = true;
        car.brakes.brakeOnReverseDirection = false;
        car.brakes.maxTorque = 4f / 4f * mass * 2.5f;
        // Derived from maxTorque, so it must follow that assignment: a mass of 1200 gives 3000 and
        // 6000.
        car.brakes.handbrakeTorque = car.brakes.maxTorque * 2f;
        car.steering.maximumSteerAngle = 30f;
        car.steering.steeringSpeedLimit = 35f;
        car.abs.lowerSpeedThreshold = 0f;
        car.abs.slipThreshold = 0.6f;
        car.fuel.enabled = false;
        // Static weight on one wheel, assuming four share the car evenly: 2943 N for 1200 kg. A
        // different wheel count needs another divisor.
        var k = mass * 9.81f / 4f;
        foreach (var g in car.wheelGroups)
            foreach (var w in g.wheels)
            {
                w.radius = 0.35f;
                w.mass = 0.02f * mass;
                w.rollingResistanceTorque = 0.01f * mass;
                w.maxLoad = 2f * k;
                w.springMaxLength = 0.3f;
                // Set before the damper rates, which are fractions of it. At 1200 kg the spring
                // reaches about 13240 N, with 5297 for rebound and 2649 for bump.
                w.springMaxForce = 4.5f * k;
                w.damperReboundRate = 0.4f * w.springMaxForce;
                w.damperBumpRate = 0.2f * w.springMaxForce;
                w.longitudinalFrictionStiffness = 2f;
                w.longitudinalFrictionGrip = grip;
                w.lateralFrictionStiffness = 2f;
                w.lateralFrictionGrip = grip;
                w.antiSquat = -0.5f;
            }
    }
}
