/*
 * Finds the repository's asset folders by walking up from the test binaries to the first directory
 * that holds Fathom.sln.
 */
namespace Fathom.Game.Tests.Data.Support;

internal static class TestPaths
{
    /// <summary>
    /// Searched once, when the type is initialised; a failed search surfaces as
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string CloudSeeds => Path.Combine(Root, "assets", "cloud");
    public static string Configs => Path.Combine(Root, "assets", "configs");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fathom.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Fathom.sln not found above the test binaries.");
    }
}
