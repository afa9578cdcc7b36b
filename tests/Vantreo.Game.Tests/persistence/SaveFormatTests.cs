/*
 * Fixes the save format from both sides: what Encode writes and what Decode accepts. Full states
 * go out and back and are compared field by field. Damages alters finished files to reach the
 * checks on the envelope, while WrongContent writes MessagePack by hand and Payload wraps it in a
 * matching envelope, so those cases reach the checks on the content. Bad input has to end in
 * SaveFormatException itself, since Assert.Throws does not take another type.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using MessagePack;

namespace Vantreo.Game.Tests.Persistence;

public class SaveFormatTests
{
    [Fact]
    public void Every_record_kind_survives_a_round_trip_field_for_field()
    {
        var state = SaveTestData.FullState();
        var back = SaveFormat.Decode(SaveFormat.Encode(state));
        SaveTestData.AssertSameState(state, back);
    }

    [Fact]
    public void Records_carry_their_type_names_and_fields_by_name()
    {
        var bytes = SaveFormat.Encode(SaveTestData.FullState());
        // MessagePack stores strings as plain UTF-8, so names can be found by reading the whole
        // file as text; the binary parts around them only turn into odd characters.
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        foreach (var name in new[] { "SaveData", "PlayerStatistics.SaveData", "SettingsInfo.SaveData", "VehicleInfo.SaveData",
                     "HouseInfo.SaveData", "PropertyInfo.SaveData", "Objective", "timeSinceIsRented", "asphaltTimeAttackStars" })
            Assert.Contains(name, text);
        Assert.DoesNotContain("Vantreo", text); // no runtime type names
    }

    [Fact]
    public void A_field_this_build_does_not_know_is_skipped_and_a_missing_field_reads_as_zero()
    {
        // a house record from another build: an extra nested field, no "rented", no "timeSinceIsRented"
        var bytes = Payload((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(1);
            w.Write("house-1");
            w.WriteMapHeader(1);
            w.Write("HouseInfo");
            // A record is a list of two items: the name of its kind, then a map from field name to
            // value.
            w.WriteArrayHeader(2);
            w.Write("HouseInfo.SaveData");
            w.WriteMapHeader(3);
            w.Write("owned"); w.Write(true);
            // The unknown value is a list with a map inside, and the reader must step over the
            // whole of it. Stopping early would take one of the inner items for the next field
            // name, and home, written last on purpose, would not be read.
            w.Write("garden"); w.WriteArrayHeader(2); w.Write("roses"); w.WriteMapHeader(1); w.Write("x"); w.Write(1.5);
            w.Write("home"); w.Write(true);
        });
        var state = SaveFormat.Decode(bytes);
        var house = Assert.IsType<HouseInfo.SaveData>(((Dictionary<string, object>)state["house-1"])["HouseInfo"]);
        Assert.True(house.owned);
        Assert.True(house.home);
        Assert.False(house.rented);
        Assert.Equal(0f, house.timeSinceIsRented);
    }

    [Fact]
    public void A_list_that_was_never_written_reads_as_missing()
    {
        // Only day and jobs are set, so the other lists are null when encoded. They must come back
        // as null and not as empty lists.
        var state = new Dictionary<string, object> { ["gm"] = new Dictionary<string, object> { ["GameManagerInfo"] = new SaveData { day = 4, jobs = [1, 2] } } };
        var back = (SaveData)((Dictionary<string, object>)SaveFormat.Decode(SaveFormat.Encode(state))["gm"])["GameManagerInfo"];
        Assert.Null(back.objectives);
        Assert.Null(back.racesStars);
        Assert.Equal([1, 2], back.jobs!);
        Assert.Equal(4, back.day);
    }

    /// <summary>
    /// The offsets follow the envelope: magic at 0, version at 4, payload length at 8, checksum at
    /// 12. Each change is made to a copy or a slice. In the last case the length of the whole file
    /// is stored, which is HeaderSize more than the payload that is there. The extra 0xC0 is a
    /// valid MessagePack nil, so it is refused for being there and not for what it holds.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "torn header", b => b[..10] },
        { "torn payload", b => b[..^7] },
        { "bit flipped in the payload", b => { var c = b.ToArray(); c[^3] ^= 0x10; return c; } },
        { "checksum changed", b => { var c = b.ToArray(); c[12] ^= 1; return c; } },
        { "another magic", b => { var c = b.ToArray(); c[0] = (byte)'X'; return c; } },
        { "a newer format version", b => { var c = b.ToArray(); c[4] = 9; return c; } },
        { "bytes after the payload", b => [.. b, 0xC0] },
        { "length larger than the file", b => { var c = b.ToArray(); BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(8), c.Length); return c; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_bytes_are_refused_as_a_whole(string damage, Func<byte[], byte[]> damageIt)
    {
        var good = SaveFormat.Encode(SaveTestData.FullState());
        var ex = Assert.Throws<SaveFormatException>(() => SaveFormat.Decode(damageIt(good)));
        // The case name is the failure message, so a failing run tells which damage it was.
        Assert.False(string.IsNullOrEmpty(ex.Message), damage);
    }

    /// <summary>
    /// These payloads get a correct length and checksum, so only reading the content can refuse
    /// them. For example, 1L &lt;&lt; 40 is a legal MessagePack integer but does not fit a 32-bit
    /// field, and the map of 100000 entries has no bytes behind its header.
    /// </summary>
    public static TheoryData<string, Writes> WrongContent => new()
    {
        { "root is a list", (ref MessagePackWriter w) => { w.WriteArrayHeader(0); } },
        { "entity is a number", (ref MessagePackWriter w) => { w.WriteMapHeader(1); w.Write("a"); w.Write(3); } },
        { "record under the wrong component", (ref MessagePackWriter w) => Entity(ref w, "VehicleInfo", "HouseInfo.SaveData", (ref MessagePackWriter x) => { x.WriteMapHeader(0); }) },
        { "unknown record type", (ref MessagePackWriter w) => Entity(ref w, "VehicleInfo", "System.Diagnostics.Process", (ref MessagePackWriter x) => { x.WriteMapHeader(0); }) },
        { "int field holds text", (ref MessagePackWriter w) => Entity(ref w, "VehicleInfo", "VehicleInfo.SaveData", (ref MessagePackWriter x) => { x.WriteMapHeader(1); x.Write("fuel"); x.Write("lots"); }) },
        { "int field too large for 32 bits", (ref MessagePackWriter w) => Entity(ref w, "VehicleInfo", "VehicleInfo.SaveData", (ref MessagePackWriter x) => { x.WriteMapHeader(1); x.Write("fuel"); x.Write(1L << 40); }) },
        { "bool field holds a number", (ref MessagePackWriter w) => Entity(ref w, "VehicleInfo", "VehicleInfo.SaveData", (ref MessagePackWriter x) => { x.WriteMapHeader(1); x.Write("owned"); x.Write(1); }) },
        { "field stored twice", (ref MessagePackWriter w) => Entity(ref w, "VehicleInfo", "VehicleInfo.SaveData", (ref MessagePackWriter x) => { x.WriteMapHeader(2); x.Write("fuel"); x.Write(1); x.Write("fuel"); x.Write(2); }) },
        { "objective list holds a house", (ref MessagePackWriter w) => Entity(ref w, "GameManagerInfo", "SaveData", (ref MessagePackWriter x) =>
            {
                // The house record is well formed and its kind is known, but it is not the kind
                // this list holds.
                x.WriteMapHeader(1); x.Write("objectives"); x.WriteArrayHeader(1);
                x.WriteArrayHeader(2); x.Write("HouseInfo.SaveData"); x.WriteMapHeader(0);
            }) },
        { "map claims more entries than bytes", (ref MessagePackWriter w) => { w.WriteMapHeader(100000); } },
        { "unknown field nested too deep", (ref MessagePackWriter w) => Entity(ref w, "VehicleInfo", "VehicleInfo.SaveData", (ref MessagePackWriter x) =>
            {
                x.WriteMapHeader(1); x.Write("deep");
                // An unknown field alone is no reason to refuse, as the garden field in the test
                // above shows with two levels. Here forty lists lie inside each other, so it is
                // the depth that counts.
                for (var i = 0; i < 40; i++) x.WriteArrayHeader(1);
                x.Write(0);
            }) },
    };

    [Theory]
    [MemberData(nameof(WrongContent))]
    public void A_well_formed_file_with_wrong_content_is_refused(string what, Writes write)
    {
        var ex = Assert.Throws<SaveFormatException>(() => SaveFormat.Decode(Payload(write)));
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    /// <summary>
    /// Writes one entity named e with one component, in the shape e, component, then kind and
    /// fields. The callback must write exactly one map, because the list header has already
    /// promised two items.
    /// </summary>
    static void Entity(ref MessagePackWriter w, string component, string kind, Writes fields)
    {
        w.WriteMapHeader(1);
        w.Write("e");
        w.WriteMapHeader(1);
        w.Write(component);
        w.WriteArrayHeader(2);
        w.Write(kind);
        fields(ref w);
    }

    /// <summary>
    /// The writer is a ref struct that keeps its own position, so it is passed by reference; bytes
    /// written through a copy could be lost to the caller. Action has no ref parameter, hence this
    /// delegate.
    /// </summary>
    public delegate void Writes(ref MessagePackWriter w);

    /// <summary>An enveloped file around a hand-written payload.</summary>
    static byte[] Payload(Writes write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        write(ref w);
        // The writer holds bytes back until it is flushed, so without this the buffer could be
        // empty or cut short.
        w.Flush();
        Assert.True(buffer.WrittenCount > 0);
        return SaveFormat.Wrap(buffer.WrittenSpan);
    }

    [Fact]
    public void The_envelope_holds_magic_version_length_and_crc_of_the_payload()
    {
        var bytes = SaveFormat.Encode(SaveTestData.FullState());
        Assert.Equal("VTRS"u8.ToArray(), bytes[..4]);
        Assert.Equal(SaveFormat.Version, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4)));
        // The length counts the payload alone, without the header.
        Assert.Equal(bytes.Length - SaveFormat.HeaderSize, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)));
        // The checksum covers only the payload too, so a changed version or magic has to be caught
        // by its own check.
        Assert.Equal(Crc32.HashToUInt32(bytes.AsSpan(SaveFormat.HeaderSize)), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12)));
    }
}
