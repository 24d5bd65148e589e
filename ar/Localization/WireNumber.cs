using System.Globalization;

namespace Ovarek.Ar;

/// <summary>How numbers go into request bodies and URLs: a single-precision value in general format with at most
/// 7 significant digits and "." as separator, whatever the device's culture.</summary>
public static class WireNumber
{
    public static string Format(float value) =>
        value == 0f ? "0" : value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Format(double value) => Format((float)value);

    /// <summary>Reads a number the user typed; only the invariant form ("." separator) is accepted.</summary>
    public static bool TryParse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
