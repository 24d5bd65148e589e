/*
 * Checks the parsing of a GPS fix from "latitude,longitude" text with an optional third field for
 * accuracy. One theory feeds accepted texts and compares the whole fix, the other feeds refused
 * texts and expects an error message.
 */
using System.Globalization;

namespace Ovarek.Engine.Tests.PlatformStandIns;

public class GpsFixTests
{
    [Theory]
    [InlineData("55.7512,37.6184", 55.7512, 37.6184, GpsFix.DefaultAccuracy)]
    [InlineData(" -33.8568 , 151.2153 , 12.5 ", -33.8568, 151.2153, 12.5)]
    [InlineData("90,-180,0", 90, -180, 0)]
    [InlineData("1e1,2E1", 10, 20, GpsFix.DefaultAccuracy)]
    public void ParsesLatitudeLongitudeAndOptionalAccuracyWithAPointWhateverTheCulture(string text, double lat, double lon, double accuracy)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes decimals with a comma, so parsing by the current culture would misread
        // "55.7512". The old culture is put back in the finally block.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.True(GpsFix.TryParse(text, out var fix, out var error), error);
            Assert.Equal(new GpsFix(lat, lon, accuracy), fix);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// Limits are latitude 90 and longitude 180; 90 and -180 themselves are accepted above, as is
    /// accuracy 0. Four fields, as decimal commas produce, are refused too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("55.75")]
    [InlineData("55,75,37,61")]
    [InlineData("55.75;37.61")]
    [InlineData("north,east")]
    [InlineData("91,0")]
    [InlineData("0,180.5")]
    [InlineData("0,0,-1")]
    [InlineData("NaN,0")]
    [InlineData("0,Infinity")]
    public void RefusesWhatIsNotAFix(string? text)
    {
        Assert.False(GpsFix.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
