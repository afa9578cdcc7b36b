/*
 * Checks the audio mixer by rendering short buffers by hand and comparing single samples with
 * worked values. World builds a source in a scene with device output selected, and Render then
 * pulls interleaved stereo from the mixer, so frame i is at 2i on the left and 2i + 1 on the
 * right. Frames of the host are run only where scene time matters: for Doppler, which needs
 * movement, and for headless playback.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Engine.Tests;

public class MixerTests
{
    /// <summary>
    /// Clips and output share this rate, so at pitch 1 one output frame uses one clip sample and
    /// lasts a millisecond.
    /// </summary>
    const int Rate = 1000;

    static AudioClip Constant(float value, int frames = 1000) => new("dc", Enumerable.Repeat(value, frames).ToArray(), 1, Rate);

    /// <summary>
    /// Sample i has the value i / frames, so an output value tells which clip position was read.
    /// </summary>
    static AudioClip Ramp(int frames) => new("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 1, Rate);

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which the tests do through a using
    /// on the discarded name.
    /// </summary>
    static (TestWorld, AudioSystem, AudioSource) World(AudioClip clip, Vector3 position = default)
    {
        var w = new TestWorld();
        var audio = AudioSystem.Get(w.Runtime);
        audio.Output = AudioOutput.Device;
        var src = w.Scene.CreateObject("src").AddComponent<AudioSource>();
        src.Transform.Position = position;
        src.Clip = clip;
        return (w, audio, src);
    }

    static float[] Render(AudioSystem a, int frames)
    {
        var buf = new float[frames * 2];
        a.Render(buf, frames, Rate);
        return buf;
    }

    [Fact]
    public void A_flat_source_plays_at_its_volume_times_group_and_master()
    {
        var (w, audio, src) = World(Constant(0.8f));
        using var _ = w;
        src.Volume = 0.5f;
        src.Play();
        // 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, Render(audio, 10)[5], 4);
        var ui = audio.Group("Interface");
        ui.Volume = 0.5f;
        src.Output = ui;
        audio.MasterVolume = 0.5f;
        Render(audio, 10); // the change is ramped in over one buffer
        var buf = Render(audio, 10);
        // Clip, source, group and master multiply: 0.8 × 0.5 × 0.5 × 0.5 = 0.1. Indexes 8 and 9
        // are the two channels of one frame.
        Assert.Equal(0.1f, buf[9], 4);
        Assert.Equal(buf[8], buf[9]);
        audio.Master.Mute = true;
        // Muting is ramped as well, so this buffer is thrown away before silence is checked.
        Render(audio, 10);
        Assert.All(Render(audio, 10), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Logarithmic gain is minimum distance over distance, 1 / 4 = 0.25, and full inside the
    /// minimum. Linear falls from 1 at the minimum to 0 at the maximum: (10 − 5.5) / (10 − 1) =
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 1000f, 0.1f)] // held at the maximum distance (10)
    [InlineData(AudioRolloff.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 20f, 0f)]
    public void A_3d_source_gets_quieter_with_distance(AudioRolloff rolloff, float distance, float gain)
    {
        var (w, audio, src) = World(Constant(1f), new Vector3(0, 0, distance));
        using var _ = w;
        src.SpatialBlend = 1f;
        src.Rolloff = rolloff;
        src.MinDistance = 1f;
        src.MaxDistance = 10f;
        src.DopplerLevel = 0f;
        src.Play();
        var buf = Render(audio, 8);
        Assert.Equal(gain, buf[6], 3);
        Assert.Equal(gain, buf[7], 3); // straight ahead: both ears alike
    }

    [Fact]
    public void A_source_to_the_right_is_louder_on_the_right()
    {
        var (w, audio, src) = World(Constant(1f), new Vector3(3, 0, 0));
        using var _ = w;
        src.SpatialBlend = 1f;
        // The source is 3 away, inside this distance, so nothing is lost to rolloff and only
        // panning separates the channels.
        src.MinDistance = 5f;
        src.Play();
        var buf = Render(audio, 4);
        Assert.Equal(1f, buf[3], 3);
        Assert.Equal(0f, buf[2], 3);
    }

    [Fact]
    public void Pitch_two_plays_twice_as_fast_and_ends_in_half_the_time()
    {
        var (w, audio, src) = World(Ramp(100));
        using var _ = w;
        src.Pitch = 2f;
        src.Play();
        // Frame 10 reads sample 20 and frame 49 sample 98. The 100 samples are used up after 50
        // frames, so frame 55 is silent.
        var buf = Render(audio, 60);
        Assert.Equal(10 * 2 / 100f, buf[10 * 2], 4);
        Assert.Equal(49 * 2 / 100f, buf[49 * 2], 4);
        Assert.Equal(0f, buf[55 * 2]);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_around()
    {
        var (w, audio, src) = World(Ramp(10));
        using var _ = w;
        src.Loop = true;
        src.Play();
        // Frame 13 is ten samples, one full loop, after frame 3 and must read the same value.
        var buf = Render(audio, 25);
        Assert.Equal(buf[3 * 2], buf[13 * 2], 5);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void An_approaching_source_plays_higher()
    {
        var (w, audio, src) = World(Ramp(1000), new Vector3(0, 0, 10));
        using var _ = w;
        src.SpatialBlend = 1f;
        src.Play();
        // Speed comes from the change in position between frames, so a first frame is needed to
        // record where the source starts.
        w.Host.Frames(1);
        src.Transform.Position = new Vector3(0, 0, 10 - 34.3f / 60f); // 34.3 m/s towards the listener
        w.Host.Frames(1);
        Render(audio, 100);
        // The clip runs faster by 343 / (343 − 34.3), about 1.11, so 100 output frames move it on
        // by about 111 samples.
        Assert.Equal(100 * 343.0 / (343 - 34.3), src.main.Position, 0);
    }

    [Fact]
    public void One_shots_overlay_the_main_sound()
    {
        var (w, audio, src) = World(Constant(0.25f));
        using var _ = w;
        src.Play();
        // The one-shot adds 0.5 × 0.5 = 0.25 to the main 0.25 for four frames; by frame 6 only the
        // main sound is left.
        src.PlayOneShot(Constant(0.5f, 4), 0.5f);
        var buf = Render(audio, 8);
        Assert.Equal(0.5f, buf[0], 4);
        Assert.Equal(0.25f, buf[6 * 2], 4);
    }

    [Fact]
    public void Without_a_device_nothing_plays_and_the_mixer_is_silent()
    {
        var (w, audio, src) = World(Constant(1f));
        using var _ = w;
        audio.Output = AudioOutput.None;
        src.Play();
        src.PlayOneShot(Constant(1f));
        Assert.False(src.IsPlaying);
        Assert.All(Render(audio, 16), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Headless_playback_runs_on_frame_time_and_ends()
    {
        // Nothing is rendered here, so only host frames move playback: at 0.2 s the 0.25 s clip
        // still plays, at 0.3 s it is over.
        using var w = new TestWorld(0.1f);
        var src = w.Scene.CreateObject("ui").AddComponent<AudioSource>();
        src.Clip = Constant(1f, 250); // 0.25 s
        src.Play();
        w.Host.Frames(2);
        Assert.True(src.IsPlaying);
        w.Host.Frames(1);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_stream_plays_what_was_written_and_then_silence()
    {
        var (w, audio, src) = World(Constant(0f));
        using var _ = w;
        var stream = new AudioStream(Rate);
        src.Stream = stream;
        src.Play();
        var samples = Enumerable.Range(1, 20).Select(i => i / 100f).ToArray();
        Assert.Equal(20, stream.Write(samples));
        // Ten frames more than were written, which forces silence at the end and counts as an
        // underrun.
        var buf = Render(audio, 30);
        // one sample of delay from the interpolation
        Assert.Equal(samples[4], buf[5 * 2], 4);
        Assert.Equal(samples[18], buf[19 * 2 + 1], 4);
        Assert.Equal(0f, buf[28 * 2]);
        Assert.True(stream.Underruns > 0);

        var phase = 0;
        // With a callback set, the stream asks for samples as it needs them instead of waiting for
        // Write.
        stream.Fill = span => { for (var i = 0; i < span.Length; i++) span[i] = (phase++ % 2) * 0.5f; };
        var b2 = Render(audio, 10);
        Assert.Contains(0.5f, b2);
    }

    [Fact]
    public void Wav_files_decode_and_broken_ones_give_null()
    {
        var pcm = new short[] { 0, 16384, -32768, 32767 };
        using var ms = new MemoryStream();
        // The writer leaves the stream open so that its bytes can be read after the writer is
        // disposed.
        using (var bw = new BinaryWriter(ms, System.Text.Encoding.ASCII, true))
        {
            // The RIFF size leaves out its own first 8 bytes: a 44-byte header less 8 is 36, plus
            // the samples.
            bw.Write("RIFF"u8); bw.Write(36 + pcm.Length * 2); bw.Write("WAVE"u8);
            // Uncompressed mono at 16 bits: 2 bytes a frame, so 22050 × 2 = 44100 bytes a second.
            bw.Write("fmt "u8); bw.Write(16); bw.Write((short)1); bw.Write((short)1); bw.Write(22050); bw.Write(44100); bw.Write((short)2); bw.Write((short)16);
            bw.Write("data"u8); bw.Write(pcm.Length * 2);
            foreach (var s in pcm) bw.Write(s);
        }
        var clip = AudioClip.FromWav("beep", ms.ToArray());
        Assert.NotNull(clip);
        Assert.Equal(22050, clip!.SampleRate);
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767f / 32768f }, clip.Samples);
        Assert.Null(AudioClip.FromWav("junk", new byte[] { 1, 2, 3 }));
        // Thirty bytes end in the middle of the format chunk, before any sample data.
        Assert.Null(AudioClip.FromWav("cut", ms.ToArray()[..30]));
    }
}
