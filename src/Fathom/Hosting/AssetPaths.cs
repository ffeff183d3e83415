namespace Fathom.Desktop.Hosting;

/// <summary>Finds shipped files under the <c>assets</c> folder copied next to the executable.</summary>
public sealed class AssetPaths(string root)
{
    public static AssetPaths Default { get; } = new(Path.Combine(AppContext.BaseDirectory, "assets"));

    public string Root { get; } = root;

    /// <summary>The full path of an asset given relative to the assets folder; it must stay inside that folder.</summary>
    public string Resolve(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSlash = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Root)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
            throw new ArgumentException($"asset path '{relative}' leaves the assets folder", nameof(relative));
        return full;
    }

    public byte[] ReadBytes(string relative)
    {
        var path = Resolve(relative);
        if (!File.Exists(path))
            throw new FileNotFoundException($"asset not found: {path}", path);
        return File.ReadAllBytes(path);
    }
}
