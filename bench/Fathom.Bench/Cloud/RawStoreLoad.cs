using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;

namespace Fathom.Bench.Cloud;

/// <summary>
/// The save pattern straight on the store, with the store calls the server makes for it: the read, then the
/// conditional replace over the version read.
/// </summary>
internal static class RawStoreLoad
{
    public static async Task<LoadResult> RunAsync(IDocumentStore store, BenchSettings settings)
    {
        var keys = Enumerable.Range(0, settings.Users).Select(u => new DocumentKey("UserData", $"benchuser{u:D4}")).ToArray();
        string[] bodies = Enumerable.Range(0, 16).Select(UserDocument.Fields).ToArray();
        foreach (var key in keys)
            await store.PutAsync(key, bodies[0]);

        return await LoadMeasure.RunAsync(settings, async (user, n) =>
        {
            string stored = await store.GetAsync(keys[user]) ?? throw new InvalidOperationException("A benchmark document vanished.");
            if (!await store.ReplaceIfTagAsync(keys[user], EntityTags.Of(stored), bodies[n % bodies.Length]))
                throw new InvalidOperationException("A benchmark save was refused.");
        });
    }
}
