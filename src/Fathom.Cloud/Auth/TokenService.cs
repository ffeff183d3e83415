using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fathom.Cloud.Client.Documents;

namespace Fathom.Cloud.Auth;

/// <summary>
/// Compact HS256 JSON web tokens: the header names the signing key ("kid"), the payload the user ("uid") and
/// when it was issued. There is no expiry: an anonymous player has no other way back to their progress.
/// </summary>
public sealed class TokenService(SigningKeyRing keys, TimeProvider time)
{
    private const int MaxTokenLength = 1024;

    public string Issue(string uid)
    {
        string header = Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(new TokenHeader("HS256", "JWT", keys.CurrentKeyId)));
        string payload = Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(new TokenPayload(uid, time.GetUtcNow().ToUnixTimeSeconds())));
        string signed = header + "." + payload;
        return signed + "." + Base64Url.EncodeToString(HMACSHA256.HashData(keys.CurrentKey, Encoding.ASCII.GetBytes(signed)));
    }

    /// <summary>The token's user id when its signature holds under a key of the ring.</summary>
    public bool TryVerify(string token, out string uid)
    {
        uid = "";
        if (token.Length > MaxTokenLength)
            return false;
        string[] parts = token.Split('.');
        if (parts.Length != 3)
            return false;
        try
        {
            if (Canonical(parts[0]) is not { } headerBytes || Canonical(parts[1]) is not { } payloadBytes || Canonical(parts[2]) is not { } signature)
                return false;
            var header = JsonSerializer.Deserialize<TokenHeader>(headerBytes);
            if (header is not { alg: "HS256" } || header.kid is null || !keys.TryGetKey(header.kid, out byte[] key))
                return false;
            byte[] expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
            if (!CryptographicOperations.FixedTimeEquals(expected, signature))
                return false;
            var payload = JsonSerializer.Deserialize<TokenPayload>(payloadBytes);
            if (payload?.uid is null || !DocumentNames.IsValid(payload.uid))
                return false;
            uid = payload.uid;
            return true;
        }
        catch (Exception ex) when (ex is FormatException or JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// The bytes of a part only in the one form this service writes: the decoder also takes padding, white space
    /// and stray low bits, which would let one token be spelled many ways.
    /// </summary>
    private static byte[]? Canonical(string part)
    {
        byte[] bytes = Base64Url.DecodeFromChars(part);
        return Base64Url.EncodeToString(bytes) == part ? bytes : null;
    }

    // Member names are the token's own claim names.
    private sealed record TokenHeader(string alg, string typ, string? kid);

    private sealed record TokenPayload(string uid, long iat);
}
