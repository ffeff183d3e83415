/*
 * Ties one client's transport, sign-in and record mapper together, so that the references made
 * here reach all three through their Database property.
 */
using Fathom.Cloud.Client.Auth;
using Fathom.Cloud.Client.Transport;
using Fathom.Cloud.Client.Values;

namespace Fathom.Cloud.Client.Documents;

/// <summary>The document database of one server: hands out references to documents by collection and id.</summary>
public sealed class CloudDatabase
{
    internal CloudDatabase(CloudTransport transport, CloudAuth auth, RecordMapper mapper)
    {
        Transport = transport;
        Auth = auth;
        Mapper = mapper;
    }

    /// <summary>
    /// Looked up on each call, so it follows a later SetDefaultInstance and throws
    /// InvalidOperationException while none is set.
    /// </summary>
    public static CloudDatabase DefaultInstance => CloudClient.DefaultInstance.Database;

    public RecordMapper Mapper { get; }

    internal CloudTransport Transport { get; }
    internal CloudAuth Auth { get; }

    public CollectionReference Collection(string name) => new(this, name);

    public DocumentReference Document(string collection, string id) => new(this, collection, id);
}
