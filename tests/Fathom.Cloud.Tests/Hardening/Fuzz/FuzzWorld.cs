using Fathom.Cloud.Auth;

namespace Fathom.Cloud.Tests.Hardening.Fuzz;

public sealed record FuzzUser(string Uid, string Token)
{
    public string Bearer => "Bearer " + Token;
}

/// <summary>Who takes part in a fuzz run: signed-in users, the operator's key and the ring behind the tokens.</summary>
public sealed record FuzzWorld(IReadOnlyList<FuzzUser> Users, string AdminKey, SigningKeyRing Ring)
{
    public static readonly string[] ConfigIds = ["Game Settings", "Default Stats"];

    public string AdminAuthorization => "Admin " + AdminKey;

    public static string DocumentPath(string collection, string id) =>
        $"/v1/documents/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}";
}
