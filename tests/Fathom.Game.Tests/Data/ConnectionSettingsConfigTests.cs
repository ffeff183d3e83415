/*
 * Checks the connection retry settings: the values in the shipped asset, the defaults of a new
 * record, and the refusal of bad values while parsing. A refusal must name both the file and the
 * full path of the field, so that whoever edits the asset can find the mistake.
 */
using Fathom.Engine.Assets;
using Fathom.Game.Data;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Data;

public class ConnectionSettingsConfigTests
{
    [Fact]
    public void The_shipped_asset_loads()
    {
        var config = ConnectionSettingsConfig.Load(TestPaths.Configs);
        Assert.Equal(RetryMode.Linear, config.RetryProp.RetryMode);
        Assert.Equal(5f, config.RetryProp.LinearRetryInterval);
        Assert.Equal(3f, config.RetryProp.RequestTimeout);
    }

    [Fact]
    public void A_new_record_has_the_documented_defaults()
    {
        var retry = new RetryProperties();
        Assert.Equal((RetryMode.Linear, 5f, 2f, 60f, 3f),
            (retry.RetryMode, retry.LinearRetryInterval, retry.ExponentialBase, retry.ExponentialCap, retry.RequestTimeout));
    }

    /// <summary>
    /// The numbers cover zero, negative and far too large waits, and a base below 1, which would
    /// shrink the waits instead of growing them. The mode must be a known name, not a number, and
    /// unknown members are refused.
    /// </summary>
    [Theory]
    [InlineData("\"LinearRetryInterval\": 0", "RetryProp.LinearRetryInterval")]
    [InlineData("\"LinearRetryInterval\": -5", "RetryProp.LinearRetryInterval")]
    [InlineData("\"LinearRetryInterval\": 1e12", "RetryProp.LinearRetryInterval")]
    [InlineData("\"ExponentialBase\": 0.5", "RetryProp.ExponentialBase")]
    [InlineData("\"ExponentialCap\": 0", "RetryProp.ExponentialCap")]
    [InlineData("\"ExponentialCap\": 1e9", "RetryProp.ExponentialCap")]
    [InlineData("\"RequestTimeout\": 0", "RetryProp.RequestTimeout")]
    [InlineData("\"RetryMode\": \"Sometimes\"", "RetryProp.RetryMode")]
    [InlineData("\"RetryMode\": 1", "RetryProp.RetryMode")]
    [InlineData("\"Extra\": 1", "RetryProp.Extra")]
    public void Values_that_would_hang_or_crash_the_monitor_are_refused_by_name(string member, string field)
    {
        // Each case sets a single member and leaves the others at their defaults, so the reported
        // field can be no other.
        var json = "{ \"RetryProp\": { " + member + " } }";
        var e = Assert.Throws<TuningAssetException>(() => TuningAssetLoader.Parse<ConnectionSettingsConfig>(json, "ConnectionSettingsConfig.json"));
        Assert.Equal("ConnectionSettingsConfig.json", e.File);
        Assert.Equal(field, e.Field);
    }
}
