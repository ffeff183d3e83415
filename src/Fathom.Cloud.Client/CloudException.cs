namespace Fathom.Cloud.Client;

/// <summary>
/// A cloud operation that failed. <see cref="IsTransient"/> says whether trying again later may succeed (no
/// connection, a timeout, too many requests, a server fault) or the server refused the request as it stands.
/// Messages never carry the user's token.
/// </summary>
public sealed class CloudException : Exception
{
    public CloudException(string message, bool isTransient, int? statusCode = null, TimeSpan? retryAfter = null, Exception? innerException = null)
        : base(message, innerException)
    {
        IsTransient = isTransient;
        StatusCode = statusCode;
        RetryAfter = retryAfter;
    }

    public bool IsTransient { get; }

    /// <summary>The HTTP status of the answer, or null when no answer came.</summary>
    public int? StatusCode { get; }

    /// <summary>The write named the version it read, and the document has changed since (or is gone).</summary>
    public bool IsConflict => StatusCode == 412;

    /// <summary>How long the server asked to wait, for an answer of 429.</summary>
    public TimeSpan? RetryAfter { get; }
}
