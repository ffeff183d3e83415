/*
 * Builds, from the server's options, the objects that the request handlers share. One instance has
 * to serve all endpoint groups, so that requests for the same user or address meet the same
 * limiter.
 */
using Fathom.Cloud.Auth;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Stores;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud.Hosting;

/// <summary>What the endpoint groups share; built once per server.</summary>
internal sealed class CloudServices
{
    public CloudServices(CloudServerOptions options, ILogger logger)
    {
        Options = options;
        Store = options.Store;
        Logger = logger;
        // Must come before the authenticator, which takes it: the service that issues tokens at
        // sign-in is also the one used to authenticate them.
        Tokens = new TokenService(options.SigningKeys, options.TimeProvider);
        Authenticator = new RequestAuthenticator(Tokens, options.AdminKey);
        // Keyed by user id, the next one by client address, so neither draws on the other's
        // allowance.
        UserLimiter = new KeyedRateLimiter(options.UserRateLimit, options.TimeProvider);
        SignInLimiter = new KeyedRateLimiter(options.SignInRateLimit, options.TimeProvider);
        EventQuota = new EventQuota(options.EventQuota, options.TimeProvider);
    }

    public CloudServerOptions Options { get; }
    public IDocumentStore Store { get; }
    public ILogger Logger { get; }
    public TokenService Tokens { get; }
    public RequestAuthenticator Authenticator { get; }
    public KeyedRateLimiter UserLimiter { get; }
    public KeyedRateLimiter SignInLimiter { get; }
    public EventQuota EventQuota { get; }
}
