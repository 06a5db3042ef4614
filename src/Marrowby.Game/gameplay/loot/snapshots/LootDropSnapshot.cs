using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Code.Gameplay.Loot.Snapshots;

/// <summary>A persistent dropped loot: what, how much, where, and until when (whole UTC unix seconds).</summary>
public class LootDropSnapshot
{
    /// <summary>The expiry of loot that never expires by itself (the player's death loot).</summary>
    public const long Never = long.MaxValue;

    public ItemTypeId ItemTypeId;

    public int Amount;

    public Vector3 Position;

    /// <summary>Whole UTC unix seconds; <see cref="Never"/> for loot that never expires by itself.</summary>
    [JsonConverter(typeof(UnixSecondsConverter))]
    public long ExpiresAtUnixTime;

    public LootDropSnapshot(ItemTypeId itemTypeId, int amount, Vector3 position, long expiresAtUnixTime)
    {
        ItemTypeId = itemTypeId;
        Amount = amount;
        Position = position;
        ExpiresAtUnixTime = expiresAtUnixTime;
    }

    /// <summary>
    /// The whole second a drop's expiry (unix seconds with their fraction, as the drop counts them) is saved as:
    /// rounded up, so a restored drop lives no shorter than it was promised; past the range of whole seconds (the
    /// <see cref="double.MaxValue"/> of loot that never expires) it is <see cref="Never"/>. NaN is no time and fails.
    /// </summary>
    public static long WholeSeconds(double seconds)
    {
        if (double.IsNaN(seconds))
            throw new ArgumentException("An expiry of NaN is no time.", nameof(seconds));
        var whole = Math.Ceiling(seconds);
        // long.MaxValue (2^63 - 1) rounds to 2^63 as a double: anything from there up is past the range.
        if (whole >= 9.2233720368547758E+18)
            return Never;
        if (whole <= long.MinValue)
            return long.MinValue;
        return (long)whole;
    }
}

/// <summary>
/// Writes an expiry as whole unix seconds and reads what earlier saves wrote as well: seconds with a fraction, and
/// <see cref="double.MaxValue"/> for "never" (see <see cref="LootDropSnapshot.WholeSeconds"/>). A value that is no
/// time at all fails the member, which the save load reports and repairs.
/// </summary>
public sealed class UnixSecondsConverter : JsonConverter<long>
{
    public override void WriteJson(JsonWriter writer, long value, JsonSerializer serializer) => writer.WriteValue(value);

    public override long ReadJson(JsonReader reader, Type objectType, long existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // Whole seconds as saves write them now, taken exactly.
        if (reader.TokenType == JsonToken.Integer && reader.Value is long whole)
            return whole;
        var seconds = reader.Value switch
        {
            BigInteger big when reader.TokenType == JsonToken.Integer => (double)big,
            double number when reader.TokenType == JsonToken.Float => number,
            string text when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => double.NaN,
        };
        if (double.IsNaN(seconds))
            throw new JsonSerializationException($"Expected unix seconds at {reader.Path}, found {reader.TokenType} '{reader.Value}'.");
        return LootDropSnapshot.WholeSeconds(seconds);
    }
}
