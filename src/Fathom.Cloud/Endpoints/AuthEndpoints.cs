/*
 * Maps the route that makes a new user: it takes a permit for the client's address, draws a random
 * id and answers with a token issued for that id. The store is not touched here.
 */
using System.Security.Cryptography;
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud.Endpoints;

/// <summary>Anonymous sign-in: a new user id and a signed token for it.</summary>
internal static class AuthEndpoints
{
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int IdLength = 20;

    public static IEndpointRouteBuilder MapAuthEndpoints(this IEndpointRouteBuilder routes, CloudServices services)
    {
        routes.MapPost("/v1/auth/anonymous", (HttpContext context) =>
        {
            // Requests without a remote address share the key "unknown", and so one allowance.
            string client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            if (!services.SignInLimiter.TryAcquire(client, out var retryAfter))
                return ApiErrors.TooManyRequests(context, retryAfter);
            // 20 characters from 62 symbols give about 119 random bits, so no lookup for an
            // existing id is made.
            string uid = RandomNumberGenerator.GetString(IdAlphabet, IdLength);
            string token = services.Tokens.Issue(uid);
            services.Logger.LogInformation("Signed in new anonymous user {Uid}", uid);
            return Results.Json(new { uid, displayName = "", token });
        });
        return routes;
    }
}
