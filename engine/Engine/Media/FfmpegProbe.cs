/*
 * Runs ffprobe on a source and turns its JSON answer into the VideoInfo that FfmpegDecoder later
 * takes its output size and frame rate from. Run starts the child, waits for it and passes its
 * standard output to Parse, which starts no process and holds no state. The small readers at the
 * end give 0 for a missing or malformed field, so Parse alone decides whether that is an error or
 * calls for a fallback.
 */
using System.Globalization;
using System.Text.Json;

namespace Ovarek.Engine;

/// <summary>Reads a source's first video stream with ffprobe: size (after the rotation the decoder applies),
/// length and frame rate.</summary>
static class FfmpegProbe
{
    /// <summary>
    /// Must stay above zero, because the decoder divides by the frame rate to time its frames.
    /// </summary>
    public const double DefaultFrameRate = 25;

    /// <summary>Throws <see cref="IOException"/> or <see cref="InvalidDataException"/> with a readable message.</summary>
    public static VideoInfo Run(string ffprobe, FfmpegSource source, TimeSpan timeout)
    {
        string[] arguments =
        [
            "-hide_banner", "-v", "error",
            "-protocol_whitelist", source.Protocols,
            "-select_streams", "v:0",
            "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate,duration:stream_side_data=rotation:format=duration",
            "-print_format", "json",
            "-i", source.Input,
        ];
        (int exitCode, string output, string error) result;
        try
        {
            result = ChildProcess.Run(ffprobe, arguments, timeout);
        }
        catch (TimeoutException e)
        {
            // FfmpegVideoPlayer catches only IOException and InvalidDataException around the
            // probe, so a timeout left as it is would never reach Fail.
            throw new IOException(e.Message, e);
        }
        if (result.exitCode != 0)
            throw new IOException(result.error.Length > 0 ? result.error : $"ffprobe failed with exit code {result.exitCode}.");
        return Parse(result.output);
    }

    public static VideoInfo Parse(string json)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json);
            // The clone outlives the document, which is disposed at the end of this block.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"ffprobe gave an unreadable answer: {e.Message}", e);
        }
        if (!root.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array || streams.GetArrayLength() == 0)
            throw new InvalidDataException("The source has no video stream.");
        var stream = streams[0];
        int width = Int(stream, "width"), height = Int(stream, "height");
        if (width <= 0 || height <= 0) throw new InvalidDataException("The video stream has no picture size.");

        if (stream.TryGetProperty("side_data_list", out var sideData) && sideData.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in sideData.EnumerateArray())
            {
                // An odd number of quarter turns swaps the sides: -90 gives 1 and swaps, 180 gives
                // 2 and doesn't. The decoder asks ffmpeg for exactly this size, so an unswapped
                // one would distort a turned picture.
                if (entry.TryGetProperty("rotation", out var r) && r.TryGetDouble(out var degrees) &&
                    Math.Abs(Math.Round(degrees / 90)) % 2 == 1)
                {
                    (width, height) = (height, width);
                }
            }
        }

        double rate = Rate(stream, "avg_frame_rate");
        if (rate <= 0) rate = Rate(stream, "r_frame_rate");
        // With "0/0" for both rates, or a result such as 90000, the default of 25 is used.
        if (rate <= 0 || rate > 240) rate = DefaultFrameRate;

        double length = Seconds(stream, "duration");
        // The container's duration stands in when the stream has none; if both are missing the
        // length is 0.
        if (length <= 0 && root.TryGetProperty("format", out var format)) length = Seconds(format, "duration");
        return new VideoInfo(width, height, Math.Max(0, length), rate);
    }

    static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    /// <summary>
    /// Durations are read from JSON strings, unlike the sizes, and with the invariant culture so
    /// that "12.5" parses the same under any locale.
    /// </summary>
    static double Seconds(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String &&
        double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;

    /// <summary>ffprobe writes rates as fractions, "30000/1001"; "0/0" means unknown.</summary>
    static double Rate(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return 0;
        var parts = (v.GetString() ?? "").Split('/');
        if (parts.Length != 2 ||
            !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ||
            !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d == 0)
        {
            return 0;
        }

        // "30000/1001" gives about 29.97.
        return n / d;
    }
}
