/*
 * Turns each wheel's slip into smoke values and skid-mark quads. Update matches the per-wheel
 * arrays and the quad buffer to the current settings, then runs UpdateWheel for each wheel. That
 * computes smoke from the slip above the thresholds, eases the skid intensity towards the raw
 * slip, and adds a quad once the wheel has moved far enough. The arrays share the wheel index and
 * carry the strip's last edge and the smoothing from one call to the next.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.VehiclePhysics;

/// <summary>
/// Tyre smoke and skid marks as data: a smoke emission rate, particle size and lifetime per wheel, and a strip
/// buffer of skid-mark quads the renderer draws. Both come from the wheels' normalised slip above the thresholds.
/// </summary>
public sealed class EffectsManager
{
    public bool smokeEnabled = true;
    public float lateralSlipThreshold = 0.01f;
    public float longitudinalSlipThreshold = 0.01f;
    public float lateralSlipEmissionCoefficient = 1f;
    public float longitudinalSlipEmissionCoefficient = 1f;
    public float particleSizeCoefficient = 1f;

    /// <summary>Scales the emission rate; 0 switches smoke off.</summary>
    public float emissionRateCoefficient = 1f;
    public float lifetimeCoefficient = 1f;

    /// <summary>Emit every frame (on) or only in bursts when the slip first passes the threshold (off).</summary>
    public bool continuousEmission = true;

    /// <summary>Particles per second at full slip and coefficient 1.</summary>
    public float maxEmissionRate = 60f;
    public float baseParticleSize = 1f;
    public float baseLifetime = 2f;

    public bool skidMarksEnabled = true;
    public int maxSkidMarkTriangles = 512;
    public float skidMarkMaxAlpha = 0.6f;
    public float skidMarkLowerIntensityThreshold = 0.1f;

    /// <summary>Seconds over which the skid intensity follows the slip.</summary>
    public float skidMarkSmoothing = 0.05f;
    public float skidMarkGlobalIntensity = 0.6f;

    /// <summary>Length of one strip piece (world units).</summary>
    public float skidMarkSegmentLength = 0.3f;

    /// <summary>Lifted above the ground so marks don't flicker into it.</summary>
    public float skidMarkGroundOffset = 0.02f;

    public SkidMarkBuffer SkidMarks { get; } = new();

    float[] smokeRate = Array.Empty<float>();
    float[] smokeSize = Array.Empty<float>();
    float[] smokeLifetime = Array.Empty<float>();
    float[] skidIntensity = Array.Empty<float>();
    Vector3[] lastLeft = Array.Empty<Vector3>(), lastRight = Array.Empty<Vector3>();
    bool[] stripOpen = Array.Empty<bool>();
    bool[] wasSmoking = Array.Empty<bool>();

    /// <summary>
    /// The unsigned compare rejects negative and too-large indices in one test, so asking before
    /// the first Update gives 0.
    /// </summary>
    public float SmokeRate(int wheel) => (uint)wheel < (uint)smokeRate.Length ? smokeRate[wheel] : 0f;
    public float SmokeSize(int wheel) => (uint)wheel < (uint)smokeSize.Length ? smokeSize[wheel] : 0f;
    public float SmokeLifetime(int wheel) => (uint)wheel < (uint)smokeLifetime.Length ? smokeLifetime[wheel] : 0f;
    public float SkidIntensity(int wheel) => (uint)wheel < (uint)skidIntensity.Length ? skidIntensity[wheel] : 0f;

    internal void Resize(int wheels)
    {
        // An unchanged count keeps all state; a changed one restarts every wheel, with intensities
        // at zero and strips closed.
        if (smokeRate.Length == wheels) return;
        smokeRate = new float[wheels];
        smokeSize = new float[wheels];
        smokeLifetime = new float[wheels];
        skidIntensity = new float[wheels];
        lastLeft = new Vector3[wheels];
        lastRight = new Vector3[wheels];
        stripOpen = new bool[wheels];
        wasSmoking = new bool[wheels];
    }

    internal void Update(VehicleController vehicle, float dt)
    {
        var wheels = vehicle.Wheels;
        if (wheels.Count != smokeRate.Length) Resize(wheels.Count);
        // Does nothing while the capacity stays the same; changing the budget to another capacity
        // drops the marks already laid.
        SkidMarks.Resize(maxSkidMarkTriangles);
        for (var i = 0; i < wheels.Count; i++) UpdateWheel(i, wheels[i], dt);
    }

    void UpdateWheel(int i, WheelController w, float dt)
    {
        var grounded = w.IsGrounded;
        var surface = w.Surface;
        // With the defaults, lateral slip 0.51 and longitudinal 0.11 leave 0.5 + 0.1 = 0.6 excess,
        // which gives 36 particles per second.
        var lat = MathF.Max(w.LateralSlip - lateralSlipThreshold, 0f) * MathF.Max(lateralSlipEmissionCoefficient, 0f);
        var lon = MathF.Max(w.LongitudinalSlip - longitudinalSlipThreshold, 0f) * MathF.Max(longitudinalSlipEmissionCoefficient, 0f);
        var excess = grounded && surface.smoke && smokeEnabled ? lat + lon : 0f;
        var rate = excess * MathF.Max(emissionRateCoefficient, 0f) * MathF.Max(maxEmissionRate, 0f);
        var smoking = rate > 0f;
        if (!continuousEmission)
        {
            // a burst on the first frame of a slide, nothing while it lasts
            rate = smoking && !wasSmoking[i] ? rate : 0f;
        }
        wasSmoking[i] = smoking;
        smokeRate[i] = float.IsFinite(rate) ? rate : 0f;
        // Size runs from 0.5 to 1.5 times the base, so an excess of 0.6 gives 1.1. Size and
        // lifetime follow smoking, not the rate, so in burst mode they stay set for the whole
        // slide.
        smokeSize[i] = smoking ? baseParticleSize * MathF.Max(particleSizeCoefficient, 0f) * (0.5f + MathF.Min(excess, 1f)) : 0f;
        smokeLifetime[i] = smoking ? baseLifetime * MathF.Max(lifetimeCoefficient, 0f) * MathF.Max(emissionRateCoefficient, 0f) : 0f;

        var target = grounded && surface.skidMarks && skidMarksEnabled ? MathUtil.Clamp01(MathF.Max(w.LateralSlip, w.LongitudinalSlip)) : 0f;
        // Share of the gap closed this step: 0.02 s against 0.05 s of smoothing closes 40%. Steps
        // longer than the smoothing time jump to the target without overshooting, and a near-zero
        // time skips the division.
        var k = skidMarkSmoothing > 1e-4f ? MathUtil.Clamp01(dt / skidMarkSmoothing) : 1f;
        skidIntensity[i] += (target - skidIntensity[i]) * k;
        if (!float.IsFinite(skidIntensity[i])) skidIntensity[i] = 0f;
        // Closing the strip makes the next mark start afresh instead of stretching a quad across
        // the gap.
        if (!grounded || skidIntensity[i] < skidMarkLowerIntensityThreshold || !skidMarksEnabled)
        {
            stripOpen[i] = false;
            return;
        }
        w.GetWorldPose(out var centre, out var rotation);
        var n = w.HitNormal;
        var point = w.HitPoint + n * skidMarkGroundOffset;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        // Removes the part of the axle direction along the normal, so the mark's edges lie flat on
        // the ground even when the wheel leans.
        right -= n * Vector3.Dot(right, n);
        // An axle almost parallel to the normal has no usable sideways direction, and normalizing
        // it could give NaN corners.
        if (right.LengthSquared() < 1e-8f) return;
        right = Vector3.Normalize(right) * (MathF.Max(w.width, 0.01f) * 0.5f);
        var left = point - right;
        var rightPoint = point + right;
        // A quad needs two edges, so the first contact only records one.
        if (!stripOpen[i])
        {
            stripOpen[i] = true;
            lastLeft[i] = left;
            lastRight[i] = rightPoint;
            return;
        }
        var moved = Vector3.Distance((lastLeft[i] + lastRight[i]) * 0.5f, point);
        // The last edge is left alone here, so short moves add up over frames until they reach the
        // segment length.
        if (moved < MathF.Max(skidMarkSegmentLength, 0.01f)) return;
        var quad = new SkidMarkQuad
        {
            A = lastLeft[i],
            B = lastRight[i],
            C = rightPoint,
            D = left,
            Normal = n,
            Alpha = MathF.Min(skidIntensity[i] * MathF.Max(skidMarkGlobalIntensity, 0f), MathF.Max(skidMarkMaxAlpha, 0f)),
        };
        SkidMarks.Add(quad);
        // This front edge becomes the next quad's rear edge, which joins the pieces without gaps.
        lastLeft[i] = left;
        lastRight[i] = rightPoint;
        _ = centre;
    }
}
