/*
 * Damages good saves at random to show that the decoder and the game either take a file or refuse
 * it properly. Mutate makes one damaged copy; the first test hands thousands of them straight to
 * SaveFormat, the second puts them on disk for a scene to load. The seeds are fixed, so a failure
 * can be repeated with the same sequence of files.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Persistence;

public class SaveFuzzTests
{
    /// <summary>A mutated copy of a good file; with <paramref name="fixCrc"/> the checksum is made to match, so the
    /// mutation reaches the decoder instead of stopping at the envelope.</summary>
    static byte[] Mutate(byte[] good, Random r, bool fixCrc)
    {
        var b = good.ToList();
        for (int i = 0, n = r.Next(1, 6); i < n; i++)
        {
            // Positions start behind the header, so the random changes hit the payload only.
            var at = r.Next(SaveFormat.HeaderSize, b.Count);
            switch (r.Next(5))
            {
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)r.Next(256); break;
                case 2: b.RemoveRange(at, Math.Min(r.Next(1, 9), b.Count - at)); break;
                case 3: b.InsertRange(at, Enumerable.Range(0, r.Next(1, 9)).Select(_ => (byte)r.Next(256))); break;
                default: b[at] = new byte[] { 0xC0, 0xC2, 0xC3, 0xCA, 0xCB, 0xD2, 0xDC, 0xDE, 0xDF, 0xDD, 0xC7, 0xD7, 0xC1 }[r.Next(13)]; break;
            }
            // With no payload left, Next would return HeaderSize itself and b[at] would be out of
            // range.
            if (b.Count <= SaveFormat.HeaderSize) break;
        }
        var bytes = b.ToArray();
        if (fixCrc && bytes.Length >= SaveFormat.HeaderSize)
        {
            // The payload may have grown or shrunk, so the length is set along with the checksum.
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), bytes.Length - SaveFormat.HeaderSize);
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), Crc32.HashToUInt32(bytes.AsSpan(SaveFormat.HeaderSize)));
        }
        return bytes;
    }

    [Fact]
    public void Thousands_of_mutated_saves_are_either_refused_or_read_whole()
    {
        var good = SaveFormat.Encode(SaveTestData.FullState());
        var r = new Random(7);
        var accepted = 0;
        for (var i = 0; i < 4000; i++)
        {
            var bytes = Mutate(good, r, fixCrc: i % 4 != 0);
            Dictionary<string, object> state;
            try { state = SaveFormat.Decode(bytes); }
            catch (SaveFormatException) { continue; }
            accepted++;
            SaveFormat.Decode(SaveFormat.Encode(state)); // what was read can be written and read again
        }
        Assert.InRange(accepted, 1, 3999); // the decoder was reached and some mutations only touched values
    }

    [Fact]
    public void Mutated_files_on_disk_load_into_the_game_or_end_in_the_dialog_without_an_exception()
    {
        byte[] good;
        // Saving from a scene gives a file with the same entities that the scenes below restore.
        using (var s = new SaveScene().Loaded())
        {
            s.house.owned = true;
            s.pm.SaveGame();
            good = File.ReadAllBytes(s.SavePath);
        }
        var r = new Random(11);
        var exceptions = new List<string>();
        Log.Handler h = (t, m, _) => { if (t == LogType.Exception) exceptions.Add(m); };
        Log.MessageLogged += h;
        try
        {
            for (var i = 0; i < 150; i++)
            {
                // With frames of 0.25 s the run below takes 6 steps instead of 30. The file must
                // be written before it, as the load comes 1 s after the start.
                using var s = new SaveScene(frameTime: 0.25f);
                File.WriteAllBytes(s.SavePath, Mutate(good, r, fixCrc: i % 2 == 0));
                s.host.Seconds(1.5f);
                Assert.True(s.pm.loaded || s.dialogs.Count == 1, $"file {i}: neither loaded nor told");
            }
        }
        finally { Log.MessageLogged -= h; }
        Assert.Empty(exceptions);
    }
}
