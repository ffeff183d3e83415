using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Fathom.Cloud.Http;

/// <summary>
/// Strong entity tags of documents: a digest of the canonical fields text, so every store and every server
/// of a scaled-out set-up names the same content with the same tag, and no tag needs storing.
/// </summary>
public static class EntityTags
{
    public static string Of(string fieldsJson)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(fieldsJson), digest);
        return "\"" + Convert.ToBase64String(digest[..18]).Replace('+', '-').Replace('/', '_') + "\"";
    }

    /// <summary>
    /// The one strong tag an If-Match header names; null with no header. Lists, weak tags and "*" are
    /// refused by <paramref name="problem"/>: a save names exactly the version it read.
    /// </summary>
    public static string? ParseIfMatch(StringValues header, out string? problem)
    {
        problem = null;
        if (header.Count == 0)
            return null;
        string value = header.Count == 1 ? header[0]!.Trim() : "";
        bool single = value.Length >= 2 && value[0] == '"' && value[^1] == '"' && value.IndexOf('"', 1) == value.Length - 1;
        if (!single)
            problem = "If-Match must name one strong entity tag, as an earlier read's ETag gave it.";
        return single ? value : null;
    }

    /// <summary>
    /// True for <c>If-None-Match: *</c> (create only), false with no header; anything else is refused by
    /// <paramref name="problem"/>, since documents are never read conditionally.
    /// </summary>
    public static bool ParseIfNoneMatch(StringValues header, out string? problem)
    {
        problem = null;
        if (header.Count == 0)
            return false;
        if (header.Count == 1 && header[0]!.Trim() == "*")
            return true;
        problem = "If-None-Match on a write must be *: create the document only if it does not exist.";
        return false;
    }
}
