using Fathom.Cloud.Observability;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud.Hosting;

/// <summary>What endpoints mapped beside the API may use: the server's options (store, keys, clock), metrics and logs.</summary>
public sealed record CloudHostContext(CloudServerOptions Options, CloudMetrics Metrics, ILoggerFactory Loggers);
