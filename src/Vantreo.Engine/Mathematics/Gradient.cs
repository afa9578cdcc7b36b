/*
 * Turns a position from 0 to 1 into a colour. Colour and alpha have separate key lists, so their
 * times need not line up, and a colour key's own alpha is replaced by the alpha track's result.
 * The constructor sorts both lists by time, and the scans behind Evaluate depend on that order.
 */
namespace Vantreo.Engine;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colour over 0..1 from colour keys and alpha keys, blended linearly (or stepped in fixed mode).</summary>
public sealed class Gradient
{
    GradientColorKey[] colorKeys;
    GradientAlphaKey[] alphaKeys;

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey>? alphaKeys = null)
    {
        this.colorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        // Without alpha keys, a single key of 1 makes the gradient opaque over its whole range.
        this.alphaKeys = (alphaKeys ?? new[] { new GradientAlphaKey(1f, 0f) }).OrderBy(k => k.Time).ToArray();
    }

    public static Gradient TwoColors(Color a, Color b) =>
        new(new[] { new GradientColorKey(a, 0f), new GradientColorKey(b, 1f) },
            new[] { new GradientAlphaKey(a.A, 0f), new GradientAlphaKey(b.A, 1f) });

    /// <summary>Steps to each key's value instead of blending.</summary>
    public bool Fixed { get; set; }
    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    public Color Evaluate(float t)
    {
        t = MathUtil.Clamp01(t);
        var c = EvaluateColor(t);
        return c with { A = EvaluateAlpha(t) };
    }

    Color EvaluateColor(float t)
    {
        if (colorKeys.Length == 0) return Color.White;
        if (t <= colorKeys[0].Time) return colorKeys[0].Color;
        for (var i = 1; i < colorKeys.Length; i++)
        {
            var b = colorKeys[i];
            // Skipping keys before t leaves b as the first key at or after it, so t lies between a
            // and b.
            if (t > b.Time) continue;
            var a = colorKeys[i - 1];
            // Fixed mode takes the key that ends the segment: with keys at 0 and 1, t = 0.3
            // already gives the colour at 1.
            if (Fixed) return b.Color;
            var s = b.Time == a.Time ? 1f : (t - a.Time) / (b.Time - a.Time);
            return Color.Lerp(a.Color, b.Color, s);
        }
        return colorKeys[^1].Color;
    }

    float EvaluateAlpha(float t)
    {
        if (alphaKeys.Length == 0) return 1f;
        if (t <= alphaKeys[0].Time) return alphaKeys[0].Alpha;
        for (var i = 1; i < alphaKeys.Length; i++)
        {
            var b = alphaKeys[i];
            if (t > b.Time) continue;
            var a = alphaKeys[i - 1];
            if (Fixed) return b.Alpha;
            var s = b.Time == a.Time ? 1f : (t - a.Time) / (b.Time - a.Time);
            return a.Alpha + (b.Alpha - a.Alpha) * s;
        }
        return alphaKeys[^1].Alpha;
    }
}
