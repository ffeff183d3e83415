namespace Fathom.Cloud.Auth;

/// <summary>Who sent a request: a signed-in user, or an operator with the admin key.</summary>
public sealed record Caller(string? UserId)
{
    public static Caller Admin { get; } = new((string?)null);

    public bool IsAdmin => UserId is null;

    public static Caller User(string uid) => new(uid);
}
