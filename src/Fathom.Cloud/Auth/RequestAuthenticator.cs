/*
 * Turns a request's Authorization header into a Caller, or into null with a reason the client may
 * see. The scheme word chooses the check: a bearer credential goes to the token service, which
 * yields the user id, and an admin credential is compared with the operators' key.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Fathom.Cloud.Auth;

/// <summary>Reads the Authorization header: <c>Bearer &lt;token&gt;</c> for users, <c>Admin &lt;key&gt;</c> for operators.</summary>
public sealed class RequestAuthenticator(TokenService tokens, AdminKey adminKey)
{
    /// <summary>The caller, or null with the reason (never echoing what was sent).</summary>
    public Caller? Authenticate(HttpRequest request, out string problem)
    {
        problem = "";
        string? header = request.Headers[HeaderNames.Authorization];
        if (string.IsNullOrEmpty(header))
        {
            problem = "Authorization is required: 'Bearer <token>' or 'Admin <key>'.";
            return null;
        }
        // "Bearer abc" splits at index 6 into "Bearer" and "abc". With no space, or a leading one,
        // the whole header becomes the scheme and the credential stays empty.
        int space = header.IndexOf(' ');
        string scheme = space > 0 ? header[..space] : header;
        string credential = space > 0 ? header[(space + 1)..].Trim() : "";
        if (scheme.Equals("Bearer", StringComparison.OrdinalIgnoreCase))
        {
            if (tokens.TryVerify(credential, out string uid))
                return Caller.User(uid);
            problem = "The token is not valid.";
            return null;
        }
        if (scheme.Equals("Admin", StringComparison.OrdinalIgnoreCase))
        {
            if (adminKey.Matches(credential))
                return Caller.Admin;
            problem = "The admin key is not valid.";
            return null;
        }
        problem = "Authorization must be 'Bearer <token>' or 'Admin <key>'.";
        return null;
    }
}
