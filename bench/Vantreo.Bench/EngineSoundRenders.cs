/*
 * Feeds scripted engine values to the sound synthesizer and saves each scene as a WAV file, with
 * no vehicle or simulation running. Run holds one script per file; Write calls it at the start of
 * each block with the time in seconds, then Mix sums the voices into that block, and the finished
 * samples are encoded. What a script sets therefore holds for a whole block.
 */
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Bench;

/// <summary>Renders a few engine-sound samples to WAV files (docs/engine-sound by default) to listen to.</summary>
static class EngineSoundRenders
{
    const int Rate = 22050;
    /// <summary>
    /// 512 samples at 22050 Hz last about 23.2 ms, which is also how often a script can change a
    /// value.
    /// </summary>
    const int Block = 512;

    [MeasuringRun("engine-sound")]
    static int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot(), "docs", "engine-sound");
        Directory.CreateDirectory(folder);

        Write(folder, "idle-four-cylinder.wav", 3f, (synth, _, _) => { synth.cylinders = 4; synth.RPM = 900f; synth.Load = 0.1f; });
        Write(folder, "rev-sweep-four-cylinder.wav", 7f, (synth, t, _) =>
        {
            synth.cylinders = 4;
            var up = t < 4f;
            // Climbs from 1000 to 7000 RPM in 4 s and falls back in 3 s, so 2 s and 5.5 s both
            // give 4000.
            synth.RPM = up ? 1000f + 6000f * t / 4f : 7000f - 6000f * (t - 4f) / 3f;
            synth.Load = up ? 1f : 0f;
            synth.Throttle = synth.Load;
        });
        Write(folder, "v8-cruise-and-pull.wav", 6f, (synth, t, _) =>
        {
            synth.cylinders = 8;
            synth.RPM = t < 3f ? 2200f : 2200f + 2600f * (t - 3f) / 3f;
            synth.Load = t < 3f ? 0.3f : 1f;
        });
        Write(folder, "turbo-pull-with-shifts.wav", 8f, (synth, t, sm) =>
        {
            synth.cylinders = 4;
            // three gears of a pull, a lift at the end
            var gearTime = t % 2.5f;
            var lifting = t > 7.5f;
            synth.RPM = lifting ? 5200f - (t - 7.5f) * 4000f : 2500f + 3800f * gearTime / 2.5f;
            synth.Load = lifting ? 0f : 1f;
            var boost = lifting ? 0f : Math.Clamp(gearTime / 1.2f, 0f, 1f);
            sm.turboWhistle.volume = 0.5f * boost;
            sm.turboWhistle.pitch = boost;
            // The window is 12 ms wide and blocks start 23.2 ms apart, so it fires at most once
            // per gear: with this Rate and Block, at 2.485 s and 4.992 s. The t < 7 test leaves
            // out the end of the third gear, where the lift follows.
            if (MathF.Abs(gearTime - 2.49f) < 0.006f && t < 7f) { sm.gearShift.Play(); sm.exhaustPop.Play(0.5f); }
            if (MathF.Abs(t - 7.5f) < 0.006f) sm.turboWhistle.Flutter();
        });
        Write(folder, "horn-blinker-reverse-beeper.wav", 4f, (synth, t, sm) =>
        {
            synth.RPM = 850f;
            synth.Load = 0.05f;
            sm.horn.On = t < 1f;
            if (t > 1.2f && t < 2.8f && (t * 2f) % 1f < 0.012f) sm.blinkerTick.Play();
            sm.reverseBeeper.On = t > 2.8f;
        });
        Console.WriteLine($"Engine-sound samples written to {folder}");
        return 0;
    }

    static void Write(string folder, string name, float seconds, Action<EngineSoundSynthesizer, float, SoundManager> script)
    {
        // A new manager for each file, so no voice or synthesizer state carries over from the one
        // before.
        var sound = new SoundManager();
        var samples = new float[(int)(seconds * Rate)];
        var block = new float[Block];
        for (var start = 0; start < samples.Length; start += Block)
        {
            script(sound.engineSound, (float)start / Rate, sound);
            Mix(sound, block);
            // The last block may be cut short: 3 s is 66,150 samples, which is 129 full blocks and
            // 102 samples more.
            var n = Math.Min(Block, samples.Length - start);
            block.AsSpan(0, n).CopyTo(samples.AsSpan(start));
        }
        WriteWav(Path.Combine(folder, name), samples, Rate);
    }

    /// <summary>Mixes every voice of a sound manager without a vehicle behind it.</summary>
    static void Mix(SoundManager s, float[] block)
    {
        // The buffer is reused, so the previous block has to go before the voices are added; the
        // clamp waits until all of them are summed.
        Array.Clear(block);
        s.engineSound.Mix(block, Rate, 1f);
        s.turboWhistle.Mix(block, Rate, 1f);
        s.gearShift.Mix(block, Rate, 1f);
        s.exhaustPop.Mix(block, Rate, 1f);
        s.blinkerTick.Mix(block, Rate, 1f);
        s.horn.Mix(block, Rate, 1f);
        s.reverseBeeper.Mix(block, Rate, 1f);
        for (var i = 0; i < block.Length; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
    }

    static void WriteWav(string path, float[] samples, int rate) => File.WriteAllBytes(path, AudioClip.EncodeWav(samples, rate));

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantreo.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
