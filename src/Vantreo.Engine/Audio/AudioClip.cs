/*
 * Holds decoded sound in memory and converts it to and from WAV bytes. Load fetches a file from
 * the content store and hands it to FromWav, which walks the chunks, checks the format and scales
 * the samples to floats; problems these two recognise end in a log line and null. Generate builds
 * a clip from a function instead, and EncodeWav writes samples as a mono 16-bit file that FromWav
 * can read back.
 */
using System.Buffers.Binary;

namespace Vantreo.Engine;

/// <summary>Sound as float samples (-1..1), interleaved when stereo.</summary>
public sealed class AudioClip
{
    /// <summary>
    /// The sample array is kept, not copied, so later changes to it by the caller show up in the
    /// clip.
    /// </summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// A frame is one sample per channel: 88200 stereo samples are 44100 frames, which last 1 s at
    /// 44100 Hz.
    /// </summary>
    public int Frames => Samples.Length / Channels;
    public float Length => Frames / (float)SampleRate;

    /// <summary>A mono clip from a function of time in seconds.</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> wave, int sampleRate = 44100)
    {
        // At least one sample is made, even for a length of zero or less.
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(wave(i / (float)sampleRate), -1f, 1f);
        return new AudioClip(name, s, 1, sampleRate);
    }

    /// <summary>Reads "assets/…wav" through the content store; logs and returns null when missing or unreadable.</summary>
    public static AudioClip? Load(string path)
    {
        if (!ContentStore.Exists(path))
        {
            Log.Warning($"Sound '{path}' not found; it stays silent.");
            return null;
        }
        // Only read failures are turned into null here; other exceptions pass on to the caller.
        try { return FromWav(Path.GetFileNameWithoutExtension(path), ContentStore.ReadBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound '{path}' could not be read ({e.Message}); it stays silent.");
            return null;
        }
    }

    /// <summary>Encodes mono samples (-1..1, clipped) as a 16-bit PCM RIFF WAVE file, the form the game ships its sounds in.</summary>
    public static byte[] EncodeWav(ReadOnlySpan<float> mono, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var dataBytes = mono.Length * 2;
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the fmt chunk and 8 for the data
        // chunk's id and size.
        var bytes = new byte[44 + dataBytes];
        var w = bytes.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out its own 8-byte id and size field, hence 36 and not 44.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(w[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1); // PCM
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(w[22..], 1); // mono
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        // Bytes per second, then bytes per frame: each mono frame is one 2-byte sample.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(w[32..], 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        for (var i = 0; i < mono.Length; i++)
        {
            // NaN and infinities are written as silence.
            var v = float.IsFinite(mono[i]) ? mono[i] : 0f;
            // Clamping comes before the cast, so loud input clips instead of wrapping: 1.5 rounds
            // to about 49150 and is stored as 32767.
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(w[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f));
        }
        return bytes;
    }

    /// <summary>Decodes a RIFF WAVE file (8/16/24/32-bit PCM or 32-bit float, mono or stereo); null with a log line when it is not one.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            Log.Warning($"Sound '{name}' is not a WAV file.");
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        ReadOnlySpan<byte> pcm = default;
        var found = false;
        // Each chunk is a 4-byte id, a 4-byte size and a body. Unknown ids are stepped over, and
        // decoding waits until after the loop, so fmt may come before or after data.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // A file cut off inside its samples still yields the part that is there, and a
            // negative size means the rest of the file.
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE marks the extensible header, where the real format code opens the
                // sub-format field 24 bytes into the body.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, size);
                found = true;
            }
            // Chunk bodies are padded to an even length, so a 5-byte body moves the position by 6.
            pos = body + size + (size & 1);
        }
        // Whole bytes per sample; 0 when no fmt chunk was read, which the check below rejects
        // before anything divides by it.
        var bytesPer = bits / 8;
        if (!found || channels is not (1 or 2) || rate <= 0 || bytesPer == 0 || (format == 1 && bits is not (8 or 16 or 24 or 32)) || (format == 3 && bits != 32) || format is not (1 or 3))
        {
            Log.Warning($"Sound '{name}': unsupported WAV (format {format}, {channels} channels, {bits} bits).");
            return null;
        }
        // Drops a trailing partial frame: 10 bytes of 16-bit stereo hold 5 samples, of which 4 are
        // kept.
        var count = pcm.Length / bytesPer / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // Each PCM width is divided by half its range, so the lowest value becomes -1. 8-bit
            // samples are unsigned with silence at 128. For 24 bits, the shift up and back down
            // copies the sign bit into the top byte, so FF FF FF reads as -1 and not 16777215.
            samples[i] = format == 3 ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
        }
        return new AudioClip(name, samples, channels, rate);
    }
}
