/*
 * Drives one server with requests sent strictly one after another, which lets a StoreModel follow
 * its state exactly. The seed documents go through both the server and the model, so the two start
 * out equal; CaseGenerator then draws each case from the world and the model. Each reply is
 * checked for its status, for leaked secrets and against the model, in that order. The database
 * file and the captured log are examined after the last case.
 */
using System.Globalization;
using System.Text;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Hardening.Fuzz;
using Fathom.Cloud.Tests.Hardening.Support;
using Microsoft.Extensions.Logging;
using Xunit;
using Xunit.Abstractions;

namespace Fathom.Cloud.Tests.Hardening;

/// <summary>
/// Thousands of generated requests against a real server. Every answer must be one the rules allow (never a
/// 5xx), every read must agree with a model of the allowed writes, and at the end the store must hold exactly
/// that model. The seed is printed; FATHOM_FUZZ_SEED replays a run.
/// </summary>
public sealed class ApiFuzzTests(ITestOutputHelper output)
{
    private const int Cases = 3000;

    [Fact]
    public async Task GeneratedRequestsGetOnlyAllowedAnswersAndChangeOnlyWhatTheRulesAllow()
    {
        // Without the variable, or with one that is not a number, the seed is 1313, so ordinary
        // runs draw from the same random sequence.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("FATHOM_FUZZ_SEED"), CultureInfo.InvariantCulture, out int given) ? given : 1313;
        await using var cloud = await CapturedCloud.StartAsync();
        var users = new List<FuzzUser>();
        for (int i = 0; i < 4; i++)
        {
            var (uid, token) = await cloud.SignInAsync();
            users.Add(new FuzzUser(uid, token));
        }
        var world = new FuzzWorld(users, cloud.AdminKeyText, cloud.SigningKeys);
        var model = new StoreModel();
        var failures = new List<string>();
        foreach (var seedCase in Seeds(world))
            Assert.Null(model.Apply(seedCase, await RawHttp.SendAsync(cloud.BaseAddress, seedCase.Request)));

        var generator = new CaseGenerator(world, model, seed);
        var counts = new SortedDictionary<string, SortedDictionary<int, int>>(StringComparer.Ordinal);
        // These texts are looked for in each answer and, at the end, in each log line.
        var secrets = users.Select(u => u.Token).Concat(cloud.SecretTexts()).ToList();
        // The run stops early at 20 failures, which keeps the report readable when one broken rule
        // fails many cases.
        for (int n = 0; n < Cases && failures.Count < 20; n++)
        {
            var c = generator.Next();
            var reply = await RawHttp.SendAsync(cloud.BaseAddress, c.Request, c.HalfClose);
            var byStatus = counts.TryGetValue(c.Class, out var s) ? s : counts[c.Class] = new SortedDictionary<int, int>();
            byStatus[reply.Status] = byStatus.GetValueOrDefault(reply.Status) + 1;
            // The first check that fails gives the message, and the model takes in a reply only if
            // the first two pass. After such a failure the model may lag behind the server, so
            // read the earliest failure first.
            string? problem = !c.Allowed.Contains(reply.Status)
                ? $"answered {reply.Status}, allowed {string.Join("/", c.Allowed)}: {Clip(reply.Text)}"
                : secrets.FirstOrDefault(reply.Text.Contains) is not null ? "the answer holds a token or key" : model.Apply(c, reply);
            if (problem is not null)
                failures.Add($"case {n} ({c.Class}{(c.Note.Length > 0 ? ", " + c.Note : "")}) {RawHttp.Describe(c.Request)}: {problem}");
        }

        output.WriteLine($"seed {seed}, {counts.Values.Sum(s => s.Values.Sum())} cases, {model.Writes} allowed writes");
        foreach (var (cls, byStatus) in counts)
            output.WriteLine($"{cls,-36} {byStatus.Values.Sum(),5}   " + string.Join("  ", byStatus.Select(p => $"{p.Key}: {p.Value}")));

        // Failures are asserted before the store is compared, because a difference there would
        // often only be their consequence.
        Assert.True(failures.Count == 0, $"seed {seed}:\n" + string.Join("\n", failures));
        Assert.Null(model.DifferenceFromStore(cloud.DatabasePath));
        // Every class of case must have come up at least once; a class added to the generator or
        // taken out of it changes this number. Seeds are not counted.
        Assert.Equal(14, counts.Count);
        var logged = cloud.Log.Lines;
        Assert.DoesNotContain(logged, l => l.Level >= LogLevel.Error);
        Assert.DoesNotContain(logged, l => secrets.Any(l.Text.Contains));
    }

    /// <summary>The starting documents, written with the admin key: settings, one document per user, a campaign, a template.</summary>
    private static IEnumerable<FuzzCase> Seeds(FuzzWorld world)
    {
        // A seed may only be answered with 200, and its effect tells the model which document was
        // written.
        FuzzCase Put(DocumentKey key, string fields) => new("seed",
            RawHttp.Request("PUT", FuzzWorld.DocumentPath(key.Collection, key.Id), world.AdminAuthorization, Encoding.UTF8.GetBytes("{\"fields\":" + fields + "}")),
            FuzzCase.Only(200), new Effect.Write(key, null));

        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay as they are.
        foreach (string id in FuzzWorld.ConfigIds)
            yield return Put(new(DocumentKey.GameConfigCollection, id), $$$"""{"name": {"stringValue": "{{{id}}}"}, "Version": {"integerValue": "3"}}""");
        foreach (var user in world.Users)
            yield return Put(new(DocumentKey.UserDataCollection, user.Uid), $$$"""{"owner": {"stringValue": "{{{user.Uid}}}"}, "TotalCurrency": {"integerValue": "500"}}""");
        yield return Put(new(DocumentKey.AttributionCollection, world.Users[0].Uid), """{"ad_network": {"stringValue": "sea_ads"}, "click_id": {"stringValue": "c1"}}""");
        yield return Put(new("Test", "0"), """{"template": {"booleanValue": true}}""");
    }

    private static string Clip(string text) => text.Length > 300 ? text[..300] + "..." : text;
}
