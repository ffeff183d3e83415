/*
 * Takes documents through the client to a real server and back, covering value conversion,
 * conditional writes, deletion and refusals. Setup signs one client in, and most tests work on
 * that user's own UserData document, since the server refuses other users' documents. Values
 * written as records or dictionaries are read back as a snapshot, which offers both the raw fields
 * through ToDictionary and a typed object through ConvertTo.
 */
using Fathom.Cloud.Client;
using Fathom.Cloud.Client.Values;
using Fathom.Cloud.Tests.Support;
using Xunit;

namespace Fathom.Cloud.Tests.Client;

public sealed class ClientDocumentTests : IAsyncLifetime
{
    private CloudHarness _cloud = null!;
    private CloudClient _client = null!;

    public async Task InitializeAsync()
    {
        _cloud = await CloudHarness.StartAsync();
        _client = NewClient(_cloud.Directory.File("player"));
        // Leaves credentials in the "player" directory, which the converter test relies on to get
        // a signed-in second client.
        await _client.Auth.SignInAnonymouslyAsync();
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _cloud.DisposeAsync();
    }

    /// <summary>
    /// Null converters become an empty list, so callers without a type of their own can leave the
    /// argument out.
    /// </summary>
    private CloudClient NewClient(string dataDirectory, IReadOnlyList<ICloudValueConverter>? converters = null) =>
        new(new CloudClientOptions { BaseAddress = _cloud.BaseAddress, DataDirectory = dataDirectory, Converters = converters ?? [] });

    /// <summary>
    /// Big is 2^53 + 1, which a double cannot hold: a trip through floating point would return it
    /// one lower. Missing is set to null although the record's default is "kept", so a stored null
    /// can be told from a field that was skipped.
    /// </summary>
    private static ProgressRecord Sample() => new()
    {
        Count = 7,
        Big = 9_007_199_254_740_993,
        Ratio = 1.1f,
        Precise = 0.1,
        Cheater = true,
        Name = "Hook",
        Missing = null,
        LastTimestamp = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        Claimed = new CloudTimestamp(1_700_000_000, 5),
        Tier = Tier.Tier3,
        Stats = new StatsRecord { TotalCurrency = 500, ReachLevel = 12, SpaceLevel = 4 },
        Multipliers = new() { ["1"] = 1.5f, ["10"] = 2f },
        Levels = [1, 2, 3],
        Scores = [9],
    };

    [Fact]
    public async Task RecordRoundTripGivesTypedFieldsAndTheSameRecordBack()
    {
        var document = _client.Database.Document("UserData", _client.Auth.CurrentUser!.UserId);
        await document.SetAsync(Sample());

        var snapshot = await document.GetSnapshotAsync();
        Assert.True(snapshot.Exists);
        var fields = snapshot.ToDictionary()!;
        // Raw fields lose their declared width: int and enum members come back as long, float as
        // double.
        Assert.Equal(7L, fields["Count"]);
        Assert.Equal(9_007_199_254_740_993L, fields["Big"]);
        // Widening 1.1f directly would give 1.10000002384..., so this holds only if the float is
        // carried by its short decimal form.
        Assert.Equal(1.1, fields["Ratio"]);
        Assert.Equal(true, fields["Cheater"]);
        Assert.Null(fields["Missing"]);
        Assert.Equal(CloudTimestamp.FromDateTime(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc)), fields["LastTimestamp"]);
        Assert.Equal(new CloudTimestamp(1_700_000_000, 5), fields["Claimed"]);
        Assert.Equal(3L, fields["Tier"]);
        var stats = Assert.IsType<Dictionary<string, object?>>(fields["Stats"]);
        Assert.Equal(12L, stats["ReachLevel"]);
        Assert.Equal(2.0, Assert.IsType<Dictionary<string, object?>>(fields["Multipliers"])["10"]);
        Assert.Equal([1L, 2L, 3L], Assert.IsType<List<object?>>(fields["Levels"]));

        var back = snapshot.ConvertTo<ProgressRecord>()!;
        // Built afresh rather than reused, so the comparison does not depend on the object that
        // was sent.
        var expected = Sample();
        Assert.Equal((expected.Count, expected.Big, expected.Ratio, expected.Precise, expected.Cheater, expected.Name, expected.Missing),
            (back.Count, back.Big, back.Ratio, back.Precise, back.Cheater, back.Name, back.Missing));
        // DateTime equality ignores Kind, which is why Kind is compared as a separate item.
        Assert.Equal((expected.LastTimestamp, DateTimeKind.Utc, expected.Claimed, expected.Tier), (back.LastTimestamp, back.LastTimestamp.Kind, back.Claimed, back.Tier));
        // StatsRecord is a class without its own equality, so its members are compared one by one.
        Assert.Equal((500, 12, 4), (back.Stats!.TotalCurrency, back.Stats.ReachLevel, back.Stats.SpaceLevel));
        Assert.Equal(expected.Multipliers, back.Multipliers);
        Assert.Equal(expected.Levels, back.Levels);
        Assert.Equal(expected.Scores, back.Scores);
    }

    [Fact]
    public async Task ConversionIgnoresUnknownKeysKeepsDefaultsForMissingOnesAndFillsConstructors()
    {
        var document = _client.Database.Document("UserData", _client.Auth.CurrentUser!.UserId);
        await document.SetAsync(new Dictionary<string, object?> { ["Count"] = 3, ["Name"] = "Bob", ["Extra"] = "ignored", ["Stats"] = new Dictionary<string, object?> { ["TotalCurrency"] = 9 } });

        var snapshot = await document.GetSnapshotAsync();
        var partial = snapshot.ConvertTo<PartialRecord>()!;
        // 3 and 9 were stored; 42 and the two 1s are defaults of fields the document lacks, which
        // conversion must leave alone, inside the nested record as well.
        Assert.Equal((3, 42, 9, 1, 1), (partial.Count, partial.NotStored, partial.Stats!.TotalCurrency, partial.Stats.ReachLevel, partial.Stats.SpaceLevel));
        // Constructor parameters are filled by name; Ratio was not stored and takes the
        // parameter's default, 0.25.
        Assert.Equal(new PositionalRecord(3, "Bob", 0.25), snapshot.ConvertTo<PositionalRecord>());
    }

    [Fact]
    public async Task CallersOwnTimestampTypeGoesThroughItsConverter()
    {
        // Opening the same directory as _client makes this client the same signed-in user, so
        // CurrentUser is set without another sign-in.
        using var client = NewClient(_cloud.Directory.File("player"),
            [new TimestampConverter<GameTime>(t => new GameTime(t.Seconds, t.Nanoseconds), g => new CloudTimestamp(g.Seconds, g.Nanos))]);
        var document = client.Database.Document("UserData", client.Auth.CurrentUser!.UserId);
        await document.SetAsync(new GameTimeRecord { When = new GameTime(1_704_067_200, 0) });

        var snapshot = await document.GetSnapshotAsync();
        // The converter applies to typed conversion alone; the raw field is still a
        // CloudTimestamp.
        Assert.Equal(new CloudTimestamp(1_704_067_200, 0), snapshot.ToDictionary()!["When"]);
        Assert.Equal(new GameTime(1_704_067_200, 0), snapshot.ConvertTo<GameTimeRecord>()!.When);
    }

    [Fact]
    public async Task DeletedDocumentReadsAsMissing()
    {
        var document = _client.Database.Collection("UserData").Document(_client.Auth.CurrentUser!.UserId);
        await document.SetAsync(new StatsRecord());
        await document.DeleteAsync();
        // Deleting a document that is already gone must succeed, so a repeated delete does no
        // harm.
        await document.DeleteAsync();

        var snapshot = await document.GetSnapshotAsync();
        Assert.False(snapshot.Exists);
        Assert.Null(snapshot.ToDictionary());
        Assert.Null(snapshot.ConvertTo<StatsRecord>());
    }

    [Fact]
    public async Task AWriteBasedOnAnOlderReadIsAConflictAndChangesNothing()
    {
        var document = _client.Database.Document("UserData", _client.Auth.CurrentUser!.UserId);
        var missing = await document.GetSnapshotAsync();
        // A snapshot of a missing document gives no version to compare with, so the call is
        // refused as misuse instead of creating the document.
        await Assert.ThrowsAsync<InvalidOperationException>(() => document.SetIfUnchangedAsync(new StatsRecord(), missing));

        await document.SetAsync(new StatsRecord { TotalCurrency = 1 });
        var first = await document.GetSnapshotAsync();
        await document.SetIfUnchangedAsync(new StatsRecord { TotalCurrency = 2 }, first);
        var second = await document.GetSnapshotAsync();
        Assert.NotEqual(first.ETag, second.ETag);

        // first was overtaken by the write of 2, so its ETag no longer matches and the server
        // answers 412. That is a conflict and not transient: repeating the same write cannot
        // succeed, the caller has to read again first.
        var late = await Assert.ThrowsAsync<CloudException>(() => document.SetIfUnchangedAsync(new StatsRecord { TotalCurrency = 3 }, first));
        Assert.Equal((412, false, true), (late.StatusCode, late.IsTransient, late.IsConflict));
        Assert.Equal(2, (await document.GetSnapshotAsync()).ConvertTo<StatsRecord>()!.TotalCurrency);

        var elsewhere = _client.Database.Document("UserData", "someone-else");
        // The snapshot belongs to another document, so this is an ArgumentException from the
        // client and not a CloudException.
        await Assert.ThrowsAsync<ArgumentException>(() => elsewhere.SetIfUnchangedAsync(new StatsRecord(), second));
    }

    [Fact]
    public async Task RefusalsAreNotTransientAndNeverShowTheToken()
    {
        var other = await _cloud.SignInAsync();
        string token = File.ReadAllText(_client.Auth.CredentialsPath);
        // 9 is the length of the searched text "Token":" with its quotes, so the slice starts at
        // the token and ends at the next quote. This relies on the file being JSON without a space
        // after the colon; a change of format must be followed here, or the check below would look
        // for the wrong text.
        token = token[(token.IndexOf("\"Token\":\"", StringComparison.Ordinal) + 9)..].Split('"')[0];

        var read = await Assert.ThrowsAsync<CloudException>(() => _client.Database.Document("UserData", other.Uid).GetSnapshotAsync());
        var write = await Assert.ThrowsAsync<CloudException>(() => _client.Database.Document("GameConfig", "Game Settings").SetAsync(new StatsRecord()));
        var tooBig = await Assert.ThrowsAsync<CloudException>(() => _client.Database.Document("UserData", _client.Auth.CurrentUser!.UserId)
            .SetAsync(new Dictionary<string, object?> { ["blob"] = new string('x', 70_000) }));

        Assert.Equal((403, false), (read.StatusCode, read.IsTransient));
        Assert.Equal((403, false), (write.StatusCode, write.IsTransient));
        Assert.Equal((413, false), (tooBig.StatusCode, tooBig.IsTransient));
        Assert.Contains("UserData/" + other.Uid, read.Message);
        // ToString includes inner exceptions and the stack trace, so the token is looked for there
        // as well as in the message.
        Assert.All(new[] { read, write, tooBig }, e => Assert.DoesNotContain(token, e.ToString()));
    }

    [Fact]
    public async Task ValuesThatCannotBeStoredFailBeforeAnythingIsSent()
    {
        var document = _client.Database.Document("UserData", _client.Auth.CurrentUser!.UserId);
        // Gives the document a known value, so the last assertion can show that the failed writes
        // left it untouched.
        await document.SetAsync(new StatsRecord { TotalCurrency = 5 });

        await Assert.ThrowsAsync<ArgumentException>(() => document.SetAsync(new Dictionary<string, object?> { ["nan"] = double.NaN }));
        await Assert.ThrowsAsync<ArgumentException>(() => document.SetAsync(42));
        // Throws without awaiting: the id is checked when the reference is made, before any read
        // or write.
        Assert.Throws<ArgumentException>(() => _client.Database.Document("UserData", "../etc"));

        Assert.Equal(5, (await document.GetSnapshotAsync()).ConvertTo<StatsRecord>()!.TotalCurrency);
    }
}
