using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Fathom.Cloud.Tests.Support;

/// <summary>Hand-made tokens for the attacks a server must refuse.</summary>
public static class Tokens
{
    public static string KeyIdOf(string token) =>
        JsonDocument.Parse(Base64Url.DecodeFromChars(token.Split('.')[0])).RootElement.GetProperty("kid").GetString()!;

    /// <summary>The token's signature with a payload naming another user.</summary>
    public static string WithUid(string token, string uid)
    {
        var parts = token.Split('.');
        return $"{parts[0]}.{Payload(uid)}.{parts[2]}";
    }

    /// <summary>A well-formed token for the key id, signed with a key the server does not have.</summary>
    public static string SignedWithForeignKey(string keyId, string uid)
    {
        string header = Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(new { alg = "HS256", typ = "JWT", kid = keyId }));
        string signed = header + "." + Payload(uid);
        return signed + "." + Base64Url.EncodeToString(HMACSHA256.HashData(RandomNumberGenerator.GetBytes(32), Encoding.ASCII.GetBytes(signed)));
    }

    private static string Payload(string uid) => Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(new { uid, iat = 0 }));
}
