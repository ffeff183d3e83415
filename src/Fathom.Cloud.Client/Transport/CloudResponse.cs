/*
 * Holds an answer with its body fully read, independent of the disposed HttpResponseMessage.
 */
using System.Net;

namespace Fathom.Cloud.Client.Transport;

internal sealed record CloudResponse(HttpStatusCode Status, byte[] Body, DateTimeOffset? Date, TimeSpan? RetryAfter, string? ETag = null)
{
    public bool IsSuccess => (int)Status is >= 200 and <= 299;
}
