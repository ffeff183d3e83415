namespace Fathom.Game.Services.StandIns;

/// <summary>A batch the server answered with a refusal; <see cref="IsPermanent"/> when sending it again cannot help.</summary>
public sealed class AttributionRefusedException(string message, int status) : Exception(message)
{
    public int Status { get; } = status;
    public bool IsPermanent => Status is 400 or 413;
}

/// <summary>How the attribution stand-in reaches its service. Both calls run off the main thread.</summary>
public interface IAttributionTransport
{
    /// <summary>The signed-in user whose events may be sent now, or null.</summary>
    string? UserId { get; }

    /// <summary>Delivers one batch of the user's events; answers how many were new to the server.</summary>
    Task<int> SendEventsAsync(IReadOnlyList<AttributionEvent> batch, CancellationToken cancellationToken);

    /// <summary>The campaign that brought the user, as text keys and values.</summary>
    Task<Dictionary<string, string>> GetAttributionAsync(CancellationToken cancellationToken);
}
