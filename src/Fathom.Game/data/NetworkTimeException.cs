namespace Fathom.Game.Data;

/// <summary>A time server answered, but without a usable date; asking again would not help.</summary>
public sealed class NetworkTimeException(string message) : Exception(message);
