/*
 * Checks the value helpers that need no world: curves, gradients, random ranges, noise and hex
 * colours. Each test calls the helper directly and compares numbers worked out by hand or limits
 * that must hold over many samples. Seeds and coordinates are fixed, so a failure repeats on the
 * next run.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class MathTests
{
    [Fact]
    public void Curve_passes_through_its_keys_uses_tangents_and_clamps_outside()
    {
        var c = new Curve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 10, 0, 0), new Keyframe(2, 10, 0, 0));
        Assert.Equal(0f, c.Evaluate(-5));
        Assert.Equal(10f, c.Evaluate(1));
        Assert.Equal(10f, c.Evaluate(9));
        Assert.Equal(5f, c.Evaluate(0.5f), 3); // flat tangents: symmetric ease
        var line = Curve.Linear(0, 0, 4, 8);
        Assert.Equal(3f, line.Evaluate(1.5f), 4);
        // The out-tangent of 20 lifts the curve above 1 at a quarter of the way, where a straight
        // line would only be at 0.25.
        var steep = new Curve(new Keyframe(0, 0, 0, 20), new Keyframe(1, 1, 0, 0));
        Assert.True(steep.Evaluate(0.25f) > 1f, "a steep out-tangent overshoots early");
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_keys_separately()
    {
        var g = new Gradient(
            new[] { new GradientColorKey(Color.Black, 0), new GradientColorKey(Color.White, 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 0.5f) });
        // A quarter along the colour keys gives 0.25, but the alpha keys end at 0.5, so the same
        // time is halfway between them and gives 0.5. Past that last key alpha stays 0.
        var mid = g.Evaluate(0.25f);
        Assert.Equal(0.25f, mid.R, 4);
        Assert.Equal(0.5f, mid.A, 4);
        Assert.Equal(0f, g.Evaluate(0.9f).A);
    }

    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_float_ranges_include_it()
    {
        var r = new GameRandom(7);
        // With 5000 draws from three values, a missing one is practically impossible, and an
        // included maximum would add a 3 to the set.
        var ints = Enumerable.Range(0, 5000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, ints);
        // An empty range returns its minimum and doesn't throw.
        Assert.Equal(4, r.Range(4, 4));
        var floats = Enumerable.Range(0, 20000).Select(_ => r.Range(1f, 2f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 1f, 2f));
        Assert.Equal(new GameRandom(99).Range(0, 1000), new GameRandom(99).Range(0, 1000));
    }

    [Fact]
    public void Perlin_noise_is_smooth_repeatable_and_within_range()
    {
        var a = Noise.Perlin(3.3f, 7.1f);
        Assert.Equal(a, Noise.Perlin(3.3f, 7.1f));
        Assert.True(MathF.Abs(Noise.Perlin(3.3f, 7.1f) - Noise.Perlin(3.31f, 7.1f)) < 0.05f);
        for (var i = 0; i < 1000; i++) Assert.InRange(Noise.Perlin(i * 0.37f, i * 0.11f), 0f, 1f);
    }

    /// <summary>
    /// The leading # is optional, three digits are doubled (f becomes FF), and alpha is FF unless
    /// eight digits supply it.
    /// </summary>
    [Theory]
    [InlineData("#DD0031", 0xDD, 0x00, 0x31, 0xFF)]
    [InlineData("#fff", 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData("11223344", 0x11, 0x22, 0x33, 0x44)]
    public void Hex_colours_parse(string hex, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    /// <summary>
    /// Covers empty text, a length that fits no form, and the right length with letters that aren't
    /// hex digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#GGGGGG")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.False(Color.TryParseHex(hex, out _));
}
