/*
 * Keeps docs/EVENTS.md equal to the table EventTable generates. The test builds the game scene,
 * generates the table from the source folders while that scene is alive, checks that the table has
 * real content, and then compares it with the document as text.
 */
using Fathom.DevTools.Bus;
using Fathom.Game.Session;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.DevTools.Bus;

[Collection("Scene")]
public class EventTableTests
{
    private static string DocPath => Path.Combine(TestPaths.Root, "docs", "EVENTS.md");

    [Fact]
    public async Task The_event_table_in_the_docs_matches_the_built_scene_and_the_source()
    {
        using var dir = new TempDir();
        string table;
        await using (await GameProcess.StartAsync(new GameProcessOptions
        {
            Clock = new VirtualTimeProvider(DateTimeOffset.UnixEpoch),
            // No frame runs, so nothing is ever sent.
            Cloud = _ => Task.FromResult(new GameCloud(new Uri("http://127.0.0.1:9"))),
            Scene = new GameSceneOptions { AssetsDirectory = Path.Combine(TestPaths.Root, "assets"), DataDirectory = dir.Path, Seed = 1 },
        }))
        {
            table = EventTable.Generate(new[] { "src/Fathom.Game", "src/Fathom.DevTools", "src/Fathom" }.Select(p => Path.Combine(TestPaths.Root, p)));
        }

        var rows = table.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)).ToList();
        // A known event must show its listener, and the count below needs over 40 rows with
        // something in them, so an empty scan cannot pass by matching an equally empty document.
        Assert.Contains(rows, r => r.StartsWith("| `Level.OnStart` |", StringComparison.Ordinal) && r.Contains("LevelController") && !r.EndsWith("| nothing |"));
        Assert.True(rows.Count(r => !r.Contains("| nothing | nothing |")) > 40, table);

        // Writing comes before reading, so a refresh run compares against the new text.
        if (Environment.GetEnvironmentVariable("FATHOM_WRITE_DOCS") == "1") await File.WriteAllTextAsync(DocPath, table);
        // Line endings are normalised because a checkout may use CRLF, while the comparison is
        // exact.
        var documented = File.Exists(DocPath) ? (await File.ReadAllTextAsync(DocPath)).ReplaceLineEndings("\n") : "(missing)";
        Assert.True(documented == table,
            $"docs/EVENTS.md no longer matches the code; refresh it with FATHOM_WRITE_DOCS=1 dotnet test tests/Fathom.Game.Tests --filter EventTableTests\n{table}");
    }
}
