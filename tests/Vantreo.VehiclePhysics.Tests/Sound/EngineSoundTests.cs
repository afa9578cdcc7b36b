/*
 * Checks the synthesised vehicle sound by measuring rendered samples instead of comparing them
 * with recordings. The engine tests drive a bare synthesizer and read pitch through a
 * single-frequency power probe or loudness through an RMS. The silence and audio source tests
 * launch a whole test car first, so their sound comes from a simulated drive. Synthesizers keep
 * state between Render calls, so several tests render one block to get past a change and measure a
 * later one.
 */
namespace Vantreo.VehiclePhysics.Tests;

public class EngineSoundTests
{
    const int Rate = 22050;

    static float[] RenderEngine(float rpm, int cylinders, float load, float seconds = 1f)
    {
        var synth = new EngineSoundSynthesizer { cylinders = cylinders, RPM = rpm, Load = load, Throttle = load };
        var buffer = new float[(int)(Rate * seconds)];
        // a first block lets the smoothing settle on the target values
        synth.Render(new float[1024], Rate);
        synth.Render(buffer, Rate);
        return buffer;
    }

    /// <summary>Power of one frequency in the buffer (Goertzel).</summary>
    static double Power(float[] x, double hz)
    {
        // Angle the probed tone advances per sample, so hz has meaning only for buffers rendered
        // at Rate. The result is not divided by the buffer length: compare powers only between
        // buffers of equal length, which needs at least two samples for the window.
        var w = 2 * Math.PI * hz / Rate;
        var c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // Hann window against leakage
            var win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            var s = x[i] * win + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    [Theory]
    [InlineData(900f, 4)]
    [InlineData(3000f, 4)]
    [InlineData(6000f, 4)]
    [InlineData(2400f, 6)]
    [InlineData(5000f, 8)]
    [InlineData(4000f, 3)]
    public void The_strongest_tone_is_the_firing_frequency(float rpm, int cylinders)
    {
        var x = RenderEngine(rpm, cylinders, 0.7f);
        // A four-stroke cylinder fires once in two revolutions, hence rpm / 60 * cylinders / 2.
        // 3000 rpm with 4 cylinders gives 100 Hz, scanned from 30 to 300 Hz in 0.4 Hz steps, so a
        // dominant half or double harmonic would win and fail the test.
        var expected = rpm * cylinders / 120.0;
        double best = 0, bestHz = 0;
        for (var hz = expected * 0.3; hz < expected * 3.0; hz += expected * 0.004)
        {
            var p = Power(x, hz);
            if (p > best) { best = p; bestHz = hz; }
        }
        Assert.InRange(bestHz, expected * 0.97, expected * 1.03);
    }

    [Fact]
    public void Load_raises_the_level()
    {
        var light = Scenarios.Rms(RenderEngine(3000f, 4, 0f));
        var heavy = Scenarios.Rms(RenderEngine(3000f, 4, 1f));
        Assert.True(heavy > light * 1.4f, $"off load {light:F4}, on load {heavy:F4}");
    }

    [Fact]
    public void The_tone_follows_a_change_of_rpm()
    {
        var synth = new EngineSoundSynthesizer { cylinders = 4, RPM = 2000f, Load = 0.5f };
        var buffer = new float[Rate];
        synth.Render(buffer, Rate);
        synth.RPM = 4500f;
        // Skips about 23 ms of transition, so the measured second holds the new tone: 4500 rpm
        // gives 150 Hz, where 2000 rpm gave 66.7 Hz.
        synth.Render(new float[512], Rate);
        synth.Render(buffer, Rate);
        Assert.True(Power(buffer, 150.0) > 20 * Power(buffer, 66.7));
    }

    [Fact]
    public void A_far_or_switched_off_vehicle_renders_silence()
    {
        using var t = new TestCar();
        Scenarios.Launch(t, 1f);
        Assert.True(Scenarios.RenderRms(t) > 0.01f);
        t.Car.sound.listenerPosition = t.Body.Position + new System.Numerics.Vector3(0f, 0f, 500f);
        // One frame has to run before the car reacts to the moved listener. RenderRms then
        // measures only its second block, so a fade-out in the first does not spoil the exact
        // zero.
        t.Host.Frames(1);
        Assert.False(t.Car.sound.IsAudible);
        Assert.Equal(0f, Scenarios.RenderRms(t));
        t.Car.sound.listenerPosition = null;
        t.Car.sound.enabled = false;
        t.Host.Frames(1);
        Assert.Equal(0f, Scenarios.RenderRms(t));
    }

    [Fact]
    public void Event_sounds_play_and_end()
    {
        foreach (var kind in Enum.GetValues<OneShotKind>())
        {
            var shot = new OneShotSynth(kind);
            shot.Play();
            var buffer = new float[Rate];
            shot.Render(buffer, Rate);
            Assert.True(Scenarios.Rms(buffer) > 0.001f, kind.ToString());
            // One second of rendering must outlast each kind of event sound.
            Assert.False(shot.IsSounding);
        }
        var horn = new ToneSynth(false) { On = true };
        var b = new float[4096];
        horn.Render(b, Rate);
        Assert.True(Scenarios.Rms(b) > 0.01f);
    }
}

public class VehicleSoundOutputTests
{
    [Fact]
    public void The_engine_audio_source_plays_the_synthesised_sound()
    {
        using var t = new TestCar();
        var output = t.Object.AddComponent<VehicleSoundOutput>();
        t.Scene.CreateObject("Ears").AddComponent<Vantreo.Engine.AudioListener>();
        Scenarios.Launch(t, 1f);
        Assert.NotNull(output.Source);
        Assert.True(output.Source!.IsPlaying);
        // Two interleaved channels of 2048 frames; the level is read after the second render.
        var stereo = new float[2 * 2048];
        var audio = Vantreo.Engine.AudioSystem.Get(t.Host.Runtime);
        audio.Render(stereo, 2048, 44100);
        audio.Render(stereo, 2048, 44100);
        Assert.True(Scenarios.Rms(stereo) > 0.001f, $"rms {Scenarios.Rms(stereo)}");
    }
}
