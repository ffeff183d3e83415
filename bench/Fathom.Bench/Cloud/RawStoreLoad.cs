using Fathom.Cloud.Stores;

namespace Fathom.Bench.Cloud;

/// <summary>The save pattern straight on the store: read the user's document, then replace it.</summary>
internal static class RawStoreLoad
{
    public static async Task<double> RunAsync(IDocumentStore store, BenchSettings settings)
    {
        var keys = Enumerable.Range(0, settings.Users).Select(u => new DocumentKey("UserData", $"benchuser{u:D4}")).ToArray();
        string[] bodies = Enumerable.Range(0, 16).Select(UserDocument.Fields).ToArray();
        foreach (var key in keys)
            await store.PutAsync(key, bodies[0]);

        return await CloudSaveBenchmark.MeasureAsync(settings, async (user, stop) =>
        {
            long saves = 0;
            while (!stop.IsCancellationRequested)
            {
                if (await store.GetAsync(keys[user]) is null)
                    throw new InvalidOperationException("A benchmark document vanished.");
                await store.PutAsync(keys[user], bodies[saves % bodies.Length]);
                saves++;
            }
            return saves;
        });
    }
}
