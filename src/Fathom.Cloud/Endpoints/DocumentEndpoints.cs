/*
 * Answers GET, PUT and DELETE for the one document named by the route. Each handler first calls
 * Addressed, which checks the names and the access rules and yields the key; only after a null
 * refusal does it go to the store. Reads and successful writes both end in Document, which sends
 * the version tag beside the fields. Handlers rely on an already admitted Caller, so they do not
 * check credentials or rate themselves.
 */
using System.Text;
using Fathom.Cloud.Access;
using Fathom.Cloud.Auth;
using Fathom.Cloud.Client.Documents;
using Fathom.Cloud.Client.Values;
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Http;

namespace Fathom.Cloud.Endpoints;

/// <summary>
/// Read, replace and delete one document. Every check (credentials, rate, names, rules, size, encoding) runs
/// before the store is touched, so a refused request changes nothing.
/// </summary>
internal static class DocumentEndpoints
{
    public const string Route = "/v1/documents/{collection}/{id}";

    public static async Task<IResult> GetAsync(HttpContext context, CloudServices services, Caller caller)
    {
        if (Addressed(context, caller, DocumentOperation.Read, out var key) is { } refusal)
            return refusal;
        var stored = await services.Store.GetTaggedAsync(key, context.RequestAborted).ConfigureAwait(false);
        return stored is null ? ApiErrors.NotFound($"There is no document {key}.") : Document(context, stored.Fields, stored.ETag);
    }

    public static async Task<IResult> PutAsync(HttpContext context, CloudServices services, Caller caller)
    {
        if (Addressed(context, caller, DocumentOperation.Write, out var key) is { } refusal)
            return refusal;
        string? ifMatch = EntityTags.ParseIfMatch(context.Request.Headers.IfMatch, out string? badTag);
        bool createOnly = EntityTags.ParseIfNoneMatch(context.Request.Headers.IfNoneMatch, out string? badNoneMatch);
        // Both headers are parsed before a problem is reported; when both are malformed, the
        // answer tells only of If-Match.
        if ((badTag ?? badNoneMatch) is { } badCondition)
            return ApiErrors.BadRequest(badCondition);
        if (createOnly && ifMatch is not null)
            return ApiErrors.BadRequest("A write names either the version it replaces (If-Match) or none (If-None-Match: *), not both.");
        Dictionary<string, object?> fields;
        try
        {
            // The conditions are judged before this read, so a contradictory request costs no
            // body. The limit counts the body as sent, by default 64 * 1024 = 65,536 bytes, not
            // the canonical text made from it.
            byte[] body = await BodyReader.ReadAsync(context.Request, services.Options.MaxDocumentBytes, context.RequestAborted).ConfigureAwait(false);
            fields = TypedJson.ReadDocument(body, services.Options.MaxValueDepth);
        }
        catch (BodyTooLargeException ex)
        {
            return ApiErrors.TooLarge(ex.Message);
        }
        catch (DocumentFormatException ex)
        {
            return ApiErrors.BadRequest(ex.Message);
        }
        // The parsed fields are written out again rather than keeping the client's bytes, so
        // whitespace in the body cannot change the tag. Stored text, tag and answer must all come
        // from this one string: the create path hands over only the text, yet the answer still
        // carries the tag computed here.
        string canonical = Encoding.UTF8.GetString(TypedJson.WriteFields(fields));
        var document = new TaggedFields(canonical, EntityTags.Of(canonical));
        // If-None-Match: * creates only, no condition overwrites whatever is there, and If-Match
        // replaces only the version with that tag. The conditional paths leave the comparison to
        // the call that writes, and a false result becomes a 412.
        if (createOnly)
        {
            if (!await ConditionalWrites.CreateIfAbsentAsync(services.Store, key, canonical, context.RequestAborted).ConfigureAwait(false))
                return ApiErrors.PreconditionFailed($"The document {key} exists already; read it instead.");
        }
        else if (ifMatch is null)
            await services.Store.PutAsync(key, document, context.RequestAborted).ConfigureAwait(false);
        else if (!await services.Store.ReplaceIfTagAsync(key, ifMatch, document, context.RequestAborted).ConfigureAwait(false))
            return ApiErrors.PreconditionFailed($"The document {key} has changed since it was read (or is gone); read it again.");
        // Sends the new tag, so a client can name it in its next If-Match without reading the
        // document again.
        return Document(context, canonical, document.ETag);
    }

    public static async Task<IResult> DeleteAsync(HttpContext context, CloudServices services, Caller caller)
    {
        if (Addressed(context, caller, DocumentOperation.Delete, out var key) is { } refusal)
            return refusal;
        // No outcome is taken from the store, so a call that completes gives 204 whether or not a
        // document was there.
        await services.Store.DeleteAsync(key, context.RequestAborted).ConfigureAwait(false);
        return Results.NoContent();
    }

    /// <summary>Null when the caller may do this to the document the route names; otherwise the refusal to send.</summary>
    private static IResult? Addressed(HttpContext context, Caller caller, DocumentOperation operation, out DocumentKey key)
    {
        key = default;
        string collection = context.Request.RouteValues["collection"] as string ?? "";
        string id = context.Request.RouteValues["id"] as string ?? "";
        // A missing route value becomes "" and goes through the same check. The collection is
        // judged first, so with two bad names only its problem is reported. After this refusal the
        // key is still default; callers may use it only when null is returned.
        string? badName = DocumentNames.Problem(collection, "The collection name") ?? DocumentNames.Problem(id, "The document id");
        if (badName is not null)
            return ApiErrors.BadRequest(badName + ".");
        key = new DocumentKey(collection, id);
        if (!AccessRules.Allows(caller, operation, key))
            return ApiErrors.Forbidden($"This user may not {Verb(operation)} {key}.");
        return null;
    }

    private static IResult Document(HttpContext context, string fieldsJson, string etag)
    {
        // Must be set before the result is executed, because headers are fixed once the body
        // starts.
        context.Response.Headers.ETag = etag;
        // The text is spliced in unescaped, so it must already be a whole JSON object: {} becomes
        // {"fields":{}}.
        return Results.Text("{\"fields\":" + fieldsJson + "}", "application/json", Encoding.UTF8);
    }

    private static string Verb(DocumentOperation operation) => operation switch
    {
        DocumentOperation.Read => "read",
        DocumentOperation.Write => "write",
        _ => "delete",
    };
}
