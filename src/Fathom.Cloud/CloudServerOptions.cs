using Fathom.Cloud.Auth;
using Fathom.Cloud.Client.Values;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud;

public sealed class CloudServerOptions
{
    public required IDocumentStore Store { get; init; }
    public required SigningKeyRing SigningKeys { get; init; }
    public required AdminKey AdminKey { get; init; }

    /// <summary>Addresses to listen on; port 0 picks a free one. Loopback only unless told otherwise.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>The clock behind Date headers, token issue times and rate limits.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    public RateLimitSettings UserRateLimit { get; init; } = RateLimitSettings.DefaultPerUser;
    public RateLimitSettings SignInRateLimit { get; init; } = RateLimitSettings.DefaultSignIn;

    /// <summary>Attribution events one user may store per UTC day, by count and by bytes.</summary>
    public EventQuotaSettings EventQuota { get; init; } = EventQuotaSettings.Default;

    /// <summary>Connections held at once (overall and per address) and how long a silent one is kept.</summary>
    public ConnectionLimits Connections { get; init; } = ConnectionLimits.ForThisProcess(perAddress: true);

    public int MaxDocumentBytes { get; init; } = 64 * 1024;
    public int MaxValueDepth { get; init; } = TypedJson.DefaultMaxDepth;

    /// <summary>Folder with GameSettings.json and DefaultStats.json, seeded into GameConfig when absent.</summary>
    public string? SeedDirectory { get; init; }

    /// <summary>
    /// The marker that remembers which store this server used (beside the keys); with it the server refuses a
    /// store that lost its data. Not checked when not set.
    /// </summary>
    public string? StoreMarkerPath { get; init; }

    /// <summary>Start on a store that lost its data (or another store) and remember it from now on.</summary>
    public bool Initialize { get; init; }

    /// <summary>Where the server logs; nowhere when not set.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>
    /// Proxies whose X-Forwarded-For and X-Forwarded-Proto are believed; from anyone else they are ignored, so a
    /// client cannot pick its own address for the sign-in limit.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> KnownProxies { get; init; } = [];

    /// <summary>More endpoints beside the API (the operator console); mapped before the server starts.</summary>
    public Action<IEndpointRouteBuilder, CloudHostContext>? MapExtraEndpoints { get; init; }

    /// <summary>Whether stopping the server disposes <see cref="Store"/>.</summary>
    public bool OwnsStore { get; init; } = true;
}
