namespace Fathom.Cloud.Client;

public enum DependencyStatus
{
    Available = 0,
    /// <summary>The server address is missing or not an absolute http(s) address.</summary>
    UnavailableInvalidConfiguration = 1,
    /// <summary>The data directory cannot be created or written, so a sign-in could not be kept.</summary>
    UnavailableDataDirectory = 2,
    /// <summary>The server did not answer its health check.</summary>
    UnavailableServer = 3,
}
