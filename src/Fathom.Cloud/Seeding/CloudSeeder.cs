/*
 * Copies a fixed list of plain JSON files into the GameConfig collection of the document store.
 * For each file, SeedAsync reads the fields, rewrites them as typed JSON and asks the store to add
 * the document only if it is absent. Files are handled in list order with no rollback, so when a
 * later one fails, the earlier documents stay stored.
 */
using System.Text;
using Fathom.Cloud.Client.Values;
using Fathom.Cloud.Stores;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud.Seeding;

/// <summary>Puts the designers' GameConfig documents in place on first start; never overwrites a stored one.</summary>
public static class CloudSeeder
{
    /// <summary>
    /// Pairs a file name with the id it is stored under: GameSettings.json becomes the GameConfig
    /// document "Game Settings", with the space.
    /// </summary>
    public static IReadOnlyList<(string File, string DocumentId)> SeedFiles { get; } =
    [
        ("GameSettings.json", "Game Settings"),
        ("DefaultStats.json", "Default Stats"),
    ];

    /// <summary>The documents created. A seed file that is missing is skipped; one that cannot be read fails.</summary>
    public static async Task<IReadOnlyList<string>> SeedAsync(IDocumentStore store, string seedDirectory, ILogger logger, CancellationToken cancellationToken = default)
    {
        if (!Directory.Exists(seedDirectory))
            throw new DirectoryNotFoundException($"The seed directory {seedDirectory} does not exist.");
        var created = new List<string>();
        foreach (var (file, id) in SeedFiles)
        {
            string path = Path.Combine(seedDirectory, file);
            if (!File.Exists(path))
            {
                logger.LogWarning("Seed file {Path} is missing; GameConfig/{Id} is not seeded", path, id);
                continue;
            }
            Dictionary<string, object?> fields;
            try
            {
                fields = PlainJson.ReadFields(await File.ReadAllTextAsync(path, cancellationToken).ConfigureAwait(false));
            }
            catch (DocumentFormatException ex)
            {
                // Wrapped to add the path, since the parser is given only the text and cannot tell
                // which file was malformed.
                throw new InvalidDataException($"Seed file {path}: {ex.Message}", ex);
            }
            var key = new DocumentKey(DocumentKey.GameConfigCollection, id);
            string json = Encoding.UTF8.GetString(TypedJson.WriteFields(fields));
            // The store's answer decides what is reported: on false, the document is neither
            // listed in the result nor logged.
            if (await store.PutIfAbsentAsync(key, json, cancellationToken).ConfigureAwait(false))
            {
                created.Add(id);
                logger.LogInformation("Seeded {Key} from {Path}", key, path);
            }
        }
        return created;
    }
}
