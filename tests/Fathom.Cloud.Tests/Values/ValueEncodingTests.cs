/*
 * Pins down how cloud values move between plain JSON, typed JSON, timestamps and .NET types. Plain
 * JSON has no kind markers, so integers, doubles and timestamps must be told apart by their text
 * alone, and one test reads, writes and reads again to prove that nothing changes kind on the way.
 * The theories list accepted and refused numbers, timestamps and document names. The RecordMapper
 * tests cover conversion to and from .NET types and the wording of the errors.
 */
using System.Text;
using Fathom.Cloud.Client.Documents;
using Fathom.Cloud.Client.Values;
using Xunit;

namespace Fathom.Cloud.Tests.Values;

public sealed class ValueEncodingTests
{
    [Fact]
    public void PlainJsonKeepsIntegersFloatsAndTimestampsApartBothWays()
    {
        // A fraction or an exponent makes a double, a bare integer a long, and a full date and
        // time with its zone a CloudTimestamp, while a date alone stays a string.
        const string plain = """
            {
              "Level": 10,
              "Factor": 2.0,
              "Small": 1.5e-3,
              "Huge": -9223372036854775808,
              "On": false,
              "Label": "Game Settings",
              "At": "2024-01-01T00:00:00Z",
              "NotATime": "2024-01-01",
              "Nested": {"Min": 0.5, "List": [1, 1.0, null]}
            }
            """;

        var fields = PlainJson.ReadFields(plain);

        Assert.Equal(10L, fields["Level"]);
        Assert.Equal(2.0, fields["Factor"]);
        Assert.IsType<double>(fields["Factor"]);
        Assert.Equal(0.0015, fields["Small"]);
        Assert.Equal(long.MinValue, fields["Huge"]);
        Assert.Equal(CloudTimestamp.Parse("2024-01-01T00:00:00Z"), fields["At"]);
        Assert.Equal("2024-01-01", fields["NotATime"]);
        var nested = Assert.IsType<Dictionary<string, object?>>(fields["Nested"]);
        // 1 and 1.0 sit side by side in one array and must stay a long and a double.
        Assert.Equal([1L, 1.0, null], Assert.IsType<List<object?>>(nested["List"]));

        string written = PlainJson.Write(fields);
        // A whole double has to keep its .0 in plain text; written as 2 it would come back as a
        // long.
        Assert.Contains("\"Factor\": 2.0", written);
        Assert.Contains("\"Level\": 10,", written);
        var again = PlainJson.ReadFields(written);
        // Typed JSON names the kind beside the value, as in doubleValue, so comparing that text
        // exposes a change of kind that equal numbers could hide.
        Assert.Equal(Encoding.UTF8.GetString(TypedJson.WriteDocument(fields)), Encoding.UTF8.GetString(TypedJson.WriteDocument(again)));
    }

    [Theory]
    [InlineData(1e-5, "0.00001")]
    [InlineData(-2.5e-7, "-0.00000025")]
    [InlineData(1.5e21, "1500000000000000000000")]
    [InlineData(-0.0, "0")]
    [InlineData(2.0, "2")]
    [InlineData(0.1, "0.1")]
    [InlineData(123.456, "123.456")]
    public void A_double_is_written_in_plain_decimals_without_an_exponent_or_a_signed_zero(double value, string text)
    {
        // For example, 1.5e21 becomes 22 plain digits, and -0.0 loses its sign.
        Assert.Equal(text, CanonicalNumber.Format(value));
        // The text must parse back to the same double, so no precision may be lost; the -0.0 case
        // passes because -0.0 and 0 compare equal.
        Assert.Equal(value, double.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
        // With three dollar signs only triple braces interpolate, so the remaining braces are
        // literal JSON. The number must appear unquoted.
        Assert.Equal($$$"""{"v":{"doubleValue":{{{text}}}}}""", Encoding.UTF8.GetString(TypedJson.WriteFields(new Dictionary<string, object?> { ["v"] = value })));
    }

    /// <summary>
    /// 9223372036854775808 is one above long.MaxValue. A repeated key is an error, so neither value
    /// silently wins. Checking a piece of the message makes a refusal for the wrong cause fail too.
    /// </summary>
    [Theory]
    [InlineData("[1]", "JSON object")]
    [InlineData("""{"a": 9223372036854775808}""", "64-bit")]
    [InlineData("""{"a": 1, "a": 2}""", "twice")]
    [InlineData("""{"a": "x\u0000"}""", "U+0000")]
    [InlineData("""{"": 1}""", "empty")]
    [InlineData("{", "Not valid JSON")]
    public void PlainJsonRefusesWhatNoStoreCouldKeep(string json, string reason)
    {
        var error = Assert.Throws<DocumentFormatException>(() => PlainJson.ReadFields(json));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Seconds round down and nanoseconds count forward from them, also before 1970: 23:59:59.9 on
    /// the last day of 1969 is -1 s plus 900,000,000 ns. The +05:30 case loses its offset and is
    /// written back as midnight UTC, and fractions are written without trailing zeros.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01T00:00:00Z", 1704067200L, 0, "2024-01-01T00:00:00Z")]
    [InlineData("2024-01-01T00:00:00.5Z", 1704067200L, 500_000_000, "2024-01-01T00:00:00.5Z")]
    [InlineData("2024-01-01T00:00:00.000000001Z", 1704067200L, 1, "2024-01-01T00:00:00.000000001Z")]
    [InlineData("2024-01-01T05:30:00+05:30", 1704067200L, 0, "2024-01-01T00:00:00Z")]
    [InlineData("1969-12-31T23:59:59.9Z", -1L, 900_000_000, "1969-12-31T23:59:59.9Z")]
    [InlineData("0001-01-01T00:00:00Z", CloudTimestamp.MinSeconds, 0, "0001-01-01T00:00:00Z")]
    [InlineData("9999-12-31T23:59:59.999999999Z", CloudTimestamp.MaxSeconds, 999_999_999, "9999-12-31T23:59:59.999999999Z")]
    public void TimestampsReadAndWriteAsRfc3339InUtc(string text, long seconds, int nanos, string canonical)
    {
        var value = CloudTimestamp.Parse(text);
        Assert.Equal(new CloudTimestamp(seconds, nanos), value);
        Assert.Equal(canonical, value.ToString());
    }

    /// <summary>
    /// In order: a space in place of T, a day that does not exist, hour 24, a dot without digits,
    /// ten fraction digits where nine are the limit, an offset without a colon, an instant that
    /// falls before year 1 once moved to UTC, and the HTTP date form.
    /// </summary>
    [Theory]
    [InlineData("2024-01-01 00:00:00Z")]
    [InlineData("2024-02-30T00:00:00Z")]
    [InlineData("2024-01-01T24:00:00Z")]
    [InlineData("2024-01-01T00:00:00.Z")]
    [InlineData("2024-01-01T00:00:00.1234567890Z")]
    [InlineData("2024-01-01T00:00:00+0100")]
    [InlineData("0001-01-01T00:00:00+00:01")]
    [InlineData("Mon, 01 Jan 2024 00:00:00 GMT")]
    public void MalformedTimestampsAreRefused(string text) => Assert.False(CloudTimestamp.TryParse(text, out _));

    [Fact]
    public void DateTimeConversionsKeepTheInstant()
    {
        var instant = new DateTimeOffset(2024, 3, 4, 5, 6, 7, 890, TimeSpan.FromHours(-3));
        var timestamp = CloudTimestamp.FromDateTimeOffset(instant);
        // DateTimeOffset equality compares instants, so the -03:00 offset itself need not survive.
        Assert.Equal(instant, timestamp.ToDateTimeOffset());
        Assert.Equal(890_000_000, timestamp.Nanoseconds);
        Assert.Equal(DateTimeKind.Utc, timestamp.ToDateTime().Kind);
        Assert.Equal(CloudTimestamp.Zero, CloudTimestamp.FromDateTime(DateTime.UnixEpoch));
    }

    [Theory]
    [InlineData("Game Settings")]
    [InlineData("Default Stats")]
    [InlineData("UserData")]
    [InlineData("aB3_x-y.z")]
    [InlineData("0")]
    public void DocumentNamesThatAreAllowed(string name) => Assert.True(DocumentNames.IsValid(name));

    /// <summary>
    /// Separators are refused both raw and percent-encoded, and spaces only at the ends, since
    /// "Game Settings" is allowed above.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a%2Fb")]
    [InlineData("a\u0001b")]
    [InlineData(" a")]
    [InlineData("a ")]
    [InlineData("\u00fc")]
    [InlineData("a:b")]
    public void DocumentNamesThatAreRefused(string name) => Assert.False(DocumentNames.IsValid(name));

    [Fact]
    public void NamesLongerThan128CharactersAreRefused()
    {
        Assert.True(DocumentNames.IsValid(new string('a', 128)));
        Assert.False(DocumentNames.IsValid(new string('a', 129)));
    }

    /// <summary>
    /// 1.5 is refused, not rounded, and 3,000,000,000 is past int.MaxValue (2,147,483,647). Text
    /// and numbers are not converted into each other, even when "5" would parse.
    /// </summary>
    public static TheoryData<object?, Type, string> BadConversions => new()
    {
        { 1.5, typeof(int), "not a whole number" },
        { 3_000_000_000L, typeof(int), "does not fit" },
        { "5", typeof(int), "found string, which cannot be read as Int32" },
        { 5L, typeof(string), "found integer, which cannot be read as String" },
        { true, typeof(CloudTimestamp), "found boolean" },
        { new List<object?> { 1L }, typeof(Dictionary<string, int>), "found array" },
    };

    [Theory]
    [MemberData(nameof(BadConversions))]
    public void ConversionErrorsNameTheFieldAndTheProblem(object? stored, Type target, string reason)
    {
        // The caller passes the field's path, which must open the message so that the bad value
        // can be found inside a stored document.
        var error = Assert.Throws<InvalidCastException>(() => RecordMapper.Default.FromCloudValue(stored, target, "UserData.Stats.ReachLevel"));
        Assert.StartsWith("UserData.Stats.ReachLevel", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void FloatsAreStoredByTheirShortestTextAndWholeDoublesConvertToIntegers()
    {
        // Widening 1.1f directly would give about 1.1000000238; going through the float's shortest
        // text gives exactly 1.1.
        Assert.Equal(1.1, RecordMapper.Default.ToCloudValue(1.1f));
        Assert.Equal(3, RecordMapper.Default.FromCloudValue(3.0, typeof(int), "x"));
        Assert.Equal(2.5f, RecordMapper.Default.FromCloudValue(2.5, typeof(float), "x"));
        Assert.Equal(4.0, RecordMapper.Default.FromCloudValue(4L, typeof(double), "x"));
    }
}
