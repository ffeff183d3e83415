namespace Fathom.Cloud.Stores;

/// <summary>Where a document lives: its collection and id, both valid document names.</summary>
public readonly record struct DocumentKey(string Collection, string Id)
{
    public const string UserDataCollection = "UserData";
    public const string GameConfigCollection = "GameConfig";

    /// <summary>
    /// The distribution key: a user's own document is keyed by the user id, so everything one user touches
    /// lives on one shard; shared documents are keyed by their collection.
    /// </summary>
    public string OwnerKey => Collection == UserDataCollection ? Id : Collection;

    public override string ToString() => $"{Collection}/{Id}";
}
