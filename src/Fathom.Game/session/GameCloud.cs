namespace Fathom.Game.Session;

/// <summary>
/// The cloud a game process talks to: the server's address, the credentials file to keep the player in (a remote
/// server gets its own), a handler for tests that route requests themselves, and what to shut down at the end
/// (an embedded server, a proxy) when the process owns it. Without an address there is no server this run and
/// <see cref="Problem"/> says why; start-up then shows that instead of waiting.
/// </summary>
public sealed record GameCloud(Uri? Address)
{
    public string? Problem { get; init; }
    public string? CredentialsFileName { get; init; }
    public HttpMessageHandler? Handler { get; init; }
    /// <summary>The server's admin key, held only when the game runs the server itself; kept in memory, never logged.</summary>
    public string? AdminKey { get; init; }
    /// <summary>Disposed after the game's clients are released; null when the caller keeps the server.</summary>
    public IAsyncDisposable? Owner { get; init; }
}
