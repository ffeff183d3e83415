/*
 * Pins down the player record: its defaults, deep copying, text form, document form, filling of
 * missing groups and saturating currency arithmetic. The tests work on plain objects, without a
 * scene or server. Sample supplies a record with mostly non-default values, and ToJson serves as
 * the whole-record comparison after a copy or a round trip.
 */
using Fathom.Cloud.Client.Values;
using Fathom.Game.Data;

namespace Fathom.Game.Tests.Data;

public class UserDataTests
{
    [Fact]
    public void A_new_record_holds_the_new_record_values()
    {
        var data = new UserData();
        Assert.Equal(1, data.Application!.CurrentVersion);
        Assert.True(data.Application.LastTimestamp.IsZero);
        Assert.False(data.Security!.Cheater);
        Assert.Equal(new StatsSnapshot(0, 0, 0, 0, 0, 0), StatsSnapshot.Of(data.Stats!));
        Assert.Equal(("", "", ""), (data.Tenjin!.AdNetwork, data.Tenjin.AdvertisementId, data.Tenjin.ClickId));
        Assert.True(data.Features!.LastDailyGiftClaim.IsZero);
    }

    /// <summary>
    /// Covers the epoch, a whole second, a fraction and a day before 1970. The fraction is a
    /// multiple of 100 ns, so the seven digits of the text form hold it exactly, as .1234567.
    /// </summary>
    public static TheoryData<long, int> Timestamps => new()
    {
        { 0, 0 },
        { 1_704_067_200, 0 },
        { 1_704_067_201, 123_456_700 },
        { -86_400, 0 },
    };

    [Theory]
    [MemberData(nameof(Timestamps))]
    public void Copy_is_deep_and_keeps_every_value(long seconds, int nanoseconds)
    {
        var source = Sample(new Timestamp(seconds, nanoseconds));
        var copy = source.Copy();

        // Equal text covers the fields ToJson writes; the checks after it compare the timestamp
        // and the empty string directly.
        Assert.Equal(source.ToJson(), copy.ToJson());
        Assert.Equal(new Timestamp(seconds, nanoseconds), copy.Features!.LastDailyGiftClaim);
        Assert.Equal("", copy.Tenjin!.AdNetwork);

        // Changes inside the copy's groups would show in the source if the two shared a group
        // object.
        copy.Stats!.TotalCurrency += 5;
        copy.Tenjin.ClickId = "changed";
        Assert.Equal(777, source.Stats!.TotalCurrency);
        Assert.Equal("click", source.Tenjin!.ClickId);
        // Replacing a whole group is a separate case from editing one: the source must keep its
        // own Stats, with ReachLevel 12.
        copy.Stats = new UserData.StatsData();
        Assert.Equal(12, source.Stats.ReachLevel);
    }

    [Fact]
    public void Copy_keeps_an_absent_group_absent()
    {
        var source = new UserData { Tenjin = null };
        // A null group must stay null instead of being filled with defaults, which is the job of
        // EnsureAllFieldsExist.
        Assert.Null(source.Copy().Tenjin);
    }

    [Theory]
    [InlineData(0L, 0, "1970-01-01T00:00:00.0000000Z")]
    [InlineData(1_704_067_200L, 0, "2024-01-01T00:00:00.0000000Z")]
    [InlineData(1_704_067_200L, 500, "2024-01-01T00:00:00.0000005Z")]
    public void The_text_form_writes_timestamps_in_UTC_with_seven_fraction_digits(long seconds, int nanoseconds, string text)
    {
        // The daily gift claim is left unset, so it is written as the epoch. In the last case 500
        // ns are five units of 100 ns, hence the final digit 5.
        var data = new UserData();
        data.Application!.LastTimestamp = new Timestamp(seconds, nanoseconds);
        var json = data.ToJson();
        Assert.Contains($"\"LastTimestamp\":\"{text}\"", json);
        Assert.Contains("\"LastDailyGiftClaim\":\"1970-01-01T00:00:00.0000000Z\"", json);
        // Groups in field order, each an object of its fields in order.
        var order = new[] { "\"Application\"", "\"Security\"", "\"Stats\"", "\"Tenjin\"", "\"Features\"" }.Select(k => json.IndexOf(k, StringComparison.Ordinal)).ToArray();
        // IndexOf gives -1 for a missing key, so this compares positions only; a missing first
        // group would still pass as sorted.
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Contains("\"Stats\":{\"TotalCurrency\":0,\"ReachLevel\":0,\"SpaceLevel\":0,\"RvCount\":0,\"HighestReachEvent\":0,\"TotalSessions\":0}", json);
    }

    [Fact]
    public void The_document_form_keeps_integers_flags_texts_and_timestamps_as_their_own_kinds()
    {
        var data = Sample(new Timestamp(1_704_067_200, 0));
        // Going through written bytes and back checks the kinds that survive storage, not just
        // those ToFields produces.
        var fields = TypedJson.ReadDocument(TypedJson.WriteDocument(DocumentForms.ToFields(data)));

        var application = (Dictionary<string, object?>)fields["Application"]!;
        // IsType demands the exact type, so an int or a double would fail here.
        Assert.IsType<long>(application["CurrentVersion"]);
        Assert.Equal(new CloudTimestamp(1_700_000_000, 0), application["LastTimestamp"]);
        Assert.IsType<bool>(((Dictionary<string, object?>)fields["Security"]!)["Cheater"]);
        Assert.Equal(777L, ((Dictionary<string, object?>)fields["Stats"]!)["TotalCurrency"]);
        Assert.Equal("click", ((Dictionary<string, object?>)fields["Tenjin"]!)["ClickId"]);

        Assert.Equal(data.ToJson(), DocumentForms.ReadUserData(fields).ToJson());
    }

    [Fact]
    public void Reading_a_document_ignores_unknown_fields_and_leaves_missing_groups_absent()
    {
        var fields = PlainJson.ReadFields("""
            { "Stats": { "TotalCurrency": 40, "Unknown": "x" }, "Security": { "Cheater": true }, "Extra": 3 }
            """);
        // Absence is treated differently by level: a missing field in a present group reads as its
        // default, as ReachLevel does, while a missing group stays null.
        var data = DocumentForms.ReadUserData(fields);
        Assert.Equal(40, data.Stats!.TotalCurrency);
        Assert.Equal(0, data.Stats.ReachLevel);
        Assert.True(data.Security!.Cheater);
        Assert.Null(data.Application);
        Assert.Null(data.Tenjin);
    }

    [Fact]
    public void Missing_groups_and_texts_get_their_defaults_and_read_values_stay()
    {
        // Mixes the cases: a null text beside a kept one in the same group, two null groups, and a
        // changed value in a group that is present.
        var data = new UserData { Tenjin = new UserData.TenjinData { AdNetwork = null, ClickId = "kept" }, Stats = null, Features = null };
        data.Application!.CurrentVersion = 7;
        Database.EnsureAllFieldsExist(data);
        Assert.Equal(("", "", "kept"), (data.Tenjin.AdNetwork, data.Tenjin.AdvertisementId, data.Tenjin.ClickId));
        Assert.Equal(0, data.Stats!.TotalCurrency);
        Assert.NotNull(data.Features);
        Assert.Equal(7, data.Application.CurrentVersion);
    }

    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(int.MaxValue - 10, 100_000_000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void Currency_additions_saturate_instead_of_wrapping(int start, int amount, int expected)
    {
        // In the second case 2147483637 + 100000000 would pass int.MaxValue, so the total stops at
        // 2147483647. In the last, -2147483647 - 5 stops at int.MinValue.
        var stats = new UserData.StatsData { TotalCurrency = start };
        stats.AddCurrency(amount);
        Assert.Equal(expected, stats.TotalCurrency);
    }

    /// <summary>
    /// The values differ from one another so that swapped fields show up; AdNetwork is deliberately
    /// empty to check that an empty text does not turn into null.
    /// </summary>
    private static UserData Sample(Timestamp claim)
    {
        var data = new UserData();
        data.Application!.CurrentVersion = 9;
        data.Application.LastTimestamp = new Timestamp(1_700_000_000, 0);
        data.Security!.Cheater = true;
        data.Stats = new UserData.StatsData { TotalCurrency = 777, ReachLevel = 12, SpaceLevel = 4, RvCount = 2, HighestReachEvent = 10, TotalSessions = 3 };
        data.Tenjin = new UserData.TenjinData { AdNetwork = "", AdvertisementId = "ad", ClickId = "click" };
        data.Features!.LastDailyGiftClaim = claim;
        return data;
    }
}
