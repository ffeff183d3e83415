using System.Text;
using Fathom.Cloud.Client.Values;

namespace Fathom.Cloud.Stores;

/// <summary>The values of a document in the text a store keeps (its fields object).</summary>
internal static class StoredFields
{
    public static Dictionary<string, object?> Read(string fieldsJson) =>
        TypedJson.ReadDocument(Encoding.UTF8.GetBytes("{\"fields\":" + fieldsJson + "}"));
}
