/*
 * Pins the exact text that the localization client sends: number formatting, the description JSON,
 * the GeoPose body and the prepare query, plus the parsing of the two user-written hints. Expected
 * values are whole literal strings, so a change in spacing, member order or digits fails a test.
 * The number rules checked first reappear in the later strings, where 55.7512436 is written as
 * 55.75124. The hint tests also capture the log, because an ignored hint has to leave a warning
 * once it is long enough to be read.
 */
using System.Globalization;
using Ovarek.Engine;

namespace Ovarek.Ar.Tests.Localization;

public class WireFormatTests
{
    /// <summary>
    /// Seven significant digits, trailing zeros dropped. The exponent form starts when the decimal
    /// exponent reaches 7 or falls below -4: 123456789 has exponent 8 and becomes 1.234568E+08,
    /// while 0.000123456789 has exponent -4 and stays in plain notation. Negative zero loses its
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(30f, "30")]
    [InlineData(55.7512436f, "55.75124")]
    [InlineData(-37.61841f, "-37.61841")]
    [InlineData(-12.5f, "-12.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(0.000123456789f, "0.0001234568")]
    [InlineData(123456789f, "1.234568E+08")]
    [InlineData(1.234567e20f, "1.234567E+20")]
    [InlineData(-0f, "0")]
    public void Numbers_are_single_precision_general_with_seven_digits(float value, string expected)
    {
        Assert.Equal(expected, WireNumber.Format(value));
    }

    [Fact]
    public void Numbers_keep_the_point_in_a_comma_culture()
    {
        // The culture is put back in the finally block, so a failed assertion cannot leave German
        // formatting to code that runs later on this thread.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("55.75124", WireNumber.Format(55.7512436f));
            Assert.Equal("{\"gps\":{\"latitude\":1.5,\"longitude\":2.25,\"hdop\":3.125},\"rotation\": 90,\"mirrored\": false}",
                LocalizationWire.Description(new GpsReading(1.5f, 2.25f, 3.125f), "90"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Columns are latitude, longitude, accuracy, whether the reading came from a hint, rotation
    /// and expected text. An accuracy of 0 drops hdop for a device reading but keeps it for a
    /// hinted one. The spaces after the rotation and mirrored colons are part of the expected
    /// bytes.
    /// </summary>
    public static TheoryData<float, float, float, bool, string, string> Descriptions => new()
    {
        { 55.7512436f, 37.6184f, 12.5f, false, "270",
            "{\"gps\":{\"latitude\":55.75124,\"longitude\":37.6184,\"hdop\":12.5},\"rotation\": 270,\"mirrored\": false}" },
        { 55.7512436f, 37.6184f, 0f, false, "90",
            "{\"gps\":{\"latitude\":55.75124,\"longitude\":37.6184},\"rotation\": 90,\"mirrored\": false}" },
        // A three-part hint always brings its accuracy, 0 included.
        { 1f, 2f, 0f, true, "0",
            "{\"gps\":{\"latitude\":1,\"longitude\":2,\"hdop\":0},\"rotation\": 0,\"mirrored\": false}" },
        { -33.8688197f, 151.2092955f, 4.7f, false, "270",
            "{\"gps\":{\"latitude\":-33.86882,\"longitude\":151.2093,\"hdop\":4.7},\"rotation\": 270,\"mirrored\": false}" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void Description_text_is_byte_exact(float lat, float lon, float acc, bool fromHint, string rotation, string expected)
    {
        Assert.Equal(expected, LocalizationWire.Description(new GpsReading(lat, lon, acc, fromHint), rotation));
    }

    /// <summary>
    /// The list is rebuilt from parsed integers, so " 5 ,6,  70" comes out as [5,6,70]. One bad
    /// entry rejects the whole hint, and text that would close the array and add members yields
    /// null instead of reaching the JSON.
    /// </summary>
    [Theory]
    [InlineData("12, 13", "{\"reconstructions\":[12,13],\"hint_only\":true}")]
    [InlineData("7", null)]
    [InlineData("42", "{\"reconstructions\":[42],\"hint_only\":true}")]
    [InlineData(" 5 ,6,  70", "{\"reconstructions\":[5,6,70],\"hint_only\":true}")]
    [InlineData("12],\"hint_only\":false,\"x\":[1", null)]
    [InlineData("12,abc", null)]
    [InlineData("1.5,2", null)]
    [InlineData(null, null)]
    public void Reconstruction_hint_is_a_written_list_of_integers(string? hint, string? expected)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, LocalizationWire.ReconstructionHint(hint));
        // The single character "7" and the null hint are left out of the warning check; a rejected
        // hint of two or more characters must log one.
        if (hint is { Length: > 1 } && expected is null) Assert.True(log.Contains(LogLevel.Warning, "hint ignored"));
    }

    /// <summary>
    /// Rows expecting 1, 2, 9 are those where the hint left the fix alone. Two parts replace only
    /// the position and keep accuracy 9 with the hint flag false; a third part replaces the
    /// accuracy and sets the flag.
    /// </summary>
    [Theory]
    [InlineData("55.1, 37.2", 55.1f, 37.2f, 9f, false)]
    [InlineData("55.1,37.2,3.5", 55.1f, 37.2f, 3.5f, true)]
    [InlineData("55.123456", 1f, 2f, 9f, false)]           // one number: ignored
    [InlineData("1,2", 1f, 2f, 9f, false)]                 // 5 characters or fewer: not read
    [InlineData("55,1,37,2", 1f, 2f, 9f, false)]           // decimal commas make four parts: ignored
    [InlineData("55.1,north", 1f, 2f, 9f, false)]          // not a number: ignored
    [InlineData(null, 1f, 2f, 9f, false)]
    public void Gps_hint_replaces_the_fix_when_it_reads(string? hint, float lat, float lon, float acc, bool fromHint)
    {
        using var log = Log.Capture();
        var fix = new GpsReading(1f, 2f, 9f);
        // The comparison with the fix below is by value, so an unchanged result is recognised even
        // if it is a new instance.
        var result = LocalizationWire.ApplyGpsHint(hint, fix);
        Assert.Equal(new GpsReading(lat, lon, acc, fromHint), result);
        // A hint long enough to be read that changes nothing was not understood, and says so.
        Assert.Equal(hint is { Length: > 5 } && result == fix, log.Contains(LogLevel.Warning, "gpshint ignored"));
    }

    [Fact]
    public void GeoPose_body_is_byte_exact()
    {
        // Eight bytes encode as two full groups and a padded one: FF D8 FF gives /9j/, E0 00 10
        // gives 4AAQ, and FF D9 gives /9k=.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0xFF, 0xD9];
        var body = LocalizationWire.GeoPoseBody("270", jpeg, new GpsReading(55.7512436f, 37.6184f, 30f));
        // The call passes no id, timestamp or altitude, so those come from the method itself and
        // must stay constant for this to match. The plus signs and slashes must appear unescaped,
        // which a JSON serializer with default escaping may not do.
        const string expected =
            "{\"id\":\"9089876676575754\",\"timestamp\":\"2020-11-11T11:56:21+00:00\",\"type\":\"geopose\"," +
            "\"sensors\":[{\"id\":\"0\",\"type\":\"camera\"},{\"id\":\"1\",\"type\":\"geolocation\"}]," +
            "\"sensorReadings\":[{\"timestamp\":\"2020-11-11T11:56:21+00:00\",\"sensorId\":\"0\",\"reading\":{\"sequenceNumber\":0," +
            "\"imageFormat\":\"JPG\",\"imageOrientation\":{\"mirrored\":false,\"rotation\":270},\"imageBytes\":\"/9j/4AAQ/9k=\"}}," +
            "{\"timestamp\":\"2020-11-11T11:56:21+00:00\",\"sensorId\":\"1\",\"reading\":{\"latitude\":55.75124,\"longitude\":37.6184," +
            "\"altitude\":0,\"accuracy\":30}}]}";
        Assert.Equal(expected, body);
        Assert.DoesNotContain('\n', body);
    }

    /// <summary>
    /// The suffix follows the seven-digit form, so 55.7512436 becomes 55.75124f.
    /// </summary>
    [Fact]
    public void Prepare_query_marks_numbers_with_f()
    {
        Assert.Equal("/api/localizer/prepare?lat=55.75124f&lon=37.6184f", LocalizationWire.PrepareQuery(55.7512436f, 37.6184f));
    }
}
