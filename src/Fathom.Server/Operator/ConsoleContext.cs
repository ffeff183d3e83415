/*
 * Builds, once per host, the services that the console's pages work with, and holds them for the
 * pages to read. The session signer, the sign-in counter and the audit log all run on the clock
 * taken from the host options. Pages receive this one object, so the failed sign-ins counted in it
 * are common to them.
 */
using Fathom.Cloud.Hosting;
using Fathom.Cloud.Observability;
using Fathom.Cloud.Stores;
using Microsoft.Extensions.Logging;

namespace Fathom.Server.Operator;

/// <summary>What the console's pages share.</summary>
public sealed class ConsoleContext
{
    public ConsoleContext(CloudHostContext host)
    {
        // Store and Time are assigned first because the objects built below take them as
        // arguments.
        Store = host.Options.Store;
        Time = host.Options.TimeProvider;
        Metrics = host.Metrics;
        Logger = host.Loggers.CreateLogger("Fathom.Console");
        Sessions = new ConsoleSessions(host.Options.AdminKey, Time);
        SignIns = new FailedSignIns(Time);
        Audit = new AuditLog(Store, Time);
        AdminKey = host.Options.AdminKey;
        Started = Time.GetUtcNow();
    }

    /// <summary>When this server started, which the metrics count from.</summary>
    public DateTimeOffset Started { get; }

    public IDocumentStore Store { get; }
    public TimeProvider Time { get; }
    public CloudMetrics Metrics { get; }
    public ILogger Logger { get; }
    public ConsoleSessions Sessions { get; }
    public FailedSignIns SignIns { get; }
    public AuditLog Audit { get; }
    public Fathom.Cloud.Auth.AdminKey AdminKey { get; }
}
