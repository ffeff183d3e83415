/*
 * Finds the repository root once by walking up from the test binaries' folder to the nearest one
 * holding Fathom.sln, and builds the cloud assets path from it.
 */
namespace Fathom.Cloud.Tests.Support;

public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string CloudAssets => Path.Combine(Root, "assets", "cloud");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fathom.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Fathom.sln not found above the test binaries.");
    }
}
