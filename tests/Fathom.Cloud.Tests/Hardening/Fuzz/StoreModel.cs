/*
 * Keeps an in-memory account of what the server should hold and judges its answers by it. Apply
 * takes a case with its reply, in the order the server handled them, because a read is judged by
 * the writes taken in before it. It does not look at the case's Allowed statuses. Once the run is
 * over, DifferenceFromStore compares the documents and events tables with _documents and _events.
 * Both methods return null for agreement and a description otherwise.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Hardening.Support;
using Microsoft.Data.Sqlite;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

/// <summary>
/// What each key may hold after the writes the rules allowed, and each user's event ids. Every answer is checked
/// against it as it comes; at the end the store's own tables must hold exactly the model, no row more or less.
/// </summary>
public sealed class StoreModel
{
    /// <summary>
    /// The values are the raw "fields" text of server answers, so they are compared through
    /// JsonEqual, which ignores spacing and member order.
    /// </summary>
    private readonly Dictionary<DocumentKey, string> _documents = new();
    /// <summary>
    /// Event ids by user, as sets: an id sent again must not count as a second stored event.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> _events = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts the document writes and deletes taken in, including deletes of absent keys. Event
    /// batches do not count, nor does a write whose answer differs from what was sent.
    /// </summary>
    public int Writes { get; private set; }

    /// <summary>The fields text the model holds for a key, as the server answered it; null when there is none.</summary>
    public string? Current(DocumentKey key) => _documents.GetValueOrDefault(key);

    /// <summary>Null when the answer fits the model (which then takes in a success's effect); otherwise what is wrong.</summary>
    public string? Apply(FuzzCase c, RawReply reply)
    {
        // Except for Read, which also judges a 404, an unsuccessful reply falls through to the
        // default arm and leaves the model as it was.
        bool success = reply.Status is >= 200 and < 300;
        switch (c.Effect)
        {
            // A 404 is wrong only if the model holds the key. Other failures, such as a 401, say
            // nothing about the document and pass.
            case Effect.Read read:
                return reply.Status == 404
                    ? _documents.ContainsKey(read.Key) ? $"404 for {read.Key}, which exists" : null
                    : success ? SameDocument(read.Key, reply) ?? TaggedAsItsBody(reply) : null;
            // The test does not know which document the path led to, so the answer passes if it
            // equals any document this user may read.
            case Effect.ReadAnyReadable any when reply.Status == 200:
                string fields = FieldsOf(reply);
                return _documents.Where(d => Readable(any.Uid, d.Key)).Any(d => JsonEqual(d.Value, fields))
                    ? null : $"answered a document that user {any.Uid} may not read: {Clip(fields)}";
            // The comparison with the sent tree comes before the update, so a distorted answer is
            // reported and not taken into the model.
            case Effect.Write write when success:
                if (write.Sent is not null && ValueGen.Difference(write.Sent, JsonDocument.Parse(FieldsOf(reply)).RootElement) is { } difference)
                    return difference;
                _documents[write.Key] = FieldsOf(reply);
                Writes++;
                return TaggedAsItsBody(reply);
            // The one document such a request may change is the user's own, so the answer is filed
            // under that key. A write that landed elsewhere shows up later in DifferenceFromStore.
            case Effect.WriteOwn own when success:
                _documents[new(DocumentKey.UserDataCollection, own.Uid)] = FieldsOf(reply);
                Writes++;
                return null;
            case Effect.Delete delete when success:
                _documents.Remove(delete.Key);
                Writes++;
                return null;
            case Effect.DeleteOwn own when success:
                _documents.Remove(new(DocumentKey.UserDataCollection, own.Uid));
                Writes++;
                return null;
            case Effect.Events events when success:
                return TakeEvents(events, reply);
            case Effect.Attribution attribution when success:
                return SameAttribution(attribution.Uid, reply);
            default:
                return null;
        }
    }

    /// <summary>Null when the store's tables hold exactly the model; otherwise the differences.</summary>
    public string? DifferenceFromStore(string databasePath)
    {
        var problems = new List<string>();
        // Read-only mode keeps the check from creating or changing the database, and without
        // pooling the file handle is released on dispose.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        var stored = new Dictionary<DocumentKey, string>();
        using (var command = new SqliteCommand("SELECT collection, id, body FROM documents", connection))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                stored[new(reader.GetString(0), reader.GetString(1))] = reader.GetString(2);
        // The union of both key sets catches a row missing on either side, which a walk over one
        // of them would miss.
        foreach (var key in stored.Keys.Union(_documents.Keys))
        {
            bool inStore = stored.TryGetValue(key, out string? body);
            bool inModel = _documents.TryGetValue(key, out string? expected);
            if (inStore != inModel)
                problems.Add($"{key} is {(inStore ? "in the store" : "missing from the store")} but {(inModel ? "was written" : "no allowed write made it")}");
            else if (!JsonEqual(expected!, body!))
                problems.Add($"{key} holds {Clip(body!)}, not {Clip(expected!)}");
        }
        var events = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        using (var command = new SqliteCommand("SELECT user_id, event_id FROM events", connection))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                Ids(events, reader.GetString(0)).Add(reader.GetString(1));
        // Ids adds an empty set for an unknown user, yet does not disturb the enumeration: Union
        // finishes events.Keys first, when only _events can grow, and then walks _events.Keys,
        // when only events can grow.
        foreach (string user in events.Keys.Union(_events.Keys))
        {
            var have = Ids(events, user);
            var want = Ids(_events, user);
            if (!have.SetEquals(want))
                problems.Add($"user {user} has {have.Count} stored events, {want.Count} accepted ({have.Except(want).Count()} extra, {want.Except(have).Count()} missing)");
        }
        return problems.Count == 0 ? null : string.Join("\n", problems);
    }

    /// <summary>
    /// Game configuration is open to every user and user data to its owner. Any other collection,
    /// attribution included, counts as unreadable.
    /// </summary>
    private static bool Readable(string uid, DocumentKey key) =>
        key.Collection == DocumentKey.GameConfigCollection || key == new DocumentKey(DocumentKey.UserDataCollection, uid);

    private string? SameDocument(DocumentKey key, RawReply reply)
    {
        if (!_documents.TryGetValue(key, out string? expected))
            return $"{key} was answered but no allowed write created it";
        string fields = FieldsOf(reply);
        return JsonEqual(expected, fields) ? null : $"{key} was answered as {Clip(fields)}, not {Clip(expected)}";
    }

    /// <summary>
    /// Expects accepted to be the distinct ids in the batch and stored to be those not seen before.
    /// With a known and a, b, b sent, that is 2 accepted and 1 stored.
    /// </summary>
    private string? TakeEvents(Effect.Events events, RawReply reply)
    {
        using var sent = JsonDocument.Parse(events.Body);
        var ids = sent.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("id").GetString()!).Distinct().ToList();
        var known = Ids(_events, events.Uid);
        // Has to be counted before the UnionWith below, since known is the live set inside _events
        // and would then contain every id.
        int fresh = ids.Count(id => !known.Contains(id));
        using var answer = JsonDocument.Parse(reply.Body);
        int accepted = answer.RootElement.GetProperty("accepted").GetInt32();
        int stored = answer.RootElement.GetProperty("stored").GetInt32();
        known.UnionWith(ids);
        return accepted == ids.Count && stored == fresh ? null : $"events: accepted {accepted} and stored {stored}, expected {ids.Count} and {fresh}";
    }

    /// <summary>
    /// Rebuilds the expected answer from the string fields of the user's attribution document.
    /// Fields of other types are left out.
    /// </summary>
    private string? SameAttribution(string uid, RawReply reply)
    {
        var expected = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (_documents.TryGetValue(new(DocumentKey.AttributionCollection, uid), out string? campaign))
            foreach (var field in JsonNode.Parse(campaign)!.AsObject())
                if (field.Value?["stringValue"] is { } text)
                    expected[field.Key] = text.GetValue<string>();
        // Fills in the default only where the document names no network, so a user without a
        // document is expected to get just ad_network = organic.
        expected.TryAdd("ad_network", "organic");
        var answered = JsonSerializer.Deserialize<Dictionary<string, string>>(reply.Body)!;
        // Equal counts plus every expected entry found rule out extra entries as well.
        bool same = answered.Count == expected.Count && expected.All(e => answered.TryGetValue(e.Key, out string? v) && v == e.Value);
        return same ? null : $"attribution of {uid} was {reply.Text}, expected {JsonSerializer.Serialize(expected)}";
    }

    /// <summary>A document answer's ETag must name its own fields text, as every later If-Match compares.</summary>
    private static string? TaggedAsItsBody(RawReply reply)
    {
        // The tag is computed from the fields text exactly as answered; parsing and rewriting it
        // could change the spacing and with it the tag.
        string expected = "ETag: " + EntityTags.Of(FieldsOf(reply));
        return reply.Head.Split("\r\n").Any(line => line.Equals(expected, StringComparison.OrdinalIgnoreCase))
            ? null : $"the answer's ETag does not name its body (want {expected}): {Clip(reply.Head)}";
    }

    /// <summary>
    /// Returns the live set, created on first use, so additions by the caller go straight into the
    /// dictionary.
    /// </summary>
    private static HashSet<string> Ids(Dictionary<string, HashSet<string>> events, string user) =>
        events.TryGetValue(user, out var ids) ? ids : events[user] = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>
    /// GetRawText returns a string of its own, which stays valid after the JsonDocument is
    /// disposed. An answer without "fields" throws.
    /// </summary>
    private static string FieldsOf(RawReply reply)
    {
        using var json = JsonDocument.Parse(reply.Body);
        return json.RootElement.GetProperty("fields").GetRawText();
    }

    private static bool JsonEqual(string a, string b) => JsonNode.DeepEquals(JsonNode.Parse(a), JsonNode.Parse(b));

    private static string Clip(string text) => text.Length > 300 ? text[..300] + "..." : text;
}
