namespace Fathom.Cloud.Stores;

/// <summary>One attribution event as kept: the id its sender gave it (unique per user), name, value and time.</summary>
public sealed record StoredEvent(string Id, string Name, string Value, DateTimeOffset Time);

/// <summary>How many events are stored under one name.</summary>
public sealed record EventCount(string Name, long Count);
