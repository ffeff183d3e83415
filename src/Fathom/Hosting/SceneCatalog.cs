using Fathom.Desktop.Placeholder;

namespace Fathom.Desktop.Hosting;

/// <summary>The scenes the host can start by name (<c>--scene NAME</c>).</summary>
public static class SceneCatalog
{
    public const string DefaultName = "game";

    public static IReadOnlyList<string> Names { get; } = ["game", "gallery"];

    /// <summary>Builds the scene named by the options. Both names show the placeholder until the engine's scene is plugged in.</summary>
    public static IHostScene Create(HostOptions options) => options.Scene switch
    {
        "game" => new PlaceholderScene(),
        "gallery" => new PlaceholderScene(),
        _ => throw new ArgumentException($"unknown scene '{options.Scene}'", nameof(options)),
    };
}
