/*
 * Perlin picks a gradient for each of the four corners of the cell around the point and blends
 * their contributions with faded weights. The gradients come from a shuffled table built once, so
 * the pattern repeats every 256 units. At whole coordinates the result is 0.5.
 */
namespace Vantreo.Engine;

/// <summary>Classic 2D gradient (Perlin) noise in 0..1, repeatable for the same coordinates.</summary>
public static class Noise
{
    static readonly byte[] perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var source = new byte[256];
        for (var i = 0; i < 256; i++) source[i] = (byte)i;
        // The fixed seed keeps the noise repeatable; another seed changes every value.
        var r = new Random(1723);
        for (var i = 255; i > 0; i--)
        {
            var j = r.Next(i + 1);
            (source[i], source[j]) = (source[j], source[i]);
        }
        // Storing the shuffle twice keeps the largest index, 255 + 255 + 1 = 511, in range.
        for (var i = 0; i < 512; i++) p[i] = source[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        // The mask also wraps negatives: -1 becomes 255.
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var aa = perm[perm[xi] + yi];
        var ab = perm[perm[xi] + yi + 1];
        var ba = perm[perm[xi + 1] + yi];
        var bb = perm[perm[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // raw range is about -0.71..0.71
        return Math.Clamp((Lerp(x1, x2, v) * 0.7071f) + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Flat at 0 and 1, so cells join without creases.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
