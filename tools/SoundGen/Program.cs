// Writes the game's procedural sound clips as 16-bit mono WAV files.
// usage: dotnet run --project tools/SoundGen -- [output folder, default assets/sounds]
using System.Text;

var folder = args.Length > 0 ? args[0] : Path.Combine("assets", "sounds");
Directory.CreateDirectory(folder);
var clips = Clips.All();
foreach (var (name, samples) in clips)
{
    var path = Path.Combine(folder, name + ".wav");
    Wav.Write(path, samples, Clips.Rate);
    Console.WriteLine($"{path}: {samples.Length / (float)Clips.Rate:0.00} s");
}

static class Clips
{
    public const int Rate = 22050;

    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("footsteps_solid", Footsteps(hard: true));
        yield return ("footsteps_grass", Footsteps(hard: false));
        yield return ("footsteps_water", Swimming());
        for (var i = 0; i < 3; i++) yield return ($"exhaust_pop_{i + 1}", Pop(i));
        yield return ("horn", Horn());
        yield return ("blinker_tick", Blinker());
        yield return ("engine_start", EngineStart());
        yield return ("engine_stop", EngineStop());
        yield return ("traffic_engine", TrafficEngine());
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>One-pole low-pass state; <paramref name="cutoff"/> in Hz.</summary>
    sealed class LowPass(float cutoff)
    {
        readonly float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float y;
        public float Next(float x) => y += a * (x - y);
    }

    static float Noise(Random r) => (float)(r.NextDouble() * 2 - 1);

    /// <summary>A loop of two steps (left, right) at walking pace; the game changes pitch with speed.</summary>
    static float[] Footsteps(bool hard)
    {
        var s = Buffer(1f);
        var r = new Random(hard ? 11 : 12);
        foreach (var start in new[] { 0.02f, 0.52f })
        {
            var lp = new LowPass(hard ? 1800f : 5000f);
            var lp2 = new LowPass(hard ? 300f : 900f);
            var len = hard ? 0.09f : 0.16f;
            for (var i = 0; i < (int)(len * Rate); i++)
            {
                var t = i / (float)Rate;
                var env = MathF.Exp(-t / (hard ? 0.018f : 0.045f));
                var heel = MathF.Exp(-t / 0.012f) * MathF.Sin(2 * MathF.PI * (hard ? 95f : 70f) * t);
                var rustle = hard ? lp.Next(Noise(r)) : lp.Next(Noise(r)) - lp2.Next(Noise(r)) * 0.5f;
                var grit = hard ? 0f : MathF.Exp(-t / 0.08f) * lp.Next(Noise(r)) * 0.4f;
                s[(int)(start * Rate) + i] += (hard ? 0.9f : 0.5f) * heel + env * rustle * (hard ? 0.7f : 0.9f) + grit;
            }
        }
        return Normalise(s, 0.8f);
    }

    /// <summary>Two arm strokes with splashes and bubbles, looping.</summary>
    static float[] Swimming()
    {
        var s = Buffer(1.3f);
        var r = new Random(13);
        var lp = new LowPass(2500f);
        var hp = new LowPass(300f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var swell = 0f;
            foreach (var at in new[] { 0.1f, 0.75f })
            {
                var d = t - at;
                if (d > 0) swell += MathF.Exp(-d / 0.15f) * (1 - MathF.Exp(-d / 0.02f));
            }
            var n = lp.Next(Noise(r));
            n -= hp.Next(n);
            var bubbles = 0.15f * MathF.Sin(2 * MathF.PI * (600 + 300 * MathF.Sin(2 * MathF.PI * 7 * t)) * t) * swell * swell;
            s[i] = n * (0.15f + swell) + bubbles;
        }
        return Normalise(FadeEdges(s, 0.01f), 0.7f);
    }

    /// <summary>An exhaust pop: a crack over a short low boom, each variant a little different.</summary>
    static float[] Pop(int variant)
    {
        var s = Buffer(0.35f);
        var r = new Random(20 + variant);
        var lp = new LowPass(2200f + 900f * variant);
        var boom = 55f + 12f * variant;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var crack = lp.Next(Noise(r)) * MathF.Exp(-t / (0.012f + 0.004f * variant));
            var body = MathF.Sin(2 * MathF.PI * boom * t * (1 - 0.8f * t)) * MathF.Exp(-t / 0.06f);
            var second = variant == 2 && t > 0.07f ? lp.Next(Noise(r)) * MathF.Exp(-(t - 0.07f) / 0.01f) * 0.6f : 0f;
            s[i] = MathF.Tanh(2.5f * (crack * 1.2f + body * 0.8f + second));
        }
        return Normalise(s, 0.95f);
    }

    /// <summary>A two-tone car horn; a whole number of cycles of both tones so it loops while held.</summary>
    static float[] Horn()
    {
        var s = Buffer(0.5f);
        var lp = new LowPass(3000f);
        // run the filter round the loop twice so its state at the seam matches
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < s.Length; i++)
            {
                var t = i / (float)Rate + 0.0006f; // seam away from a square edge
                float Square(float f) => MathF.Sign(MathF.Sin(2 * MathF.PI * f * t)) * 0.5f + MathF.Sin(2 * MathF.PI * f * t) * 0.5f;
                s[i] = lp.Next(0.5f * Square(420f) + 0.5f * Square(520f));
            }
        return Normalise(s, 0.7f);
    }

    /// <summary>The indicator relay: tick on, tock off, once a second.</summary>
    static float[] Blinker()
    {
        var s = Buffer(1f);
        var r = new Random(30);
        foreach (var (at, pitch) in new[] { (0f, 2400f), (0.5f, 1700f) })
            for (var i = 0; i < (int)(0.03f * Rate); i++)
            {
                var t = i / (float)Rate;
                s[(int)(at * Rate) + i] += (MathF.Sin(2 * MathF.PI * pitch * t) * 0.7f + Noise(r) * 0.3f) * MathF.Exp(-t / 0.004f);
            }
        return Normalise(s, 0.6f);
    }

    /// <summary>Engine firing at <paramref name="rpm"/> (four cylinders: two firings per turn) with a rough edge.</summary>
    static float Engine(float phase, float rough, Random r) =>
        MathF.Sin(phase) * 0.6f + MathF.Sin(2 * phase) * 0.3f + MathF.Sin(3 * phase + 0.5f) * 0.18f + MathF.Sin(0.5f * phase) * 0.25f + Noise(r) * rough;

    static float[] EngineStart()
    {
        var s = Buffer(2.2f);
        var r = new Random(40);
        var lp = new LowPass(1400f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            float v;
            if (t < 0.7f)
            {
                // starter motor: a whine with the engine turning over in pulses
                var crank = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 11f * t);
                v = 0.25f * MathF.Sin(2 * MathF.PI * (190f + 30f * t) * t) + 0.5f * crank * crank * lp.Next(Noise(r));
            }
            else
            {
                // it catches, flares to 1900 rpm and settles to idle
                var k = t - 0.7f;
                var rpm = 850f + 1050f * MathF.Exp(-k / 0.35f) * MathF.Min(1f, k / 0.08f);
                phase += 2 * MathF.PI * (rpm / 60f * 2f) / Rate;
                v = lp.Next(Engine(phase, 0.15f, r)) * MathF.Min(1f, k / 0.03f);
            }
            s[i] = v;
        }
        return Normalise(FadeEdges(s, 0.005f), 0.85f);
    }

    static float[] EngineStop()
    {
        var s = Buffer(1.2f);
        var r = new Random(41);
        var lp = new LowPass(1200f);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var rpm = 850f * MathF.Max(0.05f, 1f - t / 0.9f);
            phase += 2 * MathF.PI * (rpm / 60f * 2f) / Rate;
            var shudder = 1f + 0.4f * MathF.Sin(2 * MathF.PI * 6f * t) * (t / 0.9f);
            s[i] = lp.Next(Engine(phase, 0.1f, r)) * MathF.Max(0f, 1f - t / 1.0f) * shudder;
        }
        return Normalise(FadeEdges(s, 0.005f), 0.85f);
    }

    /// <summary>A steady town-car engine at about 1900 rpm: 63 firings a second, 2 s, whole cycles and a repeating rough edge so it loops cleanly.</summary>
    static float[] TrafficEngine()
    {
        var s = Buffer(2f);
        var r = new Random(42);
        var perCycle = Rate / 63;
        var rough = new float[perCycle];
        for (var i = 0; i < perCycle; i++) rough[i] = Noise(r);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var phase = 2 * MathF.PI * 63f * t;
            var wobble = 1f + 0.08f * MathF.Sin(2 * MathF.PI * 1.5f * t);
            s[i] = (MathF.Sin(phase) * 0.55f + MathF.Sin(2 * phase) * 0.3f + MathF.Sin(0.5f * phase) * 0.3f + MathF.Sin(3 * phase) * 0.12f + rough[i % perCycle] * 0.12f) * wobble;
        }
        return Normalise(s, 0.75f);
    }

    static float[] FadeEdges(float[] s, float seconds)
    {
        var n = Math.Min(s.Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
        return s;
    }

    static float[] Normalise(float[] s, float peak)
    {
        var max = s.Max(MathF.Abs);
        if (max > 0) for (var i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}

static class Wav
{
    public static void Write(string path, float[] samples, int rate) => File.WriteAllBytes(path, Vantreo.Engine.AudioClip.EncodeWav(samples, rate));
}
