namespace Fathom.Cloud.Stores;

/// <summary>Where a document lives: its collection and id, both valid document names.</summary>
public readonly record struct DocumentKey(string Collection, string Id)
{
    public const string UserDataCollection = "UserData";
    public const string GameConfigCollection = "GameConfig";

    /// <summary>A user's campaign, set by an operator: Attribution/{user id}.</summary>
    public const string AttributionCollection = "Attribution";

    /// <summary>
    /// The distribution key: a user's own documents are keyed by the user id, so everything one user touches
    /// lives on one shard; shared documents are keyed by their collection.
    /// </summary>
    public string OwnerKey => Collection is UserDataCollection or AttributionCollection ? Id : Collection;

    public override string ToString() => $"{Collection}/{Id}";
}
