namespace Fathom.Cloud.Client.Values;

/// <summary>A document body or value that does not follow the typed value encoding.</summary>
public sealed class DocumentFormatException(string message) : FormatException(message);
