namespace Fathom.Cloud.Stores;

/// <summary>The campaign that brought a user: the texts of Attribution/{user id}, organic unless an operator stored one.</summary>
internal static class AttributionCampaign
{
    public const string Organic = "organic";

    public static async Task<SortedDictionary<string, string>> ReadAsync(IDocumentStore store, string uid, CancellationToken cancellationToken)
    {
        string? fields = await store.GetAsync(new DocumentKey(DocumentKey.AttributionCollection, uid), cancellationToken).ConfigureAwait(false);
        var answer = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (fields is not null)
            foreach (var (name, value) in StoredFields.Read(fields))
                if (value is string text)
                    answer[name] = text;
        answer.TryAdd("ad_network", Organic);
        return answer;
    }
}
