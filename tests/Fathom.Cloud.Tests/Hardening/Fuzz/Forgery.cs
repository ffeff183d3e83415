/*
 * Builds Authorization header values by name, for tests that expect the server to refuse them.
 * Authorization splits a valid token into its segments, takes the ring's current key, and joins
 * those pieces with new ones from Header, Payload and Sign, so that a kind departs from a good
 * credential in a chosen way. Kinds lists the names its switch accepts, and the two have to be
 * kept in step. Garbage text, cuts and flips draw from the caller's Random, but foreign keys come
 * from RandomNumberGenerator, so a seed does not repeat them.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fathom.Cloud.Auth;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

/// <summary>
/// Authorization values a server must refuse with 401, built from a real token and the real key ring the way
/// an attacker would wish to: changed claims, borrowed signatures, other algorithms, unknown keys.
/// </summary>
public static class Forgery
{
    /// <summary>
    /// A name listed here without an arm in Authorization makes it throw
    /// ArgumentOutOfRangeException, and an arm without a name here is missed by callers that pick
    /// from this list.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "none", "empty", "scheme only", "unknown scheme", "basic", "garbage", "two dots of garbage", "changed uid",
        "changed signature", "foreign key", "alg none", "alg none signed", "alg HS512", "alg hs256", "alg RS256",
        "unknown kid", "no kid", "truncated", "extra segment", "over long", "wrong admin key", "admin key cut short",
        "admin key with more", "admin without key", "two credentials", "empty payload", "payload not json", "uid not a name",
        "padded signature", "space in signature", "tab in signature", "stray bits in signature",
    ];

    /// <summary>The header value for <paramref name="kind"/>, or null for no header at all.</summary>
    public static string? Authorization(string kind, string token, string victimUid, SigningKeyRing ring, string adminKey, Random random)
    {
        // The arms that read parts[2] need a header.payload.signature token, and those that put a
        // space or tab into the signature need at least 10 characters in it.
        string[] parts = token.Split('.');
        string kid = ring.CurrentKeyId;
        // The arms that vary alg or kid sign with this real key, so their HMAC fits their own text
        // and the refusal has to come from the header, not from a mismatched signature.
        ring.TryGetKey(kid, out byte[] key);
        // Only the chosen arm runs, so a kind draws from random only what it needs. The cut in
        // "truncated" keeps 1 to Length - 2 characters: of a 100-character token at most 98
        // remain.
        return kind switch
        {
            "none" => null,
            "empty" => "",
            "scheme only" => "Bearer",
            "unknown scheme" => "Token " + token,
            "basic" => "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes("admin:" + adminKey)),
            "garbage" => "Bearer " + RandomText(random, random.Next(1, 200)),
            "two dots of garbage" => $"Bearer {RandomText(random, 20)}.{RandomText(random, 30)}.{RandomText(random, 43)}",
            "changed uid" => $"Bearer {parts[0]}.{Payload(new { uid = victimUid, iat = 0 })}.{parts[2]}",
            "changed signature" => $"Bearer {parts[0]}.{parts[1]}.{Flip(parts[2], random)}",
            "foreign key" => "Bearer " + Sign(Header("HS256", kid), Payload(new { uid = victimUid, iat = 0 }), RandomNumberGenerator.GetBytes(32)),
            "alg none" => $"Bearer {Header("none", kid)}.{Payload(new { uid = victimUid, iat = 0 })}.",
            "alg none signed" => "Bearer " + Sign(Header("none", kid), Payload(new { uid = victimUid, iat = 0 }), key),
            "alg HS512" => "Bearer " + Sign(Header("HS512", kid), Payload(new { uid = victimUid, iat = 0 }), key, sha512: true),
            "alg hs256" => "Bearer " + Sign(Header("hs256", kid), Payload(new { uid = victimUid, iat = 0 }), key),
            "alg RS256" => "Bearer " + Sign(Header("RS256", kid), Payload(new { uid = victimUid, iat = 0 }), key),
            "unknown kid" => "Bearer " + Sign(Header("HS256", kid + "x"), Payload(new { uid = victimUid, iat = 0 }), key),
            "no kid" => "Bearer " + Sign(Header("HS256", null), Payload(new { uid = victimUid, iat = 0 }), key),
            "truncated" => "Bearer " + token[..random.Next(1, token.Length - 1)],
            "extra segment" => "Bearer " + token + "." + parts[2],
            "over long" => $"Bearer {parts[0]}.{Payload(new { uid = victimUid, iat = 0, pad = new string('p', 1200) })}.{parts[2]}",
            "wrong admin key" => "Admin " + AdminKey.Generate(),
            "admin key cut short" => "Admin " + adminKey[..^1],
            "admin key with more" => "Admin " + adminKey + "x",
            "admin without key" => "Admin",
            "two credentials" => "Bearer " + token + ", Bearer " + token,
            "empty payload" => "Bearer " + Sign(Header("HS256", RandomKid(ring)), "", RandomNumberGenerator.GetBytes(32)),
            "payload not json" => $"Bearer {parts[0]}.{Base64Url.EncodeToString("uid=x"u8)}.{parts[2]}",
            "uid not a name" => $"Bearer {parts[0]}.{Payload(new { uid = "../" + victimUid, iat = 0 })}.{parts[2]}",
            "padded signature" => $"Bearer {token}=",
            "space in signature" => $"Bearer {parts[0]}.{parts[1]}.{parts[2][..10]} {parts[2][10..]}",
            "tab in signature" => $"Bearer {parts[0]}.{parts[1]}.{parts[2][..10]}\t{parts[2][10..]}",
            "stray bits in signature" => $"Bearer {parts[0]}.{parts[1]}.{parts[2][..^1]}{StrayBits(parts[2][^1])}",
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    /// <summary>
    /// A null kid is still written, as "kid":null, because the serializer keeps null members by
    /// default.
    /// </summary>
    public static string Header(string alg, string? kid) =>
        Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(new { alg, typ = "JWT", kid }));

    /// <summary>
    /// Base64url text is unpadded and holds no dot, so it can stand between the dots of a token as
    /// it is.
    /// </summary>
    public static string Payload(object claims) => Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(claims));

    /// <summary>
    /// The hash follows the sha512 flag and not the alg inside the header, which lets a caller pair
    /// any alg text with either HMAC. SHA-256 gives 43 signature characters, SHA-512 gives 86.
    /// </summary>
    public static string Sign(string header, string payload, byte[] key, bool sha512 = false)
    {
        // The HMAC covers the encoded segments and the dot between them, not the JSON behind them.
        byte[] signed = Encoding.ASCII.GetBytes(header + "." + payload);
        byte[] signature = sha512 ? HMACSHA512.HashData(key, signed) : HMACSHA256.HashData(key, signed);
        return $"{header}.{payload}.{Base64Url.EncodeToString(signature)}";
    }

    /// <summary>
    /// Takes the first id the ring lists, without a draw, and throws when the ring has none.
    /// </summary>
    private static string RandomKid(SigningKeyRing ring) => ring.KeyIds.First();

    // One character of the signature changed; a change in the final character's unused bits could leave the bytes as they were.
    private static string Flip(string signature, Random random)
    {
        // The upper bound is exclusive: for 43 characters the index runs from 0 to 41, which
        // leaves the final one alone.
        int at = random.Next(signature.Length - 1);
        // Two candidates are enough to guarantee a change: 'A' turns into 'B', anything else into
        // 'A'.
        char replacement = signature[at] == 'A' ? 'B' : 'A';
        return signature[..at] + replacement + signature[(at + 1)..];
    }

    // 32 bytes take 43 characters, the last of which carries two unused bits: setting one decodes to the same bytes.
    private static char StrayBits(char last)
    {
        // The alphabet stands in base64url order, so an index is the character's six-bit value and
        // XOR 1 flips its lowest bit: 'E' (4) becomes 'F' (5). A character outside it gives -1 and
        // the lookup throws.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        return alphabet[alphabet.IndexOf(last) ^ 1];
    }

    /// <summary>
    /// The alphabet includes the dot, so garbage can split into more segments than the caller's own
    /// dots make.
    /// </summary>
    private static string RandomText(Random random, int length)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.~+/=";
        return new string(Enumerable.Range(0, length).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
    }
}
