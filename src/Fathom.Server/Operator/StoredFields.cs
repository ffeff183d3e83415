using System.Text;
using Fathom.Cloud.Client.Values;

namespace Fathom.Server.Operator;

/// <summary>Between a store's canonical fields text and the values in it.</summary>
public static class StoredFields
{
    public static Dictionary<string, object?> Read(string stored) =>
        TypedJson.ReadDocument(Encoding.UTF8.GetBytes("{\"fields\":" + stored + "}"));

    public static string Write(IReadOnlyDictionary<string, object?> fields) => Encoding.UTF8.GetString(TypedJson.WriteFields(fields));
}
