using System.Text;
using System.Text.Json;
using Fathom.Cloud.Http;
using Fathom.Cloud.Tests.Hardening.Support;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

public sealed partial class CaseGenerator
{
    public const string Conditional = "conditional writes";

    /// <summary>
    /// A PUT of the user's own document with If-Match: the tag of the version the model holds (200), a tag of
    /// another version or of a document that is gone (412), or a tag the rules refuse (400); or a create-only
    /// PUT (If-None-Match: *).
    /// </summary>
    private FuzzCase ConditionalCase()
    {
        var user = AnyUser();
        var own = Own(user);
        var fields = _values.Document(3, 2);
        byte[] body = Encoding.UTF8.GetBytes(_values.Render(fields));
        string? current = _model.Current(own);
        // A body equal to the one held counts as written whatever the tag: a resent save's answer was lost.
        bool same = current is not null && ValueGen.Difference(fields, JsonDocument.Parse(current).RootElement) is null;
        string otherTag = EntityTags.Of("{\"n\":{\"integerValue\":\"" + _random.Next() + "\"}}");
        if (_random.Next(4) == 0)
        {
            // Create only: lands where nothing is (or the same body is); any condition but * is refused.
            bool star = _random.Next(4) > 0;
            var created = RawHttp.Request("PUT", PathOf(own), user.Bearer, body, extraHeaders: ["If-None-Match: " + (star ? "*" : otherTag)]);
            var verdict = !star ? BadRequest : current is null || same ? Ok : FuzzCase.Only(412);
            return new(Conditional, created, verdict, new Effect.Write(own, fields), Note: star ? "create only" : "If-None-Match with a tag");
        }
        (string tag, IReadOnlySet<int> allowed, string note) = _random.Next(6) switch
        {
            <= 2 when current is not null => (EntityTags.Of(current), Ok, "the tag of the version held"),
            <= 3 => (otherTag, same ? Ok : FuzzCase.Only(412), current is null ? "the document is gone" : "another version's tag"),
            4 => ("*", BadRequest, "any version"),
            _ => (_random.Next(3) switch
            {
                0 => "W/" + otherTag,
                1 => otherTag + ", " + otherTag,
                _ => otherTag.Trim('"'),
            }, BadRequest, "a weak, listed or bare tag"),
        };
        var request = RawHttp.Request("PUT", PathOf(own), user.Bearer, body, extraHeaders: ["If-Match: " + tag]);
        return new(Conditional, request, allowed, new Effect.Write(own, fields), Note: note);
    }
}
