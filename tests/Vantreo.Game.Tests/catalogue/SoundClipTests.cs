/*
 * Reads the shipped sound files as raw bytes and checks their format, length and loudness, and for
 * looping clips the seam between end and start.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Catalogue;

public class SoundClipTests
{
    static (int Rate, short[] Samples) Read(string name)
    {
        var bytes = ContentStore.ReadBytes("assets/sounds/" + name + ".wav");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22)); // mono
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var rate = BitConverter.ToInt32(bytes, 24);
        var length = BitConverter.ToInt32(bytes, 40);
        // Header fields are read at fixed offsets, which works only for a plain 44-byte header.
        // Requiring the data to fill the rest of the file rules out extra chunks.
        Assert.Equal(bytes.Length - 44, length);
        var samples = new short[length / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, length);
        return (rate, samples);
    }

    [Theory]
    [InlineData("footsteps_solid", true)]
    [InlineData("footsteps_grass", true)]
    [InlineData("footsteps_water", true)]
    [InlineData("exhaust_pop_1", false)]
    [InlineData("exhaust_pop_2", false)]
    [InlineData("exhaust_pop_3", false)]
    [InlineData("horn", true)]
    [InlineData("blinker_tick", true)]
    [InlineData("engine_start", false)]
    [InlineData("engine_stop", false)]
    [InlineData("traffic_engine", true)]
    public void Every_clip_is_a_playable_wav_and_loops_join_without_a_click(string name, bool loops)
    {
        var (rate, s) = Read(name);
        Assert.Equal(22050, rate);
        // At 22050 Hz this allows 2205 to 110250 samples, or 0.1 to 5 seconds.
        Assert.InRange(s.Length, rate / 10, rate * 5);
        // Samples are widened to int first, because Math.Abs throws on the lowest short value.
        Assert.True(s.Max(x => Math.Abs((int)x)) > 8000, "the clip is near silent");
        Assert.True(s.Max(x => Math.Abs((int)x)) < 32767, "the clip clips");
        // the jump from the last sample back to the first is no bigger than the clip's usual step
        if (loops)
        {
            var steps = s.Zip(s.Skip(1), (a, b) => Math.Abs(a - b)).OrderBy(d => d).ToArray();
            // Takes the 99th percentile of the sorted steps, so a few sharp attacks do not raise
            // the limit. With 22049 steps it is the one at index 21828.
            var typical = steps[(int)(steps.Length * 0.99)];
            Assert.True(Math.Abs(s[^1] - s[0]) <= typical, $"the loop seam jumps {Math.Abs(s[^1] - s[0])}, most steps are below {typical}");
        }
    }
}
