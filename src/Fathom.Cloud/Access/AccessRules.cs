using Fathom.Cloud.Auth;
using Fathom.Cloud.Stores;

namespace Fathom.Cloud.Access;

public enum DocumentOperation
{
    Read,
    Write,
    Delete,
}

/// <summary>
/// A user reads, replaces and deletes only UserData/{their own id} and reads GameConfig/*; everything else is
/// for the admin key.
/// </summary>
public static class AccessRules
{
    public static bool Allows(Caller caller, DocumentOperation operation, DocumentKey key)
    {
        if (caller.IsAdmin)
            return true;
        if (key.Collection == DocumentKey.UserDataCollection)
            return key.Id == caller.UserId;
        return key.Collection == DocumentKey.GameConfigCollection && operation == DocumentOperation.Read;
    }
}
