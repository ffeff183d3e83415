/*
 * Turns the raw body of an event post into events ready to store, or throws an EventBatchException
 * at the first fault, so a batch is taken whole or not at all. Parse reads the bytes as JSON, Read
 * checks the outer object and the count, and ReadEvent checks each item. The user an event names
 * is kept out of the stored event and gathered in Users, which the endpoint compares with the
 * signed-in user before it stores anything.
 */
using System.Globalization;
using System.Text.Json;
using Fathom.Cloud.Client.Documents;
using Fathom.Cloud.Stores;

namespace Fathom.Cloud.Endpoints;

/// <summary>
/// The message is sent to the client in a 400 answer, so it must be worded for that reader.
/// </summary>
internal sealed class EventBatchException(string message) : Exception(message);

/// <summary>
/// A body of POST /v1/events: <c>{"events": [{"id", "name", "value", "time", "user"}, ...]}</c>, checked in
/// full before anything is stored. An id repeated inside the batch is kept once.
/// </summary>
internal sealed class EventBatch
{
    /// <summary>
    /// The endpoint's byte limit applies as well: at the default 65,536 bytes, 100 events have
    /// about 655 bytes each.
    /// </summary>
    public const int MaxEvents = 100;
    public const int MaxIdLength = 64;
    public const int MaxNameLength = 128;
    public const int MaxValueLength = 256;
    private static readonly string[] Members = ["id", "name", "value", "time", "user"];

    private EventBatch(IReadOnlyList<StoredEvent> events, IReadOnlySet<string> users)
    {
        Events = events;
        Users = users;
    }

    public IReadOnlyList<StoredEvent> Events { get; }

    /// <summary>Every user named by the batch's events.</summary>
    public IReadOnlySet<string> Users { get; }

    public static EventBatch Parse(byte[] body)
    {
        try
        {
            // A valid body nests three levels (object, array, object); deeper than eight, the
            // parser throws. What is kept is copied into strings and events before the document is
            // disposed.
            using var json = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            return Read(json.RootElement);
        }
        catch (JsonException ex)
        {
            throw new EventBatchException("The body is not valid JSON: " + ex.Message);
        }
        catch (InvalidOperationException)
        {
            throw new EventBatchException("The body holds text that is not valid Unicode.");
        }
    }

    private static EventBatch Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new EventBatchException("The body must be an object with an \"events\" array.");
        JsonElement? list = null;
        foreach (var member in root.EnumerateObject())
        {
            // The parser accepts repeated names, so a second "events" has to be caught here, along
            // with unknown members.
            if (member.Name != "events" || list is not null)
                throw new EventBatchException($"The body may hold only one \"events\" member, not \"{member.Name}\".");
            list = member.Value;
        }
        if (list is not { ValueKind: JsonValueKind.Array } array)
            throw new EventBatchException("The body must be an object with an \"events\" array.");
        int count = array.GetArrayLength();
        // Counts items before duplicates are dropped, so 101 copies of one event are refused.
        if (count is 0 or > MaxEvents)
            throw new EventBatchException($"A batch holds 1 to {MaxEvents} events, not {count}.");

        var events = new List<StoredEvent>(count);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var users = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (var item in array.EnumerateArray())
        {
            var e = ReadEvent(item, $"events[{index++}]");
            // Added before the duplicate test, so a dropped event's user is still checked by the
            // endpoint. The first of equal ids wins: a, b, a keeps the first a, then b.
            users.Add(e.User);
            if (ids.Add(e.Event.Id))
                events.Add(e.Event);
        }
        return new EventBatch(events, users);
    }

    private static (StoredEvent Event, string User) ReadEvent(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new EventBatchException($"{where} must be an object.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in item.EnumerateObject())
        {
            if (!Members.Contains(member.Name))
                throw new EventBatchException($"{where} has an unknown member \"{member.Name}\".");
            if (member.Value.ValueKind != JsonValueKind.String)
                throw new EventBatchException($"{where}.{member.Name} must be a string.");
            if (!values.TryAdd(member.Name, member.Value.GetString()!))
                throw new EventBatchException($"{where}.{member.Name} appears twice.");
        }
        // Unknown, repeated and non-string members are refused above, so passing this loop means
        // exactly the five members. An empty object is told that it lacks "id", the first in the
        // array's order.
        foreach (string member in Members)
            if (!values.ContainsKey(member))
                throw new EventBatchException($"{where} lacks \"{member}\".");

        string id = values["id"];
        if (id.Length is 0 or > MaxIdLength || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new EventBatchException($"{where}.id must be 1 to {MaxIdLength} ASCII letters, digits, '-' or '_'.");
        string name = values["name"];
        // Length counts UTF-16 units, so a character outside the basic plane, such as an emoji,
        // takes two.
        if (name.Length is 0 or > MaxNameLength || name.Any(char.IsControl))
            throw new EventBatchException($"{where}.name must be 1 to {MaxNameLength} characters without control characters.");
        string value = values["value"];
        // Unlike the id and the name, the value may be empty.
        if (value.Length > MaxValueLength || value.Any(char.IsControl))
            throw new EventBatchException($"{where}.value must be at most {MaxValueLength} characters without control characters.");
        // Takes up to seven fraction digits. K also matches a missing zone, which would then be
        // read as the server's local time, so HasZone must refuse it.
        if (!DateTimeOffset.TryParseExact(values["time"], ["yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mm:ssK"],
                CultureInfo.InvariantCulture, DateTimeStyles.None, out var time) || !HasZone(values["time"]))
            throw new EventBatchException($"{where}.time must be an RFC 3339 time with a zone, such as 2024-01-01T00:00:00Z.");
        string user = values["user"];
        if (DocumentNames.Problem(user, "the user id") is { } badUser)
            throw new EventBatchException($"{where}.user: {badUser}.");
        // Stored in UTC: 02:00:00+02:00 becomes 00:00:00Z.
        return (new StoredEvent(id, name, value, time.ToUniversalTime()), user);
    }

    /// <summary>
    /// Looks only at the ending, since the exact parse has already passed. In "+02:00" the sign is
    /// sixth from the end and the colon third; "T12:30:00" without a zone has a colon in sixth
    /// place and fails.
    /// </summary>
    private static bool HasZone(string text) =>
        text.EndsWith('Z') || (text.Length > 6 && text[^6] is '+' or '-' && text[^3] == ':');
}
