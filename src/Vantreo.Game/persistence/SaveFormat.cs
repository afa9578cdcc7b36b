/*
 * Turns the game state into save-file bytes and back, without touching the disk. Encode walks
 * entities, components and records, writes the tree into a growing buffer and has Wrap put the
 * header in front; Decode has Unwrap check the header first and only then reads the tree in the
 * same nesting. SaveRecordKinds drives both directions: WriteRecord finds a kind by the record's
 * runtime type, ReadRecord by the stored name, and both reach the fields through reflection. Every
 * call works on its own buffers and shares only constants, and a failed read throws before any
 * part of the state is handed out.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using MessagePack;

namespace Vantreo.Game;

/// <summary>
/// The saved game's bytes: a 16-byte envelope (magic "VTRS", format version, flags, payload length and the payload's
/// CRC-32, little-endian) followed by the payload, a MessagePack tree:
/// <code>
/// root   = map { entity Id : entity }
/// entity = map { component class name : record }
/// record = [ record type name, map { field name : value } ]
/// </code>
/// Values carry their own types (integer, float, bool, array of integers, array of records, and a date-time extension
/// holding the ticks and kind). Reading checks everything before anything is returned: a field the build does not
/// know is skipped, a field the file does not have keeps the record's zero value, and any other surprise rejects the
/// whole file. Record types come only from <see cref="SaveRecordKinds"/>; the file never names a runtime type.
/// </summary>
public static class SaveFormat
{
    public const int HeaderSize = 16;
    /// <summary>
    /// Unwrap accepts this number alone, so raising it makes the build reject each save already
    /// written, unless Unwrap learns the older number too.
    /// </summary>
    public const ushort Version = 1;

    /// <summary>A payload larger than this is not a saved game of this game.</summary>
    public const int MaxPayload = 32 * 1024 * 1024;

    /// <summary>The MessagePack extension type of a date-time: 8 bytes of ticks (big-endian) and 1 byte of kind.</summary>
    public const sbyte DateTimeExtension = 1;

    /// <summary>
    /// Shared by ReadRecord and SkipValue. A component's record is level 1 and each list of records
    /// adds one, so level 16 is still read and level 17 throws.
    /// </summary>
    const int MaxDepth = 16;
    static readonly byte[] magic = "VTRS"u8.ToArray();

    // ---- writing ----

    /// <summary>The whole saved game as bytes, envelope included.</summary>
    public static byte[] Encode(IReadOnlyDictionary<string, object> state)
    {
        var payload = new ArrayBufferWriter<byte>(4096);
        var w = new MessagePackWriter(payload);
        w.WriteMapHeader(state.Count);
        foreach (var (id, entity) in state)
        {
            w.Write(id);
            if (entity is not IReadOnlyDictionary<string, object> components)
                throw new InvalidOperationException($"entity '{id}' holds {entity?.GetType().Name ?? "nothing"}, not an entity map");
            w.WriteMapHeader(components.Count);
            foreach (var (component, record) in components)
            {
                // Decode accepts a record only under its kind's Component name, so this key has to
                // be that name or the finished save is rejected as a whole.
                w.Write(component);
                WriteRecord(ref w, record);
            }
        }
        // The writer holds bytes back until it is flushed; without this, WrittenSpan would lack
        // the end of the payload.
        w.Flush();
        return Wrap(payload.WrittenSpan);
    }

    /// <summary>Puts the envelope around a payload.</summary>
    public static byte[] Wrap(ReadOnlySpan<byte> payload)
    {
        // Offsets: magic 0-3, version 4-5, flags 6-7, length 8-11, CRC 12-15, payload from 16. A
        // payload of 100 bytes gives a file of 116.
        var bytes = new byte[HeaderSize + payload.Length];
        magic.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), payload.Length);
        // The CRC covers the payload alone; the header fields are not part of it, and Unwrap
        // compares magic, version and length one by one.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), Crc32.HashToUInt32(payload));
        payload.CopyTo(bytes.AsSpan(HeaderSize));
        return bytes;
    }

    /// <summary>
    /// Writes one record and, through its record lists, the records inside it. The kind is looked
    /// up by exact runtime type, so an instance of a class derived from a registered one throws.
    /// </summary>
    static void WriteRecord(ref MessagePackWriter w, object record)
    {
        var kind = SaveRecordKinds.ByType(record.GetType())
            ?? throw new InvalidOperationException($"{record.GetType().FullName} is not a saved record kind");
        w.WriteArrayHeader(2);
        w.Write(kind.Name);
        // The map header comes before its entries, so the nulls are counted out in advance with
        // the same test the loop uses. Five fields with one null list give a header of 4; if the
        // two tests disagreed, the reader would lose its place.
        w.WriteMapHeader(kind.Fields.Count(f => f.Info.GetValue(record) != null));
        foreach (var f in kind.Fields)
        {
            var value = f.Info.GetValue(record);
            if (value == null) continue; // a list left out reads back as missing
            // The stored name is the C# field's own name, and reading matches on it. After
            // renaming a field, older saves still load, but the old value is skipped as unknown
            // and the new field keeps its initial value.
            w.Write(f.Name);
            // Each case must write exactly one value to pair with the name. A new SaveFieldType
            // needs a case here and in ReadValue, whose default branch takes everything else for a
            // record list.
            switch (f.Type)
            {
                case SaveFieldType.Int32: w.Write((int)value); break;
                case SaveFieldType.Float: w.Write((float)value); break;
                case SaveFieldType.Bool: w.Write((bool)value); break;
                case SaveFieldType.DateTime: WriteDateTime(ref w, (DateTime)value); break;
                case SaveFieldType.Int32List:
                    var ints = (List<int>)value;
                    w.WriteArrayHeader(ints.Count);
                    foreach (var i in ints) w.Write(i);
                    break;
                case SaveFieldType.RecordList:
                    var items = (System.Collections.IList)value;
                    w.WriteArrayHeader(items.Count);
                    foreach (var item in items)
                        WriteRecord(ref w, item ?? throw new InvalidOperationException($"{kind.Name}.{f.Name} holds an empty entry"));
                    break;
            }
        }
    }

    static void WriteDateTime(ref MessagePackWriter w, DateTime value)
    {
        // Ticks and kind are stored raw because MessagePack's own timestamp is in UTC and has no
        // place for the kind.
        var data = new byte[9];
        BinaryPrimitives.WriteInt64BigEndian(data, value.Ticks);
        data[8] = (byte)value.Kind;
        w.WriteExtensionFormatHeader(new ExtensionHeader(DateTimeExtension, 9));
        w.WriteRaw(data);
    }

    // ---- reading ----

    /// <summary>Reads a whole saved game, or throws <see cref="SaveFormatException"/> saying what is wrong with it.</summary>
    public static Dictionary<string, object> Decode(ReadOnlyMemory<byte> bytes)
    {
        var payload = Unwrap(bytes);
        try
        {
            var r = new MessagePackReader(payload);
            var root = new Dictionary<string, object>(StringComparer.Ordinal);
            var entities = ReadMapHeader(ref r, "root");
            for (var e = 0; e < entities; e++)
            {
                var id = ReadKey(ref r, "entity Id");
                var components = ReadMapHeader(ref r, $"entity '{id}'");
                var map = new Dictionary<string, object>(StringComparer.Ordinal);
                for (var c = 0; c < components; c++)
                {
                    var component = ReadKey(ref r, $"component of '{id}'");
                    // No kind is expected yet, since the record names its own; the check below
                    // then ties it to the component key. A kind with a null Component, such as
                    // Objective, therefore fails at this level and can only stand inside another
                    // record.
                    var record = ReadRecord(ref r, null, 1, out var kind);
                    if (kind.Component != component)
                        throw new SaveFormatException($"'{id}' holds a {kind.Name} record under '{component}'");
                    if (!map.TryAdd(component, record)) throw new SaveFormatException($"'{id}' holds '{component}' twice");
                }
                if (!root.TryAdd(id, map)) throw new SaveFormatException($"entity '{id}' is stored twice");
            }
            if (!r.End) throw new SaveFormatException("bytes follow the saved game");
            return root;
        }
        catch (SaveFormatException) { throw; }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException
                                      or InvalidOperationException or ArgumentException or FormatException)
        {
            // The reader's own failures, such as a payload that ends early or an integer too big
            // for its field, become the one exception type callers need to catch. Our own
            // SaveFormatException is rethrown above so that its message stays as it is.
            throw new SaveFormatException($"damaged payload: {e.Message}", e);
        }
    }

    /// <summary>Checks the envelope and the CRC and returns the payload.</summary>
    public static ReadOnlyMemory<byte> Unwrap(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        if (span.Length == 0) throw new SaveFormatException("the file is empty");
        if (span.Length < HeaderSize) throw new SaveFormatException($"the file is torn ({span.Length} bytes)");
        if (!span[..4].SequenceEqual(magic)) throw new SaveFormatException("not a saved game of this game");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != Version) throw new SaveFormatException($"format version {version} is not known to this build");
        var length = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        if (length < 0 || length > MaxPayload) throw new SaveFormatException($"payload length {length} is out of range");
        // The match must be exact, so both a cut file and one with bytes appended fail. With a
        // header length of 100, a 110-byte file is reported as holding 94.
        if (span.Length - HeaderSize != length)
            throw new SaveFormatException($"the file holds {span.Length - HeaderSize} payload bytes, its header says {length}");
        // A slice of the caller's memory, not a copy, so the bytes must not change while the
        // payload is being read.
        var payload = bytes.Slice(HeaderSize, length);
        if (Crc32.HashToUInt32(payload.Span) != BinaryPrimitives.ReadUInt32LittleEndian(span[12..]))
            throw new SaveFormatException("the payload's checksum does not match");
        return payload;
    }

    /// <summary>
    /// Reads one [name, fields] pair. The reader is a struct and goes by ref through all these
    /// helpers; a copy would advance alone and leave the caller at the old position.
    /// </summary>
    static object ReadRecord(ref MessagePackReader r, SaveRecordKind? expected, int depth, out SaveRecordKind kind)
    {
        if (depth > MaxDepth) throw new SaveFormatException("records are nested too deeply");
        if (r.NextMessagePackType != MessagePackType.Array || r.ReadArrayHeader() != 2)
            throw new SaveFormatException("a record is not a [type name, fields] pair");
        var name = ReadKey(ref r, "record type name");
        kind = SaveRecordKinds.ByName(name) ?? throw new SaveFormatException($"unknown record type '{name}'");
        // Comparing references is enough, because SaveRecordKinds holds a single instance per
        // kind.
        if (expected != null && kind != expected) throw new SaveFormatException($"a {name} record stands where a {expected.Name} belongs");
        var record = kind.Create();
        var count = ReadMapHeader(ref r, name);
        // Holds unknown names as well, so a repeated field rejects the file whether or not this
        // build knows it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var fieldName = ReadKey(ref r, $"field of {name}");
            if (!seen.Add(fieldName)) throw new SaveFormatException($"{name}.{fieldName} is stored twice");
            var field = kind.Field(fieldName);
            if (field == null)
            {
                SkipValue(ref r, depth + 1); // written by another build: not ours to read
                continue;
            }
            // SetValue needs the field's exact type, which ReadValue returns for each
            // SaveFieldType.
            field.Info.SetValue(record, ReadValue(ref r, field, $"{name}.{fieldName}", depth));
        }
        return record;
    }

    static object ReadValue(ref MessagePackReader r, SaveField field, string where, int depth)
    {
        // Only peeks at the next code and consumes nothing. A stored nil matches no case and is
        // rejected; an absent list is expressed by leaving the field out.
        var type = r.NextMessagePackType;
        switch (field.Type)
        {
            case SaveFieldType.Int32:
                Expect(type == MessagePackType.Integer, where, "an integer");
                return r.ReadInt32();
            case SaveFieldType.Float:
                // Whole numbers are accepted too, as ReadSingle converts them.
                Expect(type is MessagePackType.Float or MessagePackType.Integer, where, "a number");
                return r.ReadSingle();
            case SaveFieldType.Bool:
                Expect(type == MessagePackType.Boolean, where, "a bool");
                return r.ReadBoolean();
            case SaveFieldType.DateTime:
                Expect(type == MessagePackType.Extension, where, "a date-time");
                return ReadDateTime(ref r, where);
            case SaveFieldType.Int32List:
            {
                Expect(type == MessagePackType.Array, where, "a list of integers");
                var n = ReadArrayHeader(ref r, where);
                var list = new List<int>(n);
                for (var i = 0; i < n; i++)
                {
                    Expect(r.NextMessagePackType == MessagePackType.Integer, where, "a list of integers");
                    list.Add(r.ReadInt32());
                }
                return list;
            }
            default:
            {
                Expect(type == MessagePackType.Array, where, "a list of records");
                var n = ReadArrayHeader(ref r, where);
                // FieldsOf lets only List<T> of a registered kind become a RecordList, so the
                // field's type has a constructor taking the capacity n.
                var list = (System.Collections.IList)Activator.CreateInstance(field.Info.FieldType, n)!;
                for (var i = 0; i < n; i++) list.Add(ReadRecord(ref r, field.Element, depth + 1, out _));
                return list;
            }
        }
    }

    static DateTime ReadDateTime(ref MessagePackReader r, string where)
    {
        var header = r.ReadExtensionFormatHeader();
        if (header.TypeCode != DateTimeExtension || header.Length != 9)
            throw new SaveFormatException($"{where} is extension {header.TypeCode} of {header.Length} bytes, not a date-time");
        // The raw bytes come as a sequence that may be split into segments, so they are copied
        // into one span before decoding.
        var raw = r.ReadRaw(9);
        Span<byte> data = stackalloc byte[9];
        raw.CopyTo(data);
        var ticks = BinaryPrimitives.ReadInt64BigEndian(data);
        var kind = data[8];
        // Checked ahead of the DateTime constructor so that the error names the field. Kinds 0 to
        // 2 pass, 3 is rejected.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || kind > (byte)DateTimeKind.Local)
            throw new SaveFormatException($"{where} is not a date-time");
        return new DateTime(ticks, (DateTimeKind)kind);
    }

    static void Expect(bool ok, string where, string what)
    {
        if (!ok) throw new SaveFormatException($"{where} is not {what}");
    }

    static string ReadKey(ref MessagePackReader r, string what)
    {
        if (r.NextMessagePackType != MessagePackType.String) throw new SaveFormatException($"{what} is not a text");
        return r.ReadString() ?? throw new SaveFormatException($"{what} is missing");
    }

    static int ReadMapHeader(ref MessagePackReader r, string what)
    {
        if (r.NextMessagePackType != MessagePackType.Map) throw new SaveFormatException($"{what} is not a map");
        var n = r.ReadMapHeader();
        // An entry takes at least two bytes, one for the key and one for the value: with 10 bytes
        // left, 5 entries pass and 6 throw. This bounds the loops by the file's real size. The
        // cast matters, as 1,073,741,824 * 2 would wrap to a negative int and pass.
        if (n < 0 || (long)n * 2 > Remaining(ref r)) throw new SaveFormatException($"{what} claims {n} entries");
        return n;
    }

    static int ReadArrayHeader(ref MessagePackReader r, string what)
    {
        var n = r.ReadArrayHeader();
        // An element takes at least one byte, so the count, which callers also use as list
        // capacity, cannot exceed the bytes left.
        if (n < 0 || n > Remaining(ref r)) throw new SaveFormatException($"{what} claims {n} elements");
        return n;
    }

    static long Remaining(ref MessagePackReader r) => r.Sequence.Length - r.Consumed;

    /// <summary>Skips one value of any type, refusing deep nesting.</summary>
    static void SkipValue(ref MessagePackReader r, int depth)
    {
        if (depth > MaxDepth) throw new SaveFormatException("an unknown field is nested too deeply");
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Array:
                for (int i = 0, n = ReadArrayHeader(ref r, "an unknown field"); i < n; i++) SkipValue(ref r, depth + 1);
                break;
            case MessagePackType.Map:
                for (int i = 0, n = ReadMapHeader(ref r, "an unknown field"); i < n; i++)
                {
                    // Once for the key and once for the value; inside an unknown field, a key may
                    // be of any type.
                    SkipValue(ref r, depth + 1);
                    SkipValue(ref r, depth + 1);
                }
                break;
            case MessagePackType.Unknown:
                throw new SaveFormatException("an unknown field holds a reserved code");
            default:
                // Arrays and maps are handled above, so only values without children get here and
                // the depth limit cannot be bypassed.
                r.Skip();
                break;
        }
    }
}
