namespace Fathom.Desktop.Hosting;

/// <summary>What the command line asked for; made once by <see cref="OptionParser"/> and handed to every part of the host.</summary>
public sealed record HostOptions
{
    /// <summary>Absolute path of the persistent data directory.</summary>
    public required string DataDir { get; init; }

    /// <summary>Seed for the shared random generator; null lets the game choose.</summary>
    public int? Seed { get; init; }

    /// <summary>Absolute path of the PNG to write, or null for no screenshot.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game seconds after which the screenshot is taken.</summary>
    public double ScreenshotAt { get; init; } = 1;

    /// <summary>Game seconds after which the host exits with code 0; null runs until the window closes.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>Cloud server to use; null means the embedded one.</summary>
    public Uri? CloudUrl { get; init; }

    public bool Autoplay { get; init; }

    public bool Debug { get; init; }

    /// <summary>Which scene to build (one of <see cref="SceneCatalog.Names"/>).</summary>
    public string Scene { get; init; } = SceneCatalog.DefaultName;

    /// <summary>No visible window, no sound, frames stepped as fast as they compute.</summary>
    public bool Headless { get; init; }

    /// <summary>How many runs the demo player plays before the host quits.</summary>
    public int? Runs { get; init; }

    /// <summary>Absolute path of the report file to write at exit.</summary>
    public string? ReportPath { get; init; }

    public bool ShowHelp { get; init; }
}
