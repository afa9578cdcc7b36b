// Writes the interface sounds to assets/sounds/ui/ as 16-bit mono WAV files.
// usage: dotnet run --project tools/UiSoundGen -- [output folder]
using System.Text;

// Renders a table of named formulas to WAV files, one per entry, in the output folder. Each
// formula builds a sample from the small oscillator, envelope and noise functions below. The main
// loop resets the shared noise and filter state, runs the formula over rising time, then scales
// and fades the result before encoding it. Because that state carries from one sample to the next,
// samples must be computed once each and in order.
var folder = args.Length > 0 ? args[0] : Path.Combine("assets", "sounds", "ui");
Directory.CreateDirectory(folder);
const int Rate = 22050;

// each sound: its length and a function of time (seconds) giving a sample in -1..1
var sounds = new (string Name, float Seconds, Func<float, float> Wave)[]
{
    ("Click", 0.05f, t => Sine(2200f, t) * Decay(t, 90f) + Noise(t) * 0.3f * Decay(t, 300f)),
    ("Open", 0.25f, t => Sine(Sweep(400f, 900f, t, 0.25f), t) * Env(t, 0.01f, 0.25f)),
    ("Money", 0.45f, t => (Sine(1318.5f, t) + 0.5f * Sine(2637f, t)) * Decay(t, 12f) * (t < 0.08f ? 0.6f : 1f)
        + (t >= 0.08f ? Sine(1975.5f, t) * Decay(t - 0.08f, 9f) * 0.7f : 0f)),
    ("Unlock", 0.6f, t => Arpeggio(t, [523.25f, 659.25f, 783.99f, 1046.5f], 0.12f)),
    ("Checkpoint", 0.3f, t => Square(880f, t) * 0.35f * Env(t, 0.005f, 0.3f) + Sine(1760f, t) * 0.3f * Decay(t, 10f)),
    ("Chest", 0.7f, t => (Sine(196f, t) * 0.6f + Sine(293.7f, t) * 0.4f) * Decay(t, 5f) + Noise(t) * 0.25f * Decay(t, 25f)
        + Sine(Sweep(600f, 1600f, t, 0.7f), t) * 0.25f * Env(t, 0.2f, 0.7f)),
    ("Water", 0.8f, t => Lowpass(Noise(t), 0.08f) * Env(t, 0.05f, 0.8f) * (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 7f * t))),
    ("Upgrade_color", 0.5f, t => Lowpass(Noise(t), 0.6f) * 0.6f * Env(t, 0.02f, 0.5f) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 30f * t))),
    ("Upgrade_performance", 0.6f, t => Saw(Sweep(90f, 220f, t, 0.6f), t) * 0.5f * Env(t, 0.02f, 0.6f)),
    ("Upgrade_wheels", 0.4f, t => (Square(Sweep(300f, 120f, t, 0.4f), t) * 0.3f + Noise(t) * 0.15f) * Env(t, 0.005f, 0.4f)),
    ("Door_open", 0.35f, t => Sine(Sweep(140f, 220f, t, 0.35f), t) * 0.6f * Env(t, 0.01f, 0.35f) + Noise(t) * 0.3f * Decay(t, 40f)),
    ("Door_close", 0.3f, t => Sine(90f, t) * 0.8f * Decay(t, 18f) + Lowpass(Noise(t), 0.3f) * 0.6f * Decay(t, 35f)),
    ("Door_garage", 1.2f, t => (Saw(55f + 3f * MathF.Sin(2f * MathF.PI * 2f * t), t) * 0.35f + Lowpass(Noise(t), 0.15f) * 0.4f)
        * Env(t, 0.15f, 1.2f) * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 11f * t))),
};

foreach (var (name, seconds, wave) in sounds)
{
    // Without this reset the filter would start from the previous sound's last value, so output
    // would depend on table order.
    lowpassState = 0f;
    // Setting the low bit keeps the seed nonzero; the shifts and XORs in Noise would turn zero
    // into zero forever.
    noiseSeed = StableHash(name) | 1u; // the same files on every run
    var n = (int)(seconds * Rate);
    var samples = new float[n];
    var peak = 0f;
    for (var i = 0; i < n; i++)
    {
        samples[i] = wave(i / (float)Rate);
        peak = MathF.Max(peak, MathF.Abs(samples[i]));
    }
    // every sound is normalised to the same peak, with 5 ms fades at both ends against clicks
    var gain = peak > 0f ? 0.8f / peak : 0f;
    // Integer division gives 110 samples.
    var edge = Rate / 200;
    for (var i = 0; i < n; i++)
    {
        // The first and last samples become exactly zero, and sample 55 gets half gain.
        var fade = MathF.Min(1f, MathF.Min(i / (float)edge, (n - 1 - i) / (float)edge));
        samples[i] *= gain * MathF.Max(0f, fade);
    }
    var path = Path.Combine(folder, name + ".wav");
    File.WriteAllBytes(path, Wav(samples));
    Console.WriteLine($"{path}: {seconds:0.00} s");
}

static float Sine(float f, float t) => MathF.Sin(2f * MathF.PI * f * t);
static float Square(float f, float t) => Sine(f, t) >= 0f ? 1f : -1f;
static float Saw(float f, float t) => 2f * (f * t - MathF.Floor(f * t + 0.5f));
static float Decay(float t, float k) => MathF.Exp(-k * t);
// an instantaneous frequency sweep written as a phase-correct chirp
static float Sweep(float f0, float f1, float t, float length) => f0 + (f1 - f0) * 0.5f * MathF.Min(t / length, 1f);
// Rises linearly to 1 at attack, then falls linearly to 0 at length, so length must exceed attack.
static float Env(float t, float attack, float length) => t < attack ? t / attack : MathF.Max(0f, 1f - (t - attack) / (length - attack));

static float Arpeggio(float t, float[] notes, float step)
{
    var sum = 0f;
    for (var k = 0; k < notes.Length; k++)
    {
        var start = k * step;
        // Starts ascend, so no later note can be due either. With a step of 0.12, t = 0.3 sounds
        // three notes, as the fourth starts at 0.36.
        if (t < start) break;
        sum += (Sine(notes[k], t) + 0.3f * Sine(notes[k] * 2f, t)) * Decay(t - start, 6f);
    }
    return sum;
}

// The argument is ignored; each call advances the shared seed, so adding a call to a formula
// changes its later noise.
static float Noise(float _)
{
    noiseSeed ^= noiseSeed << 13;
    noiseSeed ^= noiseSeed >> 17;
    noiseSeed ^= noiseSeed << 5;
    return noiseSeed / (float)uint.MaxValue * 2f - 1f;
}

// FNV-1a hash, used because string.GetHashCode differs between .NET processes. The multiplication
// is meant to wrap.
static uint StableHash(string s)
{
    var h = 2166136261u;
    foreach (var c in s) h = (h ^ c) * 16777619u;
    return h;
}

// Moves the single shared state a fraction a towards x; smaller a sounds duller. Two calls in one
// formula would mix their signals.
static float Lowpass(float x, float a) => lowpassState += a * (x - lowpassState);

static byte[] Wav(float[] samples) => Vantreo.Engine.AudioClip.EncodeWav(samples, Rate);

static partial class Program
{
    /// <summary>
    /// Static local functions cannot capture top-level variables, so their state lives in fields
    /// here.
    /// </summary>
    static uint noiseSeed = 1u;
    static float lowpassState;
}
