namespace Vantreo.VehiclePhysics;

/// <summary>
/// Tyre force against slip, in the shape of the classic magic formula: y = D sin(C atan(Bx − E(Bx − atan Bx))).
/// x is the slip (slip ratio, or tan of the slip angle), y the force as a fraction of the friction limit.
/// </summary>
public sealed class FrictionCurve
{
    float b, c, d, e;
    float peakSlip, peakValue, slideValue;

    public FrictionCurve(float b, float c, float d = 1f, float e = 0.97f)
    {
        this.b = b; this.c = c; this.d = d; this.e = e;
        Recompute();
    }

    /// <summary>Longitudinal curve of a road tyre: peak near 16 % slip, about two thirds of the grip when locked or spinning.</summary>
    public static FrictionCurve DefaultLongitudinal() => new(12f, 1.6f, 1f, 0.5f);

    /// <summary>Lateral curve of a road tyre: peak near 6 degrees.</summary>
    public static FrictionCurve DefaultLateral() => new(10f, 1.9f, 1f, 0.5f);

    public float B { get => b; set { b = value; Recompute(); } }
    public float C { get => c; set { c = value; Recompute(); } }
    public float D { get => d; set { d = value; Recompute(); } }
    public float E { get => e; set { e = value; Recompute(); } }

    /// <summary>Slip at which the curve peaks.</summary>
    public float PeakSlip => peakSlip;
    public float PeakValue => peakValue;

    /// <summary>Value far past the peak (a locked or spinning wheel).</summary>
    public float SlideValue => slideValue;

    /// <summary>Slope at zero slip (force fraction per unit of slip).</summary>
    public float InitialSlope => b * c * d;

    /// <summary>Force fraction at a slip of <paramref name="x"/> (x ≥ 0).</summary>
    public float Evaluate(float x)
    {
        if (!(x > 0f)) return 0f;
        var bx = b * x;
        return d * MathF.Sin(c * MathF.Atan(bx - e * (bx - MathF.Atan(bx))));
    }

    void Recompute()
    {
        if (!float.IsFinite(b) || b <= 0f) b = 10f;
        if (!float.IsFinite(c) || c <= 0.1f) c = 1.5f;
        if (!float.IsFinite(d) || d <= 0f) d = 1f;
        if (!float.IsFinite(e)) e = 0f;
        // the peak sits where the sine argument reaches pi/2; search it on a coarse then fine grid
        float best = 0f, bestX = 0.1f;
        for (var i = 1; i <= 400; i++)
        {
            var x = i * 0.005f;
            var v = Evaluate(x);
            if (v > best) { best = v; bestX = x; }
        }
        for (var i = -50; i <= 50; i++)
        {
            var x = bestX + i * 0.0001f;
            var v = Evaluate(x);
            if (v > best) { best = v; bestX = x; }
        }
        peakSlip = MathF.Max(bestX, 0.001f);
        peakValue = MathF.Max(best, 0.01f);
        slideValue = Evaluate(5f);
    }
}
