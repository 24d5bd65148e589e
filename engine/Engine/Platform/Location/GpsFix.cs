/*
 * Reads a typed position into a checked value and prints it back in the same comma-separated form.
 * TryParse checks the part count, then each number in turn, and stops at the first problem with a
 * message. Both directions use the invariant culture, so a decimal comma can't be confused with
 * the separator.
 */
using System.Globalization;

namespace Ovarek.Engine;

/// <summary>A fix as the user gives it: "LAT,LON[,ACCURACY]" in degrees and metres, "." as decimal separator.</summary>
public readonly record struct GpsFix(double Latitude, double Longitude, double HorizontalAccuracy)
{
    public const double DefaultAccuracy = 5;

    public static bool TryParse(string? text, out GpsFix fix, out string error)
    {
        fix = default;
        var parts = (text ?? "").Split(',', StringSplitOptions.TrimEntries);
        // Null text gives one empty part and fails here; a trailing comma gives an empty third
        // part, rejected below as accuracy.
        if (parts.Length is < 2 or > 3)
        {
            error = $"\"{text}\" is not LAT,LON[,ACCURACY]";
            return false;
        }
        if (!TryNumber(parts[0], out var lat) || lat is < -90 or > 90)
        {
            error = $"latitude \"{parts[0]}\" is not a number of degrees from -90 to 90";
            return false;
        }
        if (!TryNumber(parts[1], out var lon) || lon is < -180 or > 180)
        {
            error = $"longitude \"{parts[1]}\" is not a number of degrees from -180 to 180";
            return false;
        }
        double accuracy = DefaultAccuracy;
        if (parts.Length == 3 && (!TryNumber(parts[2], out accuracy) || accuracy < 0))
        {
            error = $"accuracy \"{parts[2]}\" is not a non-negative number of metres";
            return false;
        }
        fix = new GpsFix(lat, lon, accuracy);
        error = "";
        return true;
    }

    /// <summary>
    /// The finiteness test matters because NaN would slip through the callers' range comparisons.
    /// </summary>
    static bool TryNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Latitude},{Longitude},{HorizontalAccuracy}");
}
