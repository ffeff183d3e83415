/*
 * Keeps the operators' change history as a single document in the store. AppendAsync reads the
 * document, puts the new entry in front and writes it back only if nobody changed it meanwhile,
 * starting over when somebody did. ListAsync reads the same document into AuditEntry records. Both
 * go through Read, which gives an empty list when nothing is stored yet.
 */
using Fathom.Cloud.Client.Values;
using Fathom.Cloud.Stores;

namespace Fathom.Server.Operator;

/// <summary>One change an operator made through the console.</summary>
public sealed record AuditEntry(DateTimeOffset Time, string Action, string Target, string Detail, string Reason);

/// <summary>
/// What operators changed, newest first, in the document OperatorAudit/log (kept by collection, so on one
/// shard). Appending is a conditional write, retried, so two consoles never drop each other's entries.
/// </summary>
public sealed class AuditLog(IDocumentStore store, TimeProvider time)
{
    /// <summary>
    /// Bounds the document's size: once it is full, each new entry pushes out the oldest.
    /// </summary>
    public const int Kept = 1000;
    /// <summary>
    /// Limits the retries, so constant competition ends in an error and not an endless loop.
    /// </summary>
    private const int Attempts = 8;
    public static readonly DocumentKey Key = new("OperatorAudit", "log");

    public async Task AppendAsync(string action, string target, string detail, string reason, CancellationToken cancellationToken)
    {
        // Built once, outside the loop, so a retried entry keeps the time of the call.
        var entry = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["Time"] = CloudTimestamp.FromDateTimeOffset(time.GetUtcNow()),
            ["Action"] = action,
            ["Target"] = target,
            ["Detail"] = detail,
            ["Reason"] = reason,
        };
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            string? stored = await store.GetAsync(Key, cancellationToken).ConfigureAwait(false);
            var entries = new List<object?> { entry };
            // The new entry takes one place, so at most 999 older ones follow it and the total
            // stays within 1000.
            entries.AddRange(Read(stored).Take(Kept - 1));
            string body = StoredFields.Write(new Dictionary<string, object?> { ["Entries"] = entries });
            // With nothing stored, the write succeeds only if the document is still absent;
            // otherwise only if it still equals the text just read. False means another writer
            // came first, and the next round rereads.
            bool written = stored is null
                ? await store.PutIfAbsentAsync(Key, body, cancellationToken).ConfigureAwait(false)
                : await store.ReplaceIfAsync(Key, stored, body, cancellationToken).ConfigureAwait(false);
            if (written)
                return;
        }
        // The message takes the operator's change as already made, so callers should append after
        // changing.
        throw new IOException("The audit log kept changing under this write; the change was made but its entry could not be added.");
    }

    public async Task<IReadOnlyList<AuditEntry>> ListAsync(CancellationToken cancellationToken)
    {
        string? stored = await store.GetAsync(Key, cancellationToken).ConfigureAwait(false);
        // Items that are not maps are skipped. A missing or mistyped Time becomes
        // DateTimeOffset.MinValue, and a missing text an empty string, so one odd entry does not
        // hide the rest.
        return Read(stored).OfType<IReadOnlyDictionary<string, object?>>().Select(e => new AuditEntry(
            e.GetValueOrDefault("Time") is CloudTimestamp t ? t.ToDateTimeOffset() : DateTimeOffset.MinValue,
            Text(e, "Action"), Text(e, "Target"), Text(e, "Detail"), Text(e, "Reason"))).ToList();
    }

    private static List<object?> Read(string? stored)
    {
        if (stored is null)
            return [];
        return StoredFields.Read(stored).GetValueOrDefault("Entries") as List<object?> ?? [];
    }

    private static string Text(IReadOnlyDictionary<string, object?> entry, string name) => entry.GetValueOrDefault(name) as string ?? "";
}
