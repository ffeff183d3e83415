using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Fathom.Cloud.Http;

/// <summary>
/// Strong entity tags of documents: a digest of the canonical fields text, so every store and every server
/// of a scaled-out set-up names the same content with the same tag. PostgreSQL keeps it beside each document
/// so that reads and conditional writes do not hash again; it is always this digest.
/// </summary>
public static class EntityTags
{
    public static string Of(string fieldsJson)
    {
        ArgumentNullException.ThrowIfNull(fieldsJson);
        byte[] text = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(fieldsJson.Length));
        try
        {
            Span<byte> digest = stackalloc byte[32];
            SHA256.HashData(text.AsSpan(0, Encoding.UTF8.GetBytes(fieldsJson, text)), digest);
            // 18 bytes are 24 characters of base64url with no padding, quoted.
            Span<char> tag = stackalloc char[26];
            tag[0] = tag[25] = '"';
            Base64Url.EncodeToChars(digest[..18], tag[1..25]);
            return new string(tag);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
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
