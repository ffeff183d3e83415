using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Fathom.Cloud.Auth;
using Microsoft.AspNetCore.Http;

namespace Fathom.Server.Operator;

/// <summary>
/// Signed console sessions and their anti-forgery tokens. The signing secret is derived from the admin key,
/// so every server of a deployment accepts the same cookie and none needs to store sessions. The cookie holds
/// a random session id and its expiry, never anything of the key.
/// </summary>
public sealed class ConsoleSessions(AdminKey adminKey, TimeProvider time)
{
    public const string CookieName = "fathom_console";
    public const string LoginCookieName = "fathom_console_login";
    public const string TokenField = "_token";
    public const string CookiePath = "/console";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(8);

    private readonly byte[] _secret = adminKey.DeriveKey("fathom console sessions");

    /// <summary>Starts a session: sets its cookie and answers its id.</summary>
    public string Start(HttpContext context)
    {
        string id = NewId();
        long expires = time.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds();
        Span<byte> payload = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(payload, expires);
        string value = id + "." + Base64Url.EncodeToString(payload) + "." + Sign("session", id + "." + expires);
        SetCookie(context, CookieName, value, Lifetime);
        return id;
    }

    /// <summary>The id of the request's live session, or null.</summary>
    public string? Current(HttpContext context)
    {
        string? value = context.Request.Cookies[CookieName];
        string[] parts = value?.Split('.') ?? [];
        if (parts.Length != 3 || !Base64Url.IsValid(parts[1]))
            return null;
        byte[] payload = Base64Url.DecodeFromChars(parts[1]);
        if (payload.Length != 8)
            return null;
        long expires = BinaryPrimitives.ReadInt64BigEndian(payload);
        if (!Same(parts[2], Sign("session", parts[0] + "." + expires)) || time.GetUtcNow().ToUnixTimeSeconds() >= expires)
            return null;
        return parts[0];
    }

    public static void End(HttpContext context) =>
        context.Response.Cookies.Delete(CookieName, Options(context, TimeSpan.Zero));

    /// <summary>The token a form of this session carries.</summary>
    public string FormToken(string sessionId) => Sign("form", sessionId);

    /// <summary>The sign-in form has no session yet: its token is bound to a cookie of its own.</summary>
    public string LoginToken(HttpContext context)
    {
        string? id = context.Request.Cookies[LoginCookieName];
        if (id is null || id.Length != 22)
        {
            id = NewId();
            SetCookie(context, LoginCookieName, id, TimeSpan.FromHours(1));
        }
        return Sign("login", id);
    }

    public bool LoginTokenMatches(HttpContext context, string? token) =>
        context.Request.Cookies[LoginCookieName] is { } id && token is not null && Same(token, Sign("login", id));

    public bool FormTokenMatches(string sessionId, string? token) => token is not null && Same(token, FormToken(sessionId));

    private string Sign(string purpose, string text) =>
        Base64Url.EncodeToString(HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(purpose + "\n" + text)));

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static string NewId() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));

    private static void SetCookie(HttpContext context, string name, string value, TimeSpan lifetime) =>
        context.Response.Cookies.Append(name, value, Options(context, lifetime));

    private static CookieOptions Options(HttpContext context, TimeSpan lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = CookiePath,
        MaxAge = lifetime,
    };
}
