using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>Turns the clock's hour keys into curves and gradients over the day (0 … 1 = 00:00 … 24:00).</summary>
public static class ClockCurves
{
    public static Curve Curve(IReadOnlyList<HourValue> keys)
    {
        var sorted = keys.OrderBy(static k => k.hour).ToArray();
        var frames = new Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            // straight segments between keys: each key leaves along its own segment
            var t = sorted[i].hour / 24f;
            var inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            var outSlope = i + 1 < sorted.Length ? Slope(sorted[i], sorted[i + 1]) : 0f;
            frames[i] = new Keyframe(t, sorted[i].value, inSlope, outSlope);
        }
        return new Curve(frames);
    }

    static float Slope(HourValue a, HourValue b) => b.hour > a.hour ? (b.value - a.value) / ((b.hour - a.hour) / 24f) : 0f;

    public static Gradient Gradient(IReadOnlyList<HourColour> keys) =>
        new(keys.Select(static k => new GradientColorKey(Color.FromHex(k.colour), k.hour / 24f)));
}
