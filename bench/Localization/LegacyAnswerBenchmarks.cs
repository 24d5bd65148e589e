/*
 * Builds a synthetic JSON answer once for each object count, then times parsing it and placing the
 * result under a fixed capture pose. The text has two lists, placeholders with pose and corner
 * frame and objects with sticker data, which the parser has to join by placeholder id.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Ovarek.Ar;
using Ovarek.Engine;

namespace Ovarek.Bench.Localization;

/// <summary>Parsing a legacy localization answer and placing its corners under the capture pose.</summary>
[MemoryDiagnoser]
public class LegacyAnswerBenchmarks
{
    [Params(100, 500, 2000)]
    public int Objects { get; set; }

    string answer = "";
    /// <summary>
    /// The three angles are in radians and all non-zero, so placing the corners involves a full
    /// rotation as well as a shift.
    /// </summary>
    readonly RigidPose capture = new(new Vector3(10, 1.5f, 5), Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0.05f));

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        answer = Build(Objects);
    }

    [Benchmark]
    public int ParseAndPlace()
    {
        // A new parser for each run, so no parser instance carries over from one run to the next.
        var parser = new LocalizationAnswerParser();
        return parser.Parse(answer, false, capture).Stickers!.Length;
    }

    static string Build(int n)
    {
        // Keeps the decimal point in numbers such as 1.25; a culture with a decimal comma would
        // break the JSON.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"camera\":{\"pose\":{\"position\":{\"x\":1.25,\"y\":-1.5,\"z\":3.75},")
          .Append("\"orientation\":{\"x\":0.05,\"y\":0.7,\"z\":0.02,\"w\":0.712}}},\"reconstruction_id\":4711,\"placeholders\":[");
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sb.Append(',');
            // Spreads the placeholders along x in cycles of 40 while z grows by 1/40 each: index
            // 50 gives x = 10 and z = 1.25.
            float x = i % 40, z = i / 40f;
            // The orientation is a 45 degree turn about y, and the frame is a unit square centred
            // on the placeholder.
            sb.Append("{\"placeholder_id\":\"").Append(i + 1).Append("\",\"pose\":{\"position\":{\"x\":")
              .Append(x.ToString(inv)).Append(",\"y\":-1.5,\"z\":").Append(z.ToString(inv))
              .Append("},\"orientation\":{\"x\":0,\"y\":0.3826834,\"z\":0,\"w\":0.9238795}},\"frame\":[")
              .Append("{\"x\":0.5,\"y\":0.5,\"z\":0},{\"x\":-0.5,\"y\":0.5,\"z\":0},{\"x\":-0.5,\"y\":-0.5,\"z\":0},{\"x\":0.5,\"y\":-0.5,\"z\":0}]}");
        }
        sb.Append("],\"objects\":[");
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sb.Append(',');
            // Objects come in another order than their placeholders.
            int id = n - i;
            // With n = 100 the ids run from 100 down to 1, so each placeholder is named by exactly
            // one object.
            sb.Append("{\"placeholder\":{\"placeholder_id\":\"").Append(id).Append("\"},\"sticker\":{\"sticker_id\":\"").Append(id)
              .Append("\",\"type\":\"IMAGE\",\"path\":\"http://127.0.0.1:14350/content/poster1.png\",\"sticker_text\":\"Object ")
              .Append(id).Append("\",\"description\":\"sample\",\"width\":\"1\",\"height\":\"1.4\",\"vertically_aligned\":\"1\"}}");
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
