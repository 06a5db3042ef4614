using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace QuorrinKit.Storage.Serialization;

/// <summary>
/// Turns save files into indented JSON documents and back. Members follow declaration order, enumerations are numbers,
/// nulls are written, and no type names are ever written or honoured: a saved document is outside input (anyone can
/// edit the file, and a bookmark in the data folder needs no checksum), and a type name honoured on reading would let
/// it choose which .NET type is made and run; none is needed either, since every saved member holds exactly its
/// declared type. Settings are built fresh on every call.
/// </summary>
public static class JsonSerialization
{
    public static string ToJson(this object value)
    {
        var serializer = JsonSerializer.Create(CreateSettings(problems: null));
        var text = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Indentation = 2, IndentChar = ' ', CloseOutput = false })
        {
            serializer.Serialize(writer, value);
        }

        return text.ToString();
    }

    public static object? FromJson(this string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Read(json, type, CreateSettings(problems: null));
    }

    public static T? FromJson<T>(this string json) => (T?)FromJson(json, typeof(T));

    /// <summary>
    /// As <see cref="FromJson(string, Type)"/>, and every value read as what it is not (a number where true/false
    /// belongs, a number or true/false where text belongs) adds a note to <paramref name="notes"/>: it is read as it
    /// always was (a number other than 0 as true, the value's text), but no game writes it, so the load says so. A
    /// number where a whole one belongs that is not whole, or beyond what its member holds, is read as its whole part
    /// brought within the member's range, and noted: one such value costs its record a repair, not the document.
    /// </summary>
    public static object? FromJson(this string json, Type type, List<SavedValueNote> notes)
    {
        ArgumentNullException.ThrowIfNull(json);
        var settings = CreateSettings(problems: null);
        settings.Converters.Add(new NotedFlagConverter(notes));
        settings.Converters.Add(new NotedTextConverter(notes));
        settings.Converters.Add(new NotedWholeNumberConverter(notes));
        return Read(json, type, settings);
    }

    /// <summary>
    /// Reads a document while skipping every member whose value does not fit, so a partly damaged document still yields
    /// what it holds. Each skipped member adds one line to <paramref name="problems"/>. Fails on text that is not JSON.
    /// </summary>
    public static object? FromJsonSkippingBadMembers(this string json, Type type, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Read(json, type, CreateSettings(problems));
    }

    private static object? Read(string json, Type type, JsonSerializerSettings settings)
    {
        var serializer = JsonSerializer.Create(settings);
        using var reader = new JsonTextReader(new StringReader(json));
        var result = serializer.Deserialize(reader, type);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                throw new JsonReaderException($"Unexpected content after the document at line {reader.LineNumber}, position {reader.LinePosition}.");
            }
        }

        return result;
    }

    private static JsonSerializerSettings CreateSettings(List<string>? problems)
    {
        var settings = new JsonSerializerSettings
        {
            TypeNameHandling = TypeNameHandling.None,
            MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
            ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
            Formatting = Formatting.Indented,
            NullValueHandling = NullValueHandling.Include,
            MissingMemberHandling = MissingMemberHandling.Ignore,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            FloatFormatHandling = FloatFormatHandling.String,
            Culture = CultureInfo.InvariantCulture,
            ContractResolver = DeclarationOrderContractResolver.Instance,
            Converters = { new Vector3Converter() },
        };
        if (problems is not null)
        {
            settings.Error = (_, args) =>
            {
                if (args.CurrentObject == args.ErrorContext.OriginalObject)
                {
                    problems.Add($"{args.ErrorContext.Path}: {args.ErrorContext.Error.Message}");
                }

                args.ErrorContext.Handled = true;
            };
        }

        return settings;
    }

    /// <summary>Members in the order the class declares them.</summary>
    private sealed class DeclarationOrderContractResolver : DefaultContractResolver
    {
        public static readonly DeclarationOrderContractResolver Instance = new();

        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization) =>
            base.CreateProperties(type, memberSerialization)
                .OrderBy(property => DeclarationRank(type, property.UnderlyingName))
                .ToList();

        private static (int Depth, int Token) DeclarationRank(Type type, string? memberName)
        {
            var depth = 0;
            for (var current = type; current is not null; current = current.BaseType, depth++)
            {
                var member = current
                    .GetMember(memberName ?? "", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .FirstOrDefault();
                if (member is not null)
                {
                    return (-depth, member.MetadataToken);
                }
            }

            return (int.MaxValue, int.MaxValue);
        }
    }

    /// <summary>A 3-vector as {"x", "y", "z"}; other members of a stored vector (derived values) are skipped.</summary>
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("x");
            writer.WriteValue(value.X);
            writer.WritePropertyName("y");
            writer.WriteValue(value.Y);
            writer.WritePropertyName("z");
            writer.WriteValue(value.Z);
            writer.WriteEndObject();
        }

        public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null)
            {
                return Vector3.Zero;
            }

            if (reader.TokenType != JsonToken.StartObject)
            {
                throw new JsonSerializationException($"Expected an object with x, y and z at {reader.Path}.");
            }

            var result = Vector3.Zero;
            var exact = new bool[3];
            while (reader.Read() && reader.TokenType != JsonToken.EndObject)
            {
                var name = (string)reader.Value!;
                var axis = name.ToLowerInvariant() switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
                if (!reader.Read())
                {
                    break;
                }

                if (axis < 0 || (exact[axis] && name is not ("x" or "y" or "z")))
                {
                    reader.Skip();
                    continue;
                }

                if (reader.TokenType is not (JsonToken.Integer or JsonToken.Float))
                {
                    throw new JsonSerializationException($"Expected a number at {reader.Path}.");
                }

                var number = Convert.ToSingle(reader.Value, CultureInfo.InvariantCulture);
                exact[axis] |= name is "x" or "y" or "z";
                result[axis] = number;
            }

            return result;
        }
    }
}

/// <summary>A value of a saved document read as what it is not: where (the document's path), what stood there, what it was read as.</summary>
/// <param name="NumberWhy">For a number where a whole one belongs: why it could not be read as it stood; null for the others.</param>
public sealed record SavedValueNote(string Path, string Found, string ReadAs, bool IsFlag, string? NumberWhy = null)
{
    public bool IsNumber => NumberWhy is not null;
}

/// <summary>
/// A whole number (int, long or an enumeration's number, also nullable) as saved; a number that is not whole is read as its whole part, and one
/// beyond the member's range as the nearest end of it (NaN as 0), each noted with the number as it stood.
/// </summary>
internal sealed class NotedWholeNumberConverter(List<SavedValueNote> notes) : JsonConverter
{
    public override bool CanConvert(Type objectType) =>
        (Nullable.GetUnderlyingType(objectType) ?? objectType) is var type
        && (type == typeof(int) || type == typeof(long) || (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int)));

    public override bool CanWrite => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var nullable = Nullable.GetUnderlyingType(objectType) is not null;
        var type = Nullable.GetUnderlyingType(objectType) ?? objectType;
        var isLong = type == typeof(long);
        // An enumeration is saved as its number; its name, as the serializer always read it, is taken too.
        if (type.IsEnum && reader.TokenType == JsonToken.String && Enum.TryParse(type, (string?)reader.Value, ignoreCase: true, out var named))
            return named;
        var (min, max) = isLong ? ((BigInteger)long.MinValue, (BigInteger)long.MaxValue) : (int.MinValue, int.MaxValue);
        BigInteger whole;
        string found, why;
        switch (reader.TokenType)
        {
            case JsonToken.Null or JsonToken.Undefined when nullable:
                return null;
            case JsonToken.Integer:
                whole = reader.Value is BigInteger big ? big : new BigInteger(Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture));
                if (whole >= min && whole <= max)
                    return Box(whole, isLong, type);
                found = whole.ToString(CultureInfo.InvariantCulture);
                why = $"beyond what the value holds ({min} … {max})";
                break;
            case JsonToken.Float:
                var number = Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture);
                whole = double.IsNaN(number) ? BigInteger.Zero
                    : double.IsInfinity(number) ? (number > 0 ? max : min)
                    : new BigInteger(Math.Truncate(number));
                if (double.IsFinite(number) && Math.Truncate(number) == number && whole >= min && whole <= max)
                    return Box(whole, isLong, type); // a whole number written with a point, as a hand edit may
                found = number.ToString("R", CultureInfo.InvariantCulture);
                why = whole >= min && whole <= max ? "not a whole number" : $"beyond what the value holds ({min} … {max})";
                break;
            case JsonToken.String when long.TryParse((string?)reader.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) && parsed >= min && parsed <= max:
                return Box(parsed, isLong, type); // as the serializer always read a number in text
            default:
                throw new JsonSerializationException($"Expected a whole number at {reader.Path}, found {reader.TokenType} '{reader.Value}'.");
        }

        var restored = BigInteger.Clamp(whole, min, max);
        notes.Add(new SavedValueNote(reader.Path, "the number " + found, restored.ToString(CultureInfo.InvariantCulture), IsFlag: false, why));
        return Box(restored, isLong, type);

        static object Box(BigInteger value, bool isLong, Type type) =>
            isLong ? (long)value : type.IsEnum ? Enum.ToObject(type, (int)value) : (object)(int)value;
    }
}

/// <summary>true/false as saved; a number is read as true unless it is 0, and noted.</summary>
internal sealed class NotedFlagConverter(List<SavedValueNote> notes) : JsonConverter<bool>
{
    public override void WriteJson(JsonWriter writer, bool value, JsonSerializer serializer) => writer.WriteValue(value);

    public override bool ReadJson(JsonReader reader, Type objectType, bool existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Boolean)
            return (bool)reader.Value!;
        if (reader.TokenType is JsonToken.Integer or JsonToken.Float)
        {
            var value = Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture) != 0;
            notes.Add(new SavedValueNote(reader.Path, "the number " + Convert.ToString(reader.Value, CultureInfo.InvariantCulture), value ? "true" : "false", IsFlag: true));
            return value;
        }

        throw new JsonSerializationException($"Expected true or false at {reader.Path}, found {reader.TokenType} '{reader.Value}'.");
    }
}

/// <summary>Text as saved; a number or true/false is read as its text, and noted.</summary>
internal sealed class NotedTextConverter(List<SavedValueNote> notes) : JsonConverter<string>
{
    public override void WriteJson(JsonWriter writer, string? value, JsonSerializer serializer) => writer.WriteValue(value);

    public override string? ReadJson(JsonReader reader, Type objectType, string? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.String or JsonToken.Null or JsonToken.Undefined:
                return (string?)reader.Value;
            case JsonToken.Integer or JsonToken.Float or JsonToken.Boolean:
                var text = reader.Value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : Convert.ToString(reader.Value, CultureInfo.InvariantCulture)!;
                var found = reader.TokenType == JsonToken.Boolean ? text.ToLowerInvariant() : "the number " + text;
                notes.Add(new SavedValueNote(reader.Path, found, text, IsFlag: false));
                return text;
            default:
                throw new JsonSerializationException($"Expected text at {reader.Path}, found {reader.TokenType}.");
        }
    }
}