/*
 * Checks the collection name on construction, so a bad one throws ArgumentException before any
 * request; document ids are checked when DocumentReference is constructed.
 */
namespace Fathom.Cloud.Client.Documents;

public sealed class CollectionReference
{
    internal CollectionReference(CloudDatabase database, string name)
    {
        if (DocumentNames.Problem(name, "A collection name") is { } problem)
            throw new ArgumentException($"{problem}: '{name}'.", nameof(name));
        Database = database;
        Name = name;
    }

    public CloudDatabase Database { get; }
    public string Name { get; }

    public DocumentReference Document(string id) => new(Database, Name, id);
}
