/*
 * Drives reference cars through scripted tests on a simulated track and prints one row per car,
 * then rows for growing crowds. Each test builds its own Track, so nothing carries over between
 * tests: it adds its cars, calls Ready to close the scene, and then alternates control input with
 * single frames. The single-car tests also call Settle first, so the car is at rest on its wheels
 * with the engine started. Driving results count simulated steps of 0.02 s, while the cost figures
 * come from real time measured by the pair of StepClock components around the vehicles.
 */
using System.Diagnostics;
using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Bench;

/// <summary>
/// The vehicle test track: flat asphalt with a skid pad, a slope and a ramp. For each reference car it measures
/// 0–100 (displayed km/h), top speed against the configured one, 100–0 braking with and without ABS, steady
/// skid-pad lateral acceleration, holding on the slope with the handbrake, a ramp jump, and the vehicle's cost per
/// physics step; then the cost with 1, 10, 40 and 100 cars.
/// </summary>
static class VehicleTrackRun
{
    const float Step = 0.02f;
    /// <summary>
    /// The target speed in m/s: with the 5.4 scale printed in the header, 100 displayed km/h is
    /// about 18.5 m/s.
    /// </summary>
    const float Hundred = 100f / ReferenceCar.DisplayScale;
    const float SlopeGrade = 0.15f;
    static readonly Vector3 SlopeFoot = new(300f, 0f, 0f);
    static readonly Vector3 RampFoot = new(-300f, 0f, 0f);

    [MeasuringRun("vehicle-track")]
    static int Run(string[] args)
    {
        // The flag is cut off and the remaining arguments go to the catalogue run, whose exit code
        // is returned as it is.
        if (args.Length > 0 && args[0] == "--catalogue") return CatalogueTrackRun.Run(args[1..]);
        Log.ConsoleLevel = LogType.Error;
        // Limits only the per-car table, ignoring case; the warm-up and both crowd tables run
        // whatever is named here.
        var only = args.Length > 0 ? args[0] : null;
        Console.WriteLine("Vehicle track — stock reference cars, fixed step 0.02 s (displayed km/h = m/s × 5.4)");
        Console.WriteLine();
        Console.WriteLine($"{"car",-8} {"layout",-6} {"kW",5} {"kg",5} {"0-100 s",8} {"top/cfg km/h",13} {"100-0 ABS m",12} {"no ABS m",9} {"skid pad g",11} {"slope mm",9} {"ramp air s",11} {"µs/step",8}");
        var ok = true;
        // throwaway runs so the first rows do not pay for warming up the code
        ZeroToHundred(ReferenceCar.All[0], out _);
        Crowd(10, false);
        // While this thread sleeps, the runtime's background compilation can replace the methods
        // just exercised with optimised code.
        Thread.Sleep(300);
        Crowd(10, false);
        ZeroToHundred(ReferenceCar.All[0], out _);
        Thread.Sleep(500);
        foreach (var car in ReferenceCar.All)
        {
            if (only != null && !car.Name.Equals(only, StringComparison.OrdinalIgnoreCase)) continue;
            ZeroToHundred(car, out _);
            // the second run is timed: its code is warm
            var zeroTo = ZeroToHundred(car, out var cost);
            var top = TopSpeed(car);
            var abs = Braking(car, true);
            var noAbs = Braking(car, false);
            var pad = SkidPad(car);
            var slope = SlopeHold(car);
            var air = RampJump(car);
            Console.WriteLine($"{car.Name,-8} {car.Layout,-6} {car.EnginePower / 3f / 1.3f,5:F0} {car.Mass,5:F0} {zeroTo,8:F2} {top * ReferenceCar.DisplayScale,6:F0}/{car.TopSpeed,-6:F0} {abs,12:F1} {noAbs,9:F1} {pad,11:F2} {slope,9:F1} {air,11:F2} {cost,8:F1}");
            // A car that does not reach 100 within 60 s returns NaN, which turns the exit code to
            // 1. The skid pad, slope and ramp figures are printed but not judged.
            ok &= float.IsFinite(zeroTo) && float.IsFinite(top) && float.IsFinite(abs);
        }
        Console.WriteLine();
        Console.WriteLine("Cost with many cars: the vehicles' share of each physics step, and the whole frame (rigid-body solver included)");
        Console.WriteLine($"{"cars",5} {"vehicles µs/step",17} {"µs per car",11} {"vehicle B/step",15} {"whole frame µs",15} {"frame B",8}");
        foreach (var n in new[] { 1, 10, 40, 100 })
        {
            var (vehicles, bytes, world, alloc) = Crowd(n, false);
            Console.WriteLine($"{n,5} {vehicles,17:F1} {vehicles / n,11:F2} {bytes,15:F1} {world,15:F1} {alloc,8:F0}");
        }
        Console.WriteLine();
        Console.WriteLine("Traffic cars: four wheels each stepping on their own from motor torque, brake torque and steer angle");
        foreach (var n in new[] { 25, 35 })
        {
            var (vehicles, bytes, world, alloc) = Crowd(n, true);
            Console.WriteLine($"{n,5} {vehicles,17:F1} {vehicles / n,11:F2} {bytes,15:F1} {world,15:F1} {alloc,8:F0}");
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Owns the host and scene of one test. The order is constructor, Add for every car, Ready,
    /// then Frame; the start clock is created before the cars and the end clock after them, so the
    /// two enclose the vehicles' work in each physics step.
    /// </summary>
    sealed class Track : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: Step);
        public readonly Scene Scene;
        public readonly StepClock Before;
        /// <summary>
        /// Null until Ready has run.
        /// </summary>
        public StepClock? After;

        public Track()
        {
            Scene = Host.Runtime.CreateScene("vehicle-track");
            Scene.BeginBuild();
            Before = Scene.CreateObject("Clock start").AddComponent<StepClock>();
            var ground = Scene.CreateObject("Asphalt");
            // The box is 1 m thick, so lowering its centre by half a metre puts the road surface
            // at height 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(4000f, 1f, 4000f));
            // the slope: 15 % over 150 m, rising along +Z from its foot
            var angle = MathF.Atan(SlopeGrade);
            var slope = Scene.CreateObject("Slope");
            slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
            // Goes half the length (75 m) up the incline from the foot, then half the thickness
            // down along the surface normal. That puts the lower edge of the top face exactly on
            // SlopeFoot, level with the asphalt, so there is no step to hit.
            slope.Transform.Position = SlopeFoot + new Vector3(0f, MathF.Sin(angle) * 75f, MathF.Cos(angle) * 75f) + new Vector3(0f, -MathF.Cos(angle), MathF.Sin(angle)) * 0.5f;
            slope.AddComponent<BoxCollider>(b => b.Size = new Vector3(30f, 1f, 150f));
            // the ramp: 12 m long, 20 % steep, ending 2.4 m up in the air
            var rampAngle = MathF.Atan(0.2f);
            var ramp = Scene.CreateObject("Ramp");
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -rampAngle);
            // The same construction as the slope, with half of the 12 m length: the top face
            // starts at RampFoot.
            ramp.Transform.Position = RampFoot + new Vector3(0f, MathF.Sin(rampAngle) * 6f, MathF.Cos(rampAngle) * 6f) + new Vector3(0f, -MathF.Cos(rampAngle), MathF.Sin(rampAngle)) * 0.5f;
            ramp.AddComponent<BoxCollider>(b => b.Size = new Vector3(8f, 1f, 12f));
        }

        public VehicleController Add(ReferenceCar car, Vector3 at, Quaternion? rotation = null, string? name = null)
        {
            var c = car.Build(Scene, at, name);
            if (rotation.HasValue) c.Transform.Rotation = rotation.Value;
            c.engine.flyingStart = true;
            return c;
        }

        public void Ready()
        {
            // Having a start clock is what makes this one accumulate: it subtracts the readings
            // that Before took in the same step.
            After = Scene.CreateObject("Clock end").AddComponent<StepClock>(c => c.start = Before);
            Scene.EndBuild();
            // Covers the bodies present once the build has ended; a car added after Ready would
            // keep its own centre of mass.
            foreach (var rb in Scene.FindComponents<RigidBody>()) rb.CenterOfMass = Vector3.Zero;
        }

        public void Frame() => Host.Frames(1);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Writes all four inputs on each call, so any argument left out is released to 0. Switching
    /// from throttle to brake therefore needs no separate release.
    /// </summary>
    static void Controls(VehicleController c, float throttle = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f)
    {
        c.input.Throttle = throttle;
        c.input.Brakes = brake;
        c.input.Steering = steer;
        c.input.Handbrake = handbrake;
    }

    static void Settle(Track t, VehicleController c)
    {
        c.engine.Start();
        // 50 frames of 0.02 s give the car one second without input to come to rest on its
        // suspension.
        for (var i = 0; i < 50; i++) { Controls(c); t.Frame(); }
    }

    static float ZeroToHundred(ReferenceCar car, out double costMicros)
    {
        using var t = new Track();
        var c = t.Add(car, Vector3.Zero);
        t.Ready();
        Settle(t, c);
        // Drops the steps spent settling, so the cost covers only the acceleration. The byte total
        // is left alone because only the time per step is read here.
        t.After!.totalTicks = 0;
        t.After.steps = 0;
        var time = 0f;
        while (c.Speed < Hundred && time < 60f)
        {
            Controls(c, throttle: 1f);
            t.Frame();
            time += Step;
        }
        costMicros = t.After.MicrosecondsPerStep;
        // The loop also ends at the 60 s limit, so the speed is checked again to tell a finished
        // run from one that ran out of time.
        return c.Speed >= Hundred ? time : float.NaN;
    }

    static float TopSpeed(ReferenceCar car)
    {
        using var t = new Track();
        // The asphalt reaches from -2000 to 2000 along Z, so the car starts 50 m inside one edge
        // and stops being driven 100 m before the other.
        var c = t.Add(car, new Vector3(0f, 0f, -1950f));
        t.Ready();
        Settle(t, c);
        var top = 0f;
        // until the end of the straight (or 90 s): the best speed along the road
        for (var i = 0; i < 90 * 50 && c.Transform.Position.Z < 1900f; i++)
        {
            Controls(c, throttle: 1f);
            t.Frame();
            var v = c.Velocity;
            // Leaves out the vertical part, so bouncing on the suspension cannot raise the result.
            top = MathF.Max(top, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        }
        return top;
    }

    static float Braking(ReferenceCar car, bool abs)
    {
        using var t = new Track();
        var c = t.Add(car, Vector3.Zero);
        c.abs.enabled = abs;
        t.Ready();
        Settle(t, c);
        for (var i = 0; i < 60 * 50 && c.Speed < Hundred; i++) { Controls(c, throttle: 1f); t.Frame(); }
        var start = c.Transform.Position;
        for (var i = 0; i < 30 * 50 && c.Speed > 0.1f; i++) { Controls(c, brake: 1f); t.Frame(); }
        // The straight-line distance from where the brakes come on to where the speed has dropped
        // to 0.1 m/s, or to where the car is after 30 s.
        return Vector3.Distance(start, c.Transform.Position);
    }

    /// <summary>Fixed steering while the speed creeps up; the best lateral acceleration held over a second, in g.</summary>
    static float SkidPad(ReferenceCar car)
    {
        using var t = new Track();
        var c = t.Add(car, Vector3.Zero);
        // A flat curve keeps speed from reducing the steering, so the fixed input of 0.4 means the
        // same throughout the test.
        c.steering.speedSensitiveSteerCurve = Curve.Constant(1f);
        t.Ready();
        Settle(t, c);
        var best = 0f;
        var window = new Queue<float>();
        var sum = 0f;
        var target = 4f;
        for (var i = 0; i < 60 * 50; i++)
        {
            // The target rises by 0.25 m/s each second, from 4 to 19 m/s over the 60 s. The
            // throttle follows the shortfall and is full at 2 m/s or more; above the target the
            // car just coasts.
            target += 0.25f * Step;
            var throttle = Math.Clamp((target - c.Speed) * 0.5f, 0f, 1f);
            Controls(c, throttle: throttle, steer: 0.4f);
            t.Frame();
            // Lateral acceleration in a steady turn is speed times yaw rate: 10 m/s at 0.5 rad/s
            // gives 5 m/s², about 0.51 g.
            var lateral = MathF.Abs(c.Speed * c.Body!.AngularVelocity.Y);
            window.Enqueue(lateral);
            sum += lateral;
            if (window.Count > 50) sum -= window.Dequeue();
            // Only a full window of 50 samples (one second) counts, so a brief spike is averaged
            // out.
            if (window.Count == 50) best = MathF.Max(best, sum / 50f);
        }
        return best / 9.81f;
    }

    /// <summary>Climbs at a walking pace and stops half way up the slope on the handbrake; how far it slides in the next five seconds (mm).</summary>
    static float SlopeHold(ReferenceCar car)
    {
        using var t = new Track();
        var c = t.Add(car, SlopeFoot + new Vector3(0f, 0f, -20f));
        t.Ready();
        Settle(t, c);
        for (var i = 0; i < 60 * 50 && c.Transform.Position.Z < SlopeFoot.Z + 50f; i++) { Controls(c, throttle: Math.Clamp((4f - c.Speed) * 0.5f, 0f, 1f)); t.Frame(); }
        // Four seconds on the handbrake bring the car to rest before its position is noted, so the
        // stopping distance is not counted as sliding.
        for (var i = 0; i < 4 * 50; i++) { Controls(c, handbrake: 1f); t.Frame(); }
        var p = c.Transform.Position;
        for (var i = 0; i < 5 * 50; i++) { Controls(c, handbrake: 1f); t.Frame(); }
        return Vector3.Distance(p, c.Transform.Position) * 1000f;
    }

    /// <summary>Over the ramp at 60 displayed km/h: seconds with no wheel on the ground.</summary>
    static float RampJump(ReferenceCar car)
    {
        using var t = new Track();
        var c = t.Add(car, RampFoot + new Vector3(0f, 0f, -80f));
        t.Ready();
        Settle(t, c);
        var air = 0f;
        var target = 60f / ReferenceCar.DisplayScale;
        for (var i = 0; i < 20 * 50 && c.Transform.Position.Z < RampFoot.Z + 60f; i++)
        {
            Controls(c, throttle: Math.Clamp((target - c.Speed) * 0.5f, 0f, 1f));
            t.Frame();
            // Adds up all airborne steps beyond the foot of the ramp, bounces after landing
            // included; hops on the approach are ignored.
            if (!c.IsGrounded && c.Transform.Position.Z > RampFoot.Z) air += Step;
        }
        var p = c.Transform.Position;
        // One sum checks all three coordinates, since a NaN or infinity in any of them makes the
        // sum non-finite. A car whose simulation blew up thus reports NaN instead of an air time.
        return float.IsFinite(p.X + p.Y + p.Z) ? air : float.NaN;
    }

    /// <summary>Many cars driving about: the vehicles' time and allocations per step, and the whole frame's.</summary>
    static (double vehicles, double bytes, double world, double alloc) Crowd(int n, bool traffic)
    {
        using var t = new Track();
        var cars = new List<VehicleController>();
        var car = ReferenceCar.All[2];
        // Ten cars to a row, 8 m apart, with rows 30 m apart: car 23 stands at X -16, Z -90.
        for (var i = 0; i < n; i++)
            cars.Add(t.Add(car, new Vector3((i % 10) * 8f - 40f, 0f, (i / 10) * 30f - 150f), name: "Car " + i));
        if (traffic)
            foreach (var c in cars) c.Enabled = false; // the wheels then step on their own
        t.Ready();
        for (var f = 0; f < 50; f++) { Drive(cars, f, traffic); t.Frame(); }
        // The frame number restarts at 0 in each loop, and Drive holds the cars back for its first
        // 50 frames. The 300 measured frames therefore contain 50 without drive and 250 with it.
        for (var f = 0; f < 100; f++) { Drive(cars, f, traffic); t.Frame(); }
        // Must come after the warm-up loops, or their steps would be averaged into the result.
        t.After!.Reset();
        var frames = 300;
        var sw = Stopwatch.StartNew();
        // Read after the stopwatch has been created, so that object is not counted among the
        // frames' allocations.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++) { Drive(cars, f, traffic); t.Frame(); }
        var alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        var world = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        return (t.After.MicrosecondsPerStep, t.After.BytesPerStep, world, (double)alloc / frames);
    }

    static void Drive(List<VehicleController> cars, int frame, bool traffic)
    {
        // A slow weave of up to 0.3 either way, repeating about every 314 frames (6.3 s).
        var steer = MathF.Sin(frame * 0.02f) * 0.3f;
        foreach (var c in cars)
        {
            if (!traffic) { Controls(c, throttle: frame < 50 ? 0f : 0.6f, steer: steer); continue; }
            var w = c.Wheels;
            for (var i = 0; i < w.Count; i++)
            {
                // Relies on the order of the wheel list: the first two wheels steer, by up to 12
                // degrees either way, and those from index 2 on are driven. The brakes hold for 50
                // frames and release on the frame the torque starts.
                w[i].motorTorque = i >= 2 && frame >= 50 ? 400f : 0f;
                w[i].brakeTorque = frame < 50 ? 500f : 0f;
                w[i].steerAngle = i < 2 ? steer * 40f : 0f;
            }
        }
    }
}
