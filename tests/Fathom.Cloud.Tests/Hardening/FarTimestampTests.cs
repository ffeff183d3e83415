using Fathom.Cloud.Client.Values;
using Xunit;

namespace Fathom.Cloud.Tests.Hardening;

public sealed class FarTimestampTests
{
    // Past the year 5600 a count of ticks no longer fits a double exactly; the parsed second must not slip.
    [Theory]
    [InlineData("5647-03-04T11:24:37.412725439Z", "5647-03-04T11:24:37.412725439Z")]
    [InlineData("6265-12-31T00:27:33Z", "6265-12-31T00:27:33Z")]
    [InlineData("7000-01-01T00:00:00+01:00", "6999-12-31T23:00:00Z")]
    [InlineData("9999-12-31T23:59:59.999999999Z", "9999-12-31T23:59:59.999999999Z")]
    [InlineData("0001-01-01T00:00:00Z", "0001-01-01T00:00:00Z")]
    public void TimestampReadsBackToTheSameSecondAcrossItsWholeRange(string text, string expected)
    {
        var value = CloudTimestamp.Parse(text);
        Assert.Equal(expected, value.ToString());
        Assert.Equal(DateTimeOffset.Parse(text[..19] + text[^(text.EndsWith('Z') ? 1 : 6)..], System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(), value.Seconds);
    }
}
