/*
 * Encodes samples to WAV bytes and decodes them again to check that values survive within 16-bit
 * precision.
 */
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class WavEncodingTests
{
    [Fact]
    public void Encoded_sounds_read_back_as_the_same_samples_clipped_and_without_nan()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f, float.NaN, 0.25f];
        var clip = AudioClip.FromWav("t", AudioClip.EncodeWav(samples, 22050))!;
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // 2 and −3 are clipped to 1 and −1, and NaN becomes silence.
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 1f, -1f, 0f, 0.25f];
        Assert.Equal(expected.Length, clip.Samples.Length);
        // Three decimals leave room for 16-bit rounding, whose steps are about 0.00003.
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 3);
    }
}
