namespace Fathom.Cloud.Client.Auth;

/// <summary>A signed-in user. Anonymous users have an empty display name.</summary>
public sealed record CloudUser(string UserId, string DisplayName)
{
    public bool IsAnonymous => true;
}
