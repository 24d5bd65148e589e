using System.Text;
using System.Text.Json;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>A GPS fix as a request sends it. <see cref="AccuracyFromHint"/> is set when a three-part GPS hint
/// replaced the accuracy; the description then always carries it.</summary>
public readonly record struct GpsReading(float Latitude, float Longitude, float Accuracy, bool AccuracyFromHint = false);

/// <summary>Paths, headers and bodies of the requests to the localization server. The server reads these
/// byte for byte.</summary>
public static class LocalizationWire
{
    public const string MediaType = "application/vnd.tandrel.v2+json";
    public const string AcceptEncoding = "gzip, deflate, br";
    public const string LocalizePath = "/api/localizer/localize";
    public const string GeoPosePath = "/scrs/geopose_objs_local";
    public const string PreparePath = "/api/localizer/prepare";
    public const string TimestampPath = "/api/v2/server_timestamp";
    public const int RequestTimeoutSeconds = 50;
    public const string ImagePartName = "image";
    public const string ImageFileName = "test.jpg";
    public const string ImageContentType = "image/jpeg";
    public const string DescriptionPartName = "description";
    public const string HintPartName = "hint";

    /// <summary>The multipart request's description text. The blanks after "rotation": and "mirrored": belong to it.</summary>
    public static string Description(GpsReading gps, string rotation)
    {
        var sb = new StringBuilder(128);
        sb.Append("{\"gps\":{\"latitude\":").Append(WireNumber.Format(gps.Latitude))
          .Append(",\"longitude\":").Append(WireNumber.Format(gps.Longitude));
        if (gps.Accuracy != 0f || gps.AccuracyFromHint)
            sb.Append(",\"hdop\":").Append(WireNumber.Format(gps.Accuracy));
        sb.Append("},\"rotation\": ").Append(rotation).Append(",\"mirrored\": false}");
        return sb.ToString();
    }

    /// <summary>Applies the user's GPS hint ("lat,lon" or "lat,lon,accuracy") to a fix. A hint of 5 characters
    /// or fewer is not read; one with another count of parts, or a part that is not a number, is ignored.</summary>
    public static GpsReading ApplyGpsHint(string? hint, GpsReading fix)
    {
        if (hint is null || hint.Length <= 5) return fix;
        Log.Info("CHANGE gpshint " + hint);
        var parts = hint.Replace(" ", "").Split(',');
        if (parts.Length is not (2 or 3))
        {
            Log.Warning("gpshint ignored, it takes latitude, longitude and an optional accuracy: '" + hint + "'");
            return fix;
        }
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!WireNumber.TryParse(parts[i], out values[i]))
            {
                Log.Warning("gpshint ignored, not a number: '" + parts[i] + "'");
                return fix;
            }
        }
        return parts.Length == 3
            ? new GpsReading(values[0], values[1], values[2], true)
            : fix with { Latitude = values[0], Longitude = values[1] };
    }

    /// <summary>The "hint" part from the user's comma-separated reconstruction ids, or null when there is no hint
    /// or it is not a list of integers.</summary>
    public static string? ReconstructionHint(string? hint)
    {
        if (hint is null || hint.Length <= 1) return null;
        var parts = hint.Replace(" ", "").Split(',');
        var ids = new long[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!long.TryParse(parts[i], System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out ids[i]))
            {
                Log.Warning("hint ignored, not a list of reconstruction ids: '" + hint + "'");
                return null;
            }
        }
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("reconstructions");
            foreach (var id in ids) writer.WriteNumberValue(id);
            writer.WriteEndArray();
            writer.WriteBoolean("hint_only", true);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The GeoPose request body, one line. Request id, time stamps, sensor ids and altitude are fixed.</summary>
    public static string GeoPoseBody(string rotation, ReadOnlySpan<byte> jpeg, GpsReading gps)
    {
        using var body = GeoPoseBodyUtf8(rotation, jpeg, gps);
        return Encoding.UTF8.GetString(body.Span);
    }

    /// <summary>As above, as UTF-8 in a pooled buffer: the image goes into it as Base64 with no string in between.</summary>
    public static PooledBytes GeoPoseBodyUtf8(string rotation, ReadOnlySpan<byte> jpeg, GpsReading gps)
    {
        const string head = "{\"id\":\"9089876676575754\",\"timestamp\":\"2020-11-11T11:56:21+00:00\",\"type\":\"geopose\",\"sensors\":[{\"id\":\"0\",\"type\":\"camera\"},{\"id\":\"1\",\"type\":\"geolocation\"}],\"sensorReadings\":[{\"timestamp\":\"2020-11-11T11:56:21+00:00\",\"sensorId\":\"0\",\"reading\":{\"sequenceNumber\":0,\"imageFormat\":\"JPG\",\"imageOrientation\":{\"mirrored\":false,\"rotation\":";
        var before = Encoding.UTF8.GetBytes(head + rotation + "},\"imageBytes\":\"");
        var after = Encoding.UTF8.GetBytes(
            "\"}},{\"timestamp\":\"2020-11-11T11:56:21+00:00\",\"sensorId\":\"1\",\"reading\":{\"latitude\":" +
            WireNumber.Format(gps.Latitude) + ",\"longitude\":" + WireNumber.Format(gps.Longitude) +
            ",\"altitude\":0,\"accuracy\":" + WireNumber.Format(gps.Accuracy) + "}}]}");
        int imageLength = System.Buffers.Text.Base64.GetMaxEncodedToUtf8Length(jpeg.Length);
        var body = PooledBytes.Rent(before.Length + imageLength + after.Length);
        var span = body.Span;
        before.CopyTo(span);
        System.Buffers.Text.Base64.EncodeToUtf8(jpeg, span.Slice(before.Length, imageLength), out _, out int written);
        if (written != imageLength) throw new InvalidOperationException("Base64 wrote an unexpected length.");
        after.CopyTo(span[(before.Length + imageLength)..]);
        return body;
    }

    /// <summary>Query of the prepare request; each number is followed by the letter "f".</summary>
    public static string PrepareQuery(float latitude, float longitude) =>
        PreparePath + "?lat=" + WireNumber.Format(latitude) + "f&lon=" + WireNumber.Format(longitude) + "f";
}
