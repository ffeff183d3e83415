using Fathom.Cloud.Client.Values;

namespace Fathom.Cloud.Client.Documents;

/// <summary>A document as it was read.</summary>
public sealed class DocumentSnapshot
{
    private readonly byte[]? _body;

    internal DocumentSnapshot(DocumentReference reference, byte[]? body, string? eTag = null, DateTimeOffset? serverTime = null)
    {
        Reference = reference;
        ServerTime = serverTime;
        _body = body;
        ETag = body is null ? null : eTag;
        if (body is not null)
            TypedJson.ReadDocument(body); // an answer we cannot read fails here, not at first use
    }

    public DocumentReference Reference { get; }
    public string Id => Reference.Id;
    public bool Exists => _body is not null;

    /// <summary>The server's tag for this version of the document; null when it does not exist or the server sent none.</summary>
    public string? ETag { get; }

    /// <summary>The Date header of the answer that carried this read: the server's clock, in whole seconds; null when it sent none.</summary>
    public DateTimeOffset? ServerTime { get; }

    /// <summary>
    /// A new copy of the fields: long, double, bool, string, <see cref="CloudTimestamp"/>,
    /// <c>Dictionary&lt;string, object?&gt;</c>, <c>List&lt;object?&gt;</c> and null. Null when the document does not exist.
    /// </summary>
    public Dictionary<string, object?>? ToDictionary() => _body is null ? null : TypedJson.ReadDocument(_body);

    /// <summary>The fields as a record, matched by member name; default when the document does not exist.</summary>
    public T? ConvertTo<T>() => _body is null ? default : Reference.Database.Mapper.ConvertTo<T>(TypedJson.ReadDocument(_body));
}
