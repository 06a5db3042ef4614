using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Engine;

/// <summary>
/// The preferences file's format: a JSON object with a format number, a checksum over the entries and the entries
/// themselves, written as UTF-8 without a byte-order mark. Reading also takes a UTF-8 byte-order mark and UTF-16 (as
/// an editor may re-encode the file), so an intact file never counts as damaged for its encoding alone.
/// </summary>
internal static class PreferencesDocument
{
    public const int FormatVersion = 1;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UnicodeEncoding StrictUtf16Little = new(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);
    private static readonly UnicodeEncoding StrictUtf16Big = new(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);

    public static byte[] Utf8(string text) => StrictUtf8.GetBytes(text);

    public static StoreFile Decode(byte[] bytes)
    {
        try
        {
            var text = ToText(bytes);
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Decimal };
            var root = JObject.Load(reader);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                {
                    return new StoreFile(bytes, null, false);
                }
            }

            if (root["Entries"] is not JObject entriesObject)
            {
                return new StoreFile(bytes, null, false);
            }

            var result = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in entriesObject.Properties())
            {
                if (property.Value.Type != JTokenType.String)
                {
                    return new StoreFile(bytes, null, false);
                }

                result[property.Name] = (string)property.Value!;
            }

            var verified = root["Format"] is { Type: JTokenType.Integer } format && (int)format == FormatVersion
                && root["Checksum"] is { Type: JTokenType.String } checksum && (string)checksum! == Checksum(result);
            return new StoreFile(bytes, result, verified);
        }
        catch (Exception exception) when (exception is JsonException or DecoderFallbackException or InvalidCastException)
        {
            return new StoreFile(bytes, null, false);
        }
    }

    public static byte[] Encode(OrderedDictionary<string, string> values)
    {
        var writer = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        using (var json = new JsonTextWriter(writer) { Formatting = Formatting.Indented, Indentation = 2, CloseOutput = false })
        {
            json.WriteStartObject();
            json.WritePropertyName("Format");
            json.WriteValue(FormatVersion);
            json.WritePropertyName("Checksum");
            json.WriteValue(Checksum(values));
            json.WritePropertyName("Entries");
            json.WriteStartObject();
            foreach (var (key, value) in values)
            {
                json.WritePropertyName(key);
                json.WriteValue(value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        writer.Write('\n');
        return StrictUtf8.GetBytes(writer.ToString());
    }

    /// <summary>
    /// The file's text: UTF-8 (with or without a byte-order mark) or UTF-16 of either byte order (with a mark, or
    /// recognised by the zero bytes of the opening brace). Invalid bytes throw.
    /// </summary>
    private static string ToText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            return StrictUtf8.GetString(span[3..]);
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
            return StrictUtf16Little.GetString(span[2..]);
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            return StrictUtf16Big.GetString(span[2..]);
        if (span.Length >= 2 && span.Length % 2 == 0 && span[0] != 0 && span[1] == 0)
            return StrictUtf16Little.GetString(span);
        if (span.Length >= 2 && span.Length % 2 == 0 && span[0] == 0 && span[1] != 0)
            return StrictUtf16Big.GetString(span);
        return StrictUtf8.GetString(span);
    }

    private static string Checksum(OrderedDictionary<string, string> values)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in values)
        {
            text.Append(key.Length).Append(':').Append(key).Append(value.Length).Append(':').Append(value);
        }

        return Convert.ToHexStringLower(SHA256.HashData(StrictUtf8.GetBytes(text.ToString())));
    }
}

/// <summary>
/// One file of the store as read: its bytes, its entries when they could be parsed, and whether its checksum held.
/// A file the disk would not let us read has <see cref="ReadFailure"/> (the reason) and no bytes: it is not damaged,
/// only unknown, and is never copied aside nor written over.
/// </summary>
internal sealed record StoreFile(byte[] Bytes, OrderedDictionary<string, string>? Entries, bool Verified, string? ReadFailure = null)
{
    public bool Unreadable => ReadFailure is not null;
}
