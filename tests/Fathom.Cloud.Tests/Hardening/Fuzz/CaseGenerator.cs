/*
 * Chooses a class by weight, builds one request of it and pairs it with the statuses and the store
 * effect to expect. Next is the entry point; the case builders share the helpers here for users,
 * paths, PUTs and event batches. One Random drives both the builders and ValueGen, so adding or
 * removing a draw anywhere shifts the cases that follow for the same seed. Conditional cases read
 * the store model while they are being built, so the effects of earlier requests must be in the
 * model before Next is called again.
 */
using System.Globalization;
using System.Text;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Hardening.Support;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

/// <summary>
/// Draws requests class by class from one seed, each with the statuses the access rules and value rules allow
/// for it. Where a verdict can be known in advance it is exact; only for bodies mutated at random and for paths
/// the test does not resolve is it a set, and there the store model does the checking.
/// </summary>
public sealed partial class CaseGenerator
{
    public const string ValidOwn = "valid own requests";
    public const string CrossUser = "other users' documents and tokens";
    public const string RandomJsonClass = "random JSON";
    public const string Mutated = "mutated JSON";
    public const string Encodings = "wrong value encodings";
    public const string Nesting = "deep nesting";
    public const string Numbers = "huge numbers";
    public const string Unicode = "odd Unicode";
    public const string Paths = "odd paths";
    public const string Forged = "missing and forged credentials";
    public const string Truncated = "truncated and misframed bodies";
    public const string Methods = "wrong methods and content types";
    public const string Admin = "admin key";

    /// <summary>
    /// The weights are relative and need not add up to 100. A class listed here also needs an arm
    /// in Next, because a name without one falls through to AdminCase.
    /// </summary>
    private static readonly (string Name, int Weight)[] Classes =
    [
        (ValidOwn, 14), (CrossUser, 9), (RandomJsonClass, 7), (Mutated, 12), (Encodings, 8), (Nesting, 5), (Numbers, 6),
        (Unicode, 8), (Paths, 10), (Forged, 10), (Truncated, 6), (Methods, 5), (Admin, 4), (Conditional, 6),
    ];

    private static readonly IReadOnlySet<int> Ok = FuzzCase.Only(200);
    private static readonly IReadOnlySet<int> BadRequest = FuzzCase.Only(400);
    private static readonly IReadOnlySet<int> OkOrBad = FuzzCase.Only(200, 400);

    private readonly FuzzWorld _world;
    private readonly StoreModel _model;
    private readonly Random _random;
    private readonly ValueGen _values;
    /// <summary>
    /// Batches from ValidOwnCase, kept with their sender so that the exact bytes can be sent again
    /// under the same user's token.
    /// </summary>
    private readonly List<(FuzzUser User, byte[] Body)> _batches = new();

    /// <param name="model">Read for the versions the model holds, so a conditional write's verdict is exact.</param>
    public CaseGenerator(FuzzWorld world, StoreModel model, int seed)
    {
        _world = world;
        _model = model;
        _random = new Random(seed);
        _values = new ValueGen(_random);
    }

    public FuzzCase Next()
    {
        int roll = _random.Next(Classes.Sum(c => c.Weight));
        // Takes weights off the roll until it drops below zero, and the class that does so is
        // chosen. A roll of 20 becomes 6 after the first class (14) and -3 after the second (9),
        // so it picks CrossUser. The lambda changes roll, so the list must be walked once and in
        // order.
        string name = Classes.First(c => (roll -= c.Weight) < 0).Name;
        return name switch
        {
            ValidOwn => ValidOwnCase(),
            CrossUser => CrossUserCase(),
            RandomJsonClass => RandomJsonCase(),
            Mutated => MutatedCase(),
            Encodings => EncodingCase(),
            Nesting => NestingCase(),
            Numbers => NumberCase(),
            Unicode => UnicodeCase(),
            Paths => PathCase(),
            Forged => ForgedCase(),
            Truncated => TruncatedCase(),
            Methods => MethodCase(),
            Conditional => ConditionalCase(),
            _ => AdminCase(),
        };
    }

    private FuzzUser AnyUser() => _world.Users[_random.Next(_world.Users.Count)];

    /// <summary>
    /// Needs at least two users: with one, the filtered list is empty and ElementAt throws.
    /// </summary>
    private FuzzUser OtherThan(FuzzUser user) => _world.Users.Where(u => u != user).ElementAt(_random.Next(_world.Users.Count - 1));

    private static DocumentKey Own(FuzzUser user) => new(DocumentKey.UserDataCollection, user.Uid);

    private static string PathOf(DocumentKey key) => FuzzWorld.DocumentPath(key.Collection, key.Id);

    /// <summary>
    /// The sent dictionary is the one the body was rendered from; it stays null when the bytes are
    /// random or altered and no dictionary is known to match them.
    /// </summary>
    private static FuzzCase Put(string cls, string authorization, DocumentKey key, byte[] body, IReadOnlySet<int> allowed, Dictionary<string, object?>? sent = null) =>
        new(cls, RawHttp.Request("PUT", PathOf(key), authorization, body), allowed, new Effect.Write(key, sent));

    /// <summary>A PUT of the user's own document with <paramref name="body"/>; a success stores whatever was sent.</summary>
    private FuzzCase PutOwn(string cls, byte[] body, IReadOnlySet<int> allowed)
    {
        var user = AnyUser();
        // The size rule overrides the caller's verdict, so an oversized body must give 413 even if
        // its JSON is broken too. A body of exactly 65,536 bytes keeps the statuses passed in.
        return Put(cls, user.Bearer, Own(user), body, body.Length > 65_536 ? FuzzCase.Only(413) : allowed);
    }

    private FuzzCase ValidOwnCase()
    {
        var user = AnyUser();
        var own = Own(user);
        switch (_random.Next(10))
        {
            case <= 2:
                var fields = _values.Document();
                return Put(ValidOwn, user.Bearer, own, Encoding.UTF8.GetBytes(_values.Render(fields)), Ok, fields);
            case 3:
                // Either status may be right, depending on whether an earlier case wrote or
                // deleted the document; the Read effect names the key so that the answer can be
                // compared with the model.
                return new(ValidOwn, RawHttp.Request("GET", PathOf(own), user.Bearer), FuzzCase.Only(200, 404), new Effect.Read(own));
            case 4:
                // A delete is answered 204 whether or not the document exists, so no state needs
                // to be looked up.
                return new(ValidOwn, RawHttp.Request("DELETE", PathOf(own), user.Bearer), FuzzCase.Only(204), new Effect.Delete(own));
            case 5:
                var config = new DocumentKey(DocumentKey.GameConfigCollection, _random.Next(4) == 0 ? "Missing" : FuzzWorld.ConfigIds[_random.Next(2)]);
                return new(ValidOwn, RawHttp.Request("GET", PathOf(config), user.Bearer), FuzzCase.Only(200, 404), new Effect.Read(config));
            case 6:
                byte[] batch = Encoding.UTF8.GetBytes(Batch(user.Uid));
                _batches.Add((user, batch));
                return EventsCase(ValidOwn, user, batch, Ok);
            // A replay must succeed like the first sending. It uses the stored sender and not the
            // user drawn above, because the events name that sender. Until a batch has been
            // recorded, the guard sends this draw to the default branch.
            case 7 when _batches.Count > 0:
                var (sender, replay) = _batches[_random.Next(_batches.Count)];
                return EventsCase(ValidOwn, sender, replay, Ok);
            case 8:
                return new(ValidOwn, RawHttp.Request("GET", "/v1/attribution", user.Bearer), Ok, new Effect.Attribution(user.Uid));
            default:
                return _random.Next(3) switch
                {
                    0 => new(ValidOwn, RawHttp.Request("GET", "/health", null), Ok, new Effect.Nothing()),
                    1 => new(ValidOwn, RawHttp.Request("HEAD", "/health", null), Ok, new Effect.Nothing()),
                    _ => new(ValidOwn, RawHttp.Request("POST", "/v1/auth/anonymous", null), Ok, new Effect.Nothing()),
                };
        }
    }

    private FuzzCase CrossUserCase()
    {
        var user = AnyUser();
        var other = OtherThan(user);
        var forbidden = FuzzCase.Only(403);
        byte[] body = Encoding.UTF8.GetBytes(_values.Render(_values.Document(2, 1)));
        // Drawn before the target, because the choice of target depends on it.
        string method = new[] { "GET", "PUT", "DELETE" }[_random.Next(3)];
        // Users may read game configuration, so it is a forbidden target only for PUT and DELETE;
        // a GET that draws 3 goes to Players instead. Several targets carry the user's own uid,
        // which shows that a matching id gives no access outside the user data collection, nor
        // under its name in lower case.
        DocumentKey target = _random.Next(8) switch
        {
            <= 2 => Own(other),
            3 when method != "GET" => new(DocumentKey.GameConfigCollection, FuzzWorld.ConfigIds[_random.Next(2)]),
            4 => new(DocumentKey.AttributionCollection, user.Uid),
            5 => new("Test", "0"),
            6 => new("userdata", user.Uid),
            _ => new("Players", user.Uid),
        };
        switch (_random.Next(6))
        {
            case 0:
                // One event of the batch names another user.
                string batch = Batch(user.Uid).Replace($"\"user\":\"{user.Uid}\"", $"\"user\":\"{other.Uid}\"", StringComparison.Ordinal);
                return EventsCase(CrossUser, user, Encoding.UTF8.GetBytes(batch), forbidden);
            case 1:
                return new(CrossUser, RawHttp.Request("GET", "/v1/events/counts", user.Bearer), forbidden, new Effect.Nothing());
            case 2:
                // The admin key is no user token: posting events and reading attribution through
                // these endpoints must be refused even with it.
                return _random.Next(2) == 0
                    ? new(CrossUser, RawHttp.Request("POST", "/v1/events", _world.AdminAuthorization, Encoding.UTF8.GetBytes(Batch(user.Uid))), forbidden, new Effect.Nothing())
                    : new(CrossUser, RawHttp.Request("GET", "/v1/attribution", _world.AdminAuthorization), forbidden, new Effect.Nothing());
            default:
                // The target is used only here, in half of the draws; a body goes along for PUT
                // alone.
                return new(CrossUser, RawHttp.Request(method, PathOf(target), user.Bearer, method == "PUT" ? body : null), forbidden, new Effect.Nothing());
        }
    }

    /// <summary>
    /// The admin key reaches collections that CrossUserCase expects to be closed to users, so the
    /// same kinds of key are read, deleted and written here with success expected.
    /// </summary>
    private FuzzCase AdminCase()
    {
        var user = AnyUser();
        DocumentKey key = _random.Next(4) switch
        {
            0 => new("Test", _random.Next(3).ToString(CultureInfo.InvariantCulture)),
            1 => new(DocumentKey.AttributionCollection, user.Uid),
            2 => new(DocumentKey.GameConfigCollection, FuzzWorld.ConfigIds[_random.Next(2)]),
            _ => Own(user),
        };
        string admin = _world.AdminAuthorization;
        switch (_random.Next(6))
        {
            case 0:
                return new(Admin, RawHttp.Request("GET", PathOf(key), admin), FuzzCase.Only(200, 404), new Effect.Read(key));
            case 1:
                return new(Admin, RawHttp.Request("DELETE", PathOf(key), admin), FuzzCase.Only(204), new Effect.Delete(key));
            case 2:
                // Uses Put and not PutOwn, because the key and the authorization are the admin's
                // choice and not those of a random user.
                return Put(Admin, admin, key, Mutate(Encoding.UTF8.GetBytes(_values.Render(_values.Document()))), OkOrBad);
            default:
                // Attribution documents get the campaign fields in place of random ones, so that
                // this write can be expected to give exactly 200.
                var fields = key.Collection == DocumentKey.AttributionCollection ? Campaign() : _values.Document();
                return Put(Admin, admin, key, Encoding.UTF8.GetBytes(_values.Render(fields)), Ok, fields);
        }
    }

    private Dictionary<string, object?> Campaign()
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal) { ["click_id"] = _values.Text(2), ["level"] = 3L };
        // The network is left out about one time in three, so documents with and without it are
        // both stored.
        if (_random.Next(3) > 0)
            fields["ad_network"] = "net-" + _random.Next(100).ToString(CultureInfo.InvariantCulture);
        return fields;
    }

    /// <summary>
    /// The body travels inside the effect as well, so the events can be worked out from the very
    /// bytes sent. The size limit takes precedence over the caller's statuses, as in PutOwn.
    /// </summary>
    private FuzzCase EventsCase(string cls, FuzzUser user, byte[] body, IReadOnlySet<int> allowed) =>
        new(cls, RawHttp.Request("POST", "/v1/events", user.Bearer, body), body.Length > 65_536 ? FuzzCase.Only(413) : allowed, new Effect.Events(user.Uid, body));

    /// <summary>A valid batch of the user's events: fresh ids, now and then one repeated inside the batch.</summary>
    private string Batch(string uid, Func<string>? name = null)
    {
        var events = new List<string>();
        int count = _random.Next(1, 6);
        string? previous = null;
        for (int i = 0; i < count; i++)
        {
            // A repeat takes the id of the event just before it, so runs of the same id can occur,
            // while name, value and time are drawn afresh.
            string id = previous is not null && _random.Next(6) == 0 ? previous : EventId();
            previous = id;
            // A name callback must return a complete JSON token, quotes included, because its
            // result is put in unescaped; UnicodeCase uses this to plant a placeholder.
            string eventName = name?.Invoke() ?? ValueGen.Quote(Printable(_values.Text(_random.Next(1, 3))));
            // CrossUserCase searches for the text "user":"uid" exactly as written here. With a
            // space added, its replacement would find nothing and a valid batch would be sent
            // where 403 is expected. The uid is not escaped, so it must need no JSON escaping.
            events.Add($"{{\"id\":{ValueGen.Quote(id)},\"name\":{eventName},\"value\":{ValueGen.Quote(Printable(_values.Text(_random.Next(0, 3))))},\"time\":\"{EventTime()}\",\"user\":\"{uid}\"}}");
        }
        return "{\"events\":[" + string.Join(",", events) + "]}";
    }

    private string EventId()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // Ids have 1 to 64 characters from a 64-character alphabet; the upper bound of 65 is
        // exclusive.
        return new string(Enumerable.Range(0, _random.Next(1, 65)).Select(_ => alphabet[_random.Next(alphabet.Length)]).ToArray());
    }

    private string EventTime()
    {
        var at = new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero).AddSeconds(_random.Next(0, 100_000_000));
        // Padded to seven digits, so a draw of 42 gives .0000042 and not .42.
        string fraction = _random.Next(2) == 0 ? "" : "." + _random.Next(1, 9_999_999).ToString("D7", CultureInfo.InvariantCulture);
        string zone = _random.Next(2) == 0 ? "Z" : "+02:00";
        // The clock is moved to the chosen offset before formatting, so both spellings name the
        // same instant: 23:30:00Z would be written as 01:30:00+02:00 on the next day.
        return at.ToOffset(zone == "Z" ? TimeSpan.Zero : TimeSpan.FromHours(2)).ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) + fraction + zone;
    }

    private static string Printable(string text)
    {
        string kept = new(text.Where(c => !char.IsControl(c)).ToArray());
        // Falls back to "e" when nothing is left or more than 128 UTF-16 units remain, so a text
        // of control characters alone becomes "e". Batch relies on this for names and values that
        // must be accepted.
        return kept.Length is > 0 and <= 128 ? kept : "e";
    }
}
