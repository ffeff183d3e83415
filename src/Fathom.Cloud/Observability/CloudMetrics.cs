/*
 * Creates the server's counters and its duration histogram in one private registry and renders
 * that registry as text. The constructor registers each metric once, and RequestObserver then
 * raises most of them as requests finish. ExportAsync reads the same registry, so it shows what
 * has been counted up to that moment.
 */
using Prometheus;

namespace Fathom.Cloud.Observability;

/// <summary>
/// The server's Prometheus metrics, in a registry of its own so that several servers in one process (tests,
/// the embedded game) never mix their figures.
/// </summary>
public sealed class CloudMetrics
{
    public CloudMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        // Metrics must be created through this factory; the static Metrics methods would put them
        // in the process-wide default registry, which ExportAsync does not read.
        var factory = Metrics.WithCustomRegistry(Registry);
        // WithLabels matches values to these names by position, so a change of order here must be
        // repeated in RequestObserver.Record, or values land under the wrong names without an
        // error.
        Requests = factory.CreateCounter("fathom_http_requests_total", "HTTP requests answered, by route template, method and status.",
            new CounterConfiguration { LabelNames = ["route", "method", "status"] });
        // Bounds are in seconds and cumulative: a 30 ms request counts under 0.05 and each larger
        // bound, and one slower than 5 s only under the implicit +Inf.
        Duration = factory.CreateHistogram("fathom_http_request_duration_seconds", "Time to answer a request, by route template.",
            new HistogramConfiguration
            {
                LabelNames = ["route"],
                Buckets = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5],
            });
        Saves = factory.CreateCounter("fathom_document_saves_total", "Documents written.");
        Conflicts = factory.CreateCounter("fathom_conditional_write_conflicts_total", "Conditional writes refused because the document had changed (412).");
        RateLimited = factory.CreateCounter("fathom_rate_limited_requests_total", "Requests refused by a rate limit (429), by route template.",
            new CounterConfiguration { LabelNames = ["route"] });
        SignIns = factory.CreateCounter("fathom_sign_ins_total", "New anonymous users signed in.");
        StoreErrors = factory.CreateCounter("fathom_store_errors_total", "Requests that failed on a store fault.");
        ConsoleSignIns = factory.CreateCounter("fathom_console_sign_ins_total", "Operator console sign-ins, by outcome.",
            new CounterConfiguration { LabelNames = ["outcome"] });
    }

    public CollectorRegistry Registry { get; }
    public Counter Requests { get; }
    public Histogram Duration { get; }
    public Counter Saves { get; }
    public Counter Conflicts { get; }
    public Counter RateLimited { get; }
    public Counter SignIns { get; }
    public Counter StoreErrors { get; }
    public Counter ConsoleSignIns { get; }

    /// <summary>The registry in Prometheus' text format.</summary>
    public async Task<string> ExportAsync(CancellationToken cancellationToken)
    {
        using var stream = new MemoryStream();
        await Registry.CollectAndExportAsTextAsync(stream, cancellationToken).ConfigureAwait(false);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
