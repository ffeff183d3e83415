/*
 * Compares the folder table in the architecture notes with the namespaces declared under src, and
 * reports every difference in one message.
 */
using System.Text.RegularExpressions;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests;

public partial class LayoutMapTests
{
    [Fact]
    public void The_map_in_the_architecture_notes_names_every_source_folder_with_its_namespace()
    {
        // Lines that are not table rows are ignored, and a folder listed twice makes ToDictionary
        // throw.
        var map = File.ReadAllLines(Path.Combine(TestPaths.Root, "docs", "ARCHITECTURE.md"))
            .Select(l => Row().Match(l)).Where(m => m.Success)
            .ToDictionary(m => m.Groups["folder"].Value, m => m.Groups["ns"].Value);

        var tree = new Dictionary<string, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(TestPaths.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes make the keys match the notes on Windows too.
            var folder = Path.GetRelativePath(TestPaths.Root, Path.GetDirectoryName(file)!).Replace('\\', '/');
            // Build output is passed over, as generated files would add folders the notes don't
            // list.
            if (folder.Contains("/obj", StringComparison.Ordinal) || folder.Contains("/bin", StringComparison.Ordinal)) continue;
            var ns = Namespace().Match(File.ReadAllText(file));
            if (!ns.Success) continue;  // top-level program files and global usings
            // One folder may hold only one namespace; otherwise the last file read would decide.
            if (tree.TryGetValue(folder, out var seen))
                Assert.True(seen == ns.Groups[1].Value, $"{folder} mixes namespaces {seen} and {ns.Groups[1].Value}");
            tree[folder] = ns.Groups[1].Value;
        }

        var missing = tree.Where(t => !map.ContainsKey(t.Key)).Select(t => $"{t.Key} ({t.Value})").ToList();
        var gone = map.Keys.Where(f => !tree.ContainsKey(f)).ToList();
        var wrong = tree.Where(t => map.TryGetValue(t.Key, out var n) && n != t.Value).Select(t => $"{t.Key}: map says {map[t.Key]}, code says {t.Value}").ToList();
        Assert.True(missing.Count + gone.Count + wrong.Count == 0,
            $"not in the map: {string.Join(", ", missing)}\nin the map, not in the tree: {string.Join(", ", gone)}\nnamespace differs: {string.Join(", ", wrong)}");
    }

    /// <summary>
    /// Matches a row whose first cell is a src/ path in backticks and whose last cell is a
    /// namespace in backticks.
    /// </summary>
    [GeneratedRegex(@"^\| `(?<folder>src/[^`]+)` \| .* \| `(?<ns>[\w.]+)` \|$")]
    private static partial Regex Row();

    /// <summary>
    /// Finds only namespaces declared for a whole file, ending in a semicolon.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Namespace();
}
