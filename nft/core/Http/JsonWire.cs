using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ovarek.Nft.Core;

/// <summary>How records travel to and from the token half's services: answers match member names ignoring case
/// and ignore unknown members; numbers may come as texts and texts as numbers; enumerations by number or name.</summary>
public static class JsonWire
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Builds the reading of these record types on a pool thread. Their first reading otherwise costs tens of
    /// milliseconds, inside the frame that waits for the token records of the first localization.</summary>
    public static Task PrepareAsync(params Type[] types) => Task.Run(() =>
    {
        foreach (var type in types)
        {
            try { Options.GetTypeInfo(type); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { Ovarek.Engine.Log.Warning($"Reading {type.Name} cannot be prepared: {e.Message}"); }
        }
    });

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            WriteIndented = false,
        };
        options.Converters.Add(new LenientStringConverter());
        options.Converters.Add(new BigIntegerConverter());
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Reads a number or a boolean into a text member as its JSON text.</summary>
    sealed class LenientStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            _ => throw new JsonException($"Cannot read {reader.TokenType} as text."),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    sealed class BigIntegerConverter : JsonConverter<BigInteger>
    {
        public override BigInteger Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var text = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan),
                _ => throw new JsonException($"Cannot read {reader.TokenType} as an integer."),
            };
            return BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new JsonException($"\"{text}\" is not an integer.");
        }

        public override void Write(Utf8JsonWriter writer, BigInteger value, JsonSerializerOptions options) =>
            writer.WriteRawValue(value.ToString(CultureInfo.InvariantCulture));
    }
}
