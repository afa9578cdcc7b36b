/*
 * Builds the one set of System.Text.Json options that vehicle content is read and written with.
 * Create fills in the settings and registers the converters once, when the static Options field is
 * initialised; the serializer then calls the nested converters whenever it meets a value of their
 * type. Each Read checks the token shape itself and throws JsonException on a mismatch, so
 * malformed content stops the load instead of yielding a partly filled value.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantreo.Engine;

namespace Vantreo.Game.Catalogue;

/// <summary>
/// How the vehicle content is written: fields by their own names, enumerations by member name, bit masks as
/// arrays of member names, vectors as [x, y, z], colours as "#RRGGBB", unknown keys rejected (they are typos).
/// </summary>
static class CatalogueJson
{
    /// <summary>
    /// The serializer locks an options instance on first use, so further converters or settings
    /// have to go into Create.
    /// </summary>
    public static readonly JsonSerializerOptions Options = Create();

    static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        // The serializer takes the first converter in the list that accepts a type. The two mask
        // types must therefore come before JsonStringEnumConverter, which accepts every enum and
        // would claim them.
        o.Converters.Add(new FlagsArrayConverter<Vehicle.Upgrade>());
        o.Converters.Add(new FlagsArrayConverter<Activities.VehicleActivites>());
        o.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new ColorConverter());
        return o;
    }

    sealed class FlagsArrayConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException($"{typeof(T).Name} is written as an array of names");
            // Starts at zero, so an empty array reads as the mask with no bits set.
            long bits = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var name = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                // TryParse also accepts digits and comma-separated names; IsDefined then rejects a
                // result that equals no declared member.
                if (name == null || !Enum.TryParse<T>(name, ignoreCase: false, out var v) || !Enum.IsDefined(v))
                    throw new JsonException($"'{name}' is not a {typeof(T).Name} member");
                // OR makes order and repeated names irrelevant.
                bits |= Convert.ToInt64(v);
            }
            return (T)Enum.ToObject(typeof(T), bits);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            var bits = Convert.ToInt64(value);
            foreach (var v in Enum.GetValues<T>())
            {
                var b = Convert.ToInt64(v);
                // A member is written only if all its bits are set: bits 5 gives the members
                // valued 1 and 4, but not one valued 6. Zero members are skipped, so an empty mask
                // becomes [].
                if (b != 0 && (bits & b) == b) writer.WriteStringValue(v.ToString());
            }
            writer.WriteEndArray();
        }
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector is written as [x, y, z]");
            Span<float> v = stackalloc float[3];
            var n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The n == 3 test rejects a fourth number before it could index past the
                // three-element span.
                if (reader.TokenType != JsonTokenType.Number || n == 3) throw new JsonException("a vector is written as [x, y, z]");
                v[n++] = reader.GetSingle();
            }
            // Catches arrays that ended early, such as [1, 2].
            if (n != 3) throw new JsonException("a vector is written as [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var s = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (!Color.TryParseHex(s, out var c)) throw new JsonException($"'{s}' is not a colour (\"#RRGGBB\")");
            return c;
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToHex());
    }
}
